/*
 * Checks what RenderSnapshot hands the renderer for a frame: cameras, sorted mesh draws, effect
 * strips and particles, UI and lighting. Tests build a scene, step the engine and read
 * RenderSnapshot.Current, telling draws apart by material name. A second group runs the same
 * moving Crowd through Frames on one thread and on several and demands equal draws, also after a
 * forced failure. The last group checks that moved poses are picked up and steady frames allocate
 * nothing. The switches s_ParallelFrom, s_PartsFailed and s_FailingRun are static, so the tests
 * that set them restore them in a finally block.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Rendering;

public class RenderSnapshotTests
{
    /// <summary>
    /// The material takes the box's name, because the tests recognise a draw by its Material.name.
    /// </summary>
    static MeshRenderer Box(string name, Color color, int queue, Vector3 at, int layer = 0)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, color, name);
        go.layer = layer;
        go.transform.position = at;
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial!.renderQueue = queue;
        r.sharedMaterial.name = name;
        return r;
    }

    /// <summary>
    /// A mask of −1 has all bits set, so the camera draws all layers unless a test narrows it.
    /// </summary>
    static Camera NewCamera(string name, float depth, int mask = -1)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.cullingMask = mask;
        return cam;
    }

    [Fact]
    public void Frame_lists_cameras_by_depth_and_draws_in_queue_order_with_their_contents()
    {
        var host = new HeadlessHost();
        // Created first but with the greater depth, so it must be listed second; its mask lets
        // through layer 3 only.
        var front = NewCamera("Front", 5, mask: 1 << 3);
        var back = NewCamera("Back", -1);
        back.transform.position = new Vector3(0, 2, -10);
        back.clearFlags = CameraClearFlags.Depth;

        // Made before the opaque boxes, so it can come last only through its queue.
        var glass = Box("Glass", new Color(1, 1, 1, 0.5f), Material.TransparentQueue, new Vector3(0, 0, 3));
        glass.sharedMaterial!.SetFloat(Material.AlphaProperty, 0.5f);
        var wall = Box("Wall", Color.red, Material.OpaqueQueue, new Vector3(1, 0, 0), layer: 3);
        var late = Box("Late", Color.green, Material.OpaqueQueue + 100, new Vector3(2, 0, 0));
        var two = Box("Two", Color.blue, Material.OpaqueQueue, new Vector3(3, 0, 0));
        two.transform.localScale = new Vector3(1, 4, 1);
        var off = new Material(Color.white) { name = "Off", enabled = false };
        var extra = new Material(Color.white) { name = "Extra" };
        extra.SetFloat(Material.ZTestProperty, 0f);
        // Four slots, of which the disabled material and the null one must give no draw: Two
        // yields the draws "Two" and "Extra".
        two.sharedMaterials = new Material?[] { two.sharedMaterial, off, null, extra };
        Box("Hidden", Color.white, Material.OpaqueQueue, Vector3.Zero).gameObject.SetActive(false);

        var light = new GameObject("Sun").AddComponent<Light>();
        light.transform.rotation = Rotation.Euler(90, 0, 0);
        light.shadowStrength = 0.7f;

        host.Step();
        // Submitted after the step, yet it must appear in the snapshot read next. Its queue, 50
        // above opaque, puts it between Extra and Late.
        var queued = new Material(Color.white) { name = "Queued", renderQueue = Material.OpaqueQueue + 50 };
        Graphics.DrawMesh(Mesh.GetPrimitive(PrimitiveType.Sphere), Matrix4x4.CreateTranslation(9, 0, 0), queued, 4);

        var snap = RenderSnapshot.Current;
        Assert.Equal(new[] { "Back", "Front" }, Names(snap.Cameras));
        Assert.Equal(CameraClearFlags.Depth, snap.Cameras[0].ClearFlags);
        Assert.Equal(back.transform.position, snap.Cameras[0].Position);
        Assert.Equal(back.worldToCameraMatrix, snap.Cameras[0].View);
        Assert.False(snap.Cameras[1].Draws(0));
        Assert.True(snap.Cameras[1].Draws(3));

        var order = new List<string>();
        foreach (var d in snap.Meshes) order.Add(d.Material.name);
        Assert.Equal(new[] { "Wall", "Two", "Extra", "Queued", "Late", "Glass" }, order);
        var meshes = snap.Meshes;
        Assert.Equal(wall.transform.localToWorldMatrix, meshes[0].World);
        Assert.Equal(3, meshes[0].Layer);
        Assert.Equal(new Vector3(1, 0, 0), meshes[0].Center);
        // Half the diagonal of a unit cube, about 0.866. For Two, scaled (1, 4, 1), the largest
        // scale counts, which gives about 3.46.
        Assert.Equal(MathF.Sqrt(3) / 2, meshes[0].Radius, 4);
        Assert.True(meshes[2].SeeThrough);
        Assert.False(meshes[1].SeeThrough);
        Assert.Equal(MathF.Sqrt(3) / 2 * 4, meshes[1].Radius, 4);
        Assert.Equal(4, meshes[3].Layer);
        Assert.Equal(9f, meshes[3].World.Translation.X);
        Assert.True(meshes[5].Transparent);
        // The colour's alpha of 0.5 times the alpha property of 0.5.
        Assert.Equal(0.25f, meshes[5].Color.a, 4);

        Assert.True(snap.Lighting.HasLight);
        Assert.Equal(0.7f, snap.Lighting.ShadowStrength, 4);
        // A light turned 90° about x shines straight down.
        Assert.Equal(-1f, snap.Lighting.LightDirection.Y, 3);

        // The next frame drops what was queued for one picture and what was switched off.
        late.enabled = false;
        // Queued was submitted for one picture and is not submitted again, so it must vanish
        // together with Late.
        host.Step();
        order.Clear();
        foreach (var d in RenderSnapshot.Current.Meshes) order.Add(d.Material.name);
        Assert.Equal(new[] { "Wall", "Two", "Extra", "Glass" }, order);
    }

    /// <summary>
    /// Copies the names out, as a span cannot be compared by Assert.Equal against an array of
    /// another type.
    /// </summary>
    static string[] Names(ReadOnlySpan<CameraView> cams)
    {
        var names = new string[cams.Length];
        for (int i = 0; i < cams.Length; i++) names[i] = cams[i].Camera.name;
        return names;
    }

    [Fact]
    public void Lines_trails_and_particles_become_tinted_runs_in_the_order_they_came_alive()
    {
        var host = new HeadlessHost(0.05f);
        NewCamera("Cam", 0);
        var lineGo = new GameObject("Line");
        var line = lineGo.AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(new Color(1, 1, 1, 0.5f));
        line.positionCount = 3;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.SetPosition(2, new Vector3(2, 0, 0));
        // The middle of three evenly spaced points gets the mean width, (0.2 + 0.6) / 2 = 0.4.
        line.startWidth = 0.2f; line.endWidth = 0.6f;
        line.startColor = Color.red; line.endColor = Color.blue;

        var fx = new GameObject("Sparks") { layer = 2 };
        var ps = fx.AddComponent<ParticleSystem>();
        // With no rate, the five emitted by hand are the whole count.
        ps.rateOverTime = 0;
        ps.Emit(5);

        var bullet = new GameObject("Bullet");
        var trail = bullet.AddComponent<TrailRenderer>();
        // Longer than the 0.2 s that the four steps take, so no trail point expires before the
        // check.
        trail.time = 1f;
        // The bullet moves before each step, so the trail sees it at z = 0, 1, 2 and 3.
        for (int i = 0; i < 4; i++) { bullet.transform.position = new Vector3(0, 0, i); host.Step(); }

        var snap = RenderSnapshot.Current;
        var fxs = snap.Effects;
        Assert.Equal(3, fxs.Length);
        Assert.Equal(EffectKind.Strip, fxs[0].Kind);
        Assert.Equal(EffectKind.Particles, fxs[1].Kind);
        Assert.Equal(2, fxs[1].Layer);
        Assert.Equal(5, fxs[1].Count);
        Assert.Equal(EffectKind.Strip, fxs[2].Kind);
        Assert.Equal(trail.positionCount, fxs[2].Count);

        var pts = snap.StripPoints.Slice(fxs[0].First, fxs[0].Count);
        Assert.Equal(3, pts.Length);
        Assert.Equal(new Vector3(1, 0, 0), pts[1].Position);
        Assert.Equal(0.4f, pts[1].Width, 4);
        // The line's red is opaque, so the 0.5 comes from the material's tint.
        Assert.Equal(0.5f, pts[0].Color.a, 4);
        Assert.Equal(1f, pts[0].Color.r, 4);
        Assert.Equal(1f, pts[2].Color.b, 4);
        Assert.Equal(1f, pts[2].U, 4);
        // Strip points of all effects share one buffer; First and Count cut out this trail's run.
        var tp = snap.StripPoints.Slice(fxs[2].First, fxs[2].Count);
        Assert.Equal(trail.GetPosition(0), tp[0].Position);
        Assert.True(tp[0].U > tp[tp.Length - 1].U, "the tail is older than the head");
    }

    [Fact]
    public void World_space_ui_carries_the_camera_it_is_drawn_through()
    {
        new HeadlessHost();
        var cam = NewCamera("Main", 0);
        // The tag makes this camera Camera.main, the one expected on the world-space item.
        cam.gameObject.tag = Camera.MainCameraTag;
        var screen = new GameObject("Hud", rect: true);
        screen.AddComponent<Canvas>();
        new GameObject("Bar", rect: true).AddComponent<Image>().transform.SetParent(screen.transform, false);
        var world = new GameObject("Ring", rect: true);
        world.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        world.AddComponent<Image>();

        EngineLoop.Frame(1f / 60f);
        var ui = RenderSnapshot.Current.Ui;
        Assert.Equal(2, ui.Length);
        // The two items are told apart by worldSpace, not by place in the list: Ring must carry
        // the camera and Bar must carry null.
        for (int i = 0; i < ui.Length; i++)
            Assert.Same(ui[i].Item.worldSpace ? cam : null, ui[i].Camera);
    }

    // A crowd of rigs: chains of boxes of the given depth under each root, some with several materials (one off,
    // one transparent with a fade), a trail on every fifth rig, a renderer without a filter on every seventh, ten
    // small boxes hung from one link of every fourth; grouped, the rigs hang under one parent (which moves too).
    // The parts are made depth by depth across the crowd, so a rig's renderers lie all over the live list.
    // Every frame the roots move and, on every third rig, a link in the middle of the chain turns.
    static List<(Transform Root, Transform Middle)> Crowd(int rigs, int depth, int seed, Transform? group = null)
    {
        // A fixed seed makes two crowds of the same size alike, which the comparison between
        // threads rests on. Adding or reordering calls to random changes the scene.
        var random = new System.Random(seed);
        var roots = new Transform[rigs];
        var tips = new Transform[rigs];
        var middles = new Transform[rigs];
        for (int r = 0; r < rigs; r++)
        {
            // Root, tip and middle start as the same transform; the tip then moves down the chain
            // as links are added.
            roots[r] = tips[r] = middles[r] = new GameObject("Rig" + r).transform;
            if (group != null) roots[r].SetParent(group, false);
            roots[r].position = new Vector3(random.Next(-50, 50), 0, random.Next(-50, 50));
        }
        for (int d = 0; d < depth; d++)
            for (int r = 0; r < rigs; r++)
            {
                // Odd depths go 10 queues later and layers cycle through 0 to 3, so sorting has to
                // mix the rigs' links.
                var part = Box($"R{r}D{d}", new Color(d * 0.2f, 0.5f, 1f), Material.OpaqueQueue + d % 2 * 10, Vector3.Zero, layer: d % 4);
                part.transform.SetParent(tips[r], false);
                part.transform.localPosition = new Vector3(0, 0.5f + (float)random.NextDouble(), 0.1f * d);
                part.transform.localScale = new Vector3(1f, 1f + d * 0.3f, 0.8f);
                // Whole division: a chain of 3 takes link 1 and a chain of 6 takes link 3.
                if (d == depth / 2) middles[r] = part.transform;
                if ((r + d) % 4 == 0)
                {
                    var off = new Material(Color.white) { name = "Off", enabled = false };
                    var glass = new Material(new Color(1, 1, 1, 0.5f)) { name = $"Glass{r}", renderQueue = Material.TransparentQueue };
                    glass.SetFloat(Material.AlphaProperty, 0.5f);
                    // Own material and glass should draw; the disabled one and the null should
                    // not.
                    part.sharedMaterials = new Material?[] { part.sharedMaterial, off, null, glass };
                }
                tips[r] = part.transform;
            }
        var crowd = new List<(Transform, Transform)>();
        for (int r = 0; r < rigs; r++)
        {
            if (r % 4 == 0)
                for (int k = 0; k < 10; k++)
                {
                    // Hung on after the chain is complete, so the middle's child 0 is still the
                    // next link.
                    var bit = Box($"R{r}Bit{k}", Color.white, Material.OpaqueQueue, Vector3.Zero);
                    bit.transform.SetParent(middles[r], false);
                    bit.transform.localPosition = new Vector3(k * 0.1f, 0, 0);
                }
            if (r % 5 == 0) new GameObject("Trail" + r).AddComponent<TrailRenderer>().transform.SetParent(tips[r], false);
            if (r % 7 == 0) new GameObject("Bare" + r).AddComponent<MeshRenderer>().transform.SetParent(roots[r], false);
            crowd.Add((roots[r], middles[r]));
        }
        return crowd;
    }

    /// <summary>
    /// Root positions add up from frame to frame, while the middle's rotation is set afresh from
    /// the frame number. Two runs therefore match only if both call this with the same frames in
    /// the same order.
    /// </summary>
    static void Move(List<(Transform Root, Transform Middle)> crowd, int frame)
    {
        // Moves the parent shared by a grouped crowd, which shifts the rigs' world poses without a
        // change to their local ones.
        if (crowd[0].Root.parent is { } group) group.position = new Vector3(frame * 0.3f, 0, 0);
        for (int r = 0; r < crowd.Count; r++)
        {
            crowd[r].Root.position += new Vector3(0.1f * MathF.Sin(frame + r), 0, 0.05f);
            if (r % 3 == 0) crowd[r].Middle.localRotation = Rotation.Euler(0, frame * 7 + r, 0);
        }
    }

    /// <summary>
    /// One draw copied out by value. A record struct compares field by field, so Assert.Equal
    /// checks mesh, material, pose, order and the rest at once.
    /// </summary>
    record struct DrawSeen(string Mesh, string Material, Matrix4x4 World, Color Color, int Queue, int Layer, bool SeeThrough,
        bool Transparent, int Order, Vector3 Center, float Radius, ShadowCastingMode Shadows);

    /// <summary>
    /// Builds the crowd, runs four frames and returns the draws of each. inParts picks the path,
    /// and failingRun from 0 up makes that run of the parallel read fail; −1 means none.
    /// </summary>
    static List<DrawSeen[]> Frames(int rigs, int depth, bool grouped, bool inParts, int failingRun = -1)
    {
        // Saved together so that the finally block puts the switches back even when an assertion
        // throws.
        var saved = (RenderSnapshot.s_PartsFailed, RenderSnapshot.s_ParallelFrom, RenderSnapshot.s_FailingRun);
        RenderSnapshot.s_PartsFailed = false;
        // A threshold of 0 sends any scene through the parallel path, int.MaxValue keeps it on one
        // thread.
        RenderSnapshot.s_ParallelFrom = inParts ? 0 : int.MaxValue;
        RenderSnapshot.s_FailingRun = failingRun;
        try
        {
            var host = new HeadlessHost(0.02f);
            NewCamera("Cam", 0);
            var crowd = Crowd(rigs, depth, seed: 7, grouped ? new GameObject("Crowd").transform : null);
            var frames = new List<DrawSeen[]>();
            for (int f = 0; f < 4; f++)
            {
                Move(crowd, f);
                host.Step();
                var draws = new List<DrawSeen>();
                // Meshes is a span and cannot be kept in a list, so each frame is copied before
                // the next step.
                foreach (var d in RenderSnapshot.Current.Meshes)
                    draws.Add(new DrawSeen(d.Mesh.name, d.Material.name, d.World, d.Color, d.Queue, d.Layer, d.SeeThrough,
                        d.Transparent, d.Order, d.Center, d.Radius, d.Shadows));
                frames.Add(draws.ToArray());
            }
            // Guards both ways: a parallel run that quietly fell back would compare one thread
            // with itself, and a forced failure that never happened would test nothing.
            Assert.True(RenderSnapshot.s_PartsFailed == (inParts && failingRun >= 0), "the build fell back to one thread");
            return frames;
        }
        finally { (RenderSnapshot.s_PartsFailed, RenderSnapshot.s_ParallelFrom, RenderSnapshot.s_FailingRun) = saved; }
    }

    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(40, 3, true)]
    [InlineData(150, 6, false)]
    [InlineData(150, 6, true)]
    public void Draws_read_on_several_threads_are_those_of_one_thread_draw_for_draw(int rigs, int depth, bool grouped)
    {
        var one = Frames(rigs, depth, grouped, inParts: false);
        var parts = Frames(rigs, depth, grouped, inParts: true);
        // Shows that the crowd's extras are drawn as well. With 3 rigs of depth 1 there are 3
        // links, 1 glass and 10 bits: 14 draws against 3.
        Assert.True(one[0].Length > rigs * depth);
        for (int f = 0; f < one.Count; f++) Assert.Equal(one[f], parts[f]);
    }

    [Fact]
    public void A_failed_run_is_logged_once_and_the_frames_are_read_on_one_thread_alike()
    {
        var one = Frames(40, 3, grouped: true, inParts: false);
        // Opened after the one-thread run, so only lines from the failing run are collected.
        using var log = new LogCapture();
        var failed = Frames(40, 3, grouped: true, inParts: true, failingRun: 5);
        for (int f = 0; f < one.Count; f++) Assert.Equal(one[f], failed[f]);
        // Four frames but a single line: after the first failure the later frames must not try the
        // parallel path and log again.
        Assert.Contains("failed", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_build_on_several_threads_reads_poses_moved_since_the_last()
    {
        var saved = RenderSnapshot.s_ParallelFrom;
        RenderSnapshot.s_ParallelFrom = 0;
        try
        {
            var host = new HeadlessHost();
            NewCamera("Cam", 0);
            var crowd = Crowd(20, 3, seed: 3);
            host.Step();
            Assert.NotEmpty(RenderSnapshot.Current.Meshes.ToArray());
            // Rig 6 has three links; its middle is link 1 and child 0 of that is link 2, so both
            // moves below reach it through its ancestors.
            var (root, middle) = crowd[6];
            var top = middle.GetChild(0);
            root.position = new Vector3(100, 0, 0);
            middle.localRotation = Rotation.Euler(0, 90, 0);
            var expected = top.localToWorldMatrix;
            // Worked out once here, then moved again: the build must not keep the pose read above.
            root.position = new Vector3(200, 0, 0);
            // The root moves from x = 100 to 200, and rows hold the basis, so the shift appears in
            // M41, the x of the translation.
            expected.M41 += 100;
            host.Step();
            // Box gives object and material the same name, which leaves out the glass that also
            // hangs on this link.
            var found = RenderSnapshot.Current.Meshes.ToArray().Where(d => d.Material.name == top.name).ToArray();
            Assert.NotEmpty(found);
            Assert.All(found, d =>
            {
                for (int row = 0; row < 4; row++)
                    for (int col = 0; col < 4; col++) Assert.Equal(expected[row, col], d.World[row, col], 3);
            });
            // After a fallback the poses would have been read on one thread, and the check above
            // would say nothing about several.
            Assert.False(RenderSnapshot.s_PartsFailed);
        }
        finally { RenderSnapshot.s_ParallelFrom = saved; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_build_the_snapshot_without_allocating(bool inParts)
    {
        // Set around the whole run, so that the warm-up and the measured frames take the same
        // path.
        var saved = RenderSnapshot.s_ParallelFrom;
        RenderSnapshot.s_ParallelFrom = inParts ? 0 : int.MaxValue;
        try { SteadyFrames(); }
        finally { RenderSnapshot.s_ParallelFrom = saved; }
    }

    static void SteadyFrames()
    {
        var host = new HeadlessHost(0.02f);
        NewCamera("Cam", 0);
        // Spread over three queues in turn (0, 500 and 1000 above opaque), so neighbours in
        // creation order are apart in draw order.
        for (int i = 0; i < 50; i++) Box("B" + i, Color.white, Material.OpaqueQueue + i % 3 * 500, new Vector3(i, 0, 0));
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.rateOverTime = 200;
        var go = new GameObject("Bullet");
        go.AddComponent<TrailRenderer>();
        var queued = new Material(Color.white);
        var sphere = Mesh.GetPrimitive(PrimitiveType.Sphere);

        // One frame as a game would make it: move, step, queue a mesh, read the snapshot. Setting
        // XSNAP to 0 skips the read, which separates the snapshot's share of the allocations from
        // the step's.
        void Frame(int i)
        {
            go.transform.position = new Vector3(MathF.Sin(i * 0.1f), 0, i * 0.05f % 5);
            host.Step();
            Graphics.DrawMesh(sphere, Matrix4x4.Identity, queued, 0);
            if (Environment.GetEnvironmentVariable("XSNAP") != "0") _ = RenderSnapshot.Current.Meshes.Length;
        }

        // Warm-up, so that buffers can reach their size and the trail and particles their steady
        // count before measuring.
        for (int i = 0; i < 120; i++) Frame(i);
        // A steady cost shows in every window, the runtime's one-off work in one only: judge the quietest.
        long quietest = long.MaxValue;
        // Stops at the first window without allocations; up to three are tried.
        for (int window = 0; window < 3 && quietest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), aside = RenderSnapshot.AllocatedOnWorkers;
            for (int i = 0; i < 100; i++) Frame(i);
            // Adds this thread's growth to that of the workers over the same window, since the
            // per-thread counter does not see what other threads allocate.
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before + RenderSnapshot.AllocatedOnWorkers - aside);
        }
        Assert.Equal(0, quietest);
    }
}
