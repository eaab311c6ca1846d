using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Scene;
using Ashveil.Framework;
using Ashveil.Framework.ReferencePool;
using BenchmarkDotNet.Attributes;
using Quellen;

namespace Ashveil.Benchmarks;

/// <summary>
/// The road frame of <see cref="RoadBenchmarks"/> with what leaves the road on top: the same launch into piece 201003
/// and bench wave, then (with <see cref="Exits"/>) the hero seated on the truck (aim ray, turret, route step), two
/// survivors shown beside him calling in their bubbles (talk timers, replayed lines), and the pieces' four survivor
/// points checking the hero every frame. Without it the frame is the plain road's, for comparison side by side.
/// The truck creeps so the ride lasts the whole run, and the clock is held by day so night never lets the hero off.
/// </summary>
[MemoryDiagnoser]
public class RoadExitsBenchmarks
{
    [Params(60, 200)]
    public int Zombies;

    [Params(false, true)]
    public bool Exits;

    const int BenchWave = 200199;
    const float FrameDelta = 1f / 60f;
    const float CreepSpeed = 0.05f;
    static readonly int[] Talkers = { 12003, 12004 };

    FightRunGameController m_Road = null!;
    Role m_Hero = null!;
    SceneCarRide? m_Ride;
    long m_Clock;
    string m_Folder = null!;
    readonly List<string> m_Errors = new();

    [GlobalSetup]
    public void Setup()
    {
        Boot();
        m_Road = FightGameController.Instance as FightRunGameController ?? throw new InvalidOperationException("no road controller");
        m_Hero = Chaptercontroller.Instance.HeroInCtrl as Role ?? throw new InvalidOperationException("no hero on the road");
        m_Clock = GlobalTime.Instance.CurrentTime;
        int points = EngineObject.FindObjectsOfType<SurvivorSpawnPoint>().Count;
        if (points != 4) throw new InvalidOperationException($"{points} survivor points on the loaded pieces, not four");
        var wave = m_Road.Wave!;
        wave.EnemyThreshold1 = wave.EnemyThreshold2 = int.MaxValue;
        wave.SpawnWaveByID(BenchWave);
        if (!StepUntil(() => Crowd() >= Zombies, 60 * 60)) throw new InvalidOperationException($"only {Crowd()} of {Zombies} zombies came");
        if (Exits) StartExits();
        for (int i = 0; i < 600; i++) Frame();
        if (Exits) CheckExits();
        Console.WriteLine($"// road exits bench: {Crowd()} zombies, exits {Exits}, {points} survivor points, talkers {m_Road.Survivors?.TalkTable.Count ?? 0}, rider {m_Ride?.Rider != null}");
    }

    void StartExits()
    {
        m_Ride = EngineObject.FindObjectOfType<SceneCarRide>(true) ?? throw new InvalidOperationException("no truck on the road");
        m_Ride.m_Speed = CreepSpeed;
        m_Ride.Board(m_Hero);
        for (int i = 0; i < 30; i++) Frame();
        var at = m_Hero.CachedTransform.position;
        var survivors = m_Road.Survivors ?? throw new InvalidOperationException("no survivor controller on the road");
        for (int i = 0; i < Talkers.Length; i++)
        {
            survivors.GetSurvivorsSet().Add(Talkers[i]);
            survivors.ShowSurvivor(Talkers[i], at + new Vector3(i == 0 ? -9f : 9f, 0f, 4f));
        }
    }

    void CheckExits()
    {
        if (m_Ride?.Rider != m_Hero) throw new InvalidOperationException("the hero is not riding the truck");
        var talk = m_Road.Survivors!.TalkTable;
        if (talk.Count != Talkers.Length) throw new InvalidOperationException($"{talk.Count} survivors calling, not {Talkers.Length}");
        foreach (var timer in talk.Values)
            if (timer == 0) throw new InvalidOperationException("a survivor never started calling");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// road exits bench after the run: rider {m_Ride?.Rider != null}, talkers {m_Road.Survivors?.TalkTable.Count ?? 0}");
        try { Directory.Delete(m_Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    void Frame()
    {
        m_Hero.ResetHp();
        GlobalTime.Instance.CurrentTime = m_Clock;
        EngineLoop.Frame(FrameDelta);
    }

    /// <summary>One whole 60 Hz frame of the road, by day.</summary>
    [Benchmark]
    public void WholeFrame() => Frame();

    int Crowd()
    {
        int n = 0;
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true, m_Death: false }) n++;
        return n;
    }

    void Boot()
    {
        new HeadlessHost(FrameDelta);
        Log.ToConsole = false;
        // A set-up that stops says why: the game's own errors go with the exception.
        Log.Written += (level, text) => { if (level >= LogLevel.Warning && m_Errors.Count < 20) m_Errors.Add(text); };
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
        tables.Manager.AssetLoader = CompiledTables();
        if (!StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600)) throw new InvalidOperationException("the menu never came: " + string.Join(" | ", m_Errors));
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(201003);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        if (!StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900))
            throw new InvalidOperationException("the road never started");
        StepUntil(() => false, 10);
    }

    MemoryTableLoader CompiledTables()
    {
        var loader = new MemoryTableLoader();
        var written = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string sources = Path.Combine(BenchWorld.RepoRoot(), "content", "tables");
        foreach (string file in Directory.GetFiles(sources, "*.tsv"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string text = File.ReadAllText(file).TrimEnd('\n') + "\n";
            if (name == "Wave")
                text += $"{BenchWave}\t1\t0\t[\"Born1\",\"Born2\"]\t[20001]\t[{Zombies}]\t0.02\t0\t1\tfalse\t0\t0\t0\n";
            var result = TableCompiler.Compiler.Compile(name, text);
            if (!result.Ok) throw new InvalidOperationException($"{name}: {string.Join("; ", result.Errors)}");
            loader.Assets[DataTableExtension.GetDataTableAssetName(name)] = result.Bytes!;
            written[name + "." + DataTableExtension.DataTableAssetExtension] = result.Bytes!;
        }
        // The game trusts only tables its manifest lists, the bench's added wave row included.
        loader.Assets[DataTableExtension.ManifestAssetName] = System.Text.Encoding.UTF8.GetBytes(Ashveil.Framework.DataTable.TableManifest.Write(written));
        return loader;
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
}
