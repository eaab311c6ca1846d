/*
 * Opens the fight HUD in a HudWorld and drives it as the game does, by sending
 * MainFightFormEventArgs and HpUiEventArgs and then reading nodes, fills and texts. Commands
 * mostly act at once, while animations, arrows and health bars need frames to pass, so those tests
 * step the world before they look. The later tests follow state across a close and reopen: unlocks
 * are kept, whereas bars and the listening for saves end with the showing.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI;

/// <summary>The fight HUD on its shipped template: the commands it carries out, its unlocks and saving mark, its bars.</summary>
public class HudTests
{
    static MainFightForm OpenHud(HudWorld w) => w.Open<MainFightForm>(UIFormId.MainFightForm);

    /// <summary>
    /// Reads the node's own flag, so a hidden parent does not matter. A wrong path fails with the
    /// path in the message.
    /// </summary>
    static bool Shown(MainFightForm hud, string path)
    {
        var t = hud.transform.Find(path);
        Assert.True(t != null, "no node " + path);
        return t!.gameObject.activeSelf;
    }

    /// <summary>
    /// A minimal task, passed as the sender of ShowTask. ShowType counts from 0 while the cards are
    /// named from 1: ShowType 2 shows Type3.
    /// </summary>
    sealed class Task : IHudTask
    {
        public int ShowType { get; init; }
        public int TextId { get; init; }
        public int Para { get; init; }
    }

    /// <summary>
    /// One row for each command and the node it must change. ShowChildUI takes the child's name
    /// from the text and shows it for 1 or hides it for 0. The reload ring opens at 0 only, so a
    /// lone 0.5 leaves it hidden, and the health slot stays hidden because the bag is empty.
    /// </summary>
    [Theory]
    [InlineData(MainFightFormType.HeroHitted, 0, 0f, null, "Normal/m_BeHitted", true)]
    [InlineData(MainFightFormType.ReloadBullet, 0, 0f, null, "Normal/UIReload", true)]
    [InlineData(MainFightFormType.ReloadBullet, 0, 0.5f, null, "Normal/UIReload", false)]
    [InlineData(MainFightFormType.ShowSearchBtn, 1, 0f, null, "Normal/DragHideNode/Search", true)]
    [InlineData(MainFightFormType.ShowChildUI, 0, 0f, "Quest", "Normal/Quest", false)]
    [InlineData(MainFightFormType.ShowChildUI, 1, 0f, "CampDefense", "Normal/CampDefense", true)]
    [InlineData(MainFightFormType.ShowCampDefense, 0, 0f, null, "Normal/CampFightShow", true)]
    [InlineData(MainFightFormType.ShowCampDefense, 0, 0f, null, "Normal/HeadBG", false)]
    [InlineData(MainFightFormType.ShowPickWeapon, 0, 0f, null, "Normal/DragHideNode/Weapon", true)]
    [InlineData(MainFightFormType.GetTeamMate, 0, 0f, null, "Normal/DragHideNode/TeamGo", true)]
    [InlineData(MainFightFormType.ShowPickItem, 0, 0f, null, "Normal/DragHideNode/Health", false)]
    [InlineData(MainFightFormType.ZombieGrowup, 0, 0f, null, "Normal/Quest", true)]
    public void A_command_changes_its_own_node(MainFightFormType type, int int1, float value, string? text, string path, bool shown)
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        var e = MainFightFormEventArgs.Create(type, int1, value);
        // Set even when null, because a pooled record can still hold the string of an earlier use.
        e.StringValue = text;
        w.Send(null, e);
        Assert.Equal(shown, Shown(hud, path));
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void The_reload_ring_shows_from_empty_fills_between_and_goes_when_full()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ReloadBullet, 0f));
        Assert.True(hud.ReloadBg!.activeSelf);
        Assert.Equal(0f, hud.ReloadValue!.fillAmount);
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ReloadBullet, 0.5f));
        Assert.Equal((true, 0.5f), (hud.ReloadBg.activeSelf, hud.ReloadValue.fillAmount));
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ReloadBullet, 1f));
        // At 1 the ring is hidden without touching the fill, which stays at the last 0.5.
        Assert.Equal((false, 0.5f), (hud.ReloadBg.activeSelf, hud.ReloadValue.fillAmount));
    }

    [Fact]
    public void Commands_for_missing_children_log_and_the_rest_act_on_the_stick_bottom_and_guides()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ShowChildUI, "Nope", 1));
        // A missing child is reported with its full path and does not throw, so the commands after
        // it still run.
        Assert.Contains("no such ui Normal/Nope", w.Problems);

        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ChangeMoveJoystick, 0));
        Assert.False(hud.m_MoveJoystick!.imagesVisible);
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.HideBottom, 1));
        var bottom = hud.transform.Find("Normal/DragHideNode")!.GetComponent<CanvasGroup>()!;
        // The bottom is hidden through its CanvasGroup; raycasts must go off along with the alpha,
        // or invisible buttons would still catch fingers.
        Assert.Equal((0f, false), (bottom.alpha, bottom.blocksRaycasts));

        var zombie = w.W.Show(20001, CampType.Zombie, at: new Vector3(30, 0, 30));
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.StartGuide, zombie));
        Assert.Same(zombie.transform, hud.m_EnemyGuide!.Current);
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ShowTarget, zombie.transform));
        // The cast to object sends the string as user data. Since it is no transform, it clears
        // the target set just before.
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ShowTarget, (object)"not a transform"));
        Assert.Null(hud.m_ShowTarget!.Current);
    }

    [Fact]
    public void The_enemy_arrow_sits_at_the_screen_edge_toward_an_unseen_zombie_and_goes_once_it_is_in_view()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        // The camera stands behind and above the origin and looks down at 60 degrees, so a zombie
        // 200 units to the right is far out of view.
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 15, -9);
        cam.transform.rotation = Rotation.Euler(60, 0, 0);
        var rig = new GameObject("Rig").AddComponent<CameraController>();
        rig.m_MainCamera = cam.AddComponent<Camera>();
        var hero = w.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        var zombie = w.W.Show(20001, CampType.Zombie, at: new Vector3(200, 0, 0));
        w.Send(hero, MainFightFormEventArgs.Create(MainFightFormType.StartGuide, zombie));
        w.Frames(1);
        var guide = hud.m_EnemyGuide!;
        Assert.True(guide.GuideObj!.gameObject.activeSelf);
        var canvas = ((RectTransform)guide.Root!.transform).rect;
        // Positions count from the middle of the canvas, so the right edge is half its width, less
        // the margin m_Width.
        Assert.Equal(canvas.width / 2 - guide.m_Width, guide.GuideObj.localPosition.X, 1);
        // The arrow turns from straight up toward the right edge.
        var up = Vector3.Transform(Vector3.UnitY, guide.Arrow!.localRotation);
        Assert.True(up.X > 0.9f, $"arrow points {up}");

        // Brought next to the hero and into view: the arrow must hide and also let go of its
        // target.
        zombie.CachedTransform.position = new Vector3(1, 0, 1);
        w.Frames(2);
        Assert.False(guide.GuideObj.gameObject.activeSelf);
        Assert.Null(guide.Current);
    }

    [Fact]
    public void Camp_defence_markers_take_one_screen_cell_each_until_they_are_all_hidden()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 15, -9);
        cam.transform.rotation = Rotation.Euler(60, 0, 0);
        new GameObject("Rig").AddComponent<CameraController>().m_MainCamera = cam.AddComponent<Camera>();
        var root = hud.transform.Find("Normal/ShowZombieRoot")!;
        // The box cast passes the position as user data. Markers are counted by their active
        // components, so hidden ones do not add up.
        void Mark(Vector3 p) => w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ShowCampDefenseEnemy, (object)p));
        int Shown() => root.GetComponentsInChildren<CampEnemyGuide>().Length;
        Mark(new Vector3(80, 0, 5));
        Mark(new Vector3(80.01f, 0, 5));   // clamps into the same cell at the right edge: hidden
        Assert.Equal(1, Shown());
        // The opposite edge is another cell, so a second marker appears.
        Mark(new Vector3(-80, 0, 5));
        Assert.Equal(2, Shown());
        hud.HideAllCampObject();
        Assert.Equal(0, Shown());
        // This position was refused above because its cell was taken; that it shows now proves
        // that hiding all markers also frees their cells.
        Mark(new Vector3(80.01f, 0, 5));
        Assert.Equal(1, Shown());
    }

    [Fact]
    public void A_task_card_counts_kills_and_time_and_is_hidden_only_by_the_task_that_showed_it()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        var kills = new Task { ShowType = 2, TextId = 1 };
        // Sent before any card is shown: the count has to be remembered and appear once the card
        // opens.
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.LeftEnemy, 5));
        w.Send(kills, MainFightFormEventArgs.Create(MainFightFormType.ShowTask, 1));
        var num = hud.transform.Find("Normal/Quest/Type3/BG/Num")!.GetComponent<Text>()!;
        Assert.Equal("5", num.text);
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.LeftEnemy, 4));
        Assert.Equal("4", num.text);
        // Another task with the same ShowType asks to hide the card. Matching by type alone would
        // close a card that belongs to the first task.
        w.Send(new Task { ShowType = 2 }, MainFightFormEventArgs.Create(MainFightFormType.ShowTask, 0));
        Assert.True(Shown(hud, "Normal/Quest/Type3"));
        w.Send(kills, MainFightFormEventArgs.Create(MainFightFormType.ShowTask, 0));
        Assert.False(Shown(hud, "Normal/Quest/Type3"));

        w.Send(new Task { ShowType = 1, Para = 65 }, MainFightFormEventArgs.Create(MainFightFormType.ShowTask, 1));
        var clock = hud.transform.Find("Normal/Quest/Type2")!.GetComponentInChildren<UICutDownTimer>()!;
        // 65 is split as 1 * 60 + 5, which gives the leading 01:05.
        Assert.Equal("01:05:00", clock.text!.text);
        // A kill counter shown no longer is not written to.
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.LeftEnemy, 3));
        Assert.Equal("4", num.text);
    }

    [Fact]
    public void An_unlocked_control_pulses_once_per_save_and_shows_still_in_a_reopened_hud()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        var panel = hud.m_CurrentWeapon!.gameObject;
        var glow = panel.transform.Find(MainFightForm.UnlockEffect)!.gameObject;
        Assert.False(panel.activeSelf);
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ShowPickWeapon));
        Assert.True(panel.activeSelf);
        Assert.True(glow.activeSelf);
        w.Frames(60);
        // After 60 frames the pulse may be above or below normal size, so either direction will
        // do.
        Assert.True(panel.transform.localScale.X > 1.01f || panel.transform.localScale.X < 0.99f);
        w.Frames(120);
        Assert.False(glow.activeSelf);
        // 180 frames in, the pulse is over, and the scale must be back at 1 and not stuck where
        // the motion stopped.
        Assert.Equal(1f, panel.transform.localScale.X, 3);

        // The same command again finds the control already unlocked and must not start the glow a
        // second time.
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ShowPickWeapon));
        Assert.False(glow.activeSelf);
        w.Close(hud);
        hud = OpenHud(w);
        // No command was sent to this showing, so the panel is visible purely because of the
        // stored unlock.
        Assert.True(hud.m_CurrentWeapon!.gameObject.activeSelf);
        Assert.False(hud.m_CurrentWeapon.transform.Find(MainFightForm.UnlockEffect)!.gameObject.activeSelf);
    }

    [Fact]
    public void A_hero_without_a_saved_record_shows_no_weapon()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        var panel = hud.m_CurrentWeapon!;
        // Filled first, so the checks below prove that the refresh cleared the panel and not that
        // it was empty from the start.
        panel.SetData(new WeaponItemData(101001, 1, 5, 40));
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.RefreshWeapon, 123456));
        Assert.Null(panel.data);
        Assert.Equal((false, true), (panel.Icon!.gameObject.activeSelf, panel.Null!.gameObject.activeSelf));
        Assert.Equal("None", panel.WeaponName!.text);
    }

    [Fact]
    public void A_health_slot_waits_for_its_item_in_the_bag()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ShowPickItem));
        // Without the item the unlock is not stored either; otherwise the slot would count as
        // unlocked before there was anything to use.
        Assert.False(w.OpenUI.GetOpenUIData(OpenUIDataEnum.QuickHealth));
        w.Bag.ItemsInBag1.Add(new ItemData(MainFightForm.HealthItem, 1));
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ShowPickItem));
        Assert.True(hud.Health!.activeSelf);
        // The throw slot shares this command but has no item of its own in the bag, so it stays
        // hidden.
        Assert.False(hud.ThrowObj!.activeSelf);
    }

    [Fact]
    public void Every_save_shows_the_saving_mark_for_two_seconds_of_real_time()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        var mark = hud.m_SavingNode!;
        Assert.False(mark.activeSelf);
        // With game time stopped, the mark can only go away if it counts real time.
        Chaptercontroller.Instance.StopTime();
        w.S.Save.Save();
        Assert.True(mark.activeSelf);
        w.S.Host.StepSeconds(1.5f);
        // The second save comes 1.5 s into the first mark and starts the two seconds over. At 3.0
        // s only 1.5 s of them have passed and the mark stays; at 3.6 s it is 2.1 s and the mark
        // is gone.
        w.S.Save.Save();
        w.S.Host.StepSeconds(1.5f);
        Assert.True(mark.activeSelf);
        w.S.Host.StepSeconds(0.6f);
        Assert.False(mark.activeSelf);
        Chaptercontroller.Instance.ResumeTime();
        w.Close(hud);
        // A closed HUD must no longer react to saves, or it would switch on nodes of a form that
        // is not showing.
        w.S.Save.Save();
        Assert.False(mark.activeSelf);
    }

    /// <summary>
    /// Gives the role a HeadPos child before a bar is requested for it. Passing false keeps the
    /// local position, so the node sits at the role's own origin.
    /// </summary>
    static Role WithHead(Role role)
    {
        new GameObject("HeadPos").transform.SetParent(role.CachedTransform, false);
        return role;
    }

    /// <summary>
    /// Counts the load requests for a form's asset, whether or not they have finished.
    /// </summary>
    static int Loads(HudWorld w, string form) => w.S.Resources.Requests.Count(r => r.Asset == AssetUtility.FormPath(form));

    [Fact]
    public void A_reopened_hud_loads_its_bar_templates_again_and_keeps_no_bar_of_the_last_showing()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        var zombie = WithHead(w.W.Show(20001, CampType.Zombie, at: new Vector3(2, 0, 2)));
        w.Send(zombie, MainFightFormEventArgs.Create(MainFightFormType.ShowHpUI, 30, 60, zombie.m_Extension));
        w.Frames(2);
        Assert.Single(hud.m_HpRoot!.GetComponentsInChildren<HpUI>());
        w.Close(hud);
        w.Frames(1);
        Assert.NotEmpty(w.S.Resources.Unloaded);
        // Inactive bars are included, so one that was merely hidden would fail here.
        Assert.Empty(hud.m_HpRoot.GetComponentsInChildren<HpUI>(true));

        hud = OpenHud(w);
        w.Send(zombie, MainFightFormEventArgs.Create(MainFightFormType.ShowHpUI, 20, 60, zombie.m_Extension));
        w.Frames(2);
        // One load for each showing: the template was released at the close, so the second showing
        // must request it again.
        Assert.Equal(2, Loads(w, MainFightForm.HpUiForm));
        var bar = Assert.Single(hud.m_HpRoot!.GetComponentsInChildren<HpUI>());
        // The new bar takes its values from the second request, 20 of 60, and not from the 30 of
        // the first.
        Assert.Equal(20f / 60f, bar.m_Image!.fillAmount, 3);
    }

    [Fact]
    public void A_bar_requested_while_its_template_loads_is_made_with_the_values_of_the_request()
    {
        using var w = new HudWorld();
        var hud = OpenHud(w);
        var a = WithHead(w.W.Show(20001, CampType.Zombie, at: new Vector3(2, 0, 2)));
        var b = WithHead(w.W.Show(20001, CampType.Zombie, at: new Vector3(-2, 0, 2)));
        w.Send(a, MainFightFormEventArgs.Create(MainFightFormType.ShowHpUI, 30, 60, a.m_Extension));
        // No frame passes between the two requests, so both wait for the same template and each
        // must keep its own role and numbers: 30 / 60 = 0.5 and 15 / 60 = 0.25.
        w.Send(b, MainFightFormEventArgs.Create(MainFightFormType.ShowHpUI, 15, 60, b.m_Extension));
        w.Frames(2);
        var bars = hud.m_HpRoot!.GetComponentsInChildren<HpUI>();
        // Fails unless exactly one bar belongs to the role, which also catches a request that made
        // two.
        HpUI Of(Role r) => Assert.Single(bars, x => x.m_RoleId == r.Id);
        Assert.Equal((0.5f, 0.25f), (Of(a).m_Image!.fillAmount, Of(b).m_Image!.fillAmount));
        // Updates after the load go to the bar of their role only.
        w.Send(a, MainFightFormEventArgs.Create(MainFightFormType.ShowHpUI, 6, 60, a.m_Extension));
        // Bar updates are addressed by role id: only b's bar hides, while a's stays visible with
        // its new 6 / 60 = 0.1.
        Game_.Event.FireNow(null, HpUiEventArgs.CreateWithIntValue(b.Id, HpUI.eTips.Hide, 0));
        Assert.Equal(0.1f, Of(a).m_Image!.fillAmount, 3);
        Assert.Equal((true, false), (Of(a).gameObject.activeSelf, Of(b).gameObject.activeSelf));
        Assert.Equal(2, bars.Length);
    }
}
