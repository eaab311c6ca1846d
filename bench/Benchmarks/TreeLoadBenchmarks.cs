using System.Text;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>What a generated tree's leaves call.</summary>
public class TreeBenchAgent : BTAgent
{
    [BTProperty] public float Range = 2.5f;
    [BTProperty] public int Hp = 100;
    [BTMethod] public void RandomMove(int minMs, int maxMs, string anim, float minSpeed, float maxSpeed) { }
    [BTMethod] public bool CheckTarget() => true;
    [BTMethod] public float DistanceToTarget() => 1f;
    [BTMethod] public void Attack(int skill) { }
}

/// <summary>
/// Loading a behaviour tree of 100 or 1,000 leaves: selectors of sequences whose conditions and actions use a
/// handful of forms with different constants, as exported trees do. Every operation parses it afresh.
/// </summary>
[MemoryDiagnoser]
public class TreeLoadBenchmarks
{
    [Params(100, 1000)]
    public int Leaves;

    string m_Text = "";
    TreeBenchAgent m_Agent = null!;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost();
        Log.ToConsole = false;
        var sb = new StringBuilder("<Tree><Selector>");
        for (int i = 0; i < Leaves / 4; i++)
            sb.Append("<Sequence>")
              .Append($"<Condition left=\"DistanceToTarget()\" op=\"lt\" right=\"{1 + i % 7}\"/>")
              .Append("<Condition expr=\"CheckTarget()\"/>")
              .Append($"<Action call=\"Attack({i % 5})\"/>")
              .Append($"<Action call=\"RandomMove({500 + i}, {1500 + i}, 'Walk', 0.8, 1.2)\"/>")
              .Append("</Sequence>");
        m_Text = sb.Append("</Selector></Tree>").ToString();
        BTWorkspace.TextLoader = _ => m_Text;
        m_Agent = new GameObject("Agent").AddComponent<TreeBenchAgent>();
        if (!Load()) throw new InvalidOperationException("the generated tree did not load");
    }

    [Benchmark]
    public bool Load()
    {
        BTWorkspace.ClearCache();
        return m_Agent.LoadTree("Gen");
    }
}
