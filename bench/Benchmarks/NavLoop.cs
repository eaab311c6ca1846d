using System.Diagnostics;
using Ashveil.Engine.Navigation;

namespace Ashveil.Benchmarks;

/// <summary>
/// The road's navigation build outside BenchmarkDotNet: `nav-loop BLOCKS` boots the road as
/// <see cref="RoadBenchmarks"/> does (five pieces), gathers the sources, and builds them BLOCKS times, printing
/// each build's wall time and this thread's processor time. With PASS_AB naming a static bool the switch is
/// flipped build by build, as in `pass-loop`. `NAV_DUMP=file` writes the gathered sources to a file.
/// </summary>
static class NavLoop
{
    public static void Run(int blocks)
    {
        var bench = new RoadBenchmarks { Zombies = 60 };
        bench.Setup();
        var sources = new List<NavMeshBuildSource>();
        var (box, gather) = bench.Gather(sources);
        Console.WriteLine($"{sources.Count} sources, box {box.center} size {box.size}");
        var dump = Environment.GetEnvironmentVariable("NAV_DUMP");
        if (!string.IsNullOrEmpty(dump))
            File.WriteAllLines(dump, sources.Select(s => string.Join(' ', new[] { s.center.X, s.center.Y, s.center.Z, s.rotation.X, s.rotation.Y, s.rotation.Z, s.rotation.W, s.size.X, s.size.Y, s.size.Z, (float)(int)s.kind }.Select(f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)))));
        var ab = PassLoop.Switch(Environment.GetEnvironmentVariable("PASS_AB"));
        var on = new List<double>();
        var off = new List<double>();
        var settings = NavMesh.GetSettingsByIndex(0);
        Console.WriteLine($"against the plain build: {NavMeshBuilder.CompareWithPlainBuild(settings, sources, box) ?? "the same"}");
        for (int b = 0; b < blocks; b++)
        {
            bool side = b % 2 == 1;
            ab?.SetValue(null, side);
            var t0 = Stopwatch.GetTimestamp();
            var c0 = PassLoop.ThreadCpu();
            NavMeshBuilder.BuildNavMeshData(settings, sources, box);
            double w = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            double c = (PassLoop.ThreadCpu() - c0).TotalMilliseconds;
            if (ab != null) (side ? on : off).Add(c);
            Console.WriteLine($"build {b}: {w:F2} ms wall, {c:F2} ms of this thread's processor time{(ab == null ? "" : side ? ", switch on" : ", switch off")}");
        }
        if (ab != null) Console.WriteLine($"{ab.Name}: off {PassLoop.Median(off):F2} ms, on {PassLoop.Median(on):F2} ms processor (medians)");
        bench.Cleanup();
    }
}
