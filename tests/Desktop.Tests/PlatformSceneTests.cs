/*
 * Runs a walking rig, its navigation agent and a following camera for 240 frames in the window,
 * with one camera shake on the way. The path is checked before the first frame; the loop then
 * steps the scene and gathers extremes such as leg swing, camera offset and drift from the view's
 * centre. Limits on those extremes are asserted after the loop, so one run covers walking,
 * following and shaking. Three frames are also captured through CapturePicture and compared at the
 * end to show that the picture is varied and changes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;
using Xunit.Abstractions;

namespace Ashveil.Desktop.Tests;

/// <summary>
/// The gameplay platform together in the real window: a navigation path round walls, a walking rig on it, and the
/// camera rig following and shaking, drawn lit and fogged.
/// </summary>
public class PlatformSceneTests
{
    const int Frames = 240;          // four seconds at 60 frames a second
    const int ShakeFrame = 110;
    const float ShakeSeconds = 0.5f;
    /// <summary>
    /// Frames 20, 118 and 235: early in the walk, during the shake, and near the end. Their order
    /// matters, since the first and last pictures are compared and the last number bounds the
    /// arrival.
    /// </summary>
    static readonly int[] PngFrames = { 20, ShakeFrame + 8, Frames - 5 };

    readonly ITestOutputHelper m_Out;

    public PlatformSceneTests(ITestOutputHelper output) => m_Out = output;

    [WindowFact]
    public void Rig_walks_round_the_walls_under_a_following_camera_that_shakes_once()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        var scene = PlatformTestScene.Build();
        var survivor = scene.Survivor.transform;
        var camera = scene.Camera.transform;

        // The straight way is walled off, so the path has to bend round the end of the long wall.
        Assert.False(NavMesh.LineClear(PlatformTestScene.Start, PlatformTestScene.Goal), "the long wall should cut the straight line");
        Assert.True(scene.Agent.SetDestination(PlatformTestScene.Goal));
        var path = scene.Agent.path;
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.cornerCount >= 3, $"a path round the wall needs a corner, got {path.cornerCount} points");
        // Only inner corners are measured, because the end points lie near the straight line
        // whatever the route. The largest distance shows how far the path bends.
        float offLine = 0;
        for (int i = 1; i < path.cornerCount - 1; i++) offLine = MathF.Max(offLine, DistanceToStraightLine(path.GetCorner(i)));
        Assert.True(offLine > 3f, $"the path's corners stay within {offLine} m of the straight line");
        for (int i = 1; i < path.cornerCount; i++)
            Assert.True(NavMesh.LineClear(path.GetCorner(i - 1), path.GetCorner(i)), $"leg {i} of the path crosses a wall: {path.GetCorner(i - 1)} → {path.GetCorner(i)}");
        // The last corner may differ slightly from the goal, but by less than 0.3.
        Assert.True(Vector3.Distance(path.GetCorner(path.cornerCount - 1), PlatformTestScene.Goal) < 0.3f);

        m_Out.WriteLine("path: " + string.Join(" → ", path.corners));
        var folder = Path.Combine(Path.GetTempPath(), "embertide-platform-scene");
        Directory.CreateDirectory(folder);
        var pictures = new List<(byte[] rgba, int w, int h)>();

        var startCam = Vector3.Zero;
        Quaternion? firstLeg = null;
        int arrivedFrame = -1;
        float legSwing = 0, shakeOffset = 0, restOffset = 0, followError = 0, centreError = 0, shakeDrift = 0;
        for (int f = 0; f < Frames; f++)
        {
            // Started before the frame is run, so frame 110 already belongs to the shake.
            if (f == ShakeFrame) CameraShake.Shake(ShakeSeconds, 0.5f, 10f);
            int png = Array.IndexOf(PngFrames, f);
            // Either branch runs exactly one frame, as CapturePicture calls host.Frame itself;
            // adding another call would shift the timing of the shake and the arrival.
            if (png >= 0)
            {
                var file = Path.Combine(folder, $"frame-{png + 1}-{f:D3}.png");
                pictures.Add(CapturePicture(host, file));
                m_Out.WriteLine($"frame {f}: {file}");
            }
            else host.Frame();
            // The agent having no path is taken as arrival. Only the first such frame is recorded,
            // so Idle is started once and not restarted on each later frame.
            if (!scene.Agent.hasPath && arrivedFrame < 0)
            {
                arrivedFrame = f;
                scene.Animator.Play("Idle", 0);
            }

            Assert.False(PlatformTestScene.InsideAWall(survivor.position), $"frame {f}: the rig stands in a wall at {survivor.position}");
            if (f == 0) startCam = camera.position;
            var leg = scene.Rig[HumanoidRig.LegL].localRotation;
            // The first frame's pose is the reference for the swing, which is measured only until
            // arrival so that the idle pose does not count.
            firstLeg ??= leg;
            if (arrivedFrame < 0) legSwing = MathF.Max(legSwing, Rotation.Angle(firstLeg.Value, leg));

            // Where the camera is placed: rigidly behind the rig along its fixed view.
            followError = MathF.Max(followError, Vector3.Distance(scene.Follow.Position, scene.Follow.DesiredPosition(survivor.position)));
            // The distance between the real camera and its computed follow position is what the
            // shake adds; outside the shake it should be almost zero.
            float offset = Vector3.Distance(camera.position, scene.Follow.Position);
            // The shake covers frames 110 to 138 and the settled state starts again at 142. Frames
            // 139 to 141 belong to neither, which leaves room for the exact frame on which the
            // shake ends.
            bool shaking = f >= ShakeFrame && f < ShakeFrame + ShakeSeconds * 60f - 1;
            bool settled = f < ShakeFrame || f > ShakeFrame + ShakeSeconds * 60f + 1;
            var v = scene.Camera.WorldToViewportPoint(survivor.position);
            // The larger offset from the view's centre on either axis, as a fraction of the view:
            // a point at (0.5, 0.52) gives 0.02.
            float drift = MathF.Max(MathF.Abs(v.X - 0.5f), MathF.Abs(v.Y - 0.5f));
            if (shaking)
            {
                shakeOffset = MathF.Max(shakeOffset, offset);
                shakeDrift = MathF.Max(shakeDrift, drift);
            }
            if (settled)
            {
                restOffset = MathF.Max(restOffset, offset);
                centreError = MathF.Max(centreError, drift);
            }
        }

        m_Out.WriteLine($"arrived at frame {arrivedFrame}; leg swing {legSwing:F1}°; shake offset {shakeOffset:F3} m, drift {shakeDrift:F4}");
        var end = survivor.position;
        Assert.True(HorizontalDistance(end, PlatformTestScene.Goal) < 0.3f, $"the rig ended at {end}, not at the goal");
        // Arrival must come after the shake has begun, so the shake is seen on a moving rig, and
        // before frame 235, so the last picture shows the rig at rest.
        Assert.True(arrivedFrame > ShakeFrame && arrivedFrame < PngFrames[^1], $"the walk ended at frame {arrivedFrame}");
        Assert.Equal("Idle", scene.Animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(legSwing > 30f, $"the left leg turned at most {legSwing}° during the walk");

        Assert.True(followError < 1e-3f, $"the virtual camera strayed {followError} m from its place behind the rig");
        // The rest and follow limits would also hold for a camera and rig that never moved; this
        // distance rules that out.
        Assert.True(Vector3.Distance(startCam, camera.position) > 6f, $"the camera moved only {Vector3.Distance(startCam, camera.position)} m while the rig crossed the yard");
        Assert.True(centreError < 0.01f, $"the rig drifted {centreError} of the view off the centre");
        Assert.True(shakeOffset > 0.15f, $"the shake moved the camera only {shakeOffset} m");
        Assert.True(shakeDrift > 0.005f, $"the shake moved the rig only {shakeDrift} of the view off the centre");
        Assert.True(restOffset < 1e-4f, $"the camera was {restOffset} m off its placement outside the shake");
        Assert.False(CameraShake.IsShaking);

        foreach (var (rgba, w, h) in pictures)
        {
            Assert.Equal(w * h * 4, rgba.Length);
            var colours = new HashSet<int>();
            // Samples every seventh pixel and packs red, green and blue into one integer, ignoring
            // alpha. A blank or flat frame would yield very few distinct values.
            for (int i = 0; i < rgba.Length; i += 4 * 7) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            Assert.True(colours.Count > 50, $"only {colours.Count} colours in a frame");
        }
        var (first, fw, fh) = pictures[0];
        var last = pictures[^1].rgba;
        int changed = 0;
        // A pixel counts as changed when its three channel differences add up to more than 30, so
        // slight shading noise is ignored; over a twentieth of the picture must change.
        for (int i = 0; i < first.Length; i += 4)
            if (Math.Abs(first[i] - last[i]) + Math.Abs(first[i + 1] - last[i + 1]) + Math.Abs(first[i + 2] - last[i + 2]) > 30) changed++;
        Assert.True(changed > fw * fh / 20, $"only {changed} pixels changed between the first and last frame");
    }

    static float DistanceToStraightLine(Vector3 p)
    {
        var a = PlatformTestScene.Start;
        var d = Vector2.Normalize(new Vector2(PlatformTestScene.Goal.X - a.X, PlatformTestScene.Goal.Z - a.Z));
        var q = new Vector2(p.X - a.X, p.Z - a.Z);
        // The 2D cross product with a unit direction gives the perpendicular distance on the
        // ground: direction (1, 0) and offset (5, 4) give 4. Start and goal must differ
        // horizontally, or there is no direction to normalize.
        return MathF.Abs(q.X * d.Y - q.Y * d.X);
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Runs one frame, keeps its picture and writes it to a PNG file.</summary>
    static unsafe (byte[] rgba, int w, int h) CapturePicture(DesktopHost host, string file)
    {
        byte[] data = Array.Empty<byte>();
        int w = 0, h = 0;
        bool written = false;
        host.Frame(() =>
        {
            var img = Raylib.LoadImageFromScreen();
            // Forces four bytes per pixel, which the buffer size and the copy below depend on.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            w = img.Width; h = img.Height;
            data = new byte[w * h * 4];
            // The pixels are copied into managed memory because the image's own buffer is freed by
            // UnloadImage; export has to come before that call as well.
            Marshal.Copy((IntPtr)img.Data, data, 0, data.Length);
            written = Raylib.ExportImage(img, file);
            Raylib.UnloadImage(img);
        });
        Assert.True(written, $"could not write {file}");
        return (data, w, h);
    }
}
