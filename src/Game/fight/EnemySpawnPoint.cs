using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A spawn rectangle of X by Z metres centred on the object in its local ground plane; it moves, turns and
/// scales with the object.
/// </summary>
public class EnemySpawnPoint : Behaviour
{
    public float X;
    public float Z;

    public Vector3 RandomPosition()
    {
        float u = Ashveil.Engine.Core.Random.Range(0f, X), w = Ashveil.Engine.Core.Random.Range(0f, Z);
        return transform.TransformPoint(new Vector3(u - X / 2, 0, w - Z / 2));
    }

    public bool IsInArea(Vector3 position)
    {
        var local = transform.InverseTransformPoint(position);
        return Math.Abs(local.X) <= X / 2 && Math.Abs(local.Z) <= Z / 2;
    }
}
