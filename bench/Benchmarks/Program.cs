/*
 * Chooses what a run of the bench executable does from its first argument: a hand-written loop or
 * BenchmarkDotNet. The loops are tried in turn by name and argument count, and a match runs and
 * returns. Anything else, a loop name with too few arguments included, reaches the BenchmarkDotNet
 * switcher with its arguments unchanged.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace Ashveil.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "pass-loop") { PassLoop.Run(int.Parse(args[1]), int.Parse(args[2])); return; }
        if (args.Length == 4 && args[0] == "micro-loop") { MicroLoop.Run(args[1], int.Parse(args[2]), int.Parse(args[3])); return; }
        if (args.Length >= 2 && args[0] == "alloc-trace") { AllocTrace.Run(args[1], args.Length > 2 ? int.Parse(args[2]) : 14); return; }
        if (args.Length >= 3 && args[0] == "alloc-loop") { AllocLoop.Run(args[1], int.Parse(args[2]), args[3..]); return; }
        // ROUNDS is optional: `pile-loop 2500 20` has three arguments, so it runs one round.
        if (args.Length >= 3 && args[0] == "pile-loop") { PileLoop.Run(int.Parse(args[1]), int.Parse(args[2]), args.Length > 3 ? int.Parse(args[3]) : 1); return; }
        if (args.Length == 2 && args[0] == "nav-loop") { NavLoop.Run(int.Parse(args[1])); return; }
        if (args.Length == 3 && args[0] == "pickup-loop") { PickupLoop.Run(int.Parse(args[1]), int.Parse(args[2])); return; }
        if (args.Length >= 3 && args[0] == "road-loop") { RoadLoop.Run(int.Parse(args[1]), int.Parse(args[2]), args.Length > 3 ? args[3] : "release,morning,crossing"); return; }
        if (args.Length >= 4 && args[0] == "wall-loop") { WallLoop.Run(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), args[4..]); return; }
        // Start goes first: until it has read the environment switches, PushFigures.Take returns
        // an empty string.
        if (args.Length == 4 && args[0] == "crowd-loop") { PushFigures.Start(); CrowdLoop.Run(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3])); return; }
        // Reports go beside this project (ignored by git), not into whatever folder the command ran from.
        var config = DefaultConfig.Instance.WithArtifactsPath(Path.Combine(ProjectDir(), "BenchmarkDotNet.Artifacts"));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }

    /// <summary>
    /// Climbs from the binaries' folder to the nearest one holding Benchmarks.csproj; past the root
    /// Parent is null, and the current directory serves instead.
    /// </summary>
    static string ProjectDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Benchmarks.csproj"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}
