using System.Diagnostics;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Scene;
using Ashveil.Framework;
using Ashveil.Framework.ReferencePool;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Quellen;

namespace Ashveil.Benchmarks;

/// <summary>
/// The first fight as the player has it, headless: the real launch scene booted to the menu and on into pass
/// 1001 (its yard, navigation, camera, fight HUD and head bars), then one bench wave of walkers over the five
/// spawn points chasing the hero and 40 rounds flying out from it over the crowd's heads. The hero's own gun is
/// taken away and its hit points are topped up, so nobody dies and the crowd stays the same size while frames
/// are measured.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SteadyJob))]
public class PassBenchmarks
{
    /// <summary>
    /// Measured code fully optimised from its first call (no tiering: the runtime would otherwise still be
    /// recompiling hot methods during the measured iterations), and iterations long enough to average a crowd's
    /// frame-to-frame swing.
    /// </summary>
    sealed class SteadyJob : ManualConfig
    {
        public SteadyJob()
        {
            AddJob(Job.Default
                .WithEnvironmentVariables(
                    new EnvironmentVariable("DOTNET_TieredCompilation", "0"),
                    new EnvironmentVariable("DOTNET_TieredPGO", "0"),
                    new EnvironmentVariable("DOTNET_ReadyToRun", "0"))
                .WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(MeasuredIterations)
                .WithInvocationCount(FramesPerIteration).WithUnrollFactor(1)
                .WithId("Steady"));
            // A neighbour's burst on the shared machine drags a mean up for one size and not the next; the median
            // of the iterations stands beside it, the figure the sizes' ratio is read from.
            AddColumn(StatisticColumn.Median, StatisticColumn.Min, StatisticColumn.Max);
        }
    }

    public const int MeasuredIterations = 8;
    public const int FramesPerIteration = 240;

    [Params(50, 100, 200, 400)]
    public int Zombies;

    const int BenchWave = 100199;
    const int Rounds = 40;
    const int BenchBulletKind = 300101;   // the pistol's straight round, 0.6 s in the air
    const float FrameDelta = 1f / 60f;
    const float OverHeads = 3f;
    const int Seed = 37;

    readonly List<Role> m_Crowd = new();
    readonly Queue<int> m_Live = new();
    Role m_Hero = null!;
    EntityComponent m_Entities = null!;
    string m_Folder = null!;
    int m_Next, m_NextBar;
    readonly PassFrameSplit m_Split = new();

    [GlobalSetup]
    public void Setup()
    {
        // The spawn points' and the trees' draws come from the one seedable source: the same crowd every run.
        Ashveil.Engine.Core.Random.InitState(Seed);
        Boot();
        PoseHash.WatchPathQueue();
        PoseHash.Mark("after boot");
        m_Hero = Chaptercontroller.Instance.HeroInCtrl as Role ?? throw new InvalidOperationException("no hero in the fight");
        Unarm();
        PoseHash.Mark("after unarming");
        // The pass sets its waves up again once its loading is over: the bench wave goes in once its first zombie is out.
        if (!StepUntil(() => CountCrowd() > 0, 900)) throw new InvalidOperationException("the pass's own waves never came");
        PoseHash.Mark("once the pass's waves came");
        var waves = FightGameController.Instance!.Waves!;
        // The crowd check holds new zombies back while 50 stand round the hero; the bench wants them all in.
        waves.EnemyThreshold1 = waves.EnemyThreshold2 = int.MaxValue;
        Ashveil.Engine.Core.Random.InitState(Seed);
        waves.SpawnWaveByID(BenchWave);
        // A straggler or two may stay caught on the yard's crates: the crowd is in once the wave is out and the
        // count has not grown for two seconds.
        int seen = 0, still = 0;
        for (int f = 0; f < 60 * 60 && (waves.PendingCount > 0 || still < 120); f++)
        {
            Frame();
            int n = CountCrowd();
            still = n > seen ? 0 : still + 1;
            seen = Math.Max(seen, n);
        }
        PoseHash.Mark("once the bench wave is in");
        if (CountCrowd() < Zombies * 3 / 4) throw new InvalidOperationException($"only {CountCrowd()} of {Zombies} zombies came in");
        Settle();
        PoseHash.Mark("after settling");
        HearZombieSounds();
        UntilQuiet();
        CountCrowd();
        if (Time.timeScale == 0) throw new InvalidOperationException("the fight stands still (a form holds the time) after set-up");
        m_Split.Install();
        Console.WriteLine($"// pass bench: {m_Crowd.Count} zombies, {m_Live.Count} rounds, {HpUiCount()} bars");
    }

    /// <summary>
    /// The crowd closes in and presses round the hero (the physics pools and the bars grow to their size here):
    /// frames run in blocks until the crowd's mean distance to the hero holds within 3 % from block to block.
    /// </summary>
    void Settle()
    {
        for (int i = 0; i < 600; i++) Frame();
        float last = float.MaxValue;
        for (int block = 0; block < 30; block++)
        {
            for (int i = 0; i < 120; i++) Frame();
            float mean = MeanDistanceToHero();
            if (MathF.Abs(mean - last) <= 0.03f * mean) break;
            last = mean;
        }
    }

    /// <summary>
    /// A settled crowd still meets some things for the first time (a spitter's first spit loads its sound, a pool
    /// grows to a new peak), each a few hundred bytes to 14 kB once, at any frame: blocks of the measured length run
    /// until one makes nothing on this thread, so the measured frames are steady ones and a first use is not
    /// spread over them as bytes a frame.
    /// </summary>
    void UntilQuiet()
    {
        int blocks = 0;
        long seen = 0;
        for (; blocks < MaxQuietBlocks; blocks++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerIteration; i++) Frame();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made == 0) break;
            seen += made;
        }
        Console.WriteLine($"// pass bench: {blocks} blocks of {FramesPerIteration} frames made {seen} B before one made none");
        PoseHash.Mark("once a block made nothing");
    }

    const int MaxQuietBlocks = 12;

    /// <summary>
    /// Every zombie sound of the sound table played once at the hero: a sound's first play loads its clip (a skill
    /// zombie's first spit, howl or screech, 14 kB and its asset path), which would otherwise come in whichever
    /// measured frame the first spit happens to fall. What the crowd does is not touched.
    /// </summary>
    void HearZombieSounds()
    {
        var sound = Game.Sound;
        var rows = Game.DataTable?.GetDataTable<DataTable_Sound>()?.GetAllDataRows();
        if (sound == null || rows == null) return;
        var at = m_Hero.CachedTransform.position;
        foreach (var row in rows)
            if (row.AssetName.StartsWith("Zombie", StringComparison.Ordinal) && !row.Loop) sound.PlaySound(row.Id, at);
        // The HUD's records of a step's hits: a round hitting while one is still queued takes a new one from the
        // pool, which grows by one at each new peak of hits in a step.
        ReferencePool.Add<MainFightFormEventArgs>(16);
    }

    float MeanDistanceToHero()
    {
        CountCrowd();
        if (m_Crowd.Count == 0) return 0;
        var hero = m_Hero.CachedTransform.position;
        float sum = 0;
        foreach (var z in m_Crowd) sum += Vector3.Distance(z.CachedTransform.position, hero);
        return sum / m_Crowd.Count;
    }

    // Each iteration's figures are kept; the report covers the measured ones only (the last of them, after the warm-up).
    [IterationSetup(Target = nameof(Frame))]
    public void StartIteration() => m_Split.Reset();

    [IterationCleanup(Target = nameof(Frame))]
    public void EndIteration() => m_Split.EndIteration();

    /// <summary>The last iteration's phases, a frame each (the window bench prints it beside each of its windows).</summary>
    public string LastIterationSplit =>
        $"physics {m_Split.LastPhysicsMs:F3}, fixed steps besides {m_Split.LastFixedRestMs:F3}, Update {m_Split.LastUpdateMs:F3}, " +
        $"update systems and routines {m_Split.LastUpdateSystemsMs:F3}, animation {m_Split.LastAnimationMs:F3}, LateUpdate {m_Split.LastLateUpdateMs:F3}, " +
        $"late systems {m_Split.LastLateSystemsMs:F3}, all after input {m_Split.LastTotalMs:F3} ms a frame";

    /// <summary>The hero the crowd presses (the window bench checks it is still standing).</summary>
    public Role Hero => m_Hero;
    /// <summary>Zombies up and alive now.</summary>
    public int CrowdNow() => CountCrowd();
    /// <summary>The crowd's mean distance to the hero now, in metres.</summary>
    public float CrowdDistance() => MeanDistanceToHero();
    /// <summary>The zombies as last counted.</summary>
    public IReadOnlyList<Role> Crowd => m_Crowd;

    internal double LastAnimationMs => m_Split.LastAnimationMs;
    internal double LastPhysicsMs => m_Split.LastPhysicsMs;
    internal double LastUpdateMs => m_Split.LastUpdateMs;
    internal PassFrameSplit Split => m_Split;

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// pass bench split, {Zombies} zombies: {m_Split.Report(MeasuredIterations)}");
        try { Directory.Delete(m_Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>One 60 Hz frame of the whole game.</summary>
    [Benchmark]
    public void Frame()
    {
        PrepareFrame();
        EngineLoop.Frame(FrameDelta);
    }

    /// <summary>What the bench does before each frame (the hero's hit points, the rounds, the bars); the window bench runs its own frames after it.</summary>
    public void PrepareFrame()
    {
        m_Hero.ResetHp();
        Recycle();
        ShowBars();
    }

    /// <summary>
    /// A zombie's bar shows while it is being hurt and hides a while after; the rounds fly over the crowd, so a
    /// sixteenth of the zombies are hurt each frame, as under fire, and every bar stays up.
    /// </summary>
    void ShowBars()
    {
        int n = m_Crowd.Count;
        if (n == 0) return;
        for (int k = 0; k < (n + 15) / 16; k++)
        {
            var z = m_Crowd[m_NextBar++ % n];
            // What a hit asks of the HUD for the bar, without the floating number.
            var e = MainFightFormEventArgs.Create(MainFightFormType.ShowHpUI, z.RoleData?.Hp ?? 0, z.RoleData?.MaxHp ?? 0, z.m_Extension);
            Game.Event.FireNow(z, e);
            ReferencePool.Release(e);
        }
    }

    /// <summary>Every zombie's tree ticked once: the trees' share, on its own.</summary>
    [Benchmark]
    public void Trees()
    {
        for (int i = 0; i < m_Crowd.Count; i++)
        {
            var ai = m_Crowd[i].m_AI;
            // A little over the agent's interval, so that every call ticks the tree once.
            if (ai != null && ai.enabled) ai.LogicUpdate(BaseEnemyAgent.TickInterval + 1e-4f);
        }
    }

    // The game's walk of the shown bars (the game's own, not public).
    static readonly Action s_PlaceBars = typeof(HpUI).Assembly.GetType("Ashveil.HpUiRouter")!.GetMethod("PlaceShown")!.CreateDelegate<Action>();

    /// <summary>What the bars do each frame, then the UI's layout: the walk placing every shown bar.</summary>
    [Benchmark]
    public void Bars()
    {
        s_PlaceBars();
        Canvas.ForceUpdateCanvases();
    }

    void Boot()
    {
        new HeadlessHost(FrameDelta);
        Log.ToConsole = Environment.GetEnvironmentVariable("PASS_BENCH_LOG") == "1";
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
        // The build compiles the tables beside the game only; here they are compiled from their sources.
        var tables = GameEntry.GetComponent<DataTableComponent>() ?? throw new InvalidOperationException("no table component in the launch scene");
        tables.Manager.AssetLoader = CompiledTables();

        if (!StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600)) throw new InvalidOperationException("the menu never came");
        // The opening story is not what is measured: the yard starts where it leaves off.
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightProcedure(1001);
        if (!StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600))
            throw new InvalidOperationException("the fight never started");
        m_Entities = Game.Entity;
    }

    MemoryTableLoader CompiledTables()
    {
        var loader = new MemoryTableLoader();
        string sources = Path.Combine(BenchWorld.RepoRoot(), "content", "tables");
        foreach (string file in Directory.GetFiles(sources, "*.tsv"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string text = File.ReadAllText(file).TrimEnd('\n') + "\n";
            if (name == "Wave")
                text += $"{BenchWave}\t1\t0\t[\"Born1\",\"Born2\",\"Born3\",\"Born4\",\"Born5\"]\t[20001]\t[{Zombies}]\t0.02\t0\t1\tfalse\t0\t0\t0\n";
            var result = TableCompiler.Compiler.Compile(name, text);
            if (!result.Ok) throw new InvalidOperationException($"{name}: {string.Join("; ", result.Errors)}");
            loader.Assets[DataTableExtension.GetDataTableAssetName(name)] = result.Bytes!;
        }
        // The tables are trusted only against a manifest of these very bytes.
        var files = loader.Assets.Select(a => new KeyValuePair<string, byte[]>(Path.GetFileName(a.Key), a.Value)).ToList();
        loader.Assets[DataTableExtension.ManifestAssetName] = System.Text.Encoding.UTF8.GetBytes(TableManifest.Write(files));
        return loader;
    }

    /// <summary>Every hero of the team loses its guns and its blade ring, so the crowd is not thinned while it is measured.</summary>
    void Unarm()
    {
        var saved = Game.DataModule?.GetDataModule<PlayerDataModule>()?.heros.Datas;
        if (saved != null) foreach (var h in saved) h.Weapon1 = h.Weapon2 = h.Weapon3 = null;
        for (int i = 0; i < 2; i++) EngineLoop.Frame(FrameDelta);
        foreach (var e in m_Entities.GetAllLoadedEntities())
            if (e.Logic is Role { Camp: CampType.Hero } hero)
            {
                hero.AddWeapon(null);
                // Its blade ring would cut down the zombies pressing round it.
                hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
            }
        EngineLoop.Frame(FrameDelta);
    }

    static bool StepUntil(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            EngineLoop.Frame(FrameDelta);
        }
        return done();
    }

    int CountCrowd()
    {
        m_Crowd.Clear();
        foreach (var e in m_Entities.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true, m_Death: false } z) m_Crowd.Add(z);
        return m_Crowd.Count;
    }

    /// <summary>Zombies' bars up under the HUD, the hero's own left out.</summary>
    static int HpUiCount()
    {
        var hud = (Game.Procedure?.CurrentProcedure as ProFight)?.HudForm;
        if (hud == null) return 0;
        int n = 0;
        foreach (var bar in hud.GetComponentsInChildren<HpUI>(false))
            if (!ReferenceEquals(bar, hud.m_HeroHpUI)) n++;
        return n;
    }

    /// <summary>Keeps 40 rounds in the air: those spent or gone since the last frame are fired anew.</summary>
    void Recycle()
    {
        for (int i = m_Live.Count; i > 0; i--)
        {
            int id = m_Live.Dequeue();
            if (m_Entities.HasEntity(id)) m_Live.Enqueue(id);
        }
        while (m_Live.Count < Rounds)
        {
            var data = WeaponRecordPool.Bullet(m_Entities, BenchBulletKind, m_Hero, 0, 101001, 1);
            if (data == null) return;
            data.InitAngle = (m_Next++ * 37) % 360;
            // Over the crowd's heads: a round that hits holds its zombie still (the hit stop), and a crowd under
            // fire would stand instead of chasing.
            data.ShootPos = m_Hero.CachedTransform.position + new Vector3(0, OverHeads, 0);
            data.m_DestPos = data.ShootPos + AimTools.RotationVector3(new Vector3(6, 0, 0), data.InitAngle);
            m_Entities.ShowBullet<Bullet>(data);
            m_Live.Enqueue(data.Id);
        }
    }
}

/// <summary>
/// Where a frame's time and garbage go, read by marks the frame loop runs between its phases: the physics step
/// (inside each fixed step), the behaviours' Update (roles with their trees, the fight controller, the HUD's
/// forms and the bars' handlers), the animation phase, and the rest, itself split into the fixed steps outside
/// physics (FixedUpdate and the other step systems), the update systems with the routines, the behaviours'
/// LateUpdate, and the late systems (camera rig, particles, the UI's layout) with end-of-frame routines and
/// destruction.
/// </summary>
sealed class PassFrameSplit
{
    long m_Frames, m_Physics, m_Update, m_Late, m_Total, m_Animation, m_Fixed, m_UpdateSystems, m_LateUpdate, m_BeforePhysics;
    long m_FrameStart, m_PhysicsStart, m_LastFixedEnd, m_LateStart, m_AnimationStart, m_UpdateEnd, m_AnimationEnd;
    long m_BytesPhysics, m_BytesUpdate, m_BytesLate, m_BytesTotal;
    long m_BytesFrameStart, m_BytesPhysicsStart, m_BytesLastFixedEnd, m_BytesLateStart;

    static long Now => Stopwatch.GetTimestamp();
    static long Bytes => GC.GetAllocatedBytesForCurrentThread();

    public void Install()
    {
        EngineLoop.AddSystem(FramePhase.Input, int.MaxValue, "PassSplit.AfterInput", () =>
        {
            m_FrameStart = m_LastFixedEnd = Now;
            m_BytesFrameStart = m_BytesLastFixedEnd = Bytes;
        });
        EngineLoop.AddFixedSystem(99, "PassSplit.BeforePhysics", _ =>
        {
            m_PhysicsStart = Now;
            m_BeforePhysics += m_PhysicsStart - m_LastFixedEnd;
            m_BytesPhysicsStart = Bytes;
        });
        EngineLoop.AddFixedSystem(101, "PassSplit.AfterPhysics", _ =>
        {
            m_Physics += Now - m_PhysicsStart;
            m_BytesPhysics += Bytes - m_BytesPhysicsStart;
        });
        EngineLoop.AddFixedSystem(int.MaxValue, "PassSplit.AfterFixedStep", _ => { m_LastFixedEnd = Now; m_BytesLastFixedEnd = Bytes; });
        EngineLoop.AddSystem(FramePhase.Update, int.MinValue, "PassSplit.AfterUpdate", () =>
        {
            long now = Now;
            m_Fixed += m_LastFixedEnd - m_FrameStart;
            m_Update += now - m_LastFixedEnd;
            m_UpdateEnd = now;
            m_BytesUpdate += Bytes - m_BytesLastFixedEnd;
        });
        EngineLoop.AddSystem(FramePhase.Animation, int.MinValue, "PassSplit.BeforeAnimation", () =>
        {
            m_AnimationStart = Now;
            m_UpdateSystems += m_AnimationStart - m_UpdateEnd;
        });
        EngineLoop.AddSystem(FramePhase.Animation, int.MaxValue, "PassSplit.AfterAnimation", () =>
        {
            m_AnimationEnd = Now;
            m_Animation += m_AnimationEnd - m_AnimationStart;
        });
        EngineLoop.AddSystem(FramePhase.LateUpdate, int.MinValue, "PassSplit.BeforeLateSystems", () =>
        {
            m_LateStart = Now;
            m_LateUpdate += m_LateStart - m_AnimationEnd;
            m_BytesLateStart = Bytes;
        });
        EngineLoop.AddSystem(FramePhase.EndOfFrame, int.MinValue, "PassSplit.AfterLateSystems", () =>
        {
            long now = Now, bytes = Bytes;
            m_Late += now - m_LateStart;
            m_Total += now - m_FrameStart;
            m_BytesLate += bytes - m_BytesLateStart;
            m_BytesTotal += bytes - m_BytesFrameStart;
            m_Frames++;
        });
    }

    readonly List<long[]> m_Iterations = new();

    /// <summary>Starts an iteration's sums afresh.</summary>
    public void Reset() => m_Frames = m_Animation = m_Physics = m_Update = m_Late = m_Total = m_BytesPhysics = m_BytesUpdate = m_BytesLate = m_BytesTotal
        = m_Fixed = m_UpdateSystems = m_LateUpdate = m_BeforePhysics = 0;

    public void EndIteration() => m_Iterations.Add(new[] { m_Frames, m_Physics, m_Update, m_Late, m_Total, m_BytesPhysics, m_BytesUpdate, m_BytesLate, m_BytesTotal, m_Animation,
        m_Fixed - m_Physics, m_UpdateSystems, m_LateUpdate, m_BeforePhysics });

    string Ms(long ticks) => m_Frames == 0 ? "-" : $"{ticks * 1000.0 / Stopwatch.Frequency / m_Frames:F3} ms";
    string B(long bytes) => m_Frames == 0 ? "-" : $"{(double)bytes / m_Frames:F0} B";

    /// <summary>The mean frame of the last <paramref name="iterations"/> iterations (the measured ones).</summary>
    public string Report(int iterations)
    {
        Reset();
        int from = Math.Max(0, m_Iterations.Count - iterations);
        long fixedRest = 0;
        for (int i = from; i < m_Iterations.Count; i++)
        {
            var x = m_Iterations[i];
            m_Frames += x[0]; m_Physics += x[1]; m_Update += x[2]; m_Late += x[3]; m_Total += x[4];
            m_BytesPhysics += x[5]; m_BytesUpdate += x[6]; m_BytesLate += x[7]; m_BytesTotal += x[8]; m_Animation += x[9];
            fixedRest += x[10]; m_UpdateSystems += x[11]; m_LateUpdate += x[12]; m_BeforePhysics += x[13];
        }
        return $"{m_Iterations.Count - from} iterations, {m_Frames} frames; a frame after input {Ms(m_Total)} {B(m_BytesTotal)}: physics {Ms(m_Physics)} {B(m_BytesPhysics)}, " +
               $"behaviours' Update {Ms(m_Update)} {B(m_BytesUpdate)}, late systems {Ms(m_Late)} {B(m_BytesLate)}, animation {Ms(m_Animation)}; " +
               $"fixed steps outside physics {Ms(fixedRest)} (of which before it {Ms(m_BeforePhysics)}: FixedUpdate and earlier step systems), update systems and routines {Ms(m_UpdateSystems)}, behaviours' LateUpdate {Ms(m_LateUpdate)}";
    }

    double Last(int index)
    {
        var x = m_Iterations[^1];
        return x[0] == 0 ? 0 : x[index] * 1000.0 / Stopwatch.Frequency / x[0];
    }

    /// <summary>The last iteration's physics step, in milliseconds a frame.</summary>
    public double LastPhysicsMs => Last(1);
    /// <summary>The last iteration's behaviours' Update, in milliseconds a frame.</summary>
    public double LastUpdateMs => Last(2);
    /// <summary>The last iteration's animation phase, in milliseconds a frame.</summary>
    public double LastAnimationMs => Last(9);
    /// <summary>The animation phase's and the behaviours' LateUpdate's ticks so far in this iteration (for sums by side).</summary>
    public long AnimationTicks => m_Animation;
    public long LateUpdateTicks => m_LateUpdate;
    /// <summary>The last iteration's late systems, end-of-frame routines and destruction, in milliseconds a frame.</summary>
    public double LastLateSystemsMs => Last(3);
    /// <summary>The last iteration's fixed steps outside the physics step, in milliseconds a frame.</summary>
    public double LastFixedRestMs => Last(10);
    /// <summary>The last iteration's FixedUpdate and the step systems before physics, in milliseconds a frame.</summary>
    public double LastBeforePhysicsMs => Last(13);
    /// <summary>The last iteration's update systems and routines, in milliseconds a frame.</summary>
    public double LastUpdateSystemsMs => Last(11);
    /// <summary>The last iteration's behaviours' LateUpdate, in milliseconds a frame.</summary>
    public double LastLateUpdateMs => Last(12);
    /// <summary>The last iteration's whole frame after input, in milliseconds a frame.</summary>
    public double LastTotalMs => Last(4);
    /// <summary>The last iteration's bytes a frame on the main thread.</summary>
    public double LastBytesPerFrame => m_Iterations[^1][0] == 0 ? 0 : (double)m_Iterations[^1][8] / m_Iterations[^1][0];
}
