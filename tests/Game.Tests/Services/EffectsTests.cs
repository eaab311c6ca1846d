/*
 * Runs the ghost trail and the pickup on a stepped test host and checks their state after a chosen
 * amount of simulated time. Body and Make build the objects, Services supplies the clock and the
 * recorded resource requests, and Host.Step or StepSeconds moves time on. Services must exist
 * before the objects are built, and results that depend on time or loading are read after
 * stepping. The expected values follow from the times and table cells that the tests set
 * themselves.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Services;

using Ashveil.Framework.Entity;

public class GhostTrailTests
{
    /// <summary>
    /// Builds a root with one cube arm at x = 1. The times set the expected counts: a snapshot
    /// stays solid for 0.2 s and fades for 0.3 s, so it lives 0.5 s, and at one per 0.1 s about
    /// five exist together.
    /// </summary>
    static AboutVFXGhostTrail Body(out GameObject root)
    {
        root = new GameObject("Body");
        var arm = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, Color.white, "Arm");
        arm.transform.SetParent(root.transform, false);
        arm.transform.localPosition = new Vector3(1, 0, 0);
        var trail = root.AddComponent<AboutVFXGhostTrail>();
        trail.ghostMaterial = new Material(Color.white);
        trail.intervalTime = 0.1f;
        trail.lifeTime = 0.2f;
        trail.fadeTime = 0.3f;
        return trail;
    }

    [Fact]
    public void A_steady_trail_holds_about_five_snapshots()
    {
        using var s = new Services(0.02f);
        var trail = Body(out _);
        trail.openGhostTrail = true;
        var counts = new List<int>();
        // Runs 2 s in steps of 0.02 s and notes the count after each frame.
        for (int i = 0; i < 100; i++) { s.Host.Step(); counts.Add(trail.ghostList.Count); }

        // Skipping 60 frames drops the first 1.2 s, well past the 0.5 s the trail needs to fill.
        // The bounds leave one snapshot either way, since births and deaths fall on whole frames.
        Assert.InRange(counts.Skip(60).Min(), 4, 6);
        Assert.InRange(counts.Skip(60).Max(), 5, 6);
    }

    [Fact]
    public void A_snapshot_is_drawn_where_the_body_was_on_the_frame_it_is_made()
    {
        using var s = new Services(0.05f);
        var trail = Body(out var root);
        trail.openGhostTrail = true;
        s.Host.Step(2);          // 0.1 s: the first snapshot
        var g = Assert.Single(trail.ghostList);
        // The snapshot has already aged by the 0.05 s frame that made it. That is still inside the
        // 0.2 s solid time, so its alpha is 1.
        Assert.Equal(0.05f, g.Age, 4);
        Assert.Equal(1f, g.Alpha);

        // Moving the body after the snapshot shows that the ghost stays behind: its view must
        // still be at the origin.
        root.transform.position = new Vector3(10, 0, 0);
        var view = GameObject.Find("Ghost");
        Assert.NotNull(view);
        Assert.Equal(Vector3.Zero, view.transform.position);
        // The baked pose keeps the arm one metre out from the body's origin.
        var bounds = view.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        Assert.Equal(1f, bounds.center.X, 3);
        Assert.Equal(root.layer, view.layer);
    }

    [Fact]
    public void Switched_off_the_trail_fades_out_and_empties()
    {
        using var s = new Services(0.02f);
        var trail = Body(out _);
        trail.openGhostTrail = true;
        // 0.5 s is one full snapshot life, so the trail is filled before it is switched off.
        s.Host.StepSeconds(0.5f);
        trail.openGhostTrail = false;
        // After 0.25 s without new snapshots even the youngest is past its 0.2 s solid time but
        // short of 0.5 s, so some remain and are fading.
        s.Host.StepSeconds(0.25f);
        Assert.NotEmpty(trail.ghostList);
        Assert.Contains(trail.ghostList, g => g.Alpha < 1f);
        // Now 0.6 s have passed since switching off, longer than the 0.5 s life, so both the list
        // and the scene objects must be gone.
        s.Host.StepSeconds(0.35f);

        Assert.Empty(trail.ghostList);
        Assert.Null(GameObject.Find("Ghost"));
    }

    [Fact]
    public void Fading_snapshots_carry_their_opacity_in_their_own_material()
    {
        using var s = new Services(0.02f);
        var trail = Body(out _);
        trail.openGhostTrail = true;
        s.Host.StepSeconds(0.5f);
        // New snapshots go to the end of the list, so index 0 is the oldest and the first to fade.
        var oldest = trail.ghostList[0];
        Assert.True(oldest.Alpha < 1f);
        Assert.Equal(oldest.Alpha, oldest.Mat.GetFloat(AboutVFXGhostTrail.OpacityProperty), 4);
        // Snapshots need a material of their own: writing opacity into the shared one would fade
        // the whole trail at once and change the template.
        Assert.NotSame(trail.ghostMaterial, oldest.Mat);
        Assert.Equal(1f, trail.ghostMaterial!.color.a);
    }
}

public class PickableTests
{
    /// <summary>
    /// Builds a pickup without item data. The object stays inactive until its fields are set, so
    /// the component comes alive with Jump, To and m_Effect in place. The glow is a separate
    /// object, not a child of the pickup; its three beams match the names RefreshEffect looks for.
    /// </summary>
    static Pickable Make(bool jump, Vector3 to, out GameObject glow)
    {
        var go = new GameObject("Pickup");
        go.SetActive(false);
        go.AddComponent<BoxCollider>();
        var effect = new GameObject("Landed");
        effect.transform.SetParent(go.transform, false);
        var p = go.AddComponent<Pickable>();
        p.m_Effect = effect;
        p.Jump = jump;
        p.To = to;
        glow = new GameObject("Glow");
        foreach (var n in new[] { "eff_guangzhu_green", "eff_guangzhu_blue", "eff_guangzhu_yellow" })
            new GameObject(n).transform.SetParent(glow.transform, false);
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void Without_a_jump_it_is_a_trigger_on_the_pickup_layer_from_its_first_frame()
    {
        using var s = new Services();
        var p = Make(false, Vector3.Zero, out _);
        // Before the first step the pickup is still on the falling layer with its landing effect
        // hidden; a single step must change layer, trigger and effect together.
        Assert.Equal(Pickable.FallingLayer, p.gameObject.layer);
        Assert.False(p.m_Effect!.activeSelf);
        s.Host.Step();

        Assert.True(p.Landed);
        Assert.Equal(Pickable.PickupLayer, p.gameObject.layer);
        Assert.True(p.GetComponent<BoxCollider>()!.isTrigger);
        Assert.True(p.m_Effect.activeSelf);
    }

    [Fact]
    public void A_jump_lands_at_its_point_after_the_jump_time()
    {
        using var s = new Services(0.02f);
        var to = new Vector3(3, 0, 4);
        var p = Make(true, to, out _);
        // 0.4 s is mid-flight: not landed, still on the falling layer and more than 0.5 up.
        s.Host.StepSeconds(0.4f);
        Assert.False(p.Landed);
        Assert.Equal(Pickable.FallingLayer, p.gameObject.layer);
        Assert.True(p.transform.position.Y > 0.5f);

        // At 0.9 s the flight is over. The position is compared exactly, so landing has to put the
        // pickup on To and not merely near it.
        s.Host.StepSeconds(0.5f);
        Assert.True(p.Landed);
        Assert.Equal(to, p.transform.position);
        Assert.Equal(Pickable.PickupLayer, p.gameObject.layer);
    }

    [Fact]
    public void A_weapon_shows_its_name_and_loads_the_glow_of_its_quality()
    {
        using var s = new Services(tables: "Language");
        // ItemName is a key into the Language table, which turns 5010051 into "Scrap metal".
        // ItemQuality 2 is what selects the blue beam.
        s.PutTable("Item", TableRows.Compile("Item",
            (null, TableRows.Cells("Id", "7001", "ItemType", "1", "ItemName", "5010051", "ItemQuality", "2", "ItemValue", "801"))));
        var glowTemplate = new GameObject("WeapenEffect");
        foreach (var n in new[] { "eff_guangzhu_green", "eff_guangzhu_blue", "eff_guangzhu_yellow" })
            new GameObject(n).transform.SetParent(glowTemplate.transform, false);
        // The template is registered under the path the pickup will ask for, before the pickup is
        // activated and can request it.
        s.Resources.Add("Assets/Res/Entity/Effect/WeapenEffect.prefab", glowTemplate);

        var go = new GameObject("Rifle");
        go.SetActive(false);
        var p = go.AddComponent<Pickable>();
        p.Name = new GameObject("Label", rect: true).AddComponent<Text>();
        p.ItemData = new WeaponItemData(7001, 1, 30, 70);
        go.transform.position = new Vector3(4, 0, 4);
        go.SetActive(true);
        // The glow arrives through a resource request, so a few frames are run before it is
        // inspected.
        s.Host.Step(3);

        Assert.Equal("Scrap metal", p.Name.text);
        Assert.Contains(("Assets/Res/Entity/Effect/WeapenEffect.prefab", 80), s.Resources.Requests);
        Assert.NotNull(p.m_showEffect);
        // The glow must hang under the pickup and sit at its position; both are checked because a
        // parent alone doesn't fix the world position.
        Assert.Same(go.transform, p.m_showEffect.transform.parent);
        Assert.Equal(new Vector3(4, 0, 4), p.m_showEffect.transform.position);
        var lit = p.m_showEffect.transform.Cast<Transform>().Where(t => t.gameObject.activeSelf).Select(t => t.name);
        Assert.Equal(new[] { "eff_guangzhu_blue" }, lit);
    }

    [Fact]
    public void A_bag_item_asks_for_no_glow()
    {
        using var s = new Services();
        var go = new GameObject("Wood");
        // A plain ItemData, unlike the WeaponItemData above, must not cause any resource request.
        go.AddComponent<Pickable>().ItemData = new ItemData(501001, 2);
        s.Host.Step(3);
        Assert.Empty(s.Resources.Requests);
    }

    [Theory]
    [InlineData(0, "eff_guangzhu_green")]
    [InlineData(1, "eff_guangzhu_green")]
    [InlineData(2, "eff_guangzhu_blue")]
    [InlineData(3, "eff_guangzhu_yellow")]
    [InlineData(4, null)]
    public void The_glow_shows_the_colour_of_the_quality(int quality, string? shown)
    {
        using var s = new Services();
        Make(false, Vector3.Zero, out var glow);
        // Lighting yellow first makes the second call prove that it also switches beams off. With
        // quality 4 nothing may stay lit, and qualities 0 and 1 both give green.
        Pickable.RefreshEffect(glow, 3);
        Pickable.RefreshEffect(glow, quality);
        var active = glow.transform.Cast<Transform>().Where(t => t.gameObject.activeSelf).Select(t => t.name).ToArray();
        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown }, active);
    }
}
