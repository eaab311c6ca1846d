/*
 * Adds the weapon and equipment widgets to a HUD whose "Normal" layer and weapon panel are already
 * built. Build makes the tap on the panel, the picker with its closing sheet, the two pick-up
 * panels and the wear alarm, and stores them in the form. Entry draws one weapon for both the
 * picker and the weapon pick-up; EquipHalf does the same for the two sides of the equipment
 * pick-up. The picker, the current weapon panel and the entries hold references to each other, so
 * the picker has to exist before the weapon pick-up is made.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The HUD's weapon and equipment widgets: the current weapon panel's tap, the slot picker above the lower
/// controls (outside "Normal/DragHideNode", which fades while it is open), the weapon and equipment pick-up
/// panels, and the wear alarm under the hero's head.
/// </summary>
public static class HudWeaponWidgets
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.88f);
    static readonly Color Slot = new(0.16f, 0.18f, 0.21f, 1f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color Take = new(0.20f, 0.52f, 0.30f, 1f);
    static readonly Color Icon = new(0.96f, 0.70f, 0.20f, 1f);
    static readonly Color Bar = new(0f, 0f, 0f, 0.55f);
    static readonly Color Fill = new(0.22f, 0.42f, 0.62f, 1f);
    static readonly Color Use = new(0.35f, 0.85f, 0.35f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);
    static readonly Color Shade = new(0, 0, 0, 0.35f);

    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter)
        => Forms.Label(n, text, size, align, TextColor);

    static UINode CallButton(UINode parent, string name, string method, Color face)
    {
        var b = parent.Child(name).Image(face).Button();
        // Plain text that has to match a method name exactly; nothing checks it when this is
        // compiled.
        b.Add<ButtonCall>().m_Method = method;
        return b;
    }

    public static void Build(UINode root, Ashveil.MainFightForm form)
    {
        var normal = UINode.Wrap(root.rect.Find("Normal")!.gameObject);
        var weapon = UINode.Wrap(root.rect.Find("Normal/DragHideNode/Weapon")!.gameObject);
        // The panel already has an image that takes touches, so adding the button and the call to
        // the same node is enough to make it tappable.
        weapon.Button();
        weapon.Add<ButtonCall>().m_Method = "OnWeaponPanelClick";

        // A tap anywhere off the picker closes it.
        var close = CallButton(normal, "WeaponSelectorClose", "CloseWeaponSelector", Shade).Stretch().Active(false);
        // Made after the closing sheet so that it lies above it; in the other order the full-size
        // sheet would cover the slots and take their taps.
        var selector = Selector(normal, form.m_CurrentWeapon);
        selector.CloseBtn = close.gameObject;
        form.m_WeaponSelector = selector;
        // Selector() has already stored the link from picker to panel; this adds the one back.
        // Without a current weapon the picker is still built, with an empty link.
        if (form.m_CurrentWeapon != null) form.m_CurrentWeapon.Selector = selector;

        form.m_WeaponPick = WeaponPick(normal, form.m_CurrentWeapon, selector);
        form.m_EquipPick = EquipPick(normal);
        form.m_EquipAlarm = EquipAlarm(normal);
    }

    /// <summary>One weapon entry: look, name, rounds or a durability bar, the in-hand mark and the empty look.</summary>
    static UIWeaponItem Entry(UINode parent, UICurrentWeapon? current, string emptyName)
    {
        // The entry is centred in its parent and has a fixed size: it fills a picker slot exactly
        // and leaves 10 on each side in the 250 by 270 holder of the pick-up panel.
        var n = parent.Child("Item").Anchor(0.5f, 0.5f).Size(230, 250).Image(Slot);
        var e = n.Add<UIWeaponItem>();
        e.CurrentWeapon = current;
        e.Property = n.Child("Property").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Size(0, 8).Image(TextColor, raycast: false).Get<Image>();
        // Shares its insets with "Icon" below, so one has to be hidden when the other is shown.
        e.NullNode = n.Child("Null").Stretch(30, 80, 30, 30).Image(ButtonFace, raycast: false).Active(false).gameObject;
        e.Icon = n.Child("Icon").Stretch(30, 80, 30, 30).Image(Icon, raycast: false).Get<Image>();
        e.WeaponName = Label(n.Child("WeaponName").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 40).Size(-10, 40), emptyName, 28);
        // Rounds and the durability bar both use the bottom strip. The rounds start visible with
        // empty text, the bar hidden, so a new entry shows neither.
        var rounds = n.Child("Rounds").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 4).Size(-10, 36);
        e.BulletCount = Label(rounds.Child("BulletCount").Stretch(), "", 28);
        var endure = n.Child("EndureNode").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 12).Size(-40, 18).Active(false);
        var bar = endure.Child("Bar").Stretch().Image(Bar, raycast: false);
        e.Endure = bar.Child("Fill").Stretch().Image(Fill, raycast: false).Filled(Image.FillMethod.Horizontal, 1f).Get<Image>();
        e.UseNode = n.Child("Use").Anchor(1, 1).Pivot(1, 1).Pos(-8, -14).Size(36, 36).Image(Use, raycast: false).Active(false).gameObject;
        return e;
    }

    static UIWeaponSelector Selector(UINode normal, UICurrentWeapon? current)
    {
        var n = normal.Child("WeaponSelector").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 40).Size(1060, 290).Image(Panel);
        var selector = n.Add<UIWeaponSelector>();
        selector.CurrentWeapon = current;
        for (int i = 0; i < UIWeaponSelector.SlotCount; i++)
        {
            // The step of 257 is the slot width of 230 plus a gap of 27, giving centres at 145,
            // 402, 659 and 916. A fifth would be at 1173, outside the 1060 wide panel, so a larger
            // SlotCount needs a new layout.
            var slot = n.Child("Slot" + (i + 1)).Anchor(0, 0.5f).Pivot(0.5f, 0.5f).Pos(145 + i * 257, 0).Size(230, 250);
            var entry = Entry(slot, current, i == UIWeaponSelector.BareHands ? "Bare hands" : "");
            entry.Selector = selector;
            // Added in loop order, so the list index equals i, while the node names count from 1:
            // Slots[0] is "Slot1".
            selector.Slots.Add(slot.rect);
        }
        n.Active(false);
        return selector;
    }

    static UIWeaponPick WeaponPick(UINode normal, UICurrentWeapon? current, UIWeaponSelector selector)
    {
        // Under the top buttons and the task card, clear of the hero in the middle and the stick below.
        var n = normal.Child("WeaponPick").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -330).Size(760, 440);
        var pick = n.Add<UIWeaponPick>();
        pick.CurrentWeapon = current;
        pick.Selector = selector;
        var panel = n.Child("Panel").Stretch().Image(Panel);
        var left = panel.Child("Left").Anchor(0, 1).Pivot(0, 1).Pos(40, -30).Size(250, 270);
        // The entry on the left is built here and linked to the picker like the picker's own
        // entries, though it is not one of the Slots.
        pick.Item = Entry(left, current, "");
        pick.Item.Selector = selector;
        pick.Left = left.rect;
        Label(panel.Child("Arrow").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -120).Size(120, 80), ">", 64);
        // Just an empty holder of the same size as "Left"; it has no entry of its own at this
        // point.
        pick.Right = panel.Child("Right").Anchor(1, 1).Pivot(1, 1).Pos(-40, -30).Size(250, 270).rect;
        var take = CallButton(panel, "Take", "OnWeaponPickTake", Take).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 30).Size(300, 110);
        Label(take.Child("Text").Stretch(), "take", 44);
        n.Active(false);
        return pick;
    }

    /// <summary>
    /// pivotX is both anchor and pivot, so 0 hangs the half from the left edge and 1 from the
    /// right, where x has to be negative to point inwards. In the 760 wide panel the halves cover
    /// 40 to 290 and 470 to 720, and the arrow fits between them at 320 to 440.
    /// </summary>
    static void EquipHalf(UINode panel, string name, float x, float pivotX)
    {
        var half = panel.Child(name).Anchor(pivotX, 1).Pivot(pivotX, 1).Pos(x, -30).Size(250, 270).Image(Slot);
        var quality = half.Child("Quality").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Size(0, 8).Image(TextColor, raycast: false);
        half.Add<Ashveil.EquipQuality>().m_QualityImage = quality.Get<Image>();
        // The path is "True/icon" with a small i, unlike the "Icon" nodes of the weapon entries;
        // code that looks it up has to match that.
        half.Child("True").Stretch(40, 90, 40, 30).Child("icon").Stretch().Image(Icon, raycast: false);
        Label(half.Child("Text").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 40).Size(-10, 40), "", 28);
        var endure = half.Child("Endure").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 14).Size(-40, 18).Image(Bar, raycast: false);
        var fill = endure.Child("Fill").Stretch().Image(Fill, raycast: false).Filled(Image.FillMethod.Horizontal, 1f);
        var bar = half.Add<Ashveil.EquipEndure>();
        bar.m_Image = fill.Get<Image>();
        // The same colour as the bar image, so the component's base colour and the first look
        // agree.
        bar.m_Color0 = Fill;
    }

    static UIEquipPick EquipPick(UINode normal)
    {
        // Uses the same place and size as the weapon pick-up, so the two would cover each other if
        // both were open.
        var n = normal.Child("EquipPick").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -330).Size(760, 440);
        var pick = n.Add<UIEquipPick>();
        var panel = n.Child("Panel").Stretch().Image(Panel);
        EquipHalf(panel, "Left", 40, 0);
        Label(panel.Child("Arrow").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -120).Size(120, 80), ">", 64);
        EquipHalf(panel, "Right", -40, 1);
        // EquipHalf returns nothing, so the halves are fetched by name; these strings have to
        // match the ones passed above.
        pick.Left = panel.rect.Find("Left")!.gameObject;
        pick.Right = panel.rect.Find("Right")!.gameObject;
        var take = CallButton(panel, "Take", "OnEquipPickTake", Take).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 30).Size(300, 110);
        Label(take.Child("Text").Stretch(), "take", 44);
        n.Active(false);
        return pick;
    }

    /// <summary>
    /// Sets both the width of the alarm and its number of images: 5 * 70 + 20 = 370.
    /// </summary>
    public const int EquipSlots = 5;

    static UIEquipAlarm EquipAlarm(UINode normal)
    {
        var n = CallButton(normal, "EquipAlarm", "OnEquipAlarmClick", new Color(0, 0, 0, 0.5f)).Anchor(0, 1).Pivot(0, 1).Pos(40, -310).Size(EquipSlots * 70 + 20, 90);
        var alarm = n.Add<UIEquipAlarm>();
        var group = n.Add<CanvasGroup>();
        // Unlike the pick-up panels this node stays active and is hidden by alpha. An invisible
        // button could still be tapped, so touches and interaction are off as well; showing it
        // means changing the three values together.
        group.alpha = 0;
        group.blocksRaycasts = false;
        group.interactable = false;
        alarm.m_CanvasGroup = group;
        // Slots start at 10, 80, 150, 220 and 290, each 60 wide with 10 between. The images are
        // added in that order, so m_Image[0] is "Slot1".
        for (int k = 0; k < EquipSlots; k++)
            alarm.m_Image.Add(n.Child("Slot" + (k + 1)).Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(10 + k * 70, 0).Size(60, 60).Image(alarm.m_Color0, raycast: false).Get<Image>()!);
        return alarm;
    }
}
