using System.Text;
using Ashveil.Engine;
using Ashveil.Engine.Scene;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// How long a file far past the loaders' limits holds the game up before it is refused: a behaviour tree nested
/// <see cref="Size"/> levels deep, and a scene document of <see cref="Size"/> boxes on one spot.
/// </summary>
[MemoryDiagnoser]
public class OversizeRefusalBenchmarks
{
    [Params(5_000, 100_000)]
    public int Size;

    string m_Tree = "";
    string m_Scene = "";
    TreeBenchAgent m_Agent = null!;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost();
        Log.ToConsole = false;
        m_Tree = "<Tree>" + string.Concat(Enumerable.Repeat("<Not>", Size)) + "<Action call=\"CheckTarget()\"/>"
                 + string.Concat(Enumerable.Repeat("</Not>", Size)) + "</Tree>";
        var sb = new StringBuilder("{ \"objects\": [");
        for (int i = 1; i <= Size; i++)
            sb.Append(i > 1 ? "," : "").Append("{ \"id\": ").Append(i)
              .Append(", \"components\": [ { \"type\": \"Ashveil.Engine.Physics.BoxCollider\" } ] }");
        m_Scene = sb.Append("] }").ToString();
        BTWorkspace.TextLoader = _ => m_Tree;
        m_Agent = new GameObject("Agent").AddComponent<TreeBenchAgent>();
        if (DeepTree() || CrowdedScene()) throw new InvalidOperationException("an oversize file loaded");
    }

    [Benchmark]
    public bool DeepTree()
    {
        BTWorkspace.ClearCache();
        return m_Agent.LoadTree("Deep");
    }

    [Benchmark]
    public bool CrowdedScene()
    {
        var scene = SceneManager.CreateScene("Crowded" + Size);
        bool loaded = DocumentLoader.LoadInto(scene, m_Scene, "Assets/Scene/Crowded.scene");
        SceneManager.UnloadScene(scene);
        return loaded;
    }
}
