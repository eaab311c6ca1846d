/*
 * Plays the weapon part of the shipped HUD: taking or comparing a pick-up, choosing a slot in the
 * picker, and a weapon breaking or wearing down. Loadout writes the saved hero's slots and
 * refreshes the HUD, then taps and events drive the widgets. Results are read from both the saved
 * hero and the panels, because the two must agree. The picker also slows time through a hold
 * counted in Chaptercontroller, which other holders share, so each opening must be matched by
 * exactly one release.
 */
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Weapons;

/// <summary>The weapon pick-up, its comparison and take button, the slot picker and a weapon breaking, on the shipped HUD.</summary>
public class WeaponWidgetTests
{
    // Slot 1: 101001, 101002; slot 2: 103001, 103002; slot 3 (melee): 104001.
    [Theory]
    [InlineData("0 0 0", -1, 101001, true, "101001 0 0", 101001)]      // empty slot 1, bare: taken and in hand
    [InlineData("0 103001 0", 103001, 101001, true, "101001 103001 0", 101001)] // a slot-1 gun goes in hand even when armed
    [InlineData("0 0 0", -1, 103001, true, "0 103001 0", 103001)]      // slot 2 into bare hands
    [InlineData("101001 0 0", 101001, 103001, true, "101001 103001 0", 101001)] // slot 2 beside a gun in hand stays in the bag
    [InlineData("101001 0 0", 101001, 104001, true, "101001 0 104001", 101001)] // melee beside a gun
    [InlineData("101001 0 0", 101001, 101002, false, "101001 0 0", 101001)]     // slot held: the comparison opens
    public void Walking_onto_a_weapon_takes_it_at_once_into_an_empty_slot(string loadout, int current, int pick, bool taken, string slots, int inHand)
    {
        using var w = new WeaponWorld();
        var l = loadout.Split(' ').Select(int.Parse).ToArray();
        // The current weapon is passed apart from the slots because a hero can carry guns and
        // still be bare-handed, which is saved as -1.
        w.Loadout(l[0], l[1], l[2], current);
        var p = w.Pickup(WeaponWorld.Weapon(pick));
        w.WalkOnto(p);
        Assert.Equal((slots, inHand, taken), (w.Slots, w.Saved.CurWeaponItemID, p.Taken));
        // Bare hands are -1 in the save but null data on the panel, so null is mapped to -1 before
        // comparing.
        Assert.Equal(inHand, w.Hud.m_CurrentWeapon!.data?.ItemID ?? -1);
        Assert.Equal(!taken, w.Hud.m_WeaponPick!.IsShown);
        // Nothing may be dropped here: an empty slot gives up no weapon, and an opened comparison
        // has not swapped anything yet.
        Assert.Empty(w.Pickups.Made);
        if (!taken)
        {
            // Pick-up on the left, the held one on the right.
            Assert.Equal(pick, w.Hud.m_WeaponPick.Item!.data!.ItemID);
            Assert.Equal(101001, w.Hud.m_WeaponPick.Right!.GetChild(0).GetComponent<UIWeaponItem>()!.data!.ItemID);
        }
    }

    [Fact]
    public void A_teammate_in_control_is_only_offered_the_weapon_and_take_only_tells_so()
    {
        using var w = new WeaponWorld();
        w.Loadout(0, 0, 0, -1);
        // The teammate joins without control first; the next lines show it and make it the hero in
        // control. The main hero's slots stay empty, so only the change of control keeps the
        // weapon from being taken at once.
        w.H.Player.GainHero(10001, false);
        var mate = w.H.W.Show(10001, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = mate;
        var p = w.Pickup(WeaponWorld.Weapon(101001));
        w.WalkOnto(p);
        Assert.True(w.Hud.m_WeaponPick!.IsShown);
        // The main hero holds nothing to compare with, so the right side stays hidden.
        Assert.False(w.Node("Normal/WeaponPick/Panel/Right").activeSelf);
        w.Tap(w.Node("Normal/WeaponPick/Panel/Take"));
        Assert.Equal(("0 0 0", false, 1), (w.Slots, p.Taken, w.Toasts.Notices.Count));
    }

    [Theory]
    [InlineData(101001, 101002, "101002 103001 0", 101002, 101001)] // the weapon in hand is replaced: the new one is in hand
    [InlineData(103001, 103002, "101001 103002 0", 101001, 103001)] // a weapon not in hand is replaced: the hand keeps its gun
    public void Take_swaps_the_held_weapon_for_the_pick_up_and_drops_the_old_one_beside_the_hero(int held, int pick, string slots, int inHand, int dropped)
    {
        using var w = new WeaponWorld();
        w.Loadout(101001, 103001, 0, 101001);
        var p = w.Pickup(WeaponWorld.Weapon(pick));
        w.WalkOnto(p);
        Assert.True(w.Hud.m_WeaponPick!.IsShown);
        w.Tap(w.Node("Normal/WeaponPick/Panel/Take"));
        Assert.Equal((slots, inHand, true), (w.Slots, w.Saved.CurWeaponItemID, p.Taken));
        Assert.Equal(dropped, Assert.Single(w.Pickups.Made).Data.ItemID);
        // Ties the row's two columns together: the weapon dropped must be the one that held the
        // slot of the pick-up.
        Assert.Equal(held, dropped);
        Assert.False(w.Hud.m_WeaponPick.IsShown);
        // The held weapon's entry must be gone from the right side after closing, or the next
        // comparison, which is read from the first child, could show the old weapon.
        Assert.Equal(0, w.Hud.m_WeaponPick.Right!.childCount);
        Assert.Equal(inHand, w.Hud.m_CurrentWeapon!.data!.ItemID);
    }

    [Fact]
    public void Stepping_off_the_pick_up_puts_the_comparison_away()
    {
        using var w = new WeaponWorld();
        w.Loadout(101001, 0, 0, 101001);
        var p = w.Pickup(WeaponWorld.Weapon(101002));
        w.WalkOnto(p);
        // The same event that opens the comparison closes it when it carries null instead of a
        // pick-up.
        w.H.Send(p, MainFightFormEventArgs.Create(MainFightFormType.ShowPickWeapon, (object?)null));
        Assert.False(w.Hud.m_WeaponPick!.IsShown);
        Assert.False(p.Taken);
    }

    [Fact]
    public void Tapping_the_panel_opens_the_picker_slowly_and_a_slot_or_bare_hands_closes_it()
    {
        using var w = new WeaponWorld();
        w.Loadout(101001, 103001, 0, 101001);
        var bottom = w.Node("Normal/DragHideNode").GetComponent<CanvasGroup>()!;
        w.Tap(w.Node("Normal/DragHideNode/Weapon"));
        var picker = w.Hud.m_WeaponSelector!;
        Assert.True(picker.IsShown);
        // While the picker is open, time runs at a fifth of its speed and the bottom of the HUD is
        // invisible.
        Assert.Equal((0.2f, 0f), (Time.timeScale, bottom.alpha));
        // Entries count from 0, so entry 0 is slot 1, the gun in hand, and carries the in-use
        // mark.
        Assert.True(picker.Entry(0)!.UseNode!.activeSelf);
        Assert.False(picker.Entry(UIWeaponSelector.BareHands)!.UseNode!.activeSelf);

        w.Tap(picker.Entry(1)!.gameObject);
        Assert.Equal((103001, false), (w.Saved.CurWeaponItemID, picker.IsShown));
        // The count of holds is checked beside the time scale, since a hold left behind would keep
        // later openings from restoring normal speed.
        Assert.Equal((1f, 1f, 0), (Time.timeScale, bottom.alpha, Chaptercontroller.Instance.SlowHolds));
        Assert.True(w.Node("Normal/DragHideNode/Weapon").activeSelf);

        w.Tap(w.Node("Normal/DragHideNode/Weapon"));
        w.Tap(picker.Entry(UIWeaponSelector.BareHands)!.gameObject);
        Assert.Equal((-1, (WeaponItemData?)null, 0), (w.Saved.CurWeaponItemID, w.Hud.m_CurrentWeapon!.data, Chaptercontroller.Instance.SlowHolds));
        // Opened a third time only to see that the in-use mark has moved to bare hands.
        w.Tap(w.Node("Normal/DragHideNode/Weapon"));
        Assert.True(picker.Entry(UIWeaponSelector.BareHands)!.UseNode!.activeSelf);
    }

    public enum Close { CloseButtonTwice, FormOpens, HudCloses, PickerDestroyed }

    [Theory]
    [InlineData(Close.CloseButtonTwice)]
    [InlineData(Close.FormOpens)]
    [InlineData(Close.HudCloses)]
    [InlineData(Close.PickerDestroyed)]
    public void Every_way_of_closing_the_picker_gives_back_its_slow_hold_once(Close how)
    {
        using var w = new WeaponWorld();
        w.Loadout(101001, 0, 0, 101001);
        Chaptercontroller.Instance.SlowTime(); // another holder, which must keep its hold
        w.Tap(w.Node("Normal/DragHideNode/Weapon"));
        // One hold belongs to the test and one to the picker.
        Assert.Equal(2, Chaptercontroller.Instance.SlowHolds);
        var picker = w.Hud.m_WeaponSelector!;
        switch (how)
        {
            case Close.CloseButtonTwice:
                w.Tap(w.Node("Normal/WeaponSelectorClose"));
                // Calls the handler directly for the second close, as the picker is already put
                // away; it must not release a second hold.
                picker.CloseBtnClick();
                break;
            case Close.FormOpens:
                // The form's template has to be registered before the form can be opened over the
                // HUD.
                w.H.S.Resources.Add(AssetUtility.FormPath("FightPauseFrom"), HudWorld.Shipped("FightPauseFrom"));
                w.H.Open<FightPauseFrom>(UIFormId.FightFightPauseForm);
                w.H.Frames(1);
                break;
            case Close.HudCloses: w.H.Close(w.Hud); w.H.Frames(1); break;
            // Destroying the object skips the close button, so the hold has to be given back on
            // destruction.
            case Close.PickerDestroyed: EngineObject.Destroy(picker.gameObject); w.H.Frames(1); break;
        }
        // A destroyed picker is not asked for its state; the count of holds below covers that
        // case.
        if (how != Close.PickerDestroyed) Assert.False(picker.IsShown);
        // A weapon breaking later closes nothing more.
        w.H.Send(null, MainFightFormEventArgs.Create(MainFightFormType.WeaponSelector, 101001));
        // Two left would mean the picker kept its hold; none would mean it also released the other
        // holder's.
        Assert.Equal(1, Chaptercontroller.Instance.SlowHolds);
    }

    [Fact]
    public void A_broken_weapon_in_hand_leaves_the_hero_bare_handed_and_empties_its_slot()
    {
        using var w = new WeaponWorld();
        w.Loadout(101001, 103001, 0, 101001);
        // This event carries the id of the weapon that broke. The gun in slot 2 is not drawn in
        // its place: the hand goes to -1 and only slot 1 is emptied.
        w.H.Send(null, MainFightFormEventArgs.Create(MainFightFormType.WeaponSelector, 101001));
        Assert.Equal(("0 103001 0", -1), (w.Slots, w.Saved.CurWeaponItemID));
        Assert.Null(w.Hud.m_WeaponSelector!.Entry(0)!.data);
        Assert.Null(w.Hud.m_CurrentWeapon!.data);
    }

    [Theory]
    [InlineData(true, 0.1f)]
    [InlineData(false, 1f)]
    public void The_main_heros_melee_weapon_wearing_down_shows_on_the_panel(bool mainHero, float fill)
    {
        using var w = new WeaponWorld();
        w.Loadout(0, 0, 104001, 104001);
        w.H.Frames(1);
        var panel = w.Hud.m_CurrentWeapon!;
        // The shifted id stands for some other role, whose wear must not reach this panel.
        int roleId = mainHero ? w.Hero.Id : w.Hero.Id + 1000;
        Game_.Event.FireNow(mainHero ? w.Hero : null, HpUiEventArgs.CreateWithIntFloat(roleId, HpUI.eTips.Endure, 2, 0.1f));
        Assert.True(panel.EndureNode!.activeSelf);
        // Loadout's weapons start with an endurance of 1, so the bar stays full when the event is
        // ignored and drops to 0.1 when it is the hero's.
        Assert.Equal(fill, panel.EndureFill!.fillAmount, 3);
        Assert.Equal(mainHero ? panel.Break : panel.Normal, panel.EndureFill.color);
    }
}
