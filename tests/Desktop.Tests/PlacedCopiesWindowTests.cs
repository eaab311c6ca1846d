using System.Numerics;
using Ashveil.Engine;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop.Tests;

/// <summary>The picture's copies placed in the world on the CPU against the same copies drawn instanced, in the real window.</summary>
public class PlacedCopiesWindowTests
{
    public enum Scene { Crowd, UnlitCrowd, ThreeBoxes, Textured, Tiled }

    static Texture2D Stripes()
    {
        var px = new byte[16 * 16 * 4];
        for (int i = 0; i < 16 * 16; i++)
        {
            bool on = i % 16 / 4 % 2 == 0;
            px[i * 4] = (byte)(on ? 250 : 40); px[i * 4 + 1] = 120; px[i * 4 + 2] = (byte)(on ? 30 : 220); px[i * 4 + 3] = 255;
        }
        return new Texture2D(16, 16, px);
    }

    static void Build(Scene scene, bool orthographic)
    {
        var camGo = new GameObject("Cam") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 7f;
        camGo.transform.position = new Vector3(0, 8, -12);
        camGo.transform.rotation = Rotation.Euler(30, 0, 0);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(50, 40, 0);
        // The ground is the one box of its own batch only in the crowd scenes; in the others it makes up the three.
        var ground = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, new EColor(0.4f, 0.5f, 0.3f, 1f), "Ground");
        ground.transform.localScale = new Vector3(30, 0.2f, 30);
        int boxes = scene == Scene.ThreeBoxes ? 2 : 48;
        var stripes = scene is Scene.Textured or Scene.Tiled ? Stripes() : null;
        for (int i = 0; i < boxes; i++)
        {
            var box = MeshRenderer.CreatePrimitive(PrimitiveType.Cube,
                new EColor(0.2f + i % 5 * 0.15f, 0.9f - i % 7 * 0.1f, 0.3f + i % 4 * 0.2f, 1f), "Box" + i);
            // Turned every way, stretched, some mirrored (their corners wind the other way round), some seen edge on.
            box.transform.position = new Vector3(i % 8 * 1.8f - 6.3f, 0.6f + i % 3 * 0.5f, i / 8 * 1.7f - 4f);
            box.transform.rotation = i % 6 == 5 ? Rotation.Euler(0, 90, 0) : Rotation.Euler(i * 7f, i * 23f, i * 11f);
            box.transform.localScale = new Vector3((i % 4 == 3 ? -1f : 1f) * (0.6f + i % 3 * 0.3f), 1f, 0.5f + i % 2 * 0.4f);
            var mat = box.GetComponent<MeshRenderer>()!.sharedMaterial!;
            if (scene == Scene.UnlitCrowd) mat.unlit = true;
            if (stripes != null)
            {
                mat.mainTexture = stripes;
                if (scene == Scene.Tiled) mat.mainTextureScale = new Vector2(3, 2);
            }
        }
        // A few spheres: a mesh of more corners than is placed, drawn between the boxes.
        for (int i = 0; i < 6; i++)
        {
            var ball = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, new EColor(0.9f, 0.3f + i * 0.1f, 0.2f, 1f), "Ball" + i);
            ball.transform.position = new Vector3(i * 2.2f - 5.5f, 1.2f, -1f);
        }
    }

    [WindowTheory]
    [InlineData(Scene.Crowd, false, false, true)]
    [InlineData(Scene.Crowd, true, false, true)]
    [InlineData(Scene.Crowd, true, true, true)]
    [InlineData(Scene.UnlitCrowd, false, false, true)]
    [InlineData(Scene.ThreeBoxes, true, false, false)]
    [InlineData(Scene.Textured, true, false, false)]
    [InlineData(Scene.Tiled, false, false, false)]
    public void Placed_copies_draw_the_picture_the_instanced_ones_do(Scene scene, bool shadows, bool orthographic, bool placed)
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false, antialias: false);
        QualitySettings.shadows = shadows;
        Build(scene, orthographic);
        try
        {
            DesktopRenderer.MergedPicture = false;
            host.Run(3);
            var (instanced, _, _) = host.CaptureFrame();
            Assert.Equal(0, DesktopRenderer.LastPlacedCopies);
            DesktopRenderer.MergedPicture = true;
            host.Run(3);
            var (merged, _, _) = host.CaptureFrame();
            Assert.Equal(placed, DesktopRenderer.LastPlacedCopies > 0);
            // Placed on the CPU, the corners come out to the last bit as GL's own arithmetic places them here.
            Assert.Equal(instanced, merged);
        }
        finally
        {
            DesktopRenderer.MergedPicture = QualitySettings.shadows = true;
        }
    }
}
