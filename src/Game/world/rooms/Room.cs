using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// On the root of a room template: its search boxes and its spawn points by object name. The root's own box
/// collider only gives the room's bounds to the chain generator, so it is switched off when the room starts.
/// </summary>
public class Room : Behaviour
{
    public Transform[] BoxTrans = Array.Empty<Transform>();

    readonly Dictionary<string, EnemySpawnPoint> _enemySpawnPoints = new(StringComparer.Ordinal);
    bool m_Indexed;

    public string RoomName => gameObject.name;

    protected override void Start()
    {
        var own = GetComponent<Collider>();
        if (own != null) own.enabled = false;
        Index();
    }

    public Transform[] GetBoxTransforms() => BoxTrans;

    public EnemySpawnPoint? GetSpawnPoint(string name)
    {
        // The chain hands out spawn points in the frame it is laid, before the rooms have started.
        if (!m_Indexed) Index();
        if (_enemySpawnPoints.TryGetValue(name, out var point) && point != null) return point;
        Log.Warning("Room '{0}' Has no EnemySpawnPoint named {1}", RoomName, name);
        return null;
    }

    void Index()
    {
        m_Indexed = true;
        _enemySpawnPoints.Clear();
        foreach (var p in GetComponentsInChildren<EnemySpawnPoint>(true)) _enemySpawnPoints[p.gameObject.name] = p;
    }
}
