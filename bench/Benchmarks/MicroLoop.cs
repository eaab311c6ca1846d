using System.Diagnostics;
using System.Reflection;

namespace Ashveil.Benchmarks;

/// <summary>
/// One benchmark method outside BenchmarkDotNet, for before/after figures in one process on a busy machine:
/// `micro-loop Class.Method[,Name=value...] CALLS BLOCKS` builds the class, sets its parameters, runs its global
/// set-up, then BLOCKS blocks of CALLS calls, printing each block's processor time and bytes a call (this thread's
/// clock and allocations), then their median. Self-contained, so the same file runs in an older tree.
/// </summary>
static class MicroLoop
{
    public static void Run(string what, int calls, int blocks)
    {
        var parts = what.Split(',');
        int dot = parts[0].LastIndexOf('.');
        var type = typeof(MicroLoop).Assembly.GetTypes().FirstOrDefault(t => t.Name == parts[0][..dot])
            ?? throw new InvalidOperationException($"no benchmark class '{parts[0][..dot]}'");
        var method = type.GetMethod(parts[0][(dot + 1)..], Type.EmptyTypes) ?? throw new InvalidOperationException($"no method '{parts[0]}'");
        object bench = Activator.CreateInstance(type)!;
        foreach (var p in parts.Skip(1))
        {
            var kv = p.Split('=');
            var member = (MemberInfo?)type.GetProperty(kv[0]) ?? type.GetField(kv[0]) ?? throw new InvalidOperationException($"no parameter '{kv[0]}'");
            if (member is PropertyInfo pi) pi.SetValue(bench, Convert.ChangeType(kv[1], pi.PropertyType));
            else if (member is FieldInfo fi) fi.SetValue(bench, Convert.ChangeType(kv[1], fi.FieldType));
        }
        foreach (var m in type.GetMethods())
            if (m.GetCustomAttributes().Any(a => a.GetType().Name == "GlobalSetupAttribute")) m.Invoke(bench, null);
        // A delegate of the method's own type, so a returned value is not boxed into the figures.
        var call = method.ReturnType == typeof(void)
            ? method.CreateDelegate<Action>(bench)
            : (Action)typeof(MicroLoop).GetMethod(nameof(Wrap), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(method.ReturnType).Invoke(null, new object[] { method.CreateDelegate(typeof(Func<>).MakeGenericType(method.ReturnType), bench) })!;

        var all = new List<double>();
        for (int i = 0; i < Math.Max(1, calls / 4); i++) call();
        for (int b = 0; b < blocks; b++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var c0 = ThreadCpu();
            for (int i = 0; i < calls; i++) call();
            double us = (ThreadCpu() - c0).TotalMicroseconds / calls;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            all.Add(us);
            Console.WriteLine($"block {b}: {us:F2} µs a call, {bytes / (double)calls:F0} B a call");
        }
        Console.WriteLine($"{what}: median {Median(all):F2} µs a call");
    }

    static Action Wrap<T>(Func<T> f) => () => f();

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    static TimeSpan ThreadCpu() => ThreadClock.Now();
}
