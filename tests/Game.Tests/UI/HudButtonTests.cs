using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI;

/// <summary>The HUD's action and search buttons under a simulated finger: what each gesture sends the hero.</summary>
public class HudButtonTests
{
    /// <summary>
    /// Keeps the notice texts in order and drops the two other kinds of message, so the count
    /// covers notices alone.
    /// </summary>
    sealed class Notices : IToasts
    {
        public readonly List<string> Seen = new();
        public void FightTip(int tipsId) { }
        public void Tip(object? sender, string text) { }
        public void Notice(string text) => Seen.Add(text);
    }

    /// <summary>
    /// The orders are listed as sent. A second press on a cooling fire button sends no FireDown,
    /// yet its release still sends FireUp. A cooling roll button sends nothing more and shows a
    /// notice instead. A drag turns into FireMove at 100 units, not at 99.
    /// </summary>
    [Theory]
    [InlineData("ControlButton/Fire", "tap", "FireDown FireUp", 0)]
    [InlineData("ControlButton/Roll", "tap", "Roll", 0)]
    [InlineData("ControlButton/Fire", "slide on", "FireDown FireUp", 0)]
    [InlineData("ControlButton/Fire", "cooling press", "FireDown FireUp FireUp", 0)]
    [InlineData("ControlButton/Roll", "cooling press", "Roll", 1)]
    [InlineData("ControlButton/Fire", "drag 99", "FireDown FireUp", 0)]
    [InlineData("ControlButton/Fire", "drag 100", "FireDown FireMove FireUp", 0)]
    [InlineData("Search", "tap", "SearchDown SearchUp", 0)]
    [InlineData("Search", "slide on", "SearchDown SearchUp", 0)]
    public void A_gesture_sends_one_press_and_one_release_per_finger(string button, string gesture, string sent, int notices)
    {
        using var w = new HudWorld();
        var toasts = new Notices();
        using var scope = GameServices.Override(toasts: toasts);
        var hud = w.Open<MainFightForm>(UIFormId.MainFightForm);
        // The 1 shows the search button, which the Search cases need in order to have something to
        // press.
        w.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ShowSearchBtn, 1));
        w.Frames(2);
        var node = hud.transform.Find("Normal/DragHideNode/" + button)!.gameObject;
        var fire = node.GetComponent<FightFireUI>();
        // One second is far longer than the single frame between the two taps of a cooling press,
        // so the second tap lands inside the cool-down.
        if (fire != null) fire.m_CD = 1f;
        var orders = new List<(JoystickType Type, Vector2 V)>();
        // Only events sent by a component are kept, which leaves out joystick events from other
        // senders.
        EventHandler<GameEventArgs> onStick = (s, e) => { if (e is JoystickEventArgs j && s is Component) orders.Add((j.Type, j.Vector)); };
        Game_.Event.Subscribe(JoystickEventArgs.EventId, onStick);

        var at = PointerSimulator.ScreenPointOf(node);
        float scale = hud.CachedCanvas.rootCanvas.scaleFactor;
        var finger = new PointerSimulator();
        switch (gesture)
        {
            case "tap": finger.Tap(at); break;
            case "slide on":
                // The finger goes down 400 pixels above the button and slides onto it; entering
                // the button must count as the press.
                finger.Press(new Vector2(at.X, at.Y + 400)).MoveTo(at, 4).Release();
                break;
            case "cooling press":
                finger.Tap(at);
                w.Frames(1);
                finger.Tap(at);
                break;
            // Drags count in the canvas's reference units, as on the phone.
            case "drag 99": finger.Press(at).MoveBy(new Vector2(99 * scale, 0)).Release(); break;
            case "drag 100": finger.Press(at).MoveBy(new Vector2(100 * scale, 0)).Release(); break;
        }
        w.Frames(1);
        Game_.Event.Unsubscribe(JoystickEventArgs.EventId, onStick);

        Assert.Equal(sent, string.Join(" ", orders.Select(o => o.Type)));
        Assert.Equal(notices, toasts.Seen.Count);
        // Only the cooling roll case gets here, and its button has a FightFireUI, so fire is not
        // null.
        if (notices > 0) Assert.Equal(AimTools.GetGameTxt(fire!.m_TipsId), toasts.Seen[0]);
        // The vector is in reference units too: a drag of 100 * scale pixels must arrive as 100 on
        // any screen. Cases without a FireMove skip the loop.
        foreach (var (type, v) in orders.Where(o => o.Type == JoystickType.FireMove))
            Assert.Equal(100f, v.X, 0.5f);
    }

    [Fact]
    public void Pause_opens_the_pause_form_and_the_lock_button_stops_and_restarts_the_heros_search()
    {
        using var w = new HudWorld();
        var hud = w.Open<MainFightForm>(UIFormId.MainFightForm);
        var hero = w.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        // Registered before the tap, because the pause button opens this form from its template.
        w.S.Resources.Add(AssetUtility.FormPath("FightPauseFrom"), HudWorld.Shipped("FightPauseFrom"));
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(hud.m_PauseButton!.gameObject));
        w.Frames(2);
        var pause = Assert.IsType<FightPauseFrom>(Game_.UI.GetUIForm(UIFormId.FightFightPauseForm));
        w.Close(pause);
        w.Frames(1);

        var lockButton = hud.transform.Find("Normal/DragHideNode/LockFindTarget")!;
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(lockButton.gameObject));
        // The first tap locks both searching and firing and also drops the current target.
        Assert.Equal((true, true, null), (hero.m_LockFindTarget, hero.m_LockFire, hero.Target));
        Assert.Equal((true, false), (lockButton.Find("FireOff")!.gameObject.activeSelf, lockButton.Find("FireOn")!.gameObject.activeSelf));
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(lockButton.gameObject));
        // The second tap lifts both locks, and the icons below swap back.
        Assert.Equal((false, false), (hero.m_LockFindTarget, hero.m_LockFire));
        Assert.Equal((false, true), (lockButton.Find("FireOff")!.gameObject.activeSelf, lockButton.Find("FireOn")!.gameObject.activeSelf));
    }

    [Fact]
    public void The_roll_button_fills_as_it_cools_in_game_time_and_takes_the_controlled_roles_cool_down()
    {
        using var w = new HudWorld();
        var hud = w.Open<MainFightForm>(UIFormId.MainFightForm);
        var hero = w.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        hud.ChangeRole(hero);
        var roll = hud.m_RollButton!;
        // ChangeRole copies the dodge cool-down from the role's table into the button.
        Assert.Equal(hero.RoleData!.Table!.Dodge_CD, roll.m_CD);
        // Replaced with a round 2 s so that the fill is easy to follow: after 1 s half of it is
        // left.
        roll.m_CD = 2f;
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(roll.gameObject));
        Assert.Equal(1f, roll.m_Progress!.fillAmount);
        w.S.Host.StepSeconds(1f);
        Assert.Equal(0.5f, roll.m_Progress.fillAmount, 1);
        Chaptercontroller.Instance.StopTime();
        // Two more seconds pass on the host while game time is stopped, and the fill must not
        // move.
        w.S.Host.StepSeconds(2f);
        Assert.Equal(0.5f, roll.m_Progress.fillAmount, 1);
        Chaptercontroller.Instance.ResumeTime();
        // 1 + 1.1 s is more than the 2 s cool-down, so both values must stop at exactly 0 and not
        // run below it.
        w.S.Host.StepSeconds(1.1f);
        Assert.Equal((0f, 0f), (roll.m_Progress.fillAmount, roll.m_CurTime));
    }
}
