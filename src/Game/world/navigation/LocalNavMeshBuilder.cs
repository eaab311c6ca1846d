using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Navigation;

namespace Ashveil;

/// <summary>
/// Keeps one run-time navigation data set and rebuilds it on request from the enabled <see cref="NavMeshSource"/>
/// boxes inside a box around a tracked point. Levels that are laid out or streamed while playing cannot carry
/// baked navigation, so they ask this for it.
/// </summary>
public class LocalNavMeshBuilder : Behaviour
{
    /// <summary>The point the build box is centred on; the builder's own transform when none is set.</summary>
    public Transform? m_Tracked;
    public Vector3 m_Size = new(80f, 3f, 80f);
    /// <summary>A fixed level builds once when it starts; a streamed one leaves the builds to its controller.</summary>
    public bool m_BuildOnStart;

    NavMeshData? m_NavMesh;
    NavMeshBuildOperation? m_Operation;
    NavMeshDataInstance m_Instance;
    readonly List<NavMeshBuildSource> m_Sources = new();

    public NavMeshData? NavMeshData => m_NavMesh;
    public NavMeshBuildOperation? Operation => m_Operation;
    public bool IsRegistered => m_Instance.valid;

    protected override void Start()
    {
        if (!m_BuildOnStart) return;
        Init();
        UpdateNavMesh(false);
    }

    // The data set must not outlive its level: the next scene would find its paths over ground that is gone.
    protected override void OnDestroy() => ClearNavmesh();

    public void Init()
    {
        if (m_NavMesh != null) return;
        m_NavMesh = new NavMeshData();
        m_Instance = NavMesh.AddNavMeshData(m_NavMesh);
        if (m_Tracked == null) m_Tracked = transform;
    }

    /// <summary>Registers the data set again after <see cref="ClearNavmesh"/>.</summary>
    public void Reset()
    {
        if (m_NavMesh == null) { Init(); return; }
        m_Instance.Remove();
        m_Instance = NavMesh.AddNavMeshData(m_NavMesh);
    }

    public void ClearNavmesh() => m_Instance.Remove();

    /// <summary>
    /// Rebuilds the data set from the sources inside <see cref="QuantizedBounds"/>. An asynchronous build is
    /// returned (and kept in <see cref="Operation"/>) for the caller to await; the old data serves until it lands.
    /// A request while one runs is refused and gets the running one.
    /// </summary>
    public NavMeshBuildOperation? UpdateNavMesh(bool asyncUpdate)
    {
        if (m_Operation != null && !m_Operation.isDone)
        {
            Log.Warning("Navigation of '{0}' is still being built; the new request is refused.", name);
            return m_Operation;
        }
        Init();
        var bounds = CollectSources(m_Sources);
        var settings = NavMesh.GetSettingsByIndex(0);
        if (asyncUpdate)
        {
            m_Operation = NavMeshBuilder.UpdateNavMeshDataAsync(m_NavMesh!, settings, m_Sources, bounds);
            return m_Operation;
        }
        m_Operation = null;
        NavMeshBuilder.UpdateNavMeshData(m_NavMesh!, settings, m_Sources, bounds);
        return null;
    }

    /// <summary>
    /// Fills <paramref name="sources"/> with every enabled source box and tagged helper box, and returns the build
    /// box cut to their ground: what a rebuild hands to the builder.
    /// </summary>
    public Bounds CollectSources(List<NavMeshBuildSource> sources)
    {
        NavMeshSource.Collect(sources);
        NavMeshSourceTag.Collect(sources);
        return ClipToWalkable(QuantizedBounds(), sources);
    }

    /// <summary>
    /// The box cut down to the walkable ground inside it: a streamed road asks for a box far larger than the
    /// pieces it holds, and every cell of it would cost memory and time for nothing.
    /// </summary>
    public static Bounds ClipToWalkable(Bounds box, List<NavMeshBuildSource> sources)
    {
        bool any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in sources)
        {
            if (s.kind != NavMeshSourceKind.Walkable) continue;
            // A turned box's extent along each axis: its half sides projected on the axis.
            var m = Matrix4x4.CreateFromQuaternion(s.rotation);
            var e = s.size * 0.5f;
            var r = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            min = Vector3.Min(min, s.center - r);
            max = Vector3.Max(max, s.center + r);
            any = true;
        }
        if (!any) return box;
        var lo = Vector3.Max(box.min, min);
        var hi = Vector3.Min(box.max, max);
        if (lo.X >= hi.X || lo.Z >= hi.Z) return box;
        // The height stays the box's own: it decides which floors count.
        lo.Y = box.min.Y;
        hi.Y = box.max.Y;
        var clipped = new Bounds();
        clipped.SetMinMax(lo, hi);
        return clipped;
    }

    /// <summary>The build box: <see cref="m_Size"/> around the tracked point, moved in steps of a tenth of the size so small moves reuse it.</summary>
    public Bounds QuantizedBounds()
    {
        var center = m_Tracked != null ? m_Tracked.position : transform.position;
        return new Bounds(Quantize(center, 0.1f * m_Size), m_Size);
    }

    /// <summary>Each component truncated toward zero to a whole number of steps; a step of 0 leaves it as it is.</summary>
    public static Vector3 Quantize(Vector3 v, Vector3 quant)
        => new(Quantize(v.X, quant.X), Quantize(v.Y, quant.Y), Quantize(v.Z, quant.Z));

    static float Quantize(float v, float step) => step == 0f ? v : step * MathF.Truncate(v / step);
}
