using Ashveil.Benchmarks;
using Ashveil.Desktop;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;
using Ashveil.Framework;
using Vector3 = System.Numerics.Vector3;

namespace Ashveil.WindowBench;

/// <summary>
/// What the window fight's figure is a figure of: for each measured window the crowd up and how close it stands,
/// the hero, the game time's pace against the wall clock, the forms open, the entities alive by kind, the snapshot's
/// draws and the heap. A window whose scene is not the pressing fight (the hero fallen, the crowd thinned or gone,
/// game time held or slowed, a form come over the fight) is named, and the run fails: its figure would say nothing
/// of the fight.
/// </summary>
sealed class FightWatch
{
    readonly PassBenchmarks m_Bench;
    readonly int m_Zombies;
    readonly HashSet<string> m_FormsAtStart;
    readonly List<string> m_Faults = new();
    double m_GameStart, m_WallStart;
    float m_LongestFrame, m_LeastScale;
    bool m_HeroFell;
    int m_Gen0, m_Gen1, m_Gen2, m_Index;
    // The window's samples of the view, every 30th frame, and what the frames left.
    int m_Frame, m_Samples, m_LeastHp, m_MostSteps;
    double m_Copies, m_Triangles, m_Cover, m_CrowdInView;
    Vector3? m_HeroStart;
    /// <summary>How far the hero may be shoved from where measuring began before the view is another scene.</summary>
    const float MostShove = 4f;

    public FightWatch(PassBenchmarks bench, int zombies)
    {
        m_Bench = bench;
        m_Zombies = zombies;
        m_FormsAtStart = new HashSet<string>(Forms());
    }

    /// <summary>Whether every window so far was the fight.</summary>
    public bool AllFight => m_Faults.Count == 0;

    public IReadOnlyList<string> Faults => m_Faults;

    /// <summary>Called as a window opens (its lists made, nothing counted by the frame figures yet).</summary>
    public void Begin()
    {
        m_HeroStart ??= m_Bench.Hero.CachedTransform.position;
        m_GameStart = Time.time;
        m_WallStart = Time.realtimeSinceStartup;
        m_LongestFrame = 0;
        m_LeastScale = float.MaxValue;
        m_HeroFell = false;
        m_Samples = m_MostSteps = 0;
        m_LeastHp = int.MaxValue;
        m_Copies = m_Triangles = m_Cover = m_CrowdInView = 0;
        m_Gen0 = GC.CollectionCount(0);
        m_Gen1 = GC.CollectionCount(1);
        m_Gen2 = GC.CollectionCount(2);
    }

    /// <summary>After each frame: reads only, allocates nothing; every 30th frame it also counts what the screen's camera sees.</summary>
    public void Frame()
    {
        if (Time.unscaledDeltaTime > m_LongestFrame) m_LongestFrame = Time.unscaledDeltaTime;
        if (Time.timeScale < m_LeastScale) m_LeastScale = Time.timeScale;
        if (m_Bench.Hero.IsDeath) m_HeroFell = true;
        if (m_Bench.Hero.RoleData is { } data && data.Hp < m_LeastHp) m_LeastHp = data.Hp;
        if (EngineLoop.LastFixedSteps > m_MostSteps) m_MostSteps = EngineLoop.LastFixedSteps;
        if (++m_Frame % 30 == 0) SampleView();
    }

    /// <summary>What the screen's camera saw in one frame.</summary>
    public readonly record struct View(int Copies, long Triangles, double Cover, int CrowdInView);

    void SampleView()
    {
        var v = Look();
        m_Samples++;
        m_Copies += v.Copies;
        m_Triangles += v.Triangles;
        m_Cover += v.Cover;
        m_CrowdInView += v.CrowdInView;
    }

    /// <summary>
    /// The picture's copies as the renderer's view test takes them (each mesh's bounding sphere against the screen
    /// camera's frustum), their triangles, how much of the screen their spheres would cover summed over all of them
    /// (1 = one screen's worth: a rough measure of how often each pixel is drawn over), and the zombies standing in
    /// the view. Reads the snapshot of the last frame; allocates nothing.
    /// </summary>
    public View Look()
    {
        var snap = RenderSnapshot.Current;
        int c = -1;
        var cams = snap.Cameras;
        for (int i = 0; i < cams.Length; i++)
            if (cams[i].Target == null && !cams[i].Orthographic && (c < 0 || cams[i].Camera.CompareTag(Camera.MainCameraTag))) c = i;
        if (c < 0) return default;
        ref readonly var cam = ref cams[c];
        float ty = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f), tx = ty * cam.Aspect;
        var right = Vector3.Normalize(new Vector3(-1, 0, tx));
        var left = Vector3.Normalize(new Vector3(1, 0, tx));
        var top = Vector3.Normalize(new Vector3(0, -1, ty));
        var bottom = Vector3.Normalize(new Vector3(0, 1, ty));
        Vector3 ToCamera(Vector3 world, in CameraView view)
        {
            var rel = world - view.Position;
            return new Vector3(Vector3.Dot(rel, view.Right), Vector3.Dot(rel, view.Up), Vector3.Dot(rel, view.Forward));
        }
        bool Inside(Vector3 p, float r) => Vector3.Dot(right, p) >= -r && Vector3.Dot(left, p) >= -r && Vector3.Dot(top, p) >= -r && Vector3.Dot(bottom, p) >= -r;
        int copies = 0;
        long triangles = 0;
        double cover = 0;
        foreach (ref readonly var d in snap.Meshes)
        {
            if (!cam.Draws(d.Layer) || d.Shadows == ShadowCastingMode.ShadowsOnly) continue;
            var p = ToCamera(d.Center, cam);
            float r = d.Radius;
            if (p.Z < cam.NearClip - r || p.Z > cam.FarClip + r || !Inside(p, r)) continue;
            copies++;
            triangles += d.Mesh.triangles.Length / 3;
            float half = p.Z > r ? r / (p.Z * ty) : 1f;
            cover += Math.Min(1.0, MathF.PI * half * half / (4f * cam.Aspect));
        }
        int crowd = 0;
        var zombies = m_Bench.Crowd;
        for (int i = 0; i < zombies.Count; i++)
        {
            var p = ToCamera(zombies[i].CachedTransform.position, cam);
            if (p.Z > 0 && Inside(p, 0.5f)) crowd++;
        }
        return new View(copies, triangles, cover, crowd);
    }

    /// <summary>Once the window's figures are out: prints what the scene was and notes a window that was not the fight.</summary>
    public void End(FrameFigures.Window w)
    {
        m_Index++;
        double wall = Time.realtimeSinceStartup - m_WallStart;
        double pace = wall > 0 ? (Time.time - m_GameStart) / wall : 0;
        int crowd = m_Bench.CrowdNow();
        float distance = m_Bench.CrowdDistance();
        int held = 0;
        var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in Game.Entity.GetAllLoadedEntities())
        {
            if (e.Logic is Role { IsZombie: true, m_Death: false, Visible: true } z && z.AnimTimeScale < 0.99f) held++;
            string kind = e.Logic?.GetType().Name ?? "none";
            kinds[kind] = kinds.TryGetValue(kind, out int n) ? n + 1 : 1;
        }
        var forms = Forms().ToList();
        var came = forms.Where(f => !m_FormsAtStart.Contains(f)).ToList();
        var snap = RenderSnapshot.Current;
        var weapon = m_Bench.Hero.m_Weapon?.CurWeapon?.name;
        int k = Math.Max(m_Samples, 1);
        var at = m_Bench.Hero.CachedTransform.position;
        Console.WriteLine($"// window {m_Index}: {w.Fps:F1} fps, engine {w.EngineMs:F2} ms, CPU {w.CpuMs:F1} ms a frame; {crowd} zombies up ({held} held by a hit), {distance:F1} m from the hero on average, {m_CrowdInView / k:F0} in view; hero {(m_HeroFell || m_Bench.Hero.IsDeath ? "FALLEN" : "standing")} at ({at.X:F1}, {at.Y:F1}, {at.Z:F1}), down to {m_LeastHp} of {m_Bench.Hero.RoleData?.MaxHp ?? 0} hit points in a frame, {(weapon == null ? "unarmed" : "holding " + weapon)}; " +
            $"in view {m_Copies / k:F0} copies, {m_Triangles / k:F0} triangles, spheres covering {m_Cover / k:F1} screens (means of {m_Samples} samples); " +
            $"game time {pace:F2} s a second (time scale down to {m_LeastScale:F2}, longest frame {m_LongestFrame * 1000:F0} ms, up to {m_MostSteps} fixed steps in one); {w.FixedSteps:F2} fixed steps and {w.DrawCalls:F0} draw calls a frame; " +
            $"snapshot {snap.Meshes.Length} meshes, {snap.Effects.Length} effects, {snap.StripPoints.Length} trail points, {snap.Particles.Length} particles, {snap.Ui.Length} UI draws; " +
            $"entities {string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"))}; forms {string.Join(", ", forms)}; " +
            $"heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1} MB, collections {GC.CollectionCount(0) - m_Gen0}/{GC.CollectionCount(1) - m_Gen1}/{GC.CollectionCount(2) - m_Gen2}");
        var faults = new List<string>();
        if (m_HeroFell || m_Bench.Hero.IsDeath) faults.Add("the hero fell");
        if (weapon != null) faults.Add($"the hero holds {weapon} again (a pick-up under its feet?) and thins the crowd");
        if (crowd < m_Zombies * 3 / 4) faults.Add($"only {crowd} of {m_Zombies} zombies are up");
        if (pace < 0.9) faults.Add($"game time ran at {pace:F2} s a second");
        if (held > crowd / 4) faults.Add($"{held} zombies stood held");
        float shoved = m_HeroStart is { } start ? Vector3.Distance(start, at) : 0;
        if (shoved > MostShove) faults.Add($"the hero was shoved {shoved:F1} m from where measuring began");
        if (came.Count > 0) faults.Add($"{string.Join(", ", came)} came over the fight");
        if (faults.Count > 0) m_Faults.Add($"window {m_Index}: {string.Join("; ", faults)}");
    }

    /// <summary>Prints the verdict; false when some window was not the fight.</summary>
    public bool Report()
    {
        if (AllFight) return true;
        foreach (var f in m_Faults) Console.Error.WriteLine($"NOT THE FIGHT: {f}");
        Console.Error.WriteLine("The figures above are not those of the pressing fight: the run fails.");
        return false;
    }

    static IEnumerable<string> Forms() =>
        Game.UI?.GetAllLoadedUIForms().Where(f => f.gameObject.activeInHierarchy).Select(f => f.UIFormAssetName) ?? Enumerable.Empty<string>();
}
