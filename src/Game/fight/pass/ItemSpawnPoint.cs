using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Where a piece's drop-table items appear: its children in order, one each, then anywhere in its X by Z
/// rectangle. The cursor never rewinds while the object lives.
/// </summary>
public class ItemSpawnPoint : Behaviour, IItemSpawnPoint
{
    public float X;
    public float Z;

    int m_Index;

    protected override void Awake() => m_Index = 0;

    public Vector3 RandomPosition()
    {
        if (m_Index < transform.childCount) return transform.GetChild(m_Index++).position;
        float u = Ashveil.Engine.Core.Random.Range(0f, X), w = Ashveil.Engine.Core.Random.Range(0f, Z);
        return transform.TransformPoint(new Vector3(u - X / 2, 0, w - Z / 2));
    }

    Vector3 IItemSpawnPoint.RandomPosition => RandomPosition();

    /// <summary>Rolls the drop table here; each pick-up lies at this point's next place.</summary>
    public void SpawnItem(int dropId, Transform? parent) => Tools.CreatePickableByDropTable(transform.position, dropId, false, parent, this);
}
