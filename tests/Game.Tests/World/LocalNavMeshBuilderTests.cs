/*
 * Checks LocalNavMeshBuilder against a headless host, without loading a scene. Source and Yard lay
 * out boxes for it to collect, and the tests then query the static NavMesh to see which points are
 * served. Timing matters throughout: some calls take effect at once, others not before the next
 * host step, so the order of steps and assertions is part of what is tested.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Navigation;

namespace Ashveil.Tests.World;

/// <summary>The run-time navigation build: its box, its sources and its registration.</summary>
public class LocalNavMeshBuilderTests
{
    /// <summary>
    /// The step is a tenth of the size on that axis, and the fraction is cut off, not rounded. With
    /// size 1000 the step is 100, so 155 gives 1.55, cut to 1, and the centre is 100; -155 gives
    /// -100, not -200. With size 80 the step is 8, so 7.9 gives 0 and -8.1 gives -8.
    /// </summary>
    [Theory]
    [InlineData(1000f, 2000f, 155f, 0f, 100f, 0f)]
    [InlineData(1000f, 2000f, -155f, 0f, -100f, 0f)]
    [InlineData(1000f, 2000f, 99f, 399f, 0f, 200f)]
    [InlineData(80f, 80f, 7.9f, -8.1f, 0f, -8f)]
    public void The_build_box_centre_steps_by_a_tenth_of_its_size_toward_zero(float sx, float sz, float x, float z, float cx, float cz)
    {
        new HeadlessHost();
        var tracked = new GameObject("Hero").transform;
        tracked.position = new Vector3(x, 0f, z);
        var b = new GameObject("Nav").AddComponent<LocalNavMeshBuilder>();
        b.m_Size = new Vector3(sx, 3f, sz);
        b.m_Tracked = tracked;
        var box = b.QuantizedBounds();
        Assert.Equal(new Vector3(cx, 0f, cz), box.center);
        Assert.Equal(new Vector3(sx, 3f, sz), box.size);
    }

    static GameObject Source(string name, Vector3 at, Vector3 size, NavMeshSourceKind kind)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var s = go.AddComponent<NavMeshSource>();
        s.m_Size = size;
        s.m_Kind = kind;
        return go;
    }

    /// <summary>A 20 × 20 m yard whose middle is split by a wall with a gap at its north end.</summary>
    static void Yard()
    {
        // Centred at Y -1 and 2 high, so its top lies at Y 0, where the queries are made.
        Source("Ground", new Vector3(0, -1, 0), new Vector3(20, 2, 20), NavMeshSourceKind.Walkable);
        // Covers Z -10 to 6 of a ground that runs from -10 to 10, leaving the gap from 6 to 10.
        Source("Wall", new Vector3(0, 1, -2), new Vector3(1, 2, 16), NavMeshSourceKind.Obstacle);
    }

    [Fact]
    public void A_level_builds_its_navigation_once_at_start_and_takes_it_away_when_it_goes()
    {
        var host = new HeadlessHost();
        Yard();
        var go = new GameObject("Nav");
        // Inactive while the component is added, so m_BuildOnStart is set before the component can
        // start.
        go.SetActive(false);
        var b = go.AddComponent<LocalNavMeshBuilder>();
        b.m_BuildOnStart = true;
        go.SetActive(true);
        // Activation by itself builds nothing; the step that follows does.
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)));
        host.Step();

        Assert.True(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)));
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(0, 0, 0)), "the wall blocks");
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(30, 0, 0)), "outside the ground");
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, -5), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Contains(path.corners, p => p.Z > 5f);   // round the wall's north end

        b.ClearNavmesh();
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)));
        b.Reset();
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)));
        go.SetActive(false);   // switched off, it keeps serving
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)));

        EngineObject.Destroy(go);
        host.Step();
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)));
        Assert.Equal(0, NavMesh.registeredCount);
    }

    [Fact]
    public void A_rebuild_takes_in_ground_added_since_and_an_asynchronous_one_serves_the_old_data_until_it_lands()
    {
        var host = new HeadlessHost();
        Yard();
        var b = new GameObject("Nav").AddComponent<LocalNavMeshBuilder>();
        Assert.Null(b.UpdateNavMesh(false));
        var far = new Vector3(25, 0, 0);
        Assert.False(NavMesh.IsOnNavMesh(far));

        // Spans X 20 to 30, apart from the yard's ground, which ends at X 10.
        Source("Annex", new Vector3(25, -1, 0), new Vector3(10, 2, 10), NavMeshSourceKind.Walkable);
        var op = b.UpdateNavMesh(true);
        Assert.NotNull(op);
        Assert.Same(op, b.UpdateNavMesh(true));   // one build at a time
        // Finishing the build does not publish it: the old data answers until the host steps.
        op!.WaitForBuild();
        Assert.False(NavMesh.IsOnNavMesh(far));
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)));
        host.Step();
        Assert.True(op.isDone);
        Assert.True(NavMesh.IsOnNavMesh(far));
    }
}
