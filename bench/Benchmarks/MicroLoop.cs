using System.Diagnostics;
using System.Reflection;

namespace Ashveil.Benchmarks;

/// <summary>
/// One benchmark method outside BenchmarkDotNet, for before/after figures in one process on a busy machine:
/// `micro-loop Class.Method[,Name=value...] CALLS BLOCKS` builds the class, sets its parameters, runs its global
/// set-up, then BLOCKS blocks of CALLS calls, printing each block's processor time and bytes a call (this thread's
/// clock and allocations). With PASS_AB naming a static bool the switch is flipped block by block, as in
/// `pass-loop`, and the medians of both sides are printed. Self-contained, so the same file runs in an older tree.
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

        var ab = Switch(Environment.GetEnvironmentVariable("PASS_AB"));
        var on = new List<double>();
        var off = new List<double>();
        var all = new List<double>();
        for (int i = 0; i < Math.Max(1, calls / 4); i++) call();
        for (int b = 0; b < blocks; b++)
        {
            bool side = b % 2 == 1;
            ab?.SetValue(null, side);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var c0 = ThreadCpu();
            for (int i = 0; i < calls; i++) call();
            double us = (ThreadCpu() - c0).TotalMicroseconds / calls;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            all.Add(us);
            if (ab != null) (side ? on : off).Add(us);
            Console.WriteLine($"block {b}: {us:F2} µs a call, {bytes / (double)calls:F0} B a call{(ab == null ? "" : side ? ", switch on" : ", switch off")}");
        }
        Console.WriteLine(ab == null
            ? $"{what}: median {Median(all):F2} µs a call"
            : $"{what}, {ab.Name}: off {Median(off):F2} µs, on {Median(on):F2} µs a call (medians)");
        ab?.SetValue(null, false);
    }

    static Action Wrap<T>(Func<T> f) => () => f();

    static FieldInfo? Switch(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int dot = name.LastIndexOf('.');
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var field = asm.GetType(name[..dot])?.GetField(name[(dot + 1)..], BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
            if (field?.FieldType == typeof(bool)) return field;
        }
        throw new InvalidOperationException($"PASS_AB: no static bool '{name}'");
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    static TimeSpan ThreadCpu() => ThreadClock.Now();
}
