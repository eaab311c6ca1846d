/*
 * Checks the navigation grid from build to query: paths, nearest-point samples, the queue that
 * spreads searches over frames, asynchronous builds and source components. A test creates a
 * HeadlessHost, builds data from a list of boxes, registers it with the static NavMesh and then
 * asks for paths between known points. Expected values follow from the geometry: wall edges, agent
 * radius and cell size. The tests that change static limits or queue budgets restore them in a
 * finally block, because later tests share them.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// Finer than the default settings, which the doorway and huge-road tests use instead.
    /// </summary>
    static readonly NavMeshBuildSettings Settings = NavMeshBuildSettings.Default with { cellSize = 0.25f, agentRadius = 0.4f };
    /// <summary>
    /// Reaches from y -1.5 to 1.5, so the ground top at 0 lies inside while the 3 m walls rise out
    /// of it, and 10 m past the 40 m ground on each side.
    /// </summary>
    static readonly Bounds Area = new(new Vector3(0, 0, 0), new Vector3(60, 3, 60));

    static NavMeshBuildSource Ground(float size = 40) => NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), NavMeshSourceKind.Walkable);
    static NavMeshBuildSource Wall(float x0, float z0, float x1, float z1)
        => NavMeshBuildSource.FromMinMax(new Vector3(x0, 0, z0), new Vector3(x1, 3, z1), NavMeshSourceKind.Obstacle);

    // A wall along z from -10 to 10 at x = 0, and a closed room around (12, 0, 12).
    static List<NavMeshBuildSource> Level() => new()
    {
        Ground(),
        Wall(-0.5f, -10, 0.5f, 10),
        Wall(9, 9, 15, 9.5f), Wall(9, 14.5f, 15, 15), Wall(9, 9, 9.5f, 15), Wall(14.5f, 9, 15, 15),
    };

    static NavMeshDataInstance Register(List<NavMeshBuildSource> sources)
        => NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(Settings, sources, Area));

    /// <summary>
    /// Tries 201 evenly spaced points in the x-z plane and ignores height; a 20 m segment is tested
    /// every 0.1 m. The comparisons are strict, so a path that only touches the edge does not count
    /// as a hit.
    /// </summary>
    static bool SegmentHitsRect(Vector3 a, Vector3 b, float x0, float z0, float x1, float z1)
    {
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            if (p.X > x0 && p.X < x1 && p.Z > z0 && p.Z < z1) return true;
        }
        return false;
    }

    [Fact]
    public void PathGoesAroundWallNotThroughIt()
    {
        new HeadlessHost();
        Register(Level());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.True(c.Length >= 3, "a straight line would cross the wall");
        // The path begins and ends on the exact points asked for, not on the centres of their
        // cells.
        Assert.Equal(new Vector3(-5, 0, 0), c[0]);
        Assert.Equal(new Vector3(5, 0, 0), c[^1]);
        // A corner past z = ±10 proves that the route rounds an end of the wall.
        Assert.Contains(c, p => MathF.Abs(p.Z) > 10f);
        for (int i = 1; i < c.Length; i++)
            Assert.False(SegmentHitsRect(c[i - 1], c[i], -0.5f, -10, 0.5f, 10), $"segment {i} cuts the wall");
        // Smoothing leaves only the turns, not one corner per cell.
        Assert.True(c.Length <= 6, $"{c.Length} corners");
        // The shortest way round the grown wall is 24.2 m; corners sit on cell centres, a little further out.
        Assert.InRange(path.length, 24.1f, 25.2f);
    }

    [Fact]
    public void A_rebuilt_grid_searches_on_the_scratch_of_the_one_it_replaced()
    {
        new HeadlessHost();
        var path = new NavMeshPath();
        var from = new Vector3(-5, 0, 0);
        var to = new Vector3(5, 0, 0);
        var old = Register(Level());
        // The first two searches let the scratch memory and the path's own storage grow; the third
        // is measured as the steady cost.
        Assert.True(NavMesh.CalculatePath(from, to, path));
        NavMesh.CalculatePath(from, to, path);
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        NavMesh.CalculatePath(from, to, path);
        long repeated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The road rebuilds its navigation at every crossing: the new grid's first search must not pay for scratch again.
        NavMesh.RemoveNavMeshData(old);
        Register(Level());
        // Read after the rebuild, so the cost of building the grid stays out of the figure and
        // only the search is measured.
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(NavMesh.CalculatePath(from, to, path));
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(first <= repeated, $"the first search of the rebuilt grid allocated {first} B, a repeated one {repeated} B");
    }

    [Theory]
    [InlineData(65536)] // the reachable region is small enough to search whole
    [InlineData(500)]   // too large: the search heads for its cell nearest the target
    public void EnclosedTargetGivesPartialPathToClosestReachablePoint(int wholeRegionLimit)
    {
        new HeadlessHost();
        Register(Level());
        int saved = NavMesh.WholeRegionLimit;
        // The limit is static and decides between the two ways of searching; both have to meet the
        // same expectations in EnclosedTarget.
        NavMesh.WholeRegionLimit = wholeRegionLimit;
        try { EnclosedTarget(); }
        finally { NavMesh.WholeRegionLimit = saved; }
    }

    static void EnclosedTarget()
    {
        var path = new NavMeshPath();
        var target = new Vector3(12, 0, 12);
        Assert.True(NavMesh.IsOnNavMesh(target), "the room's floor is walkable, only cut off");
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -15), target, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The end is compared on the ground plane, so its height cannot add to the distance.
        var end = path.corners[^1];
        float dist = Vector3.Distance(new Vector3(end.X, 0, end.Z), target);
        // Outside the room, against its wall: the wall (0.5) plus the agent radius plus a cell away at most.
        Assert.InRange(dist, 3f, 3f + 0.5f + 0.4f + 0.5f);
        // The nearest reachable point must also be reached honestly, with no segment passing
        // through the closed room.
        for (int i = 1; i < path.corners.Length; i++)
            Assert.False(SegmentHitsRect(path.corners[i - 1], path.corners[i], 9, 9, 15, 15));
    }

    [Theory]
    [InlineData(100f, 0f, 100f)]   // outside every build box
    [InlineData(25f, 0f, 25f)]     // inside the box but off the ground
    [InlineData(0f, 0f, 0f)]       // inside the wall
    [InlineData(-5f, 8f, 0f)]      // far above the ground
    public void StartOffTheMeshGivesInvalidPath(float x, float y, float z)
    {
        new HeadlessHost();
        Register(Level());
        var path = new NavMeshPath();
        // The destination is walkable, so the start alone makes the query fail.
        Assert.False(NavMesh.CalculatePath(new Vector3(x, y, z), new Vector3(-5, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void NoDataMeansNoPathAndNoSample()
    {
        new HeadlessHost();
        var path = new NavMeshPath();
        // Nothing is registered yet: queries return false rather than throw, and the hit is marked
        // as empty.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out var hit, 10));
        Assert.False(hit.hit);

        var inst = Register(Level());
        Assert.True(inst.valid);
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)));
        // Removal takes effect at once, with no frame between, and also turns the handle invalid.
        inst.Remove();
        Assert.False(inst.valid);
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)));
    }

    [Fact]
    public void SamplePositionFindsNearestWalkablePointWithinDistance()
    {
        new HeadlessHost();
        Register(Level());

        // The point hangs 1.2 m over open ground, so the sample drops straight down: x and z stay
        // as given instead of moving to a cell centre, and the distance is the height, 1.2.
        Assert.True(NavMesh.SamplePosition(new Vector3(-5, 1.2f, 3), out var hit, 2f));
        Assert.True(hit.hit);
        Assert.Equal(-5f, hit.position.X, 3);
        Assert.Equal(0f, hit.position.Y, 3);
        Assert.Equal(3f, hit.position.Z, 3);
        Assert.Equal(1.2f, hit.distance, 3);

        // Inside the wall: pushed out to the side, past the agent radius.
        Assert.True(NavMesh.SamplePosition(new Vector3(0.3f, 0, 0), out hit, 3f));
        Assert.InRange(hit.position.X, 0.5f + 0.4f - 0.3f, 1.5f);

        // Off the edge of the ground, too far for the distance allowed.
        Assert.False(NavMesh.SamplePosition(new Vector3(25, 0, 0), out _, 2f));
        // The ground ends at x = 20, which is 5 m away: out of reach for a limit of 2, within
        // reach for 6.
        Assert.True(NavMesh.SamplePosition(new Vector3(25, 0, 0), out hit, 6f));
        Assert.InRange(hit.position.X, 19.5f, 20f);
    }

    [Fact]
    public void RaisedPlatformIsReachedOnlyByRamp()
    {
        new HeadlessHost();
        // A platform 1 m up, reached by a 20° ramp from the south.
        var ramp = Rotation.Euler(-20f, 0, 0);
        // The ramp is 3.1 m long at 20°, so it climbs 3.1 × sin 20° = 1.06 m. Its top runs from
        // just under the ground at about z = 4.1 to just over the platform at z = 7, which leaves
        // no step at either end.
        var sources = new List<NavMeshBuildSource>
        {
            Ground(),
            NavMeshBuildSource.Box(new Vector3(0, 0.5f, 10), new Vector3(6, 1, 6), NavMeshSourceKind.Walkable),
            NavMeshBuildSource.OrientedBox(new Vector3(0, 0.5f - 0.05f, 5.6f), ramp, new Vector3(2, 0.1f, 3.1f), NavMeshSourceKind.Walkable),
        };
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(Settings, sources, Area));
        var path = new NavMeshPath();
        // The start is beside the platform at the same z, so the direct way would be a 1 m step up
        // its side; a complete path has to go round to the ramp.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 10), new Vector3(0, 1, 10), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(1f, path.corners[^1].Y, 3);
        // The route climbs the ramp: it passes through the ramp's strip in front of the platform.
        Assert.Contains(path.corners, p => MathF.Abs(p.X) < 1f && p.Z < 7.5f);
    }

    [Fact]
    public void GroundRisingOutOfTheBoxBlocksAndObstaclesOverheadDoNot()
    {
        new HeadlessHost();
        var wallCube = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, Color.gray, "Wall");
        // Centred at 2.5 with a height of 5, the cube stands on the ground and reaches y = 5, far
        // above the build box's top at 1.5.
        wallCube.transform.position = new Vector3(0, 2.5f, 0);
        wallCube.transform.localScale = new Vector3(1, 5, 20);
        Assert.True(NavMeshBuildSource.FromMesh(wallCube.GetComponent<MeshFilter>()!, NavMeshSourceKind.Walkable, out var wall));
        var sources = new List<NavMeshBuildSource>
        {
            Ground(),
            wall,                                                       // a wall given as ground, 5 m high
            NavMeshBuildSource.FromMinMax(new Vector3(5, 2.2f, -3), new Vector3(8, 2.6f, 3), NavMeshSourceKind.Obstacle), // a beam overhead
        };
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(Settings, sources, Area));
        // The cube was passed as walkable, yet the ground below it is blocked: a surface that
        // leaves the box counts as a wall, not as floor.
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(0.2f, 0, 0)));
        Assert.True(NavMesh.SamplePosition(new Vector3(0.2f, 0, 0), out var hit, 3f));
        Assert.True(hit.position.X >= 0.5f + 0.4f, "kept the agent radius off the wall");
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(6, 0, 0)), "under the beam there is headroom");
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        // The cube is 20 m long in z, so the detour passes an end at z = ±10, just as with a wall
        // given as an obstacle.
        Assert.Contains(path.corners, p => MathF.Abs(p.Z) > 10f);
        // A MeshFilter without a mesh has no shape to measure, so no source is made from it.
        Assert.False(NavMeshBuildSource.FromMesh(new GameObject("Empty").AddComponent<MeshFilter>(), NavMeshSourceKind.Obstacle, out _));
    }

    /// <summary>
    /// Distance in the x-z plane to the nearest point of the rectangle, and 0 inside it. Along each
    /// axis only the overshoot past the nearer side counts: with x from -0.5 to 0.5, a point at x =
    /// 2 level with the rectangle is 1.5 away. Off a corner the two overshoots combine as a
    /// hypotenuse.
    /// </summary>
    static float DistanceToRect(Vector3 p, float x0, float z0, float x1, float z1)
    {
        float dx = MathF.Max(MathF.Max(x0 - p.X, 0), p.X - x1), dz = MathF.Max(MathF.Max(z0 - p.Z, 0), p.Z - z1);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The agent needs 0.5 m on each side, so a 1.0 m door leaves its centre no room, while 1.2 m
    /// leaves 0.1 m either way. The 0.25 offset shifts the door against the cells, to show that the
    /// answer depends on width and not on alignment.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, false)]   // no room at all to a 1 m agent: shut, wherever it lies on the grid
    [InlineData(1.0f, 0.25f, false)]
    [InlineData(1.2f, 0f, true)]
    [InlineData(1.2f, 0.25f, true)]
    [InlineData(1.5f, 0f, true)]
    [InlineData(1.5f, 0.25f, true)]  // centred on a cell border
    public void DoorwayIsOpenToAOneMetreAgentWhenWiderHoweverItMeetsTheGrid(float width, float offset, bool open)
    {
        new HeadlessHost();
        // 0.5 m cells with borders on every half metre; a 0.5 m thick wall across the whole ground with one door.
        float d0 = offset, d1 = offset + width;
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), NavMeshSourceKind.Walkable),
            Wall(-15, -0.25f, d0, 0.25f),
            Wall(d1, -0.25f, 15, 0.25f),
        };
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavMeshBuildSettings.Default, sources, new Bounds(Vector3.Zero, new Vector3(40, 3, 40))));
        float mid = (d0 + d1) / 2;
        // The straight line to the target crosses the wall at mid - 0.5, outside the strip open to
        // the agent's centre even in the widest door, so the path has to bend to pass through.
        var from = new Vector3(mid - 3, 0, -4);
        var to = new Vector3(mid + 2, 0, 4);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, path));
        var c = path.corners;
        if (!open)
        {
            // A shut door still gives a path, but a partial one, ending on the start's side of the
            // wall.
            Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
            Assert.True(c[^1].Z < 0, $"the path ends at {c[^1]}, past the wall");
            return;
        }
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(to, c[^1]);
        // All the way the agent's centre keeps its radius from the wall (to within the spacing of the points tried near it).
        for (int i = 1; i < c.Length; i++)
            for (int k = 0; k <= 100; k++)
            {
                // Points along the whole segment are tried, not just corners, since a segment
                // between two clear corners can still graze a door post.
                var p = Vector3.Lerp(c[i - 1], c[i], k / 100f);
                float clear = MathF.Min(DistanceToRect(p, -15, -0.25f, d0, 0.25f), DistanceToRect(p, d1, -0.25f, 15, 0.25f));
                Assert.True(clear >= 0.5f - 0.05f, $"segment {i} passes {clear:F3} m from the wall at {p}");
            }
    }

    sealed class Requester : INavMeshPathRequester
    {
        /// <summary>
        /// Room for 512 is reserved up front so that 400 callbacks do not grow the list, which
        /// would show up in the allocation count; Clear keeps that room between rounds.
        /// </summary>
        public readonly List<(NavMeshPath Path, int Frame)> Done = new(512);
        public void OnPathComputed(NavMeshPath path) => Done.Add((path, Time.frameCount));
    }

    /// <summary>
    /// With no time budget only the minimum is served, so 400 requests at 16 a frame take exactly
    /// 25 frames. With a huge budget the minimum of 1 does not hold the queue back and one frame is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 16, 25)]     // the budget spent at once: 16 a frame still drains 400 in 25 frames
    [InlineData(1e6f, 1, 1)]     // room for everything: all in the frame they were asked in
    public void PathQueueServesABurstOldestFirstWithinBoundedFrames(float budgetMs, int minPerFrame, int frames)
    {
        var host = new HeadlessHost();
        Register(Level());
        // Both knobs are static, so they are saved here and restored even when a check fails.
        float savedBudget = NavMeshPathQueue.budgetMilliseconds;
        int savedMin = NavMeshPathQueue.minPathsPerFrame;
        NavMeshPathQueue.budgetMilliseconds = budgetMs;
        NavMeshPathQueue.minPathsPerFrame = minPerFrame;
        try
        {
            var rng = new System.Random(5);
            const int n = 400;
            var from = new Vector3[n]; var to = new Vector3[n]; var paths = new NavMeshPath[n];
            for (int i = 0; i < n; i++)
            {
                // Starts lie at x -18 to -12 and targets at x -10 to -4, all west of the wall and
                // on the ground; the fixed seed gives the same 400 pairs on every run.
                from[i] = new Vector3(-18 + (float)rng.NextDouble() * 6, 0, -18 + (float)rng.NextDouble() * 36);
                to[i] = new Vector3(-10 + (float)rng.NextDouble() * 6, 0, -18 + (float)rng.NextDouble() * 36);
                paths[i] = new NavMeshPath();
            }
            var req = new Requester();
            // Warm once, then judge more bursts: asking and serving reuse the ring and the paths. The runtime's own
            // one-off work shows in one burst only, a steady cost in every one: judge the quietest.
            long quietest = long.MaxValue;
            for (int round = 0; round < 4 && quietest > 0; round++)
            {
                req.Done.Clear();
                // The frame count goes up before each Serve, so the first batch is served in this
                // frame.
                int asked = Time.frameCount + 1;
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < n; i++) Assert.True(NavMeshPathQueue.Request(from[i], to[i], paths[i], req));
                Assert.True(paths[0].pending);
                // The queue is driven by hand instead of through host.Step, so that the bytes
                // measured belong to the queue and not to a whole engine frame.
                for (int f = 0; f < frames; f++) { Time.frameCount++; NavMeshPathQueue.Serve(); }
                // Read before the checks that follow, so that whatever they allocate is not
                // charged to the queue.
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(0, NavMeshPathQueue.pendingCount);
                Assert.Equal(n, req.Done.Count);
                for (int i = 0; i < n; i++)
                {
                    Assert.Same(paths[i], req.Done[i].Path); // oldest first
                    Assert.False(paths[i].pending);
                }
                // The last callback falls in the final frame allowed, asked + 24 in the first
                // case, so the queue finishes neither late nor early.
                Assert.Equal(asked + frames - 1, req.Done[^1].Frame);
                // Round 0 is the warm-up and is left out. The loop ends as soon as one later round
                // allocates nothing.
                if (round > 0) quietest = Math.Min(quietest, allocated);
            }
            Assert.Equal(0, quietest);
            // The same result as asking at once.
            var direct = new NavMeshPath();
            // Every 37th request is compared, 11 of the 400, against a search made directly.
            for (int i = 0; i < n; i += 37)
            {
                NavMesh.CalculatePath(from[i], to[i], direct);
                Assert.Equal(direct.status, paths[i].status);
                Assert.Equal(direct.corners, paths[i].corners);
            }
        }
        finally
        {
            NavMeshPathQueue.budgetMilliseconds = savedBudget;
            NavMeshPathQueue.minPathsPerFrame = savedMin;
        }
    }

    [Fact]
    public void PathQueueCarriesALongSearchOverFramesUndisturbedByImmediateQueries()
    {
        var host = new HeadlessHost();
        Register(Level());
        float savedBudget = NavMeshPathQueue.budgetMilliseconds;
        NavMeshPathQueue.budgetMilliseconds = 0; // only the headway every frame makes
        try
        {
            var from = new Vector3(-15, 0, -15);
            var to = new Vector3(12, 0, 12); // inside the closed room: a long search for the nearest reachable point
            var expected = new NavMeshPath();
            // The reference answer is computed before anything is queued, so no half-finished
            // search can influence it.
            NavMesh.CalculatePath(from, to, expected);

            var queued = new NavMeshPath();
            var req = new Requester();
            NavMeshPathQueue.Request(from, to, queued, req);
            var other = new NavMeshPath();
            int frames = 0;
            // The cap of 1000 frames turns a search that never ends into a failed check instead of
            // a hang.
            while (queued.pending && frames < 1000)
            {
                host.Step();
                frames++;
                NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), other); // between slices
            }
            Assert.False(queued.pending);
            // Without this the test could pass with the search done in one go, and the queries in
            // between would prove nothing.
            Assert.True(frames > 1, "the search was spread over frames");
            // However many frames the search took, the requester hears of it once.
            Assert.Single(req.Done);
            Assert.Equal(expected.status, queued.status);
            Assert.Equal(expected.corners, queued.corners);
        }
        finally { NavMeshPathQueue.budgetMilliseconds = savedBudget; }
    }

    [Fact]
    public void PathQueueRequestAskedAgainKeepsItsPlaceAndACancelledOneIsNotServed()
    {
        var host = new HeadlessHost();
        Register(Level());
        float savedBudget = NavMeshPathQueue.budgetMilliseconds;
        // Room for both in one frame on any machine: the test is about order, not time.
        NavMeshPathQueue.budgetMilliseconds = 1e6f;
        try
        {
            var req = new Requester();
            var a = new NavMeshPath(); var b = new NavMeshPath(); var c = new NavMeshPath();
            NavMeshPathQueue.Request(new Vector3(-5, 0, 0), new Vector3(-5, 0, 5), a, req);
            NavMeshPathQueue.Request(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), b, req);
            NavMeshPathQueue.Request(new Vector3(-5, 0, 0), new Vector3(-6, 0, 0), c, req);
            NavMeshPathQueue.Request(new Vector3(-5, 0, 0), new Vector3(-8, 0, -3), a, req); // new target, same place
            // The first cancel removes b from the queue; the second finds nothing to remove and
            // says so.
            Assert.True(NavMeshPathQueue.Cancel(b));
            Assert.False(NavMeshPathQueue.Cancel(b));
            // Four requests were made, but the repeated one for a took no new place and b is gone,
            // which leaves a and c.
            Assert.Equal(2, NavMeshPathQueue.pendingCount);
            host.Step();
            Assert.Equal(new[] { a, c }, req.Done.Select(d => d.Path));
            // The repeated request replaced the target, so the path ends at the newer one although
            // a kept its turn ahead of c.
            Assert.Equal(new Vector3(-8, 0, -3), a.corners[^1]);
            Assert.False(b.pending);
            Assert.Equal(0, b.cornerCount);
        }
        finally { NavMeshPathQueue.budgetMilliseconds = savedBudget; }
    }

    [Fact]
    public void HugeRoadBoxBuildsSparselyAndStillFindsPaths()
    {
        new HeadlessHost();
        // At 0.5 m cells the ground alone spans 4000 × 4000, or 16 million, of which only those
        // near the walls differ from open floor.
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(2000, 1, 2000), NavMeshSourceKind.Walkable),
            Wall(-50, 99.5f, 50, 100.5f),
            // A closed yard far down the road.
            Wall(300, 300, 310, 301), Wall(300, 309, 310, 310), Wall(300, 300, 301, 310), Wall(309, 300, 310, 310),
        };
        var data = NavMeshBuilder.BuildNavMeshData(NavMeshBuildSettings.Default, sources, new Bounds(Vector3.Zero, new Vector3(2000, 3, 2000)));
        Assert.True(data.hasWalkableArea);
        NavMesh.AddNavMeshData(data);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 80), new Vector3(0, 0, 120), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The wall reaches 50 m to either side of the straight line, so the route must swing out
        // at least that far.
        Assert.Contains(path.corners, p => MathF.Abs(p.X) >= 50f);

        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 80), new Vector3(305, 0, 305), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // The yard's outer faces are 5 m from its centre, so an end nearer than that would lie
        // inside the closed yard.
        Assert.InRange(Vector3.Distance(new Vector3(end.X, 0, end.Z), new Vector3(305, 0, 305)), 5f, 7.5f);
    }

    [Fact]
    public void AsyncBuildCompletesOnMainThreadInALaterFrame()
    {
        var host = new HeadlessHost();
        var data = new NavMeshData();
        // The data is registered while still empty, so it is the later hand-over that makes the
        // ground appear, without registering again.
        NavMesh.AddNavMeshData(data);
        int mainThread = Environment.CurrentManagedThreadId;
        int startFrame = Time.frameCount;
        int calls = 0, callbackFrame = -1, callbackThread = -1;

        var op = NavMeshBuilder.UpdateNavMeshDataAsync(data, Settings, Level(), Area);
        op.completed += o => { calls++; callbackFrame = Time.frameCount; callbackThread = Environment.CurrentManagedThreadId; };
        // Waits for the build work only. The result is applied when the host steps, which keeps
        // the mesh unchanged for the rest of the current frame.
        op.WaitForBuild();
        Assert.False(op.isDone, "the result waits for a frame");
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)), "old contents until hand-over");

        host.Step();
        Assert.True(op.isDone);
        Assert.True(op.succeeded);
        Assert.Equal(1, calls);
        // The callback runs on the thread that steps the host, so handlers may touch scene objects
        // without locking.
        Assert.Equal(mainThread, callbackThread);
        Assert.True(callbackFrame > startFrame);
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(-5, 0, 0)));

        host.Step(3);
        Assert.Equal(1, calls);
        int late = 0;
        // A handler added after completion runs at once, with no frame in between, so late
        // subscribers do not miss the result.
        op.completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void SourceComponentsRegisterWhileEnabled()
    {
        new HeadlessHost();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // The ground gets its extent from the transform's scale, the wall below from m_Size; a
        // source has to take both into account.
        ground.transform.localScale = new Vector3(40, 1, 40);
        ground.AddComponent<NavMeshSource>();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1.5f, 0);
        wall.transform.rotation = Rotation.Euler(0, 90, 0);
        var src = wall.AddComponent<NavMeshSource>();
        src.m_Size = new Vector3(20, 3, 1); // rotated: runs along z
        src.m_Kind = NavMeshSourceKind.Obstacle;

        var list = new List<NavMeshBuildSource>();
        NavMeshSource.Collect(list);
        Assert.Equal(2, list.Count);
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(Settings, list, Area));
        // Turned by 90°, the 20 m wall covers z -10 to 10: z = 5 is blocked, and z = 12 lies past
        // its end and the agent radius. An ignored rotation would leave z = 5 open.
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(0, 0, 5)));
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(0, 0, 12)));

        wall.SetActive(false);
        // The same list is passed again and ends with one entry, so Collect empties it before
        // adding the sources that are still active.
        NavMeshSource.Collect(list);
        Assert.Single(list);
    }
}
