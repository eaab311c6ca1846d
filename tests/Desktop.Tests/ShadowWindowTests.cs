/*
 * Renders a small scene in the real window and judges shadows by reading pixels back from the
 * captured frame. World points are projected through the camera to find their pixels, and the
 * ground under the slab is compared with open ground in the same picture, so no absolute
 * brightness is assumed. The theory varies the setting, the light's strength, the slab's place and
 * its casting mode; the other test moves the camera far away just before the capture.
 */
using System.Numerics;
using Ashveil.Engine;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop.Tests;

/// <summary>A slab over lit ground under a light shining straight down, looked at from the side in the real window.</summary>
public class ShadowWindowTests
{
    /// <summary>
    /// Columns are the shadow setting, the light's shadow strength, whether the slab is above the
    /// view, whether a shadow is expected, and the casting mode, On when left out. Strength 0 must
    /// look the same as shadows switched off.
    /// </summary>
    [WindowTheory]
    [InlineData(true, 1f, false, true)]
    [InlineData(false, 1f, false, false)]
    [InlineData(true, 0f, false, false)]
    [InlineData(true, 1f, true, true)]
    [InlineData(true, 1f, false, false, ShadowCastingMode.Off)]
    [InlineData(true, 1f, false, true, ShadowCastingMode.TwoSided)]
    [InlineData(true, 1f, false, true, ShadowCastingMode.ShadowsOnly)]
    public void Ground_under_a_slab_is_darkened_only_when_shadows_are_on(bool setting, float strength, bool slabOutOfView, bool expectShadow,
        ShadowCastingMode casting = ShadowCastingMode.On)
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        // The setting is static, so each test sets the value it needs and does not rely on the one
        // before.
        QualitySettings.shadows = setting;

        var camGo = new GameObject("Cam") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        // Low and level, the camera sees the ground under the slab but not the slab above the top of the view.
        camGo.transform.position = slabOutOfView ? new Vector3(0, 2, -6) : new Vector3(0, 10, -10);
        camGo.transform.rotation = Rotation.Euler(slabOutOfView ? 15 : 45, 0, 0);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(90, 0, 0);
        sun.shadowStrength = strength;
        var ground = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, new EColor(0.6f, 0.6f, 0.6f, 1f), "Ground");
        ground.transform.localScale = new Vector3(30, 0.2f, 30);
        // Half the 0.2 thickness is 0.1, so the ground's top face lies at y = 0, where the
        // brightness points are taken.
        ground.transform.position = new Vector3(0, -0.1f, 0);
        var slab = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, new EColor(1f, 0.2f, 0.2f, 1f), "Slab");
        slab.transform.localScale = new Vector3(3, 0.2f, 3);
        // With the light straight down, the 3 by 3 slab shades x and z from -1.5 to 1.5 at either
        // height. The origin is inside that square and z = -4 is outside it. From the high camera
        // the line of sight to the origin passes beneath the slab, at height 1.5 where z is -1.5.
        slab.transform.position = new Vector3(0, slabOutOfView ? 10 : 3, 0);
        slab.GetComponent<MeshRenderer>()!.shadowCastingMode = casting;

        host.Run(2);
        var (rgba, w, h) = host.CaptureFrame();
        int At(Vector3 world)
        {
            var p = cam.WorldToScreenPoint(world);
            // Screen points have y up while the picture's rows run from the top, hence the flip.
            // With four bytes a pixel, x = 10, y = 2 in a picture 100 wide gives offset 840.
            int x = (int)p.X, y = h - 1 - (int)p.Y;
            Assert.True(x >= 0 && x < w && y >= 0 && y < h, $"{world} is off the picture");
            return (y * w + x) * 4;
        }
        int Brightness(Vector3 world) { int o = At(world); return rgba[o] + rgba[o + 1] + rgba[o + 2]; }
        // The slab is red; the ground grey.
        int Redness(Vector3 world) { int o = At(world); return rgba[o] - rgba[o + 1]; }
        if (slabOutOfView) Assert.True(cam.WorldToViewportPoint(slab.transform.position).Y > 1.1f, "the slab is in view");
        int under = Brightness(Vector3.Zero), open = Brightness(new Vector3(0, 0, -4));
        if (expectShadow) Assert.True(under < open * 0.7f, $"under the slab {under}, in the open {open}");
        else Assert.InRange(under, open - 6, open + 6);
        // A shadow-only caster is not drawn: where the slab would be, the picture shows the ground behind it.
        if (!slabOutOfView && setting && strength > 0)
        {
            // Height 3.1 is the slab's top face, 3 plus half of 0.2. Grey ground has equal red and
            // green, so its difference is near 0, while the slab's red far exceeds its green. With
            // the slab undrawn, this pixel shows ground near z = 4.5, outside the shadow.
            int red = Redness(new Vector3(0, 3.1f, 0));
            if (casting == ShadowCastingMode.ShadowsOnly) Assert.True(red < 20, $"slab drawn: red over green {red}");
            else Assert.True(red > 100, $"slab not drawn: red over green {red}");
        }
    }

    [WindowFact]
    public void A_camera_cut_shows_the_new_view_shadowed_in_its_first_frame()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        QualitySettings.shadows = true;
        var camGo = new GameObject("Cam") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 10, -10);
        camGo.transform.rotation = Rotation.Euler(45, 0, 0);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(90, 0, 0);
        sun.shadowStrength = 1f;
        var ground = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, new EColor(0.6f, 0.6f, 0.6f, 1f), "Ground");
        // The ground reaches from x = -200 to 200, so it still lies under the camera and the slab
        // at x = 150.
        ground.transform.localScale = new Vector3(400, 0.2f, 30);
        ground.transform.position = new Vector3(0, -0.1f, 0);
        var slab = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, EColor.white, "Slab");
        slab.transform.localScale = new Vector3(3, 0.2f, 3);
        slab.transform.position = new Vector3(150, 3, 0);
        host.Run(3);

        // Far along the ground, over the slab, in one frame.
        camGo.transform.position = new Vector3(150, 10, -10);
        // No frame is run between the move and the capture, so shadows left from the three frames
        // at x = 0 would not darken this slab's ground.
        var (rgba, w, h) = host.CaptureFrame();
        int Brightness(Vector3 world)
        {
            var p = cam.WorldToScreenPoint(world);
            int o = ((h - 1 - (int)p.Y) * w + (int)p.X) * 4;
            return rgba[o] + rgba[o + 1] + rgba[o + 2];
        }
        int under = Brightness(new Vector3(150, 0, 0)), open = Brightness(new Vector3(150, 0, -4));
        Assert.True(under < open * 0.7f, $"under the slab {under}, in the open {open}");
    }
}
