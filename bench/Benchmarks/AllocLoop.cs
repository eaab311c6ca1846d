using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// Any benchmark's steady frames, counted for garbage outside BenchmarkDotNet: `alloc-loop Class.Method FRAMES
/// [Field=Value ...]` sets the class's params, runs its global set-up, sweeps set-up's garbage (the collection
/// also marks where counting starts in an allocation trace) and runs the method FRAMES times, then prints the
/// bytes a frame and how many frames allocated anything. Run it under an EventPipe session with the runtime's
/// sampled-allocation keyword to see where the bytes are made (bench/README.md has the command). ALLOC_WARM=N runs N
/// frames before counting; ALLOC_FRAMES=1 prints every frame that allocated.
/// </summary>
static class AllocLoop
{
    public static void Run(string target, int frames, string[] assignments)
    {
        int dot = target.LastIndexOf('.');
        var type = typeof(AllocLoop).Assembly.GetTypes().FirstOrDefault(t => t.Name == target[..dot])
            ?? throw new InvalidOperationException($"alloc-loop: no benchmark class '{target[..dot]}'");
        var method = type.GetMethod(target[(dot + 1)..]) ?? throw new InvalidOperationException($"alloc-loop: {type.Name} has no '{target[(dot + 1)..]}'");
        object bench = Activator.CreateInstance(type)!;
        foreach (string a in assignments)
        {
            int eq = a.IndexOf('=');
            var field = type.GetField(a[..eq]) ?? throw new InvalidOperationException($"alloc-loop: {type.Name} has no field '{a[..eq]}'");
            field.SetValue(bench, Convert.ChangeType(a[(eq + 1)..], field.FieldType, System.Globalization.CultureInfo.InvariantCulture));
        }
        Invoke<GlobalSetupAttribute>(type, bench);
        var iterationSetup = Find<IterationSetupAttribute>(type);
        iterationSetup?.Invoke(bench, null);
        GC.Collect();
        var run = (Action)Delegate.CreateDelegate(typeof(Action), bench, method);
        // ALLOC_WARM=N runs N frames first, as a benchmark's warm-up iterations would.
        if (int.TryParse(Environment.GetEnvironmentVariable("ALLOC_WARM"), out int warm)) for (int f = 0; f < warm; f++) run();
        GC.Collect();
        long start = GC.GetAllocatedBytesForCurrentThread();
        int dirty = 0;
        long worst = 0;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0) { dirty++; worst = Math.Max(worst, made); }
            if (made > 0 && s_EachFrame) Console.WriteLine($"// alloc-loop frame {f}: {made} B");
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - start;
        Console.WriteLine($"// alloc-loop {target} {string.Join(' ', assignments)}: {frames} frames, {total} B ({(double)total / frames:F1} B a frame), {dirty} frames allocated, the largest {worst} B");
        Find<IterationCleanupAttribute>(type)?.Invoke(bench, null);
        Invoke<GlobalCleanupAttribute>(type, bench);
    }

    static readonly bool s_EachFrame = Environment.GetEnvironmentVariable("ALLOC_FRAMES") == "1";

    static MethodInfo? Find<T>(Type type) where T : Attribute => type.GetMethods().FirstOrDefault(m => m.GetCustomAttribute<T>() != null);

    static void Invoke<T>(Type type, object bench) where T : Attribute => Find<T>(type)?.Invoke(bench, null);
}
