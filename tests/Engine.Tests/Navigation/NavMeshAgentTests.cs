/*
 * Checks how an agent walks a small level: a 40 m square of ground with one wall through its
 * middle. Each test first creates a HeadlessHost, then registers the level with the static
 * NavMesh, and only then adds agents, which look for the mesh under them. Setting a destination
 * gives a path at once, requesting one queues it, and stepping the host is what moves the agent.
 * Arrival shows as hasPath turning false.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    static void BuildLevel()
    {
        // The ground's top lies at y = 0 and reaches 20 m from the centre each way. The wall
        // covers x -0.5 to 0.5 and z -10 to 10, which leaves a way round both ends.
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), NavMeshSourceKind.Walkable),
            NavMeshBuildSource.FromMinMax(new Vector3(-0.5f, 0, -10), new Vector3(0.5f, 3, 10), NavMeshSourceKind.Obstacle),
        };
        var settings = NavMeshBuildSettings.Default with { cellSize = 0.25f, agentRadius = 0.4f };
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(settings, sources, new Bounds(Vector3.Zero, new Vector3(60, 3, 60))));
    }

    static NavMeshAgent MakeAgent(Vector3 at)
    {
        var go = new GameObject("Agent");
        // The position is set before the component is added, so the agent starts on its spot; the
        // tests read isOnNavMesh without stepping a frame.
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.speed = 5f;
        a.angularSpeed = 720f;
        return a;
    }

    [Fact]
    public void AgentWalksAroundWallToDestination()
    {
        var host = new HeadlessHost();
        BuildLevel();
        var agent = MakeAgent(new Vector3(-5, 0, 0));
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.True(agent.hasPath);
        float first = agent.remainingDistance;
        // The straight line is only 10 m. Round a wall end it is at least 2 × 10.97 + 1, about
        // 22.9 m, so more than 20 means the detour is counted.
        Assert.True(first > 20f);

        float maxAbsZ = 0;
        // The condition doubles as a check on each position it sees, and the limit of 600 ends the
        // wait if the agent gets stuck.
        bool arrived = host.StepUntil(() =>
        {
            var p = agent.transform.position;
            Assert.False(p.X > -0.5f && p.X < 0.5f && MathF.Abs(p.Z) < 10f, $"agent inside the wall at {p}");
            maxAbsZ = MathF.Max(maxAbsZ, MathF.Abs(p.Z));
            return !agent.hasPath;
        }, 600);
        Assert.True(arrived);
        Assert.True(maxAbsZ > 10f);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5, 0, 0)) < 0.01f);
        Assert.Equal(0f, agent.remainingDistance);
        // Facing where it last walked (+x, toward the target, after coming round the wall's end).
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.Normalize(agent.transform.position - agent.path.corners[^2])) > 0.9f);
    }

    [Fact]
    public void StoppingDistanceStopAndWarp()
    {
        var host = new HeadlessHost();
        BuildLevel();
        var agent = MakeAgent(new Vector3(-5, 0, -15));
        agent.stoppingDistance = 2f;
        Assert.True(agent.SetDestination(new Vector3(5, 0, -15)));

        // Stopping holds the agent in place but keeps its path, so clearing the flag resumes the
        // walk without a new destination.
        agent.isStopped = true;
        host.Step(10);
        Assert.Equal(new Vector3(-5, 0, -15), agent.transform.position);
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        Assert.True(host.StepUntil(() => !agent.hasPath, 300));
        // The route along z = -15 runs clear of the wall, so stopping 2 m short of x = 5 leaves
        // the agent at about x = 3.
        Assert.InRange(agent.transform.position.X, 2.9f, 3.1f);

        // Warp keeps x and z and drops the 0.3 m of height onto the ground. The second warp, far
        // off the mesh, is refused and leaves the agent where it was, as the last position check
        // confirms.
        Assert.True(agent.Warp(new Vector3(10.1f, 0.3f, 10.1f)));
        Assert.Equal(new Vector3(10.1f, 0, 10.1f), agent.transform.position);
        Assert.False(agent.Warp(new Vector3(200, 0, 200)));

        agent.SetDestination(new Vector3(-10, 0, 10));
        agent.ResetPath();
        Assert.False(agent.hasPath);
        host.Step(5);
        Assert.Equal(new Vector3(10.1f, 0, 10.1f), agent.transform.position);
    }

    [Fact]
    public void QueuedDestinationIsWalkedOnceServedAndDroppedWhenDisabled()
    {
        var host = new HeadlessHost();
        BuildLevel();
        var agent = MakeAgent(new Vector3(-5, 0, 0));
        Assert.True(agent.RequestDestination(new Vector3(5, 0, 0)));
        Assert.True(agent.pathPending);
        Assert.False(agent.hasPath);
        // Served within the queue's budget, over a frame or a few; until then the agent stands.
        Assert.True(host.StepUntil(() => !agent.pathPending, 60));
        Assert.True(agent.hasPath);
        Assert.True(host.StepUntil(() => !agent.hasPath, 600));
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5, 0, 0)) < 0.01f);

        // Disabling drops the queued request for good: after enabling again no path turns up and
        // the agent stays put.
        agent.RequestDestination(new Vector3(-5, 0, 0));
        agent.enabled = false;
        Assert.False(agent.pathPending);
        agent.enabled = true;
        host.Step(3);
        Assert.False(agent.hasPath);
        Assert.Equal(new Vector3(5, 0, 0), agent.transform.position);
    }

    [Fact]
    public void DisabledOrOffMeshAgentHasNoPath()
    {
        new HeadlessHost();
        BuildLevel();
        // The ground ends at 20, so this agent has nothing under it and cannot take a destination.
        var off = MakeAgent(new Vector3(30, 0, 30));
        Assert.False(off.isOnNavMesh);
        Assert.False(off.SetDestination(Vector3.Zero));
        Assert.False(off.hasPath);

        var a = MakeAgent(new Vector3(-5, 0, 0));
        // The spot itself is walkable; being disabled is enough to take the agent off the mesh and
        // make its path queries fail.
        a.enabled = false;
        Assert.False(a.isOnNavMesh);
        var p = new NavMeshPath();
        Assert.False(a.CalculatePath(new Vector3(5, 0, 0), p));
        a.enabled = true;
        Assert.True(a.CalculatePath(new Vector3(5, 0, 0), p));
        Assert.Equal(NavMeshPathStatus.PathComplete, p.status);
        Assert.False(a.hasPath, "CalculatePath does not start walking");
    }
}
