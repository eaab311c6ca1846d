using Random = Ashveil.Engine.Core.Random;

namespace Ashveil.Engine.BehaviourTree;

/// <summary>
/// The behaviour-tree runtime's shared state: where trees come from, the trees' clock and their random
/// numbers. Trees are parsed once per name and agent type and shared by every agent that runs them.
/// </summary>
public static class BTWorkspace
{
    static readonly Dictionary<(string, Type), BTTree> s_Trees = new();
    static readonly BTRandom s_Random = new(0);
    static int s_Seed;

    static BTWorkspace()
    {
        EngineLoop.Resetting += () => { s_Trees.Clear(); TimeSinceStartup = 0; };
    }

    /// <summary>Asset folder of the exported trees; the default loader reads "&lt;FilePath&gt;/&lt;name&gt;.xml" through the resource loader.</summary>
    public static string FilePath { get; set; } = "Assets/Res/BehaviourTrees";

    /// <summary>Gives the XML text of a tree by name, or null when there is none. Null reads assets under <see cref="FilePath"/>.</summary>
    public static Func<string, string?>? TextLoader
    {
        get => s_Loader;
        set { s_Loader = value; s_Trees.Clear(); }
    }
    static Func<string, string?>? s_Loader;

    /// <summary>The trees' clock in seconds, handed over by the game every frame.</summary>
    public static double TimeSinceStartup { get; private set; }

    public static double TimeMs => TimeSinceStartup * 1000.0;

    public static void SetTime(double secondsSinceStartup) => TimeSinceStartup = secondsSinceStartup;

    public static int Seed => s_Seed;

    public static void SetSeed(int seed) { s_Seed = seed; s_Random.SetSeed(seed); }

    public static BTRandom Random => s_Random;

    /// <summary>
    /// Reads what an agent type offers its trees (done on first use anyway; the start-up loader calls it to
    /// find mistakes early). False for a type that is not an agent.
    /// </summary>
    public static bool RegisterAgentType(Type agentType)
    {
        if (!typeof(BTAgent).IsAssignableFrom(agentType))
        {
            Log.Error("Behaviour tree: '{0}' is not an agent type.", agentType.FullName);
            return false;
        }
        BTTypeInfo.For(agentType);
        return true;
    }

    /// <summary>Names of the methods an agent type offers its trees, its own before its bases'.</summary>
    public static IReadOnlyCollection<string> MethodsOf(Type agentType) => BTTypeInfo.For(agentType).Methods.Keys;

    /// <summary>Names of the properties an agent type offers its trees.</summary>
    public static IReadOnlyCollection<string> PropertiesOf(Type agentType) => BTTypeInfo.For(agentType).Properties.Keys;

    /// <summary>Forgets the parsed trees (after content changed).</summary>
    public static void ClearCache() => s_Trees.Clear();

    internal static BTTree? GetTree(string name, Type agentType)
    {
        if (string.IsNullOrEmpty(name)) { Log.Error("Behaviour tree: no tree name given."); return null; }
        if (s_Trees.TryGetValue((name, agentType), out var tree)) return tree;
        string? text;
        try { text = (s_Loader ?? LoadFile)(name); }
        catch (Exception e) { Log.Error("Behaviour tree '{0}.xml' could not be read: {1}", name, e.Message); return null; }
        if (text == null) { Log.Error("Behaviour tree '{0}.xml' not found.", name); return null; }
        tree = BTTreeLoader.Load(name, text, agentType);
        if (tree != null) s_Trees[(name, agentType)] = tree;
        return tree;
    }

    static string? LoadFile(string name)
    {
        string path = FilePath.TrimEnd('/', '\\') + "/" + name + ".xml";
        var text = ResourceLoader.Load<string>(path);
        // The parsed tree is what stays; the text need not.
        if (text != null) ResourceLoader.Unload(path);
        return text;
    }
}
