/*
 * Checks on the shipped HUD what walking onto a piece of equipment does, and how the wear alarm
 * follows a worn piece. A test lays a pick-up in a WeaponWorld, sends the HUD the event for
 * walking onto it, then reads the worn piece, the pick-up's Taken flag and the panel. The main
 * hero with nothing worn puts the piece on at once; a worn piece, or a teammate in control, opens
 * the panel instead. The world overrides shared game services, so each test disposes its own.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI.Weapons;

/// <summary>The equipment pick-up (worn at once, compared and swapped) and the wear alarm, on the shipped HUD.</summary>
public class EquipWidgetTests
{
    /// <summary>
    /// Both names hold the same id, so the worn and the picked helmet can be told apart only by
    /// their endurance.
    /// </summary>
    const int Helmet = 703001, OtherHelmetItem = 703001;

    static EquipData Piece(float endure) => new() { EquipID = Helmet, Endure = endure };

    [Fact]
    public void A_helmet_with_none_worn_is_put_on_at_once_at_full_endurance()
    {
        using var w = new WeaponWorld();
        // Laid at 30 but expected at 100 once worn: putting a piece on at once fills its
        // endurance, while Take keeps the value it was laid with.
        var p = w.Pickup(new EquipItemData(OtherHelmetItem, Piece(30)));
        w.WalkOnto(p);
        var worn = w.H.Player.PosHasEquip(1);
        Assert.Equal((Helmet, 100f, true, false), (worn!.EquipID, worn.Endure, p.Taken, w.Hud.m_EquipPick!.IsShown));
    }

    [Fact]
    public void Take_swaps_the_worn_helmet_for_the_picked_one_each_keeping_its_endurance()
    {
        using var w = new WeaponWorld();
        var worn = Piece(30);
        // Works out the wear warning at 30 before the panel reads it; the worn piece's bar is then
        // expected in m_Color1, the picked one's at 70 in m_Color0.
        worn.CheckWarning();
        w.H.Player.GainEquip(worn);
        var p = w.Pickup(new EquipItemData(OtherHelmetItem, Piece(70)));
        w.WalkOnto(p);
        Assert.True(w.Hud.m_EquipPick!.IsShown);
        var left = w.Node("Normal/EquipPick/Panel/Left/Endure/Fill").GetComponent<Image>()!;
        var right = w.Node("Normal/EquipPick/Panel/Right/Endure/Fill").GetComponent<Image>()!;
        Assert.Equal(0.7f, left.fillAmount, 3);
        Assert.Equal(0.3f, right.fillAmount, 3);
        // Each bar takes the colour of its piece's wear warning, each frame its piece's quality.
        var bar = w.Node("Normal/EquipPick/Panel/Right").GetComponent<EquipEndure>()!;
        Assert.Equal((bar.m_Color0, bar.m_Color1), (left.color, right.color));
        Color quality = Tools.GetQualityColor(worn.Table!.Color);
        Assert.All(new[] { "Left", "Right" }, h => Assert.Equal(quality, w.Node($"Normal/EquipPick/Panel/{h}/Quality").GetComponent<Image>()!.color));
        w.Tap(w.Node("Normal/EquipPick/Panel/Take"));
        Assert.Equal((70f, true, false), (w.H.Player.PosHasEquip(1)!.Endure, p.Taken, w.Hud.m_EquipPick.IsShown));
        var dropped = Assert.IsType<EquipItemData>(Assert.Single(w.Pickups.Made).Data);
        Assert.Equal((Helmet, 30f), (dropped.Equip!.EquipID, dropped.Equip.Endure));
    }

    [Fact]
    public void Take_with_nothing_worn_puts_on_the_picked_piece()
    {
        using var w = new WeaponWorld();
        // Offered while a teammate was in control; control comes back to the main hero on the pick-up.
        w.H.Player.GainHero(10001, false);
        Chaptercontroller.Instance.HeroInCtrl = w.H.W.Show(10001, CampType.Hero, inCtrl: true);
        var p = w.Pickup(new EquipItemData(OtherHelmetItem, Piece(55)));
        w.WalkOnto(p);
        Assert.True(w.Hud.m_EquipPick!.IsShown);
        // With the teammate still in control, this click only raises a notice and leaves the
        // pick-up lying.
        w.Hud.m_EquipPick.OnClick();
        Assert.Equal((1, false), (w.Toasts.Notices.Count, p.Taken));
        Chaptercontroller.Instance.HeroInCtrl = w.Hero;
        w.Hud.m_EquipPick.OnClick();
        Assert.Equal((55f, true), (w.H.Player.PosHasEquip(1)!.Endure, p.Taken));
        Assert.Empty(w.Pickups.Made);
    }

    [Theory]
    [InlineData(100f, false, 0)]
    [InlineData(39f, true, 1)]
    [InlineData(19f, true, 2)]
    public void The_alarm_shows_while_a_worn_piece_is_worn_down(float endure, bool alarmed, int colour)
    {
        using var w = new WeaponWorld();
        var piece = Piece(endure);
        w.H.Player.GainEquip(piece);
        piece.CheckWarning();
        w.H.Frames(1);
        var alarm = w.Hud.m_EquipAlarm!;
        Assert.Equal(alarmed, alarm.Alarmed);
        Assert.Equal((alarmed ? 1f : 0f, alarmed), (alarm.m_CanvasGroup!.alpha, alarm.m_CanvasGroup.blocksRaycasts));
        var expected = colour switch { 0 => alarm.m_Color0, 1 => alarm.m_Color1, _ => alarm.m_Color2 };
        Assert.Equal(expected, alarm.m_Image[0].color);
        // Only the first image changes colour; the second keeps m_Color0 even at 19.
        Assert.Equal(alarm.m_Color0, alarm.m_Image[1].color);
    }
}
