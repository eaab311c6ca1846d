/*
 * Checks that a running scene costs no managed memory per frame. Ten Busy behaviours do lookups
 * and moves, each with a Ticker coroutine, and three static delegates run as engine systems. After
 * a warm-up the test measures allocated bytes around blocks of 120 frames and requires one block
 * with none.
 */
using System.Collections;

namespace Ashveil.Engine.Tests.Core;

public class AllocationTests
{
    sealed class Busy : Behaviour
    {
        public int Frames;
        public GameObject? Found;
        protected internal override void FixedUpdate() => Frames++;
        protected internal override void LateUpdate() => Frames++;
        /// <summary>
        /// Covers lookups by path, by tag and through the hierarchy, plus a transform change, since
        /// these could easily build strings, lists or arrays on the way.
        /// </summary>
        protected internal override void Update()
        {
            Frames++;
            Found = GameObject.Find("root/child");
            Found = GameObject.FindWithTag("Player");
            _ = transform.root.GetComponentInChildren<Busy>();
            _ = GetComponentInParent<Busy>();
            transform.position += System.Numerics.Vector3.UnitX * Time.deltaTime;
        }
    }

    /// <summary>
    /// Yields only null and a shared instance, so the iterator adds no garbage of its own to the
    /// measurement.
    /// </summary>
    static IEnumerator Ticker()
    {
        while (true)
        {
            yield return null;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    static int s_SystemRuns;
    static readonly Action s_System = () => s_SystemRuns++;
    static readonly Action<float> s_Step = _ => s_SystemRuns++;

    [Fact]
    public void Steady_frames_do_not_allocate()
    {
        var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.tag = "Player";
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("b" + i);
            // Puts five objects under root and five under child, so the hierarchy searches cross
            // more than one level.
            go.transform.SetParent(i % 2 == 0 ? root.transform : child.transform);
            go.AddComponent<Busy>().StartCoroutine(Ticker());
        }
        try
        {
            EngineLoop.AddSystem(FramePhase.Update, 0, "Test.AllocUpdate", s_System);
            EngineLoop.AddSystem(FramePhase.EndOfFrame, 0, "Test.AllocEnd", s_System);
            EngineLoop.AddFixedSystem(0, "Test.AllocStep", s_Step);
            host.Step(30); // warm up: first-time lists, caches and JIT
            // A steady cost shows in every window; a one-off (work an earlier test left running finishing now)
            // shows in one only, so the quietest of three windows must be empty.
            long quietest = long.MaxValue;
            for (int window = 0; window < 3 && quietest > 0; window++)
            {
                // Counts this thread only, so it sees the work that Step does on the calling
                // thread.
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(120);
                quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, quietest);
        }
        finally
        {
            // Systems are registered globally by name and would run on in later tests if a failed
            // assertion skipped their removal.
            EngineLoop.RemoveSystem("Test.AllocUpdate");
            EngineLoop.RemoveSystem("Test.AllocEnd");
            EngineLoop.RemoveSystem("Test.AllocStep");
        }
        // Shows that the behaviours really ran; an idle scene would pass the zero check too.
        Assert.True(root.GetComponentInChildren<Busy>()!.Frames > 0);
    }
}
