using System.Globalization;
using System.Numerics;
using System.Text;
using Ashveil.Engine;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Fight;

/// <summary>
/// The actor tables plus Wave, Pass and Rolegather rows written in the test, four zero-sized spawn points
/// P1..P4 under "EnemySpawn" 10 m apart along x (so a spawn position names its point), and a wave controller.
/// </summary>
sealed class WaveWorld : IDisposable
{
    public const int PassId = 9001;
    public readonly Services.Services S;
    public readonly EnemySpawnPoint[] Points = new EnemySpawnPoint[4];
    public WaveController Wave = null!;

    /// <summary>A Wave row: pattern, point names, ids, counts, interval and delay as the .tsv holds them.</summary>
    public static string Row(int id, int type, string names, string ids, string counts, float interval, float delay, int dayTime = 0)
    {
        string list = names.Length == 0 ? "" : "[" + string.Join(",", names.Split(',').Select(n => "\"" + n + "\"")) + "]";
        return string.Join("\t", id.ToString(CultureInfo.InvariantCulture), type.ToString(CultureInfo.InvariantCulture), "0", list,
            "[" + ids + "]", "[" + counts + "]", interval.ToString(CultureInfo.InvariantCulture), delay.ToString(CultureInfo.InvariantCulture),
            "1", "false", dayTime.ToString(CultureInfo.InvariantCulture), "0", "0");
    }

    public WaveWorld(string[] waveRows, string[]? gatherRows = null, int winType = 0, string? passWaves = null, (int Id, int Hero)[]? extraRoles = null,
        string extraAsset = "Zombie_Walker")
    {
        S = new Services.Services(1f / 60f, "Day", "GameParam");
        // Extra zombies are walkers whose recruitable hero is given.
        var walker = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "Role.tsv")).First(l => l.StartsWith("20001\t", StringComparison.Ordinal)).Split('\t');
        int heroColumn = Array.IndexOf(File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "Role.tsv"))[0].Split('\t'), "NPC2HERO");
        var roles = new List<string>();
        var entities = new List<string>();
        foreach (var (id, hero) in extraRoles ?? Array.Empty<(int, int)>())
        {
            var row = (string[])walker.Clone();
            row[0] = id.ToString(CultureInfo.InvariantCulture);
            row[heroColumn] = hero.ToString(CultureInfo.InvariantCulture);
            roles.Add(string.Join("\t", row));
            entities.Add(id + "\t" + extraAsset + "\t0");
        }
        Put("Role", roles.ToArray());
        Put("Entity", entities.ToArray());
        TimerHeap.ResetForTests();
        Put("Wave", waveRows);
        string waves = passWaves ?? string.Join(",", waveRows.Select(r => r.Split('\t')[0]));
        Put("Pass", new[] { $"{PassId}\t0\t{winType}\tTest yard\t[1,1,1]\t0\t[{waves}]\t\t0\t" });
        Put("Rolegather", gatherRows ?? Array.Empty<string>());
        var root = new GameObject("EnemySpawn");
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("P" + (i + 1));
            go.transform.SetParent(root.transform);
            go.transform.position = new Vector3((i + 1) * 10, 0, 0);
            Points[i] = go.AddComponent<EnemySpawnPoint>();
        }
    }

    void Put(string table, string[] rows)
    {
        var shipped = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, table + ".tsv")).Where(l => l.Length > 0);
        var compiled = Ashveil.TableCompiler.Compiler.Compile(table, string.Join("\n", shipped.Concat(rows)) + "\n");
        Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
        S.PutTable(table, compiled.Bytes!);
    }

    /// <summary>A controller of the test pass over P1..P4, both random sources seeded.</summary>
    public WaveController Start(int seed = 7)
    {
        Ashveil.Engine.Core.Random.InitState(seed);
        Wave = new WaveController();
        Wave.Initialize(PassId);
        Wave.SetRandom(new System.Random(seed));
        Wave.SetSpawnPoints(WaveController.DefKey, Points);
        return Wave;
    }

    public static string PointOf(Vector3 at) => at == Vector3.Zero ? "-" : "P" + (int)MathF.Round(at.X / 10);

    /// <summary>
    /// Ticks the timers a millisecond at a time for that long, without showing anyone, and lists what joins
    /// queue 0 as "point:role@ms", ms counted from the call that started the wave.
    /// </summary>
    public string Run(int ms, int queue = 0)
    {
        var sb = new StringBuilder();
        int seen = Wave.QueueCount(queue);
        uint start = TimerHeap.CurrentTick;
        for (int t = 0; t < ms; t++)
        {
            TimerHeap.Tick(0.001f);
            if (Wave.QueueCount(queue) == seen) continue;
            // A wave's start and each enemy wait one tick past their time.
            long at = TimerHeap.CurrentTick - start - 2;
            foreach (var d in Wave.Queue(queue).Skip(seen))
                sb.Append(sb.Length == 0 ? "" : " ").Append(PointOf(d.Position)).Append(':').Append(d.TypeId).Append('@').Append(at);
            seen = Wave.QueueCount(queue);
        }
        return sb.ToString();
    }

    public void Dispose() => S.Dispose();
}
