/*
 * Drives RoleWeaponRotate by hand, without a role or a weapon: Swing builds the model, Rotate
 * starts a swing and the RoleWorld's frames advance it. The component's enabled flag tells whether
 * a swing is running. At rest it is disabled and sits at m_ResetPos, and a refused configuration
 * must leave it that way.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Actors;

/// <summary>The upper-body weapon model that swings on each shot, cutting the skins at its height.</summary>
public class WeaponSwingTests
{
    static RoleWeaponRotate Swing(out Renderer up, out Renderer down)
    {
        var body = new GameObject("Body");
        body.transform.position = new Vector3(0, 1.2f, 0);
        var go = new GameObject("Swing");
        go.transform.SetParent(body.transform, false);
        var upBody = new GameObject("UpBody");
        upBody.transform.SetParent(go.transform, false);
        up = new GameObject("SkinUp").AddComponent<MeshRenderer>();
        up.sharedMaterial = new Material();
        down = new GameObject("SkinDown").AddComponent<MeshRenderer>();
        down.sharedMaterial = new Material();
        // Kept inactive until the skins and the upper body are assigned, so that the component
        // finds them set when it is activated.
        go.SetActive(false);
        var swing = go.AddComponent<RoleWeaponRotate>();
        swing.m_SkinUp = up;
        swing.m_SkinDown = down;
        swing.m_UpBody = upBody.transform;
        go.SetActive(true);
        return swing;
    }

    [Fact]
    public void Against_a_new_target_it_swings_out_to_one_degree_holds_and_comes_back_then_parks()
    {
        using var w = new RoleWorld();
        var swing = Swing(out var up, out var down);
        Assert.False(swing.enabled);
        Assert.Equal(swing.m_ResetPos, swing.transform.localPosition);

        // The last argument tells targets apart: 7 is new here, and passing it again below gives
        // the random swing instead of the one degree.
        swing.Rotate(new[] { 5f, 10f, 0.1f, 10f }, 7);
        Assert.True(swing.enabled);
        Assert.Equal(Vector3.Zero, swing.transform.localPosition);
        w.Frames(5);
        Assert.InRange(swing.Angle, 0.3f, 1.01f);
        Assert.Equal(1f, up.material!.GetFloat("_Clip"));
        // During the swing the model sits at local zero under a body at height 1.2: the lower
        // skin's limit is that height, the upper skin's 1 more.
        Assert.Equal(2.2f, up.material.GetFloat("_ClipMin"), 3);
        Assert.Equal(1.2f, down.material!.GetFloat("_ClipMin"), 3);
        // With the 5 before, 25 frames or about 0.42 s, enough to go out, hold and return.
        w.Frames(20);
        Assert.False(swing.enabled);
        Assert.Equal(0f, swing.Angle);
        Assert.Equal(0f, up.material.GetFloat("_Clip"));
        Assert.Equal(swing.m_ResetPos, swing.transform.localPosition);

        // The same target again: a random swing within the range.
        swing.Rotate(new[] { 5f, 10f, 0.1f, 10f }, 7);
        w.Frames(3);
        // The configuration's first number, 5, bounds the angle on both sides.
        Assert.InRange(swing.Angle, -5f, 5f);
    }

    /// <summary>
    /// Refused are an empty array, one with three of the four numbers, and a zero in second or
    /// fourth place.
    /// </summary>
    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 5f, 10f, 0.1f })]
    [InlineData(new[] { 5f, 0f, 0.1f, 10f })]
    [InlineData(new[] { 5f, 10f, 0.1f, 0f })]
    public void A_configuration_that_would_swing_forever_does_not_swing(float[] cfg)
    {
        using var w = new RoleWorld();
        var swing = Swing(out _, out _);
        swing.Rotate(cfg, 3);
        Assert.False(swing.enabled);
        Assert.Equal(swing.m_ResetPos, swing.transform.localPosition);
    }
}
