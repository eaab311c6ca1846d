/*
 * Measures the managed memory that animation and navigation use per frame once running, and
 * requires it to be zero. The single test builds ten rigs and a walled nav mesh, then drives them
 * through a local Frame function instead of the host. A warm-up lets caches and buffers fill
 * before any measuring, after which up to three windows of 200 frames are timed against the
 * thread's allocation counter.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Animation;

/// <summary>Per-frame paths must not allocate once warmed up (bindings resolved, buffers grown).</summary>
public class SteadyStateAllocationTests
{
    [Fact]
    public void AnimatorsAndAgentsDoNotAllocatePerFrame()
    {
        new HeadlessHost();
        var ctl = HumanoidClips.CreateController();
        var animators = new List<Animator>();
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Role" + i);
            HumanoidRig.Build(go.transform);
            var an = go.AddComponent<Animator>();
            an.runtimeAnimatorController = HumanoidClips.CreateWeaponSet(ctl, HumanoidWeaponSet.Rifle);
            // Alternating clips and mixed layer weights send the rigs down different sampling
            // paths; rigs 0, 3, 6 and 9 take the blended one.
            an.Play(i % 2 == 0 ? "Walk" : "Move_T_L", 0, 0);
            an.Play("Fire", 1, 0);
            if (i % 3 == 0) an.SetLayerWeight(1, 0.5f); // weighted layers blend rotations
            animators.Add(an);
        }

        // The floor is 40 m square, and the wall at x = 0 runs from z = -10 to 10. A path from x =
        // -5 to 5 therefore cannot be straight and has to go round an end of the wall, which makes
        // the search do real work.
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), NavMeshSourceKind.Walkable),
            NavMeshBuildSource.FromMinMax(new Vector3(-0.5f, 0, -10), new Vector3(0.5f, 3, 10), NavMeshSourceKind.Obstacle),
        };
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavMeshBuildSettings.Default, sources, new Bounds(Vector3.Zero, new Vector3(60, 3, 60))));
        var agentGo = new GameObject("Agent");
        agentGo.transform.position = new Vector3(-5, 0, 0);
        var agent = agentGo.AddComponent<NavMeshAgent>();
        // One path object is reused for all queries; a new one per frame would itself show up in
        // the count.
        var path = new NavMeshPath();

        void Frame(int i)
        {
            foreach (var an in animators)
            {
                an.Update(0.016f);
                // Twenty updates of 0.016 s are 0.32 s, so Fire is restarted again and again
                // within a window, and trigger calls are measured too.
                if (i % 20 == 0) { an.Play("Fire", 1, 0); an.SetTrigger("Unused"); an.ResetTrigger("Unused"); }
                an.Play("NoSuchState", 0, 0); // warned once, then nothing
                an.GetCurrentAnimatorStateInfo(0).IsName("Walk");
            }
            NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path);
            // Runs at frames 0, 50, 100 and 150 of a window; sending the agent back to its start
            // makes it plan and walk repeatedly instead of standing at its goal.
            if (i % 50 == 0) { agent.Warp(new Vector3(-5, 0, 0)); agent.SetDestination(new Vector3(5, 0, 0)); }
            agent.Update();
            _ = agent.remainingDistance;
        }

        // No host step runs here to advance the clock, so the delta is set by hand. The animators
        // get their 0.016 s as an argument.
        Time.deltaTime = 0.05f;
        for (int i = 0; i < 60; i++) Frame(i); // warm up: bindings, search buffers
        // A steady cost shows in every window, the runtime's one-off work in one only: judge the quietest.
        long quietest = long.MaxValue;
        for (int window = 0; window < 3 && quietest > 0; window++)
        {
            // Reads this thread's counter only, which fits because Frame calls the components
            // directly from the test's thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Frame(i);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
    }
}
