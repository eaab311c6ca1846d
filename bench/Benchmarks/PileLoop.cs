using System.Diagnostics;
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Benchmarks;

/// <summary>
/// A pile of boxes frame by frame, outside BenchmarkDotNet: `pile-loop BOXES FRAMES [ROUNDS]` lays BOXES objects
/// with a box collider on one point into a fresh scene (timed), runs FRAMES frames of one fixed step and prints
/// each, then unloads the scene (timed); ROUNDS times in one process. Self-contained, so the same file runs in an
/// older tree.
/// </summary>
static class PileLoop
{
    public static void Run(int boxes, int frames, int rounds)
    {
        for (int r = 0; r < rounds; r++)
        {
            new HeadlessHost(Time.fixedDeltaTime);
            Log.ToConsole = false;
            GC.Collect();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < boxes; i++)
            {
                var go = new GameObject("Box");
                go.transform.position = new Vector3(3f, 0.5f, 4f);
                go.AddComponent<BoxCollider>();
            }
            double lay = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var ms = new List<string>();
            for (int f = 0; f < frames; f++)
            {
                long f0 = Stopwatch.GetTimestamp();
                EngineLoop.Frame(Time.fixedDeltaTime);
                ms.Add($"{Stopwatch.GetElapsedTime(f0).TotalMilliseconds:F2}");
            }
            long u0 = Stopwatch.GetTimestamp();
            SceneManager.UnloadScene(SceneManager.GetActiveScene());
            double unload = Stopwatch.GetElapsedTime(u0).TotalMilliseconds;
            Console.WriteLine($"round {r}: {boxes} boxes laid in {lay:F1} ms; frames {string.Join(" ", ms)} ms; unloaded in {unload:F1} ms");
        }
    }
}
