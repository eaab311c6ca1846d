using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using System.Numerics;

namespace Ashveil.Engine.Rendering;

/// <summary>A camera as the renderer needs it for one frame.</summary>
public readonly struct CameraView
{
    public Camera Camera { get; init; }
    /// <summary>World → camera space and camera → clip space, as <see cref="Ashveil.Engine.Rendering.Camera"/> defines them.</summary>
    public Matrix4x4 View { get; init; }
    public Matrix4x4 Projection { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Forward { get; init; }
    public Vector3 Right { get; init; }
    public Vector3 Up { get; init; }
    public float Depth { get; init; }
    public CameraClearFlags ClearFlags { get; init; }
    public Color Background { get; init; }
    public int CullingMask { get; init; }
    public RenderTexture? Target { get; init; }
    public float NearClip { get; init; }
    public float FarClip { get; init; }
    public float FieldOfView { get; init; }
    public bool Orthographic { get; init; }
    public float OrthographicSize { get; init; }
    public float Aspect { get; init; }

    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;
}

/// <summary>One mesh drawn with one material: a pass of a mesh renderer, or a mesh queued through <see cref="Graphics.DrawMesh"/>.</summary>
public readonly struct MeshDraw
{
    public Mesh Mesh { get; init; }
    public Material Material { get; init; }
    public Matrix4x4 World { get; init; }
    /// <summary>The material's colour with its fade properties applied to the alpha.</summary>
    public Color Color { get; init; }
    public int Queue { get; init; }
    public int Layer { get; init; }
    /// <summary>Drawn over everything, without the depth test.</summary>
    public bool SeeThrough { get; init; }
    public bool Transparent { get; init; }
    /// <summary>Position in the frame's collection, so equal queues keep a fixed order.</summary>
    public int Order { get; init; }
    /// <summary>A sphere in world space around the drawn mesh, for culling.</summary>
    public Vector3 Center { get; init; }
    public float Radius { get; init; }
    /// <summary>Whether it throws a shadow, from which faces, and whether it is drawn at all besides.</summary>
    public ShadowCastingMode Shadows { get; init; }
}

public enum EffectKind { Strip, Particles }

/// <summary>
/// A line, trail or particle system: a run of <see cref="RenderSnapshot.StripPoints"/> (strips) or of
/// <see cref="RenderSnapshot.Particles"/> (particles) starting at <see cref="First"/>.
/// </summary>
public readonly struct EffectDraw
{
    public EffectKind Kind { get; init; }
    public Material? Material { get; init; }
    public int Layer { get; init; }
    public int First { get; init; }
    public int Count { get; init; }
    /// <summary>The texture is tiled along the strip (the material scales or offsets it).</summary>
    public bool RepeatTexture { get; init; }
}

/// <summary>A point of a camera-facing strip: colours already carry the material's tint; u runs along the strip.</summary>
public readonly struct StripPoint
{
    public Vector3 Position { get; init; }
    public float Width { get; init; }
    public Color Color { get; init; }
    public float U { get; init; }
}

/// <summary>A camera-facing square of a particle system (colour tinted by the material).</summary>
public readonly struct ParticleQuad
{
    public Vector3 Position { get; init; }
    public float Size { get; init; }
    public Color Color { get; init; }
}

/// <summary>An entry of the UI draw list with the camera a world-space canvas is drawn through.</summary>
public readonly struct UiDraw
{
    public UIDrawItem Item { get; init; }
    public Camera? Camera { get; init; }
}

/// <summary>The directional light and the scene-wide ambient and fog.</summary>
public readonly struct SceneLighting
{
    public bool HasLight { get; init; }
    public Vector3 LightDirection { get; init; }
    public Color LightColor { get; init; }
    public float LightIntensity { get; init; }
    public float ShadowStrength { get; init; }
    public bool Shadows { get; init; }
    public Color AmbientSky { get; init; }
    public Color AmbientEquator { get; init; }
    public bool Fog { get; init; }
    public Color FogColor { get; init; }
    public float FogStart { get; init; }
    public float FogEnd { get; init; }
}

/// <summary>
/// Everything the renderer draws for one frame, read-only: cameras by depth, meshes in queue order, lines,
/// trails and particles in the order their renderers came alive, the UI draw list and the lighting. Built on
/// the first read of a frame into buffers that are reused, so a steady scene allocates nothing.
/// </summary>
public sealed partial class RenderSnapshot
{
    static readonly RenderSnapshot s_Current = new();
    static int s_BuiltFrame = -1;

    static RenderSnapshot() => EngineLoop.Resetting += () => { s_BuiltFrame = -1; s_Current.Clear(); };

    /// <summary>The picture of the frame just run (built once per frame, on first read).</summary>
    public static RenderSnapshot Current
    {
        get
        {
            if (s_BuiltFrame != Time.frameCount)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                s_Current.Build();
                s_BuiltFrame = Time.frameCount;
                LastBuildTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
            }
            return s_Current;
        }
    }

    /// <summary>How long the last build took, in <see cref="System.Diagnostics.Stopwatch"/> ticks (the window's benchmarks read it).</summary>
    public static long LastBuildTicks { get; private set; }

    CameraView[] m_Cameras = new CameraView[4];
    MeshDraw[] m_Meshes = new MeshDraw[64];
    EffectDraw[] m_Effects = new EffectDraw[16];
    StripPoint[] m_StripPoints = new StripPoint[64];
    ParticleQuad[] m_Particles = new ParticleQuad[64];
    UiDraw[] m_Ui = new UiDraw[64];
    int m_CameraCount, m_MeshCount, m_EffectCount, m_StripPointCount, m_ParticleCount, m_UiCount;

    public int Frame { get; private set; } = -1;
    public SceneLighting Lighting { get; private set; }
    public ReadOnlySpan<CameraView> Cameras => m_Cameras.AsSpan(0, m_CameraCount);
    public ReadOnlySpan<MeshDraw> Meshes => m_Meshes.AsSpan(0, m_MeshCount);
    /// <summary>How many draws the snapshot has room for: lists of its draws sized by it grow when it grows, not at every new peak of its own.</summary>
    public int MeshRoom => m_Meshes.Length;
    /// <summary>Draw <paramref name="index"/> of <see cref="Meshes"/>, by reference (lists of draws can then hold places rather than copies).</summary>
    public ref readonly MeshDraw MeshAt(int index) => ref m_Meshes[(uint)index < (uint)m_MeshCount ? index : throw new ArgumentOutOfRangeException(nameof(index))];
    public ReadOnlySpan<EffectDraw> Effects => m_Effects.AsSpan(0, m_EffectCount);
    public ReadOnlySpan<StripPoint> StripPoints => m_StripPoints.AsSpan(0, m_StripPointCount);
    public ReadOnlySpan<ParticleQuad> Particles => m_Particles.AsSpan(0, m_ParticleCount);
    public ReadOnlySpan<UiDraw> Ui => m_Ui.AsSpan(0, m_UiCount);

    RenderSnapshot() { }

    void Clear()
    {
        Array.Clear(m_Cameras, 0, m_CameraCount);
        Array.Clear(m_Meshes);
        Array.Clear(m_Sorted);
        m_MeshesFill = m_SortedFill = 0;
        Forget(false);
        Array.Clear(m_Effects, 0, m_EffectCount);
        Array.Clear(m_Ui, 0, m_UiCount);
        m_CameraCount = m_MeshCount = m_EffectCount = m_StripPointCount = m_ParticleCount = m_UiCount = 0;
        Frame = -1;
    }

    void Build()
    {
        // The draws are overwritten in place: only the slots the last frame used beyond this one's are cleared
        // afterwards (clearing a crowd's thousands of draws up front cost as much as a tenth of the build).
        Array.Clear(m_Cameras, 0, m_CameraCount);
        Array.Clear(m_Effects, 0, m_EffectCount);
        Array.Clear(m_Ui, 0, m_UiCount);
        m_CameraCount = m_MeshCount = m_EffectCount = m_StripPointCount = m_ParticleCount = m_UiCount = 0;
        Frame = Time.frameCount;
        CollectCameras();
        // On a few threads, the draws come out in queue order already.
        bool inParts = !s_PartsFailed && Renderer.s_Live.Count >= s_ParallelFrom && CollectMeshesInParts();
        if (!inParts)
        {
            CollectRenderersInOrder();
            CollectQueued();
        }
        if (m_MeshCount < m_MeshesFill) Array.Clear(m_Meshes, m_MeshCount, m_MeshesFill - m_MeshCount);
        m_MeshesFill = m_MeshCount;
        if (!inParts) SortByQueue();
        else if (m_SortedFill > 0) { Array.Clear(m_Sorted, 0, m_SortedFill); m_SortedFill = 0; }
        CollectUi();
        CollectLighting();
    }

    void CollectCameras()
    {
        var live = Camera.LiveByDepth;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            var t = c.transform;
            Add(ref m_Cameras, ref m_CameraCount, new CameraView
            {
                Camera = c,
                View = c.worldToCameraMatrix,
                Projection = c.projectionMatrix,
                Position = t.position,
                Forward = t.forward,
                Right = t.right,
                Up = t.up,
                Depth = c.depth,
                ClearFlags = c.clearFlags,
                Background = c.backgroundColor,
                CullingMask = c.cullingMask,
                Target = c.targetTexture,
                NearClip = c.nearClipPlane,
                FarClip = c.farClipPlane,
                FieldOfView = c.fieldOfView,
                Orthographic = c.orthographic,
                OrthographicSize = c.orthographicSize,
                Aspect = c.aspect,
            });
        }
    }

    void CollectRenderersInOrder()
    {
        var all = Renderer.s_Live;
        bool ahead = Sse.IsSupported;
        for (int i = 0; i < all.Count; i++)
        {
            if (ahead) Warm(all, i);
            switch (all[i])
            {
                case MeshRenderer mr: AddMeshRenderer(mr); break;
                case LineRenderer line: AddLine(line); break;
                case TrailRenderer trail: AddTrail(trail); break;
                case ParticleSystem ps: AddParticles(ps); break;
            }
        }
    }

    // A crowd's thousands of renderers, their objects, transforms and materials lie all over the heap, and reading
    // one draw waits on each in turn: the renderer eight places ahead is fetched, then the objects of the one four
    // ahead that it points to, then what those point to two ahead. A fetch of a stale address (the heap moved) is harmless.
    static unsafe void Warm(List<Renderer> all, int i)
    {
        int n = all.Count;
        if (i + 8 < n) Fetch(all[i + 8]);
        if (i + 4 < n && all[i + 4] is MeshRenderer r4)
        {
            Fetch(r4.gameObject);
            Fetch(r4.FilterRaw);
            Fetch(r4.MaterialsRaw);
        }
        if (i + 2 < n && all[i + 2] is MeshRenderer r2)
        {
            var t = r2.transform;
            CacheHint.Object(t, 192);
            if (r2.FilterRaw is { } f) Fetch(f.sharedMesh);
            var mats = r2.MaterialsRaw;
            if (mats.Length > 0) Fetch(mats[0]);
        }
    }

    static void Fetch(object? o) => CacheHint.Object(o);

    void AddMeshRenderer(MeshRenderer mr)
    {
        var mesh = mr.mesh;
        if (mesh == null) return;
        var mats = mr.MaterialsRaw;
        int layer = mr.gameObject.layer;
        Matrix4x4 world = default;
        bool haveWorld = false;
        for (int m = 0; m < mats.Length; m++)
        {
            var mat = mats[m];
            if (mat == null || !mat.enabled) continue;
            if (!haveWorld) { world = mr.transform.localToWorldMatrix; haveWorld = true; }
            AddMesh(mesh, mat, world, layer, mr.shadowCastingMode);
        }
    }

    void CollectQueued()
    {
        var queued = Graphics.s_Queued;
        for (int i = 0; i < queued.Count; i++)
        {
            var q = queued[i];
            if (q.Mesh == null || q.Material == null || !q.Material.enabled) continue;
            AddMesh(q.Mesh, q.Material, q.Matrix, q.Layer, ShadowCastingMode.On);
        }
    }

    void AddMesh(Mesh mesh, Material mat, in Matrix4x4 world, int layer, ShadowCastingMode shadows)
    {
        if (m_MeshCount == m_Meshes.Length) Array.Resize(ref m_Meshes, m_Meshes.Length * 2);
        WriteMesh(ref m_Meshes[m_MeshCount], m_MeshCount, mesh, mat, world, layer, shadows);
        m_MeshCount++;
    }

    static void WriteMesh(ref MeshDraw into, int order, Mesh mesh, Material mat, in Matrix4x4 world, int layer, ShadowCastingMode shadows)
    {
        var color = mat.color;
        // Fades set by the game's effects scale the alpha.
        bool seeThrough = false;
        if (mat.HasFloats)
        {
            if (mat.HasFloat(Material.AlphaProperty)) color.a *= mat.GetFloat(Material.AlphaProperty);
            if (mat.HasFloat(Material.OpacityProperty)) color.a *= mat.GetFloat(Material.OpacityProperty);
            seeThrough = mat.HasFloat(Material.ZTestProperty) && mat.GetFloat(Material.ZTestProperty) == 0f;
        }
        var b = mesh.bounds;
        // The largest axis scale bounds the stretched box's corner distance.
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        int queue = mat.renderQueue;
        // Written straight into its slot: a draw is a few cache lines, and a crowd has thousands a frame.
        into = new MeshDraw
        {
            Mesh = mesh, Material = mat, World = world, Color = color, Queue = queue, Layer = layer,
            SeeThrough = seeThrough, Transparent = queue >= Material.TransparentQueue, Order = order,
            Center = Vector3.Transform(b.center, world), Radius = b.extents.Length() * scale, Shadows = shadows,
        };
    }

    static Color TintOf(Renderer r) => r.sharedMaterial is { } m ? m.color : Color.white;

    void AddLine(LineRenderer line)
    {
        int n = line.positionCount;
        if (n < 2) return;
        var mat = line.sharedMaterial;
        var tint = TintOf(line);
        // The texture runs along the line, tiled by the material's scale (beams stretch it by their length).
        float su = mat != null ? mat.mainTextureScale.X : 1f, ou = mat != null ? mat.mainTextureOffset.X : 0f;
        int first = m_StripPointCount;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            Add(ref m_StripPoints, ref m_StripPointCount, new StripPoint
            {
                Position = line.GetWorldPosition(i),
                Width = Mathf.Lerp(line.startWidth, line.endWidth, t),
                Color = Color.Lerp(line.startColor, line.endColor, t) * tint,
                U = t * su + ou,
            });
        }
        AddEffect(EffectKind.Strip, line, first, n, mat?.mainTexture != null && (su != 1f || ou != 0f));
    }

    void AddTrail(TrailRenderer trail)
    {
        int n = trail.positionCount;
        if (n < 2) return;
        var tint = TintOf(trail);
        float life = MathF.Max(trail.time, 1e-4f);
        int first = m_StripPointCount;
        for (int i = 0; i < n; i++)
        {
            // Age 0 at the head (start values), the trail's time at the tail (end values).
            float a = Mathf.Clamp01(trail.GetAge(i) / life);
            Add(ref m_StripPoints, ref m_StripPointCount, new StripPoint
            {
                Position = trail.GetPosition(i),
                Width = Mathf.Lerp(trail.startWidth, trail.endWidth, a),
                Color = Color.Lerp(trail.startColor, trail.endColor, a) * tint,
                U = a,
            });
        }
        AddEffect(EffectKind.Strip, trail, first, n, false);
    }

    void AddParticles(ParticleSystem ps)
    {
        var parts = ps.particles;
        if (parts.Length == 0) return;
        var tint = TintOf(ps);
        int first = m_ParticleCount;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            Add(ref m_Particles, ref m_ParticleCount, new ParticleQuad { Position = p.position, Size = ps.SizeOf(p), Color = ps.ColorOf(p) * tint });
        }
        AddEffect(EffectKind.Particles, ps, first, parts.Length, false);
    }

    void AddEffect(EffectKind kind, Renderer r, int first, int count, bool repeat)
        => Add(ref m_Effects, ref m_EffectCount, new EffectDraw
        {
            Kind = kind, Material = r.sharedMaterial, Layer = r.gameObject.layer, First = first, Count = count, RepeatTexture = repeat,
        });

    void CollectUi()
    {
        var items = UISystem.BuildDrawList();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            Add(ref m_Ui, ref m_UiCount, new UiDraw { Item = it, Camera = it.worldSpace ? it.canvas.EventCamera : null });
        }
    }

    void CollectLighting()
    {
        var light = Light.main;
        Lighting = new SceneLighting
        {
            HasLight = light != null,
            LightDirection = light != null ? SafeNormal(light.direction) : new Vector3(0, -1, 0),
            LightColor = light != null ? light.color : Color.black,
            LightIntensity = light != null ? light.intensity : 0f,
            ShadowStrength = light != null ? Mathf.Clamp01(light.shadowStrength) : 0f,
            Shadows = QualitySettings.shadows,
            AmbientSky = RenderSettings.ambientSkyColor,
            AmbientEquator = RenderSettings.ambientEquatorColor,
            Fog = RenderSettings.fog,
            FogColor = RenderSettings.fogColor,
            FogStart = RenderSettings.fogStartDistance,
            FogEnd = RenderSettings.fogEndDistance,
        };
    }

    static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : new Vector3(0, -1, 0);

    static void Add<T>(ref T[] buffer, ref int count, in T item)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = item;
    }

    MeshDraw[] m_Sorted = new MeshDraw[64];
    // How many leading slots of each array may still hold a draw (the rest are clear), so no draw outlives the next frame.
    int m_MeshesFill, m_SortedFill;
    readonly List<int> m_Queues = new(), m_QueueStarts = new();

    /// <summary>
    /// Queue order, and collection order within a queue: the draws come in collection order and a frame holds a few
    /// queues, so each draw is moved once to its queue's place (a comparison sort of a crowd's thousands of draws,
    /// each several times the size of a pointer, cost a millisecond a frame).
    /// </summary>
    void SortByQueue()
    {
        var draws = m_Meshes.AsSpan(0, m_MeshCount);
        m_Queues.Clear();
        bool sorted = true;
        for (int i = 0; i < draws.Length; i++)
        {
            int q = draws[i].Queue;
            if (i > 0 && q < draws[i - 1].Queue) sorted = false;
            if (!m_Queues.Contains(q)) m_Queues.Add(q);
        }
        if (sorted)
        {
            if (m_SortedFill > 0) { Array.Clear(m_Sorted, 0, m_SortedFill); m_SortedFill = 0; }
            return;
        }
        m_Queues.Sort();
        m_QueueStarts.Clear();
        for (int k = 0; k < m_Queues.Count; k++) m_QueueStarts.Add(0);
        for (int i = 0; i < draws.Length; i++) m_QueueStarts[m_Queues.BinarySearch(draws[i].Queue)]++;
        for (int k = 0, at = 0; k < m_QueueStarts.Count; k++) { int n = m_QueueStarts[k]; m_QueueStarts[k] = at; at += n; }
        if (m_Sorted.Length < m_Meshes.Length) { m_Sorted = new MeshDraw[m_Meshes.Length]; m_SortedFill = 0; }
        for (int i = 0; i < draws.Length; i++)
        {
            int k = m_Queues.BinarySearch(draws[i].Queue);
            m_Sorted[m_QueueStarts[k]++] = draws[i];
        }
        if (m_SortedFill > m_MeshCount) Array.Clear(m_Sorted, m_MeshCount, m_SortedFill - m_MeshCount);
        (m_Meshes, m_Sorted) = (m_Sorted, m_Meshes);
        // Both now hold this frame's draws; the unsorted copy is overwritten next frame rather than cleared now.
        m_MeshesFill = m_SortedFill = m_MeshCount;
    }
}
