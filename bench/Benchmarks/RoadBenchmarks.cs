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
/// <see cref="NavRebuild"/> the navigation build of the five pieces as the worker runs it.
/// </summary>
[MemoryDiagnoser]
public class RoadBenchmarks
{
    [Params(60, 200)]
    public int Zombies;

    const int BenchWave = 200199;
    const float FrameDelta = 1f / 60f;

    FightRunGameController m_Road = null!;
    Role m_Hero = null!;
    string m_Folder = null!;
    readonly List<NavMeshBuildSource> m_Sources = new();

    [GlobalSetup]
    public void Setup()
    {
        Boot();
        m_Road = FightGameController.Instance as FightRunGameController ?? throw new InvalidOperationException("no road controller");
        m_Hero = Chaptercontroller.Instance.HeroInCtrl as Role ?? throw new InvalidOperationException("no hero on the road");
        if (m_Road.Pieces.Count != 5) throw new InvalidOperationException($"{m_Road.Pieces.Count} pieces loaded, not five");
        var wave = m_Road.Wave!;
        wave.EnemyThreshold1 = wave.EnemyThreshold2 = int.MaxValue;
        wave.SpawnWaveByID(BenchWave);
        if (!StepUntil(() => Crowd() >= Zombies, 60 * 60)) throw new InvalidOperationException($"only {Crowd()} of {Zombies} zombies came");
        for (int i = 0; i < 600; i++) Frame();
        Console.WriteLine($"// road bench: {Crowd()} zombies, {m_Road.Pieces.Count} pieces, current {m_Road.CurId}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(m_Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    void Frame()
    {
        m_Hero.ResetHp();
        EngineLoop.Frame(FrameDelta);
    }

    /// <summary>The road controller's step of one frame, by day, the hero inside the current piece.</summary>
    [Benchmark]
    public void ControllerFrame() => m_Road.Update(FrameDelta, FrameDelta);

    /// <summary>One whole 60 Hz frame of the road.</summary>
    [Benchmark]
    public void WholeFrame() => Frame();

    /// <summary>The navigation of the five pieces, built as the worker builds it (sources gathered, box cut to the ground).</summary>
    [Benchmark]
    public void NavRebuild()
    {
        NavMeshSource.Collect(m_Sources);
        NavMeshSourceTag.Collect(m_Sources);
        var box = LocalNavMeshBuilder.ClipToWalkable(m_Road.NavMeshBuilder!.QuantizedBounds(), m_Sources);
        NavMeshBuilder.BuildNavMeshData(NavMesh.GetSettingsByIndex(0), m_Sources, box);
    }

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
        if (!StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600)) throw new InvalidOperationException("the menu never came");
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(201003);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        if (!StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900))
            throw new InvalidOperationException("the road never started");
        // Invulnerable for the bench: the crowd stays the same size while frames are measured.
        StepUntil(() => false, 10);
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
                text += $"{BenchWave}\t1\t0\t[\"Born1\",\"Born2\"]\t[20001]\t[{Zombies}]\t0.02\t0\t1\tfalse\t0\t0\t0\n";
            var result = TableCompiler.Compiler.Compile(name, text);
            if (!result.Ok) throw new InvalidOperationException($"{name}: {string.Join("; ", result.Errors)}");
            loader.Assets[DataTableExtension.GetDataTableAssetName(name)] = result.Bytes!;
        }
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
