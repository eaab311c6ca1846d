using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.TableCompiler;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// One frame of a fight's effects, headless: sparks, blood and death puffs shown at the hero's feet and the
/// oldest hidden again, as many each frame as a busy fight shows. Zero measures the same frame with none.
/// </summary>
[MemoryDiagnoser]
public class EffectBenchmarks
{
    [Params(0, 60)]
    public int ShowsPerFrame;

    static readonly int[] Kinds = { 50101, 50102, 50103 };
    readonly Queue<int> m_Live = new();
    EntityComponent m_Entities = null!;
    Role m_Owner = null!;
    int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost(1f / 60f);
        Log.ToConsole = false;
        ReferencePool.ClearAll();
        ResourceComponent.Backend = new BiteTemplateBackend();
        var fw = new GameObject("Framework");
        fw.AddComponent<EventComponent>();
        fw.AddComponent<ResourceComponent>();
        var tables = fw.AddComponent<DataTableComponent>();
        var loader = new MemoryTableLoader();
        string sources = Path.Combine(RepoRoot(), "content", "tables");
        string[] names = { "Role", "Entity", "Animation", "Sound", "Bullet", "HitEffect", "Effect", "Skill" };
        foreach (string name in names)
        {
            var result = Compiler.Compile(name, File.ReadAllText(Path.Combine(sources, name + ".tsv")).TrimEnd('\n') + "\n");
            if (!result.Ok) throw new InvalidOperationException($"{name}: {string.Join("; ", result.Errors)}");
            loader.Assets[DataTableExtension.GetDataTableAssetName(name)] = result.Bytes!;
        }
        tables.Manager.AssetLoader = loader;
        foreach (string name in names) tables.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        m_Entities = fw.AddComponent<EntityComponent>();
        foreach (var g in new[] { EntityExtension.RoleGroup, EntityExtension.HeroGroup, EntityExtension.BulletGroup, EntityExtension.EffectGroup, EntityExtension.SkillGroup })
            m_Entities.AddEntityGroup(g, 60, 1000, 60, 0);
        Game.InitBuiltinComponents();
        FightScene.Build(targets: 0, walls: 0);

        var hero = new RoleData(m_Entities.GenerateSerialId(), 999, CampType.Hero, false, false) { Position = FightScene.Hero };
        m_Entities.ShowRole<Role>(hero, CampType.Hero);
        for (int i = 0; i < 3; i++) EngineLoop.Frame(Time.fixedDeltaTime);
        m_Owner = m_Entities.GetGameEntity(hero.Id) as Role ?? throw new InvalidOperationException("the hero was not shown");
        // Records and instances for a few frames' worth first, so the measured frames only reuse.
        for (int i = 0; i < 200; i++) Frame();
        if (ShowsPerFrame > 0 && m_Live.Count == 0) throw new InvalidOperationException("no effect was shown");
    }

    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "EmberTide.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("EmberTide.slnx not found above the benchmark binaries.");
    }

    /// <summary>One frame: as many effects hidden as shown, the oldest first, then the frame stepped.</summary>
    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < ShowsPerFrame; i++)
        {
            if (m_Live.Count >= ShowsPerFrame)
            {
                int old = m_Live.Dequeue();
                if (m_Entities.HasEntity(old)) m_Entities.HideEntity(old);
            }
            var data = WeaponRecordPool.Effect(m_Entities, Kinds[m_Next++ % Kinds.Length], m_Owner.Id);
            data.Position = FightScene.Hero + new Vector3(m_Next % 7 * 0.3f, 0.5f, 0);
            m_Entities.ShowEffect<Effect>(data);
            m_Live.Enqueue(data.Id);
        }
        EngineLoop.Frame(Time.fixedDeltaTime);
    }
}
