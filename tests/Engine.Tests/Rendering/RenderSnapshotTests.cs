using System.Numerics;

namespace Ashveil.Engine.Tests.Rendering;

public class RenderSnapshotTests
{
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
        var front = NewCamera("Front", 5, mask: 1 << 3);
        var back = NewCamera("Back", -1);
        back.transform.position = new Vector3(0, 2, -10);
        back.clearFlags = CameraClearFlags.Depth;

        var glass = Box("Glass", new Color(1, 1, 1, 0.5f), Material.TransparentQueue, new Vector3(0, 0, 3));
        glass.sharedMaterial!.SetFloat(Material.AlphaProperty, 0.5f);
        var wall = Box("Wall", Color.red, Material.OpaqueQueue, new Vector3(1, 0, 0), layer: 3);
        var late = Box("Late", Color.green, Material.OpaqueQueue + 100, new Vector3(2, 0, 0));
        var two = Box("Two", Color.blue, Material.OpaqueQueue, new Vector3(3, 0, 0));
        two.transform.localScale = new Vector3(1, 4, 1);
        var off = new Material(Color.white) { name = "Off", enabled = false };
        var extra = new Material(Color.white) { name = "Extra" };
        extra.SetFloat(Material.ZTestProperty, 0f);
        two.sharedMaterials = new Material?[] { two.sharedMaterial, off, null, extra };
        Box("Hidden", Color.white, Material.OpaqueQueue, Vector3.Zero).gameObject.SetActive(false);

        var light = new GameObject("Sun").AddComponent<Light>();
        light.transform.rotation = Rotation.Euler(90, 0, 0);
        light.shadowStrength = 0.7f;

        host.Step();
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
        Assert.Equal(MathF.Sqrt(3) / 2, meshes[0].Radius, 4);
        Assert.True(meshes[2].SeeThrough);
        Assert.False(meshes[1].SeeThrough);
        Assert.Equal(MathF.Sqrt(3) / 2 * 4, meshes[1].Radius, 4);
        Assert.Equal(4, meshes[3].Layer);
        Assert.Equal(9f, meshes[3].World.Translation.X);
        Assert.True(meshes[5].Transparent);
        Assert.Equal(0.25f, meshes[5].Color.a, 4);

        Assert.True(snap.Lighting.HasLight);
        Assert.Equal(0.7f, snap.Lighting.ShadowStrength, 4);
        Assert.Equal(-1f, snap.Lighting.LightDirection.Y, 3);

        // The next frame drops what was queued for one picture and what was switched off.
        late.enabled = false;
        host.Step();
        order.Clear();
        foreach (var d in RenderSnapshot.Current.Meshes) order.Add(d.Material.name);
        Assert.Equal(new[] { "Wall", "Two", "Extra", "Glass" }, order);
    }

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
        line.startWidth = 0.2f; line.endWidth = 0.6f;
        line.startColor = Color.red; line.endColor = Color.blue;

        var fx = new GameObject("Sparks") { layer = 2 };
        var ps = fx.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0;
        ps.Emit(5);

        var bullet = new GameObject("Bullet");
        var trail = bullet.AddComponent<TrailRenderer>();
        trail.time = 1f;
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
        Assert.Equal(0.5f, pts[0].Color.a, 4);
        Assert.Equal(1f, pts[0].Color.r, 4);
        Assert.Equal(1f, pts[2].Color.b, 4);
        Assert.Equal(1f, pts[2].U, 4);
        var tp = snap.StripPoints.Slice(fxs[2].First, fxs[2].Count);
        Assert.Equal(trail.GetPosition(0), tp[0].Position);
        Assert.True(tp[0].U > tp[tp.Length - 1].U, "the tail is older than the head");
    }

    [Fact]
    public void World_space_ui_carries_the_camera_it_is_drawn_through()
    {
        new HeadlessHost();
        var cam = NewCamera("Main", 0);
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
        for (int i = 0; i < ui.Length; i++)
            Assert.Same(ui[i].Item.worldSpace ? cam : null, ui[i].Camera);
    }

    [Fact]
    public void Steady_frames_build_the_snapshot_without_allocating()
    {
        var host = new HeadlessHost(0.02f);
        NewCamera("Cam", 0);
        for (int i = 0; i < 50; i++) Box("B" + i, Color.white, Material.OpaqueQueue + i % 3 * 500, new Vector3(i, 0, 0));
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.rateOverTime = 200;
        var go = new GameObject("Bullet");
        go.AddComponent<TrailRenderer>();
        var queued = new Material(Color.white);
        var sphere = Mesh.GetPrimitive(PrimitiveType.Sphere);

        void Frame(int i)
        {
            go.transform.position = new Vector3(MathF.Sin(i * 0.1f), 0, i * 0.05f % 5);
            host.Step();
            Graphics.DrawMesh(sphere, Matrix4x4.Identity, queued, 0);
            if (Environment.GetEnvironmentVariable("XSNAP") != "0") _ = RenderSnapshot.Current.Meshes.Length;
        }

        for (int i = 0; i < 120; i++) Frame(i);
        // A steady cost shows in every window, the runtime's one-off work in one only: judge the quietest.
        long quietest = long.MaxValue;
        for (int window = 0; window < 3 && quietest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Frame(i);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
    }
}
