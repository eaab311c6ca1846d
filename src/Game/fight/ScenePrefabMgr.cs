using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The root of a road piece or a building floor: the piece's content lists and edge markers, set in the
/// template, and what the road controller gives it when it is loaded: its row, its own waves and scene, where
/// its edges lie once placed, and the survivor decided for it.
/// </summary>
public class ScenePrefabMgr : Behaviour
{
    public const string HeroPositionName = "HeroPosition";

    public ZGrid? m_Grid;
    public Element[] m_Elements = Array.Empty<Element>();
    public Searchable[] m_Searchables = Array.Empty<Searchable>();
    public EnemySpawnPoint[] m_EnemySpawnPoints = Array.Empty<EnemySpawnPoint>();
    public ItemSpawnPoint[] m_ItemSpawnPoints = Array.Empty<ItemSpawnPoint>();
    public Transform? m_North;
    public Transform? m_South;

    [NonSerialized] public int id;
    [NonSerialized] public object? asset;
    [NonSerialized] public DataTable_Road? table;
    [NonSerialized] public WaveController? wave;
    [NonSerialized] public SceneController? scene;
    [NonSerialized] public float min, max, distance;
    [NonSerialized] public bool resetPos;
    [NonSerialized] public bool m_UpdateNavMesh;
    /// <summary>−1 undecided, 0 none, above 0 the survivor's role id.</summary>
    [NonSerialized] public int survivorId = -1;
    [NonSerialized] public int sEntityId;
    [NonSerialized] public EnemySpawnPoint? esPoint;

    protected override void Awake()
    {
        survivorId = -1;
        resetPos = false;
    }

    /// <summary>The piece goes: its object, its controllers and the survivor shown on it.</summary>
    public void Release()
    {
        wave?.OnRelease();
        scene?.OnRelease();
        wave = null;
        scene = null;
        if (sEntityId != 0) AimTools.HideEntity(sEntityId);
        sEntityId = 0;
        if (this != null && gameObject != null) Destroy(gameObject);
    }

    /// <summary>The marker of that name under "HeroPosition"; the piece itself when there is none.</summary>
    public Transform GetHeroPosition(string name)
    {
        var marker = transform.Find(HeroPositionName + "/" + name);
        if (marker != null) return marker;
        Log.Error("no such HeroPosition = {0}", name);
        return transform;
    }

    public void SetGridRoadId(int roadId)
    {
        if (m_Grid != null) m_Grid.RoadId = roadId;
    }

    public void ShowGrid()
    {
        if (m_Grid != null) m_Grid.gameObject.SetActive(true);
    }

    /// <summary>Swaps the edge markers of a piece laid the other way round.</summary>
    public void SwapEdges() => (m_North, m_South) = (m_South, m_North);

    public Vector3 NorthPosition => m_North != null ? m_North.position : transform.position;
    public Vector3 SouthPosition => m_South != null ? m_South.position : transform.position;
}
