using System.Diagnostics;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Scene;
using Ashveil.Framework;
using Ashveil.Framework.ReferencePool;
using BenchmarkDotNet.Attributes;
using Quellen;

namespace Ashveil.Benchmarks;

/// <summary>
/// The open road as the player has it, headless: the real launch scene booted to the menu and on into road piece
/// 201003, so five pieces (201001 to 201005) are loaded and placed, then a bench wave of day walkers on the
/// current piece chasing the hero, who is kept alive. <see cref="ControllerFrame"/> is the road controller's own
/// step (clock, release queue, crossing check, miles, every piece's wave step, path queue);
/// <see cref="NavRebuild"/> the navigation build of the five pieces as the worker runs it; <see cref="NightFrame"/>
/// a whole frame once the night has come over the same crowd (barrier up, night waves from the ring and the road).
/// </summary>
[MemoryDiagnoser]
public class RoadBenchmarks
{
    [Params(60, 200)]
    public int Zombies;

    FightRunGameController m_Road = null!;
    Role m_Hero = null!;
    readonly RoadBench m_Bench = new();
    readonly List<NavMeshBuildSource> m_Sources = new();

    internal FightRunGameController Road => m_Road;

    [GlobalSetup(Targets = new[] { nameof(ControllerFrame), nameof(WholeFrame), nameof(NavRebuild) })]
    public void Setup()
    {
        (m_Road, m_Hero) = m_Bench.BootWithCrowd(Zombies);
        for (int i = 0; i < 600; i++) m_Bench.Frame();
        Console.WriteLine($"// road bench: {RoadBench.Crowd()} zombies, {m_Road.Pieces.Count} pieces, current {m_Road.CurId}");
    }

    [GlobalSetup(Targets = new[] { nameof(NightFrame), nameof(NightControllerFrame) })]
    public void SetupNight()
    {
        (m_Road, m_Hero) = m_Bench.BootWithCrowd(Zombies);
        m_Bench.ComeNight();
        // The night waves come in over the first minute; the frames are measured once they are there.
        for (int i = 0; i < 60 * 60; i++) m_Bench.Frame();
        Console.WriteLine($"// road night bench: {RoadBench.Crowd()} zombies, {m_Road.NightCanUsePoints.Count} night points, current {m_Road.CurId}");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Bench.Cleanup();

    /// <summary>The road controller's step of one frame, by day, the hero inside the current piece.</summary>
    [Benchmark]
    public void ControllerFrame() => m_Road.Update(RoadBench.FrameDelta, RoadBench.FrameDelta);

    /// <summary>The road controller's step of one frame at night: the night waves' steps, the barrier's piece and the rest as by day.</summary>
    [Benchmark]
    public void NightControllerFrame() => m_Road.Update(RoadBench.FrameDelta, RoadBench.FrameDelta);

    /// <summary>One whole 60 Hz frame of the road.</summary>
    [Benchmark]
    public void WholeFrame() => m_Bench.Frame();

    /// <summary>One whole 60 Hz frame of the road at night: the day crowd and the night's waves.</summary>
    [Benchmark]
    public void NightFrame() => m_Bench.Frame();

    /// <summary>The navigation of the five pieces, built as the worker builds it (sources gathered, box cut to the ground).</summary>
    [Benchmark]
    public void NavRebuild()
    {
        var (box, _) = Gather(m_Sources);
        NavMeshBuilder.BuildNavMeshData(NavMesh.GetSettingsByIndex(0), m_Sources, box);
    }

    /// <summary>What the main thread does before a rebuild: the sources gathered and the box cut; returns the box and the milliseconds it took.</summary>
    internal (Bounds Box, double Ms) Gather(List<NavMeshBuildSource> sources)
    {
        var t0 = Stopwatch.GetTimestamp();
        var box = m_Road.NavMeshBuilder!.CollectSources(sources);
        return (box, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
}

/// <summary>
/// The road's one-off moments, each measured once an iteration from the same state: <see cref="Crossing"/> the
/// hero stepping from 201003 onto 201004 (201006's template, preloaded at set-up, copied, placed, its items and
/// waves started, 201001 queued to go); <see cref="ReleaseFrame"/> the frame after, 201001 going with 40 of its
/// own day zombies, and the twelve frames after that; <see cref="ReleaseSplit"/> the same release done a part at a
/// time under a stopwatch; <see cref="MorningFrames"/> a morning over a crowd of night-born zombies and twenty
/// placed elements, each zombie falling at its own moment. Each method runs the moment's frames and records its
/// worst single frame (printed at the end).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class RoadEventBenchmarks
{
    [Params(60, 200)]
    public int Zombies;

    const int MorningFrameCount = 150, ReleaseAfterFrames = 12, MorningElements = 20, SettleFrames = 120;

    FightRunGameController m_Road = null!;
    Role m_Hero = null!;
    readonly RoadBench m_Bench = new();
    readonly Stopwatch m_Watch = new();
    double m_Worst;
    readonly List<double> m_Worsts = new();
    readonly List<string> m_Splits = new();
    int m_Killed;

    [GlobalSetup]
    public void Setup()
    {
        (m_Road, m_Hero) = m_Bench.BootWithCrowd(Zombies);
        for (int i = 0; i < 600; i++) m_Bench.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// road events: worst frame of each iteration {string.Join(", ", m_Worsts.Select(w => w.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))} ms, last release killed {m_Killed}, {RoadBench.Crowd()} zombies, current {m_Road.CurId}");
        foreach (var split in m_Splits) Console.WriteLine($"// split ms: {split}");
        m_Bench.Cleanup();
    }

    [IterationSetup(Target = nameof(Crossing))]
    public void BeforeCrossing() => BackToStart();

    [IterationSetup(Targets = new[] { nameof(ReleaseFrame), nameof(ReleaseSplit) })]
    public void BeforeRelease()
    {
        BackToStart();
        var first = m_Road.Pieces[201001].wave ?? throw new InvalidOperationException("201001 has no waves");
        first.EnemyThreshold1 = first.EnemyThreshold2 = int.MaxValue;
        first.SpawnWaveByID(RoadBench.ReleaseWave);
        if (!m_Bench.StepUntil(() => LiveIn(first) >= RoadBench.ReleaseZombies, 600))
            throw new InvalidOperationException($"only {LiveIn(first)} zombies came on 201001");
        // The last of them have just come out of their two points in a heap, and the push-out sorting a fresh heap
        // costs its own frames; by the time a piece three behind goes, its zombies have long stood apart.
        for (int i = 0; i < SettleFrames; i++) m_Bench.Frame();
        StepOnto201004();
        if (!m_Road.Pieces.ContainsKey(201001)) throw new InvalidOperationException("201001 went in the crossing frame");
    }

    [IterationSetup(Target = nameof(MorningFrames))]
    public void BeforeMorning()
    {
        // The last morning's drops lie on the road: each iteration starts from the same ground, as after a walk over them.
        var left = EngineObject.FindObjectsOfType<Pickable>();
        PickupsLeft = left.Count;
        foreach (var p in left) p.Recycle();
        m_Bench.Refill(Zombies);
        m_Bench.ComeNight();
        for (int i = 0; i < 120; i++) m_Bench.Frame();
        // Twenty placed elements, each holding a cell of the current piece's grid (shown, as placing shows it): all go
        // in the morning and give their cells back.
        var at = m_Hero.CachedTransform.position;
        m_Road.ShowGrid();
        Tools.HideGrid();
        var grid = m_Road.Pieces[m_Road.CurId].m_Grid ?? throw new InvalidOperationException("the current piece has no grid");
        for (int i = 0; i < MorningElements; i++)
        {
            var go = new GameObject("BenchElement") { layer = Layers.EnemyTrigger };
            go.SetActive(false);
            go.transform.position = at + new Vector3(-10f + i, 0f, 6f);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1f, 1f, 1f);
            var element = go.AddComponent<Element>();
            element.VirtualCollider = element.RealCollider = box;
            element.HoldsCell = true;
            element.GridPos = new IntVector2(i % 10, i / 10);
            grid.Occupy(element.GridPos, IntVector2.one);
            element.RoadId = m_Road.CurId;
            go.SetActive(true);
        }
        // The crowd stands in for the night's own zombies: all of it falls in the morning.
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, m_Death: false, RoleData: { } data }) data.m_NightMonster = true;
    }

    /// <summary>The crossing frame and the frames until the next piece but one is copied and placed.</summary>
    [Benchmark]
    public void Crossing()
    {
        m_Hero.CachedTransform.position = OnPiece(201004, 5f);
        Timed();
        for (int i = 0; i < 60 && !Placed(201006); i++) Timed();
        if (!Placed(201006)) throw new InvalidOperationException("201006 was not placed after the crossing");
    }

    /// <summary>
    /// The frame in which the piece three behind goes, with its day zombies, and the frames after it, which carry
    /// the deaths' after-cost (and the deaths themselves where they are spread).
    /// </summary>
    [Benchmark]
    public void ReleaseFrame()
    {
        int before = RoadBench.Crowd();
        Timed();
        if (m_Road.Pieces.ContainsKey(201001)) throw new InvalidOperationException("201001 did not go");
        for (int i = 0; i < ReleaseAfterFrames; i++) Timed();
        m_Killed = before - RoadBench.Crowd();
    }

    /// <summary>
    /// The release frame's work done a part at a time, each timed: the piece's controllers let go, its objects
    /// destroyed at once, its day zombies killed, then the frame itself (the deaths' first frame).
    /// </summary>
    [Benchmark]
    public void ReleaseSplit()
    {
        var piece = m_Road.Pieces[201001];
        var wave = piece.wave!;
        m_Watch.Restart();
        wave.OnRelease();
        piece.scene?.OnRelease();
        piece.wave = null;
        piece.scene = null;
        double controllers = Lap();
        GameObject.DestroyImmediate(piece.gameObject);
        double destroy = Lap();
        int killed = 0;
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, m_Death: false } r && wave.InDaySet(r.Id)) { r.ForceDeath(); killed++; }
        double deaths = Lap();
        m_Bench.Frame();
        double frame = Lap();
        m_Bench.Frame();
        double after = Lap();
        m_Splits.Add($"controllers {controllers:F2}, destroy {destroy:F2}, {killed} deaths {deaths:F2}, frame {frame:F2}, the frame after {after:F2}");
        m_Worst = controllers + destroy + deaths + frame;
    }

    double Lap()
    {
        double ms = m_Watch.Elapsed.TotalMilliseconds;
        m_Watch.Restart();
        return ms;
    }

    /// <summary>The morning comes and the frames of its timed deaths and its second sweep.</summary>
    [Benchmark]
    public void MorningFrames()
    {
        int elements = Element.m_All.Count;
        GlobalTime.Instance.SetTimeToNextDayMorning();
        for (int i = 0; i < MorningFrameCount; i++) Timed();
        if (Element.m_All.Count != 0) throw new InvalidOperationException($"{Element.m_All.Count} of {elements} elements stayed after the morning");
        var grid = m_Road.Pieces[m_Road.CurId].m_Grid!;
        for (int i = 0; i < MorningElements; i++)
            if (grid.IsOccupied(new IntVector2(i % 10, i / 10))) throw new InvalidOperationException($"cell {i % 10},{i / 10} still held after the morning");
    }

    [IterationCleanup]
    public void AfterEach()
    {
        m_Worsts.Add(m_Worst);
        m_Worst = 0;
    }

    /// <summary>How many pick-ups the morning before left lying (the road loop prints it).</summary>
    internal static int PickupsLeft;

    /// <summary>Told each timed frame's length (the road loop's split).</summary>
    internal static Action<double>? OnFrame;

    double Timed()
    {
        m_Watch.Restart();
        m_Bench.Frame();
        m_Watch.Stop();
        m_Worst = Math.Max(m_Worst, m_Watch.Elapsed.TotalMilliseconds);
        OnFrame?.Invoke(m_Watch.Elapsed.TotalMilliseconds);
        return m_Watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The hero back on 201003 with 201001 to 201005 placed and nothing queued to go.</summary>
    void BackToStart()
    {
        if (m_Road.CurId != 201003)
        {
            m_Hero.CachedTransform.position = OnPiece(201003, 80f);
            if (!m_Bench.StepUntil(() => m_Road.CurId == 201003 && Placed(201001) && m_Road.Pieces.Count == 5, 600))
                throw new InvalidOperationException($"back on {m_Road.CurId} with {m_Road.Pieces.Count} pieces");
        }
        for (int i = 0; i < 30; i++) m_Bench.Frame();
    }

    void StepOnto201004()
    {
        m_Hero.CachedTransform.position = OnPiece(201004, 5f);
        m_Bench.Frame();
        if (m_Road.CurId != 201004) throw new InvalidOperationException($"still on {m_Road.CurId}");
    }

    Vector3 OnPiece(int id, float fromSouth)
    {
        var piece = m_Road.Pieces[id];
        var at = m_Hero.CachedTransform.position;
        return new Vector3(at.X, at.Y, piece.min + fromSouth);
    }

    bool Placed(int id) => m_Road.Pieces.TryGetValue(id, out var p) && p.resetPos;

    static int LiveIn(WaveController wave)
    {
        int n = 0;
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, m_Death: false } r && wave.InDaySet(r.Id)) n++;
        return n;
    }
}

/// <summary>The headless road both road benches stand on.</summary>
sealed class RoadBench
{
    public const int BenchWave = 200199, ReleaseWave = 200198, ReleaseZombies = 40;
    public const float FrameDelta = 1f / 60f;

    FightRunGameController m_Road = null!;
    Role? m_Hero;
    string m_Folder = null!;

    public (FightRunGameController, Role) BootWithCrowd(int zombies)
    {
        Boot(zombies);
        m_Road = FightGameController.Instance as FightRunGameController ?? throw new InvalidOperationException("no road controller");
        var hero = Chaptercontroller.Instance.HeroInCtrl as Role ?? throw new InvalidOperationException("no hero on the road");
        m_Hero = hero;
        if (m_Road.Pieces.Count != 5) throw new InvalidOperationException($"{m_Road.Pieces.Count} pieces loaded, not five");
        Refill(zombies);
        return (m_Road, hero);
    }

    /// <summary>The bench wave on the current piece until the crowd is the size asked.</summary>
    public void Refill(int zombies)
    {
        var wave = m_Road.Wave!;
        wave.EnemyThreshold1 = wave.EnemyThreshold2 = int.MaxValue;
        wave.SpawnWaveByID(BenchWave);
        if (!StepUntil(() => Crowd() >= zombies, 60 * 60)) throw new InvalidOperationException($"only {Crowd()} of {zombies} zombies came");
    }

    /// <summary>The clock moved to the night, as the debug button does, and the night set up.</summary>
    public void ComeNight()
    {
        // An hour at a time, so that each boundary (dusk, then night) is reported on its own.
        for (int h = 0; h < 24 && !m_Road.ShowFight; h++)
        {
            GlobalTime.Instance.ElapseTimeByHour(1);
            StepUntil(() => m_Road.ShowFight, 10);
        }
        if (!m_Road.ShowFight) throw new InvalidOperationException("the night did not come");
    }

    public void Cleanup()
    {
        try { Directory.Delete(m_Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Frame()
    {
        // Invulnerable for the bench: the crowd stays the same size while frames are measured.
        m_Hero?.ResetHp();
        EngineLoop.Frame(FrameDelta);
    }

    public static int Crowd()
    {
        int n = 0;
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true, m_Death: false }) n++;
        return n;
    }

    void Boot(int zombies)
    {
        LaunchToMenu(zombies);
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(201003);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        if (!StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900))
            throw new InvalidOperationException("the road never started");
        StepUntil(() => false, 10);
    }

    /// <summary>A fresh headless game booted from the launch scene to its menu, on tables compiled from the sources (with the bench waves).</summary>
    public void LaunchToMenu(int zombies = 0)
    {
        new HeadlessHost(FrameDelta);
        Log.ToConsole = false;
        ReferencePool.ClearAll();
        m_Folder = Path.Combine(Path.GetTempPath(), "embertide-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Folder);
        UserData.Folder = m_Folder;
        SettingComponent.Store = new PreferenceStore(Path.Combine(m_Folder, SettingComponent.FileName));
        TGAnalytics.OutputFolder = m_Folder;
        string assets = Path.Combine(BenchWorld.RepoRoot(), "Assets");
        ResourceComponent.Backend = new EngineResourceBackend();
        ResourceLoader.Root = assets;
        var scene = SceneManager.CreateScene("Launch");
        if (!DocumentLoader.LoadInto(scene, File.ReadAllText(Path.Combine(assets, "Scene", "Launch.scene")), "Assets/Scene/Launch.scene"))
            throw new InvalidOperationException("the launch scene did not load");
        SceneManager.SetActiveScene(scene);
        var tables = GameEntry.GetComponent<DataTableComponent>() ?? throw new InvalidOperationException("no table component in the launch scene");
        tables.Manager.AssetLoader = CompiledTables(zombies);
        if (!StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600)) throw new InvalidOperationException($"the menu never came: {Game.Procedure?.CurrentProcedure?.GetType().Name}");
    }

    static MemoryTableLoader CompiledTables(int zombies)
    {
        var loader = new MemoryTableLoader();
        string sources = Path.Combine(BenchWorld.RepoRoot(), "content", "tables");
        foreach (string file in Directory.GetFiles(sources, "*.tsv"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string text = File.ReadAllText(file).TrimEnd('\n') + "\n";
            if (name == "Wave")
            {
                text += $"{BenchWave}\t1\t0\t[\"Born1\",\"Born2\"]\t[20001]\t[{zombies}]\t0.02\t0\t1\tfalse\t0\t0\t0\n";
                text += $"{ReleaseWave}\t1\t0\t[\"Born1\",\"Born2\"]\t[20001]\t[{ReleaseZombies}]\t0.02\t0\t1\tfalse\t0\t0\t0\n";
            }
            var result = TableCompiler.Compiler.Compile(name, text);
            if (!result.Ok) throw new InvalidOperationException($"{name}: {string.Join("; ", result.Errors)}");
            loader.Assets[DataTableExtension.GetDataTableAssetName(name)] = result.Bytes!;
        }
        // The tables are trusted only against a manifest of these very bytes.
        var files = loader.Assets.Select(a => new KeyValuePair<string, byte[]>(Path.GetFileName(a.Key), a.Value)).ToList();
        loader.Assets[DataTableExtension.ManifestAssetName] = System.Text.Encoding.UTF8.GetBytes(TableManifest.Write(files));
        return loader;
    }

    public bool StepUntil(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }
}
