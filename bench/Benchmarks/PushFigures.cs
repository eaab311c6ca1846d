using System.Reflection;

namespace Ashveil.Benchmarks;

/// <summary>
/// With PASS_PUSH=1, the physics push-out's own figures per block of frames: rounds a step, pairs a step, the
/// deepest overlap left between two bodies and between a body and a wall after the last round, the mean overlap
/// left over all pairs and how many pairs a step are left more than 1 cm deep; with it or PASS_STEPS=1, the
/// step's phases in milliseconds a step and how many steps re-gathered their pairs after a far push.
/// </summary>
static class PushFigures
{
    static readonly Type World = typeof(Ashveil.Engine.Scene.GameObject).Assembly.GetType("Ashveil.Engine.Physics.PhysicsWorld")!;
    static bool s_On;

    static FieldInfo F(string name) => World.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)
                                       ?? throw new InvalidOperationException($"no {name} in the physics world");
    // The physics world's settings.
    static PropertyInfo P(string name) => World.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic)
                                          ?? throw new InvalidOperationException($"no {name} in the physics world");

    public static void Start()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("PASS_PUSH_ROUNDS"), out int rounds)) P("MaxPushRounds").SetValue(null, rounds);
        bool push = Environment.GetEnvironmentVariable("PASS_PUSH") == "1";
        // PASS_STEPS=1: the step's phases alone, without the push figures' own tests of every pair.
        s_On = push || Environment.GetEnvironmentVariable("PASS_STEPS") == "1";
        if (!s_On) return;
        P("MeasurePush").SetValue(null, push);
        P("MeasureSteps").SetValue(null, true);
        Take();
    }

    /// <summary>The figures since the last call, as a line's tail, and a fresh count.</summary>
    public static string Take()
    {
        if (!s_On) return "";
        long steps = (long)F("s_PushSteps").GetValue(null)!;
        long rounds = (long)F("s_PushRoundsRun").GetValue(null)!;
        long pairs = (long)F("s_PushPairsSeen").GetValue(null)!;
        long deep = (long)F("s_PushDeepLeft").GetValue(null)!;
        double body = (double)F("s_PushDeepestBody").GetValue(null)!;
        double wall = (double)F("s_PushDeepestWall").GetValue(null)!;
        double sum = (double)F("s_PushDepthSum").GetValue(null)!;
        foreach (var n in new[] { "s_PushSteps", "s_PushRoundsRun", "s_PushPairsSeen", "s_PushDeepLeft" }) F(n).SetValue(null, 0L);
        foreach (var n in new[] { "s_PushDeepestBody", "s_PushDeepestWall", "s_PushDepthSum" }) F(n).SetValue(null, 0.0);
        var ticks = (long[])F("s_StepTicks").GetValue(null)!;
        long timed = (long)F("s_TimedSteps").GetValue(null)!;
        long far = (long)F("s_FarSteps").GetValue(null)!;
        string phases = "";
        if (timed > 0)
        {
            var names = new[] { "sync", "integrate", "pairs", "push", "writes", "regather", "contacts", "deliver", "of which tests" };
            long full = (long)F("s_FullRegathers").GetValue(null)!;
            long dirty = (long)F("s_DirtySteps").GetValue(null)!;
            phases = $"; step {timed} × (far {far}, gathered anew {full}, marked for a full sync {dirty}; {((System.Collections.ICollection)F("s_Colliders").GetValue(null)!).Count} colliders):";
            for (int i = 0; i < ticks.Length; i++) phases += $" {names[i]} {ticks[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency / timed:F3}";
            phases += $" ({(long)F("s_TestedPairs").GetValue(null)! / timed} pairs tested)";
            F("s_TestedPairs").SetValue(null, 0L);
            Array.Clear(ticks);
            F("s_TimedSteps").SetValue(null, 0L);
            F("s_FarSteps").SetValue(null, 0L);
            F("s_FullRegathers").SetValue(null, 0L);
            F("s_DirtySteps").SetValue(null, 0L);
        }
        if (steps == 0) return phases;
        return $"; push: {(double)rounds / steps:F2} rounds, {(double)pairs / steps:F0} pairs, left deepest {body * 1000:F1} mm body / {wall * 1000:F1} mm wall, mean {sum / pairs * 1000:F2} mm, {(double)deep / steps:F1} over 1 cm{phases}";
    }
}
