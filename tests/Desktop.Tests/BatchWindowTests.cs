/*
 * Draws one fixed scene under different renderer settings and compares the pixels, the draw calls
 * or the bytes allocated. Crowd builds that scene for every test, after the test has opened its
 * own host and chosen whether shadows are on. The switches on DesktopRenderer and QualitySettings
 * are static and outlive a test, so a test that turns a DesktopRenderer switch off puts it back to
 * true in a finally block. Some frames are run before each measurement, so that start-up work is
 * not what gets judged.
 */
using System.Numerics;
using Ashveil.Engine;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop.Tests;

/// <summary>A small crowd of differently coloured, turned and stretched boxes, drawn in the real window.</summary>
public class BatchWindowTests
{
    static void Crowd(bool seeThroughDiscs = false)
    {
        var camGo = new GameObject("Cam") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 8, -12);
        camGo.transform.rotation = Rotation.Euler(30, 0, 0);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(50, 40, 0);
        var ground = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, new EColor(0.4f, 0.5f, 0.3f, 1f), "Ground");
        ground.transform.localScale = new Vector3(30, 0.2f, 30);
        for (int i = 0; i < 60; i++)
        {
            // The colour cycles of 5, 7 and 4 steps repeat together only after 140 boxes, so no
            // two of the 60 share a colour. Every third one is a sphere, which mixes two meshes
            // through the whole crowd.
            var box = MeshRenderer.CreatePrimitive(i % 3 == 0 ? PrimitiveType.Sphere : PrimitiveType.Cube,
                new EColor(0.2f + i % 5 * 0.15f, 0.9f - i % 7 * 0.1f, 0.3f + i % 4 * 0.2f, 1f), "Box" + i);
            // Ten to a row, six rows deep: box 37 is number 7 of row 3 and stands at (4.2, 1.0,
            // 1.8). The division i / 10 is a whole-number one.
            box.transform.position = new Vector3(i % 10 * 1.6f - 7f, 0.6f + i % 2 * 0.4f, i / 10 * 1.6f - 3f);
            box.transform.rotation = Rotation.Euler(i * 7f, i * 23f, 0);
            box.transform.localScale = new Vector3(0.6f + i % 3 * 0.3f, 1f, 0.5f);
        }
        if (!seeThroughDiscs) return;
        // Half-clear flat boxes overlapping in a row towards the camera: which lies over which shows the order.
        for (int i = 0; i < 12; i++)
        {
            // Even discs are blue and odd ones red, so drawing two neighbours in the wrong order
            // changes the blended colour where they overlap.
            var disc = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, new EColor(i % 2, 0.2f, 1 - i % 2, 0.5f), "Disc" + i);
            disc.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue = Material.TransparentQueue;
            disc.transform.position = new Vector3(i * 0.5f - 3f, 2.2f + i * 0.05f, 2f - i * 0.6f);
            disc.transform.localScale = new Vector3(1.2f, 0.05f, 1.2f);
        }
    }

    /// <summary>
    /// Captures the same unmoved scene with instancing off and then on. The pictures must nearly
    /// match while the draw count falls to less than a tenth.
    /// </summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Batched_boxes_look_as_they_do_drawn_one_by_one_in_a_few_draws(bool seeThroughDiscs)
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false, antialias: false);
        QualitySettings.shadows = false;
        Crowd(seeThroughDiscs);
        try
        {
            host.Run(2);
            DesktopRenderer.InstancedDrawing = false;
            var (single, w, h) = host.CaptureFrame();
            // Read before the next capture, whose drawing replaces the count.
            int singleDraws = DesktopRenderer.LastDrawCalls;
            DesktopRenderer.InstancedDrawing = true;
            var (batched, _, _) = host.CaptureFrame();
            int batchedDraws = DesktopRenderer.LastDrawCalls;

            // A pixel differs when its three channels are off by more than 6 in sum, which lets
            // small rounding differences through. Fewer than one pixel in a thousand may differ:
            // 921 at 1280 by 720.
            int differing = 0;
            for (int i = 0; i < single.Length; i += 4)
                if (Math.Abs(single[i] - batched[i]) + Math.Abs(single[i + 1] - batched[i + 1]) + Math.Abs(single[i + 2] - batched[i + 2]) > 6) differing++;
            Assert.True(differing < w * h / 1000, $"{differing} pixels differ between batched and single draws");
            // The twelve discs may raise the limit by one draw only, so they have to be batched
            // too and still keep their order.
            Assert.True(batchedDraws <= (seeThroughDiscs ? 4 : 3), $"{batchedDraws} draws batched");
            Assert.True(singleDraws > 10 * batchedDraws, $"{singleDraws} draws one by one");
        }
        finally { DesktopRenderer.InstancedDrawing = true; }
    }

    /// <summary>
    /// Compares the picture with MergedShadows off and on. The case without shadows checks that the
    /// switch leaves a shadowless picture alone.
    /// </summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Boxes_placed_on_the_CPU_look_as_instanced_boxes_do(bool shadows)
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false, antialias: false);
        QualitySettings.shadows = shadows;
        Crowd();
        try
        {
            host.Run(2);
            DesktopRenderer.MergedShadows = false;
            // Frames are run after each change of the switch, so the capture shows the new setting
            // at work.
            host.Run(2);
            var (instanced, w, h) = host.CaptureFrame();
            DesktopRenderer.MergedShadows = true;
            host.Run(2);
            var (merged, _, _) = host.CaptureFrame();
            int differing = 0;
            for (int i = 0; i < instanced.Length; i += 4)
                if (Math.Abs(instanced[i] - merged[i]) + Math.Abs(instanced[i + 1] - merged[i + 1]) + Math.Abs(instanced[i + 2] - merged[i + 2]) > 6) differing++;
            Assert.True(differing < w * h / 1000, $"{differing} pixels differ between placed and instanced copies");
        }
        finally
        {
            DesktopRenderer.MergedShadows = QualitySettings.shadows = true;
        }
    }

    /// <summary>
    /// Only the place where the shadow map is prepared changes here, not its content, so the two
    /// frames must match byte for byte, without the tolerance that the other comparisons allow.
    /// </summary>
    [WindowFact]
    public void The_shadow_map_prepared_beside_the_picture_is_the_one_prepared_after_it()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false, antialias: false);
        QualitySettings.shadows = true;
        Crowd();
        try
        {
            DesktopRenderer.ShadowMapOnWorker = false;
            host.Run(3);
            var (after, _, _) = host.CaptureFrame();
            DesktopRenderer.ShadowMapOnWorker = true;
            host.Run(3);
            var (beside, _, _) = host.CaptureFrame();
            Assert.Equal(after, beside);
        }
        finally { DesktopRenderer.ShadowMapOnWorker = true; }
    }

    [WindowFact]
    public void Meshes_out_of_view_are_not_drawn()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false, antialias: false);
        QualitySettings.shadows = false;
        Crowd();
        try
        {
            // With instancing on, the added cubes could join a draw that already exists and leave
            // the count unchanged even if they were drawn. One draw for each mesh makes a missed
            // cull show up.
            DesktopRenderer.InstancedDrawing = false;
            host.Run(2);
            host.Frame();
            int seen = DesktopRenderer.LastDrawCalls;
            // Behind the camera, beyond its far plane, and far off to the side.
            var far = new[] { new Vector3(0, 1, -30), new Vector3(0, 1, 1500), new Vector3(-300, 1, 5) };
            foreach (var p in far)
                MeshRenderer.CreatePrimitive(PrimitiveType.Cube, EColor.white, "Away").transform.position = p;
            host.Frame();
            Assert.Equal(seen, DesktopRenderer.LastDrawCalls);
        }
        finally { DesktopRenderer.InstancedDrawing = true; }
    }

    /// <summary>
    /// Runs 90 frames to let buffers and caches fill, then measures windows of 60 frames and passes
    /// if one of them allocates nothing on the managed heap.
    /// </summary>
    [WindowFact]
    public void Steady_shadowed_frames_with_effects_draw_without_allocating()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f, PollInput = false };
        host.Open(vsync: false, antialias: false);
        QualitySettings.shadows = true;
        Crowd();
        var bullet = new GameObject("Bullet");
        bullet.AddComponent<TrailRenderer>();
        new GameObject("Sparks").AddComponent<ParticleSystem>().rateOverTime = 100;
        var glass = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, new EColor(1, 1, 1, 0.5f), "Glass");
        glass.transform.position = new Vector3(0, 2, 0);
        var line = new GameObject("Beam").AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(1, new Vector3(3, 1, 0));
        // The material and the mesh are made once, outside Frame, so that the test's own code adds
        // nothing to the bytes measured.
        var mark = new Material(EColor.red);
        var sphere = Mesh.GetPrimitive(PrimitiveType.Sphere);

        // Keeps the trail busy by moving the bullet: x swings between -4 and 4, and z climbs to 5
        // and starts again every 100 frames. DrawMesh is called again for each frame because it
        // asks for a single frame's drawing.
        void Frame(int i)
        {
            bullet.transform.position = new Vector3(MathF.Sin(i * 0.1f) * 4, 1, i * 0.05f % 5);
            Graphics.DrawMesh(sphere, Matrix4x4.CreateTranslation(0, 3, 0), mark, 0);
            host.Frame();
        }

        for (int i = 0; i < 90; i++) Frame(i);
        // A steady cost shows in every window, the runtime's one-off work in one only: judge the quietest. The
        // shadow map's casters are prepared on a thread of their own: its bytes count too.
        long quietest = long.MaxValue;
        // Stops at the first window with no allocation. A steady 24 bytes a frame would leave at
        // least 1440 in all three windows and fail.
        for (int window = 0; window < 3 && quietest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), offThread = DesktopRenderer.AllocatedOffThread;
            for (int i = 0; i < 60; i++) Frame(i);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before + DesktopRenderer.AllocatedOffThread - offThread);
        }
        Assert.Equal(0, quietest);
    }
}
