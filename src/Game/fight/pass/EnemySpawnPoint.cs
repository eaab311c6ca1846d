using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A spawn rectangle of X by Z metres centred on the object in its local ground plane; it moves, turns and
/// scales with the object. Enemies spawned here face its rotation (or r's) and may walk on to a drop area.
/// </summary>
public class EnemySpawnPoint : Behaviour
{
    static readonly List<EnemySpawnPoint> s_Enabled = new();

    /// <summary>Every enabled point; the road's night set-up walks it.</summary>
    public static IReadOnlyList<EnemySpawnPoint> Enabled => s_Enabled;

    public float X;
    public float Z;
    public Transform? r;
    public SceneDropPosition? m_DropPosition;
    public bool m_FindPath;
    public int QueueID;
    public bool m_NightCircle;
    public bool m_Dynamic;

    float m_BirthAngle;
    bool m_NightCanUse;

    public bool NightCanUse => m_NightCanUse;

    protected override void OnEnable()
    {
        if (!s_Enabled.Contains(this)) s_Enabled.Add(this);
    }

    protected override void OnDisable() => s_Enabled.Remove(this);

    protected override void OnDestroy() => s_Enabled.Remove(this);

    protected override void Start() => m_BirthAngle = AimTools.GetAngleByVec3(transform.forward);

    public Vector3 RandomPosition()
    {
        float u = Ashveil.Engine.Core.Random.Range(0f, X), w = Ashveil.Engine.Core.Random.Range(0f, Z);
        return transform.TransformPoint(new Vector3(u - X / 2, 0, w - Z / 2));
    }

    /// <summary>
    /// A random point of the rectangle with ground under it, else the rectangle's centre: a point that follows the
    /// hero can hang its rectangle over the edge of the road, and a zombie born there falls out of the world.
    /// </summary>
    public Vector3 RandomGroundedPosition()
    {
        var p = RandomPosition();
        return HasGround(p) ? p : transform.position;
    }

    const float GroundProbe = 3f;

    static bool HasGround(Vector3 p) =>
        Ashveil.Engine.Physics.Physics.Raycast(p + Vector3.UnitY * GroundProbe, -Vector3.UnitY, 2 * GroundProbe, 1 << Layers.Ground);

    /// <summary>A point of the far edge, where a survivor steps in.</summary>
    public Vector3 GetSurvivorPos()
    {
        float u = Ashveil.Engine.Core.Random.Range(0f, X);
        return transform.TransformPoint(new Vector3(u - X / 2, 0, Z / 2));
    }

    public Quaternion GetRotation() => r != null ? r.rotation : transform.rotation;

    public float GetBirthAngle() => m_BirthAngle;

    /// <summary>Inside the rectangle, edges included.</summary>
    public bool IsInArea(Vector3 position)
    {
        var a = transform.TransformPoint(new Vector3(-X / 2, 0, Z / 2));
        var b = transform.TransformPoint(new Vector3(X / 2, 0, Z / 2));
        var c = transform.TransformPoint(new Vector3(-X / 2, 0, -Z / 2));
        var d = transform.TransformPoint(new Vector3(X / 2, 0, -Z / 2));
        // A hair of slack keeps a point exactly on an edge inside despite rounding in the transform.
        const float eps = -1e-4f;
        return Vector3.Dot(a - c, position - c) >= eps && Vector3.Dot(d - c, position - c) >= eps
            && Vector3.Dot(a - b, position - b) >= eps && Vector3.Dot(d - b, position - b) >= eps;
    }

    PointAgent? m_Probe;
    bool m_LastCheck = true;

    /// <summary>Whether the point can take a night spawn now: without a probe always, else whether a whole path reaches it.</summary>
    public bool DynamicCheck
    {
        get
        {
            m_LastCheck = m_Probe == null || m_Probe.CheckCanUse();
            return m_LastCheck;
        }
    }

    /// <summary>The last answer of <see cref="DynamicCheck"/>.</summary>
    public bool LastDynamicCheck => m_LastCheck;

    public PointAgent? Probe => m_Probe;

    public void SetDynamicCheck(PointAgent? probe) => m_Probe = probe;

    public void SetNightCanUse(bool b) => m_NightCanUse = b;

    public void MorningReset()
    {
        m_NightCanUse = false;
        m_Probe = null;
    }
}
