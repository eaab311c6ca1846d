using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.TableCompiler;

namespace Ashveil.Benchmarks;

/// <summary>
/// The headless game the role benchmarks run in: the engine host, the framework's event, resource, table and
/// entity components, the shipped tables compiled from their sources, and entity groups.
/// </summary>
static class BenchWorld
{
    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "EmberTide.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("EmberTide.slnx not found above the benchmark binaries.");
    }

    /// <summary>Every group a fight shows into, each with room for a crowd.</summary>
    public static readonly (string Name, int Capacity)[] FightGroups =
    {
        (EntityExtension.RoleGroup, 1000), (EntityExtension.HeroGroup, 1000), (EntityExtension.BulletGroup, 1000),
        (EntityExtension.EffectGroup, 1000), (EntityExtension.SkillGroup, 1000),
    };

    /// <summary>Starts the game's framework on the backend <paramref name="backend"/> makes once the host is up (templates are engine objects); <paramref name="extraRows"/> adds rows to a table by name.</summary>
    public static EntityComponent Start(Func<IResourceBackend> backend, string[] tableNames, (string Name, int Capacity)[] groups,
        Func<string, IEnumerable<string>?>? extraRows = null)
    {
        new HeadlessHost(1f / 60f);
        Log.ToConsole = false;
        ReferencePool.ClearAll();
        ResourceComponent.Backend = backend();
        var fw = new GameObject("Framework");
        fw.AddComponent<EventComponent>();
        fw.AddComponent<ResourceComponent>();
        var tables = fw.AddComponent<DataTableComponent>();
        var loader = new MemoryTableLoader();
        string sources = Path.Combine(RepoRoot(), "content", "tables");
        foreach (string name in tableNames)
        {
            string text = File.ReadAllText(Path.Combine(sources, name + ".tsv")).TrimEnd('\n') + "\n";
            var rows = extraRows?.Invoke(name);
            if (rows != null) foreach (string row in rows) text += row + "\n";
            var result = Compiler.Compile(name, text);
            if (!result.Ok) throw new InvalidOperationException($"{name}: {string.Join("; ", result.Errors)}");
            loader.Assets[DataTableExtension.GetDataTableAssetName(name)] = result.Bytes!;
        }
        tables.Manager.AssetLoader = loader;
        foreach (string name in tableNames) tables.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        var entities = fw.AddComponent<EntityComponent>();
        foreach (var (name, capacity) in groups) entities.AddEntityGroup(name, 60, capacity, 60, 0);
        Game.InitBuiltinComponents();
        return entities;
    }

    public static void Box(string name, int layer, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>A 60 × 60 m ground with a 3 m wall round it.</summary>
    public static void WalledGround()
    {
        Box("Ground", Layers.Ground, new Vector3(0, -1, 0), new Vector3(60, 2, 60));
        Box("WallW", Layers.Obtacles, new Vector3(-30.5f, 1.5f, 0), new Vector3(1, 3, 62));
        Box("WallE", Layers.Obtacles, new Vector3(30.5f, 1.5f, 0), new Vector3(1, 3, 62));
        Box("WallS", Layers.Obtacles, new Vector3(0, 1.5f, -30.5f), new Vector3(62, 3, 1));
        Box("WallN", Layers.Obtacles, new Vector3(0, 1.5f, 30.5f), new Vector3(62, 3, 1));
    }
}
