/*
 * Follows hit points and role events from the sender to what the player sees. HpUI bars are built
 * by hand, bound to a role id and driven by HpUiEventArgs fired at once, so most results can be
 * checked without running a frame. The role tests listen on the event bus for what SetHp and
 * ShowTips send out. The later classes cover the circle under the controlled hero's target,
 * including a load that finishes too late, and the hit points a hero starts with from the save.
 * Resources and save data must be in place before the role or tip that needs them.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>The overhead bar, the role's bar events and quiet end, and the controlled hero's target circle.</summary>
public class HpBarTests
{
    /// <summary>
    /// Makes an active bar with a fill image and the asked number of ammunition widgets. Binding
    /// comes last, when the parts are in place, and with a null head, so tests of position must
    /// bind again.
    /// </summary>
    static HpUI NewBar(int roleId, int widgets = 0)
    {
        var go = new GameObject("Bar", rect: true);
        var fill = new GameObject("Fill", rect: true);
        fill.transform.SetParent(go.transform, false);
        var bar = go.AddComponent<HpUI>();
        bar.m_Image = fill.AddComponent<Image>();
        for (int i = 0; i < widgets; i++)
        {
            var w = new GameObject("W" + i, rect: true);
            w.transform.SetParent(go.transform, false);
            bar.m_Bullet.Add(w.AddComponent<BulletUiBase>());
        }
        bar.SetBindTransform(null, roleId);
        return bar;
    }

    /// <summary>
    /// The nesting matters: the tip test finds its motion under "Anim" and its text under
    /// "Anim/Text".
    /// </summary>
    static GameObject TipTemplate()
    {
        var root = new GameObject("DamageTxt", rect: true);
        var anim = new GameObject("Anim", rect: true);
        anim.transform.SetParent(root.transform, false);
        anim.AddComponent<TipAnim>();
        var text = new GameObject("Text", rect: true);
        text.transform.SetParent(anim.transform, false);
        text.AddComponent<Text>();
        return root;
    }

    static void Send(object? sender, HpUiEventArgs e) => Game_.Event.FireNow(sender, e);

    /// <summary>
    /// The share is clamped to 0..1: 50 of 100 gives 0.5, -5 gives 0 and 150 gives 1. A maximum of
    /// zero gives an empty bar even with 10 hit points, instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 0.5f)]
    [InlineData(0, 0, 0f)]
    [InlineData(10, 0, 0f)]
    [InlineData(-5, 100, 0f)]
    [InlineData(150, 100, 1f)]
    public void The_fill_is_the_share_of_the_maximum_and_empty_without_one(int hp, int max, float fill)
    {
        using var w = new RoleWorld();
        var bar = NewBar(7);
        bar.SetPercent(hp, max);
        Assert.Equal(fill, bar.m_Image!.fillAmount, 4);
    }

    /// <summary>
    /// The bar's place must come out in screen space whatever its parent does. With the parent at
    /// (40, -30) and scale 0.5, a bar that wrote the screen point into its local position would
    /// land at half of it plus that offset.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-225f, -487.5f, 1f)]
    [InlineData(40f, -30f, 0.5f)]
    public void A_bar_stands_on_its_heads_screen_point_whatever_its_parents_place_and_scale(float x, float y, float scale)
    {
        using var w = new RoleWorld();
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 22, -18);
        camGo.transform.eulerAngles = new Vector3(50, 0, 0);
        var bars = new GameObject("Bars", rect: true);
        bars.transform.localPosition = new Vector3(x, y, 0);
        bars.transform.localScale = new Vector3(scale, scale, 1);
        var head = new GameObject("HeadPos").transform;
        head.position = new Vector3(2, 2.1f, 3);
        var bar = NewBar(7);
        bar.transform.SetParent(bars.transform, false);
        // The camera is set before binding because the first check follows the bind directly, with
        // no event or frame to correct the place.
        bar.m_Camera = cam;
        bar.SetBindTransform(head, 7);
        AssertOnHead();
        head.position = new Vector3(-4, 2.1f, 8);
        Send(null, HpUiEventArgs.CreateWithPos(7, head.position));
        AssertOnHead();
        // Sending the same position again must leave the bar where it is, so an update may not add
        // to the last one.
        Send(null, HpUiEventArgs.CreateWithPos(7, head.position));
        AssertOnHead();

        // Reads the head's position at the time of the call, so it follows each move. Z must be 0:
        // the depth that comes with a screen point may not reach the bar.
        void AssertOnHead()
        {
            var s = cam.WorldToScreenPoint(head.position);
            var at = bar.transform.position;
            Assert.Equal(s.X, at.X, 2);
            Assert.Equal(s.Y, at.Y, 2);
            Assert.Equal(0, at.Z, 3);
        }
    }

    [Fact]
    public void Updates_for_another_role_leave_the_bar_alone_and_its_own_hide_and_show_it()
    {
        using var w = new RoleWorld();
        var bar = NewBar(7);
        Send(null, HpUiEventArgs.CreateWithIntValue(8, HpUI.eTips.Hide, 0));
        // Had the bar taken this event meant for role 8, its m_RoleId would no longer be 7.
        Send(null, HpUiEventArgs.CreateWithIntValue(8, HpUI.eTips.ChangeRole, 0));
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(7, bar.m_RoleId);
        Send(null, HpUiEventArgs.CreateWithIntValue(7, HpUI.eTips.Hide, 0));
        Assert.False(bar.gameObject.activeSelf);
        // The value selects the direction, 0 for off and 1 for on. The bar is inactive at this
        // point, so it must stay subscribed while switched off.
        Send(null, HpUiEventArgs.CreateWithIntValue(7, HpUI.eTips.Hide, 1));
        Assert.True(bar.gameObject.activeSelf);
    }

    [Fact]
    public void A_bar_with_a_hide_time_hides_that_long_after_it_is_enabled_and_counts_again_when_reenabled()
    {
        using var w = new RoleWorld();
        var bar = NewBar(7);
        bar.m_HideTime = 2;
        w.Frames(60);
        Assert.True(bar.gameObject.activeSelf);
        // The time of 2 is not reached after 60 frames but is after 130. The last 60 frames
        // therefore leave the bar up only because enabling it set m_CurTime back to zero.
        w.Frames(70);
        Assert.False(bar.gameObject.activeSelf);
        bar.gameObject.SetActive(true);
        Assert.Equal(0, bar.m_CurTime);
        w.Frames(60);
        Assert.True(bar.gameObject.activeSelf);
    }

    [Fact]
    public void Ammunition_goes_to_the_chosen_widget_and_to_the_first_before_any_weapon()
    {
        using var w = new RoleWorld();
        // A bar without widgets has to take ammunition updates without throwing.
        var none = NewBar(1);
        none.UpdateWeapon(30, 0);
        none.UpdateBullet(5);
        var bar = NewBar(7, widgets: 3);
        bar.UpdateBullet(4);
        Assert.Equal(4, bar.m_Bullet[0].Bullets);
        // WeaponChange carries the clip size and then the widget index, here 12 and 2. The two
        // events after it hold no index, so they rely on the widget chosen here.
        Send(null, HpUiEventArgs.CreateWith2IntValue(7, HpUI.eTips.WeaponChange, 12, 2));
        Send(null, HpUiEventArgs.CreateWithIntValue(7, HpUI.eTips.BulletChange, 9));
        Send(null, HpUiEventArgs.CreateWithIntValue(7, HpUI.eTips.BulletReload, 60));
        Assert.Equal((12, 9, 60), (bar.m_Bullet[2].ClipSize, bar.m_Bullet[2].Bullets, bar.m_Bullet[2].BagBullets));
        Assert.False(bar.m_Bullet[0].gameObject.activeSelf);
        Assert.True(bar.m_Bullet[2].gameObject.activeSelf);
    }

    /// <summary>
    /// Tips with an amount show it after a plus sign, while Dodge and Crit show a fixed word and
    /// leave the value out. A null motion marks the kinds that float nothing.
    /// </summary>
    [Theory]
    [InlineData(HpUI.eTips.Damage, 35, "fight_damagetxt", "+35")]
    [InlineData(HpUI.eTips.AddHp, 8, "fight_healtxt", "+8")]
    [InlineData(HpUI.eTips.MaxHp, 20, "fight_maxhptxt", "生命上限+20")]
    [InlineData(HpUI.eTips.Dodge, 0, "fight_misstxt", "闪避")]
    [InlineData(HpUI.eTips.Crit, 0, "fight_crittxt", "暴击")]
    [InlineData(HpUI.eTips.Power, 3, null, null)]
    [InlineData(HpUI.eTips.Endure, 3, null, null)]
    public void A_tip_floats_its_motion_and_text_and_frees_its_copy_when_done(HpUI.eTips tip, int value, string? anim, string? text)
    {
        using var w = new RoleWorld();
        w.S.Resources.Add(AssetUtility.FormPath(HpUI.DamageTxtForm), TipTemplate());
        var bar = NewBar(7);
        Send(null, HpUiEventArgs.CreateWithIntValue(7, tip, value));
        w.Frames(2);
        if (anim == null)
        {
            // The cache is made on the first tip shown, so null proves that no copy was requested.
            Assert.Null(bar.TipCache);
            return;
        }
        // The tip copies are made ahead; the one shown is the only one out.
        var copy = Assert.Single(bar.TipCache!.Copies, c => c.activeSelf);
        Assert.Same(bar.transform, copy.transform.parent);
        Assert.Equal(anim, copy.transform.Find("Anim")!.GetComponent<TipAnim>()!.Playing);
        Assert.Equal(text, copy.transform.Find("Anim/Text")!.GetComponent<Text>()!.text);
        // When the motion is over the copy is switched off but not destroyed, which lets the cache
        // hand it out again.
        w.Frames(60);
        Assert.False(copy.activeSelf);
    }

    /// <summary>
    /// The returned list keeps filling as events arrive. The handler is passed out because the
    /// caller needs the same delegate to unsubscribe.
    /// </summary>
    static List<(MainFightFormType Type, int Hp, int Max, object? Look)> RecordHud(out EventHandler<GameEventArgs> handler)
    {
        var seen = new List<(MainFightFormType, int, int, object?)>();
        handler = (_, e) => { if (e is MainFightFormEventArgs a) seen.Add((a.Type, a.IntValue1, a.IntValue2, a.UserData)); };
        Game_.Event.Subscribe(MainFightFormEventArgs.EventId, handler);
        return seen;
    }

    [Fact]
    public void Hit_points_reach_the_bar_and_a_tip_of_a_hidden_role_sends_nothing()
    {
        using var w = new RoleWorld();
        var zombie = w.Show(20001, CampType.Zombie);
        var seen = RecordHud(out var h);
        zombie.SetHp(30, 0, null, -1);
        var (type, hp, max, look) = Assert.Single(seen);
        Assert.Equal((MainFightFormType.ShowHpUI, 30, zombie.RoleData!.MaxHp), (type, hp, max));
        Assert.Same(zombie.m_Extension, look);
        // Emptied so that the last check sees just what the hidden role sends.
        seen.Clear();
        zombie.m_Invisible = true;
        zombie.ShowTips(HpUI.eTips.Dodge, 0);
        Assert.Empty(seen);
        Game_.Event.Unsubscribe(MainFightFormEventArgs.EventId, h);
    }

    [Fact]
    public void At_zero_a_zombie_ends_quietly_and_is_counted_by_its_wave()
    {
        using var w = new RoleWorld();
        var zombie = w.Show(20001, CampType.Zombie, fill: d => d.WaveId = 100101);
        var dead = new List<(int, int)>();
        EventHandler<GameEventArgs> h = (_, e) => { if (e is EnemyDeadEventArgs d) dead.Add((d.EID, d.WaveID)); };
        Game_.Event.Subscribe(EnemyDeadEventArgs.EventId, h);
        // The id is read while the zombie is alive, since the entity can no longer be looked up
        // after its death.
        int id = zombie.Id;
        zombie.SetHp(0, 3, null, -1);
        // A second blow at zero must not report the death again, or the wave would count one
        // zombie twice.
        zombie.SetHp(0, 3, null, -1);
        w.Frames(2);
        Assert.True(zombie.m_Death);
        Assert.Null(Game_.Entity.GetGameEntity(id));
        Assert.Equal(new[] { (id, 100101) }, dead);
        Game_.Event.Unsubscribe(EnemyDeadEventArgs.EventId, h);
    }
}

public class TargetCircleTests
{
    static RoleWorld World() => World(out _);

    /// <summary>
    /// The template is itself a live object with a TargetCircle, so searches of the scene find it
    /// next to any copy. Tests that count circles have to allow for it, and the out parameter lets
    /// them recognise it.
    /// </summary>
    static RoleWorld World(out GameObject template)
    {
        var w = new RoleWorld();
        var circle = template = new GameObject(Role.TargetCircleAsset);
        circle.AddComponent<TargetCircle>();
        w.S.Resources.Add(AssetUtility.EntityPath(Role.TargetCircleAsset, EntityType.Effect), circle);
        return w;
    }

    [Fact]
    public void The_controlled_hero_puts_its_circle_under_its_target_unless_the_weapon_hid_it()
    {
        using var w = World();
        var hero = w.Show(999, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        var zombie = w.Show(20001, CampType.Zombie, at: new System.Numerics.Vector3(3, 0, 0));
        var circle = hero.TargetCircle;
        Assert.NotNull(circle);
        Assert.False(circle!.activeSelf);
        // Single also proves that the circle was requested once. The last part of the path without
        // its extension is the asset name.
        Assert.Equal(Role.TargetCircleAsset, w.S.Resources.Requests.Single(r => r.Asset.Contains("Effect")).Asset.Split('/')[^1].Replace(".prefab", ""));

        hero.Target = zombie;
        Assert.True(circle.activeSelf);
        Assert.Same(zombie.CachedTransform, circle.transform.parent);
        Assert.Equal(System.Numerics.Vector3.Zero, circle.transform.localPosition);

        hero.Target = null;
        Assert.False(circle.activeSelf);
        Assert.Null(circle.transform.parent);

        // The weapon's switch outranks the target: a new target shows no circle while it is off,
        // and turning it on shows the circle at once without setting the target again.
        hero.WeaponSetTargetCircle(false);
        hero.Target = zombie;
        Assert.False(circle.activeSelf);
        hero.WeaponSetTargetCircle(true);
        Assert.True(circle.activeSelf);
        Chaptercontroller.Instance.HeroInCtrl = null;
    }

    [Fact]
    public void A_teammate_not_in_control_never_makes_or_moves_a_circle()
    {
        using var w = World();
        var mate = w.Show(10001, CampType.Hero);
        var zombie = w.Show(20001, CampType.Zombie);
        mate.Target = zombie;
        Assert.Null(mate.TargetCircle);
        // The one circle found is the registered template, so no copy was made for the teammate.
        Assert.Single(EngineObject.FindObjectsOfType<TargetCircle>(true));
    }

    [Fact]
    public void A_circle_that_loads_after_its_role_hid_is_destroyed()
    {
        using var w = World(out var template);
        var entities = Game_.Entity;
        // The role is shown by hand, not through w.Show, so that the test can stop after one
        // frame, when the role exists but its circle is still loading.
        var data = new RoleData(entities.GenerateSerialId(), 999, CampType.Hero, true, false);
        entities.ShowRole<Role>(data, CampType.Hero);
        w.Frames(1);
        var hero = (Role)entities.GetGameEntity(data.Id)!;
        Assert.Null(hero.TargetCircle);
        entities.HideEntity(data.Id);
        // Gives the pending load time to finish after the role has gone. The copy it brings must
        // be destroyed, as no role is left to own it.
        w.Frames(3);
        Assert.Null(hero.TargetCircle);
        Assert.All(EngineObject.FindObjectsOfType<TargetCircle>(true), c => Assert.Same(template, c.gameObject));
    }
}

public class HeroSetUpTests
{
    /// <summary>
    /// The -1 stands for the role's maximum, which is known only once the role is shown. Saved hit
    /// points of 0 therefore mean a full hero, not a dead one.
    /// </summary>
    [Theory]
    [InlineData(123, 123)]
    [InlineData(0, -1)]
    public void A_shown_hero_takes_its_saved_hit_points_or_its_maximum_and_the_saved_control(int saved, int expected)
    {
        using var w = new RoleWorld();
        w.S.Save.RegistDataModule<PlayerDataModule>();
        var player = w.S.Save.GetDataModule<PlayerDataModule>()!;
        player.InitDefault();
        // The saved value has to be set before InitData, which brings up the heroes from the save.
        player.GetHeroData(999)!.CurHp = saved;
        Chaptercontroller.Instance.InitData();
        w.Frames(3);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.GetHero(999));
        Assert.Equal(expected < 0 ? hero.RoleData!.MaxHp : expected, hero.RoleData!.Hp);
        Assert.True(hero.IsHero);
        Assert.Same(player, hero.m_PlayerDataModule);
        var mate = Assert.IsType<Role>(Chaptercontroller.Instance.GetHero(10001));
        Assert.False(mate.IsHero);
        Assert.Null(mate.m_PlayerDataModule);
        Assert.Equal(mate.RoleData!.MaxHp, mate.RoleData.Hp);
        Chaptercontroller.Instance.Reset();
    }
}
