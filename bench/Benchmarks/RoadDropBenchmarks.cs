using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// The drop's search for a free spot where a zombie fell, on the road at night: the night of
/// <see cref="RoadBenchmarks.NightFrame"/> set up, then the standing crowd's feet taken as the places of death
/// (many of them pressed against the barrier's fence, the rest out in the street). <see cref="SearchAll"/> runs the
/// search once at each place, in a world the physics has already brought up to date.
/// </summary>
[MemoryDiagnoser]
public class RoadDropBenchmarks
{
    [Params(200)]
    public int Zombies;

    readonly RoadBenchmarks m_Night = new();
    readonly List<Vector3> m_Places = new();
    int m_Mask;

    internal int Places => m_Places.Count;

    [GlobalSetup]
    public void Setup()
    {
        m_Night.Zombies = Zombies;
        m_Night.SetupNight();
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true, m_Death: false } r) m_Places.Add(r.transform.position);
        m_Mask = LayerMask.GetMask("Ground", "Obtacles", "SpecialWall", "HeroWall", "EnemyWall");
        int open = 0;
        var blocking = new Collider[8];
        var what = new Dictionary<string, int>();
        foreach (var p in m_Places)
        {
            int n = Physics.OverlapBoxNonAlloc(p + new Vector3(0f, 0.1f, 0f), new Vector3(2.05f, 0.02f, 2.05f), blocking, Quaternion.Identity, m_Mask);
            if (n == 0) open++;
            for (int i = 0; i < n; i++) what[blocking[i].gameObject.name] = what.GetValueOrDefault(blocking[i].gameObject.name) + 1;
        }
        Console.WriteLine($"// road drop bench: {m_Places.Count} places, {open} with nothing of the landing layers within the rays' reach; within it: {string.Join(", ", what.Select(kv => $"{kv.Key} {kv.Value}"))}");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Night.Cleanup();

    /// <summary>The free-spot search at every place of death.</summary>
    [Benchmark]
    public Vector3 SearchAll()
    {
        var sum = Vector3.Zero;
        foreach (var p in m_Places) sum += Tools.FindArriveablePlace(p, m_Mask);
        return sum;
    }
}
