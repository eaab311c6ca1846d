/*
 * Opens and closes the two debug lists of the fight HUD and checks the game's stop count after
 * each way out. Holds reads the count kept by the Chaptercontroller singleton, so a hold that
 * leaks in one step shows up in the next assertion. Choosing an entry also drops a pickup, and the
 * tests read its data from the world's Pickups.Made.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Bag;

/// <summary>The fight HUD's debug lists: each open list stops the game, and every way out gives the stop back.</summary>
public class HudDebugTests
{
    static int Holds => Chaptercontroller.Instance.StopHolds;

    [Fact]
    public void Debug_lists_stop_the_game_once_each_and_release_on_a_choice_a_close_or_the_HUD_going_away()
    {
        using var w = new BagWorld();
        w.H.S.LoadTable("Weapon");
        w.H.S.LoadTable("Equip");
        var hud = w.H.Open<MainFightForm>(UIFormId.MainFightForm);

        hud.OpenDebug();
        hud.OpenDebug();
        hud.OpenEquipDebug();
        // The repeated OpenDebug adds no hold, so three calls leave two: one for the weapon list
        // and one for the equipment list. CloseDebug then brings both back, from 2 to 0.
        Assert.Equal(2, Holds);
        hud.CloseDebug();
        Assert.Equal(0, Holds);

        hud.OpenDebug();
        var list = hud.m_WeaponDebug!.transform.GetChild(0).GetChild(0).GetChild(0);
        list.GetChild(0).GetComponent<Button>()!.onClick.Invoke();
        var gun = Assert.IsType<WeaponItemData>(Assert.Single(w.Pickups.Made).Data);
        Assert.Equal(gun.WeaponTable!.InitialBullet, gun.BulletCountAll);
        Assert.Equal(0, Holds);

        hud.OpenEquipDebug();
        var equipment = hud.m_EquipDebug!.transform.GetChild(0).GetChild(0).GetChild(0);
        equipment.GetChild(0).GetComponent<Button>()!.onClick.Invoke();
        // Made still holds the gun at index 0 from the weapon choice, so the equipment dropped
        // here is at index 1.
        var piece = Assert.IsType<EquipItemData>(w.Pickups.Made[1].Data);
        Assert.Equal(piece.Equip!.EndureMax, piece.Equip.Endure);

        // Both lists are left open on purpose: closing the HUD itself must return their two holds
        // and bring the time scale back to 1.
        hud.OpenDebug();
        hud.OpenEquipDebug();
        w.H.Close(hud);
        w.Frames(2);
        Assert.Equal(0, Holds);
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(w.H.Problems, p => p.Contains("time scale"));
    }

    [Fact]
    public void The_HUD_closed_with_its_debug_column_and_a_list_open_opens_again_with_both_shut()
    {
        using var w = new BagWorld();
        w.H.S.LoadTable("Weapon");
        var hud = w.H.Open<MainFightForm>(UIFormId.MainFightForm);
        var menu = hud.transform.Find(MainFightForm.DebugMenuName)!.gameObject;
        menu.SetActive(true);
        hud.OpenDebug();
        w.H.Close(hud);
        w.Frames(2);
        Assert.Equal(0, Holds);

        var again = w.H.Open<MainFightForm>(UIFormId.MainFightForm);
        Assert.False(again.transform.Find(MainFightForm.DebugMenuName)!.gameObject.activeSelf);
        Assert.False(again.m_WeaponDebug!.activeSelf);
    }
}
