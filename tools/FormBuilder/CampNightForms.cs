/*
 * Builds node trees for four camp screens in code and hands each back as a root node with its form
 * component already wired. A builder makes the root through Forms.FormRoot, adds the form
 * component, lays out a card over a dimming mask, then stores in the form's fields the nodes and
 * components it will need. Buttons go the other way: they carry the name of a method as text. The
 * camp upgrade and second tower screens differ in type, title and name, so one generic builder
 * makes both. Item templates sit under an inactive node, which keeps them out of sight.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The camp's night-side screens: the bed's sleep question with its day and night faces, the camp upgrade board,
/// the sign tower's honeycomb of parts and the menu's second tower screen.
/// </summary>
public static class CampNightForms
{
    // Opaque: these cards open over other screens (the menu's buttons, the tower's parts), whose text would show through.
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 1f);
    /// <summary>
    /// Partly transparent, so the screen beneath stays visible but dimmed; used for the mask behind
    /// each card and for the tower's confirm layer.
    /// </summary>
    static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color ButtonGo = new(0.78f, 0.36f, 0.16f, 1f);
    static readonly Color SlotFace = new(0.16f, 0.18f, 0.21f, 1f);
    /// <summary>
    /// White at 6% opacity, so an unfilled place in the honeycomb reads as a faint outline on the
    /// dark card.
    /// </summary>
    static readonly Color CellFace = new(1f, 1f, 1f, 0.06f);
    static readonly Color Accent = new(0.96f, 0.70f, 0.20f, 0.9f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);
    static readonly Color Muted = new(0.75f, 0.77f, 0.80f, 1f);

    /// <summary>The honeycomb's rows, top to bottom; the game finds a slot by the same pattern.</summary>
    public static readonly int[] TowerRows = { 6, 5, 6, 5 };
    /// <summary>
    /// The horizontal step leaves 10 units between neighbours (160 - 150), while the vertical step
    /// is 10 less than a cell, so the boxes of adjacent rows overlap by 10. Changing a step moves
    /// cells and slots together, since both are placed from the same x and y.
    /// </summary>
    public const float CellSize = 150, CellStepX = 160, CellStepY = 140;

    /// <summary>
    /// Language ids that go to Forms.Label beside an English caption. Several are shared:
    /// CancelText serves both sleep faces and the tower's confirm card, and UpgradeText serves
    /// three buttons, so a new wording for one place needs its own id.
    /// </summary>
    public const int CloseText = 9100014, SleepQuestionText = 9800503, NightText = 9800504, SleepText = 9800505,
        CancelText = 9800507, NextDayText = 9800600, CampUpgradeText = 9800601, UpgradeText = 9800602, TowerTitleText = 9800603,
        ConfirmText = 9800604, MaterialsText = 9800605;

    /// <summary>
    /// Each name here equals the name its builder gives to Forms.FormRoot, so rename both together.
    /// A new screen needs an entry to be reachable through this list.
    /// </summary>
    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("SleepComfimForm", SleepComfimForm),
        ("CampUpgradeForm", CampUpgradeForm),
        ("SignTowerForm", SignTowerForm),
        ("SignTower2Form", SignTower2Form),
    };

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant and
    /// TextColor is not; null falls back to TextColor. Callers in this class leave languageId at 0
    /// for texts that start empty and for the tick.
    /// </summary>
    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0, Color? color = null)
        => Forms.Label(n, text, size, align, color ?? TextColor, languageId);

    /// <summary>
    /// Returns the button node without a position, so the caller must chain its own anchor, pivot,
    /// position and size.
    /// </summary>
    static UINode Button(UINode parent, string name, string caption, string method, Color face, int languageId)
    {
        var b = parent.Child(name).Image(face).Button();
        // The method is named by a string, which the compiler can't check: renaming a method on a
        // form means changing the matching text here too.
        b.Add<ButtonCall>().m_Method = method;
        Label(b.Child("Text").Stretch(12, 8, 12, 8), caption, 48, languageId: languageId);
        return b;
    }

    /// <summary>
    /// The mask is created before the card, so it lies behind it. The card is returned for the
    /// caller to fill; the mask is not needed again.
    /// </summary>
    static UINode Card(UINode root, float w, float h)
    {
        root.Child("Mask").Stretch().Image(Shade);
        return root.Child("Card").Anchor(0.5f, 0.5f).Size(w, h).Image(Panel);
    }

    static UINode Title(UINode card, string text, int languageId)
    {
        // Hangs from the card's top edge, 30 units down and 110 high, so content below it starts
        // at 140 or lower.
        var t = card.Child("Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -30).Size(-60, 110);
        Label(t, text, 64, languageId: languageId);
        return t;
    }

    public static UINode SleepComfimForm()
    {
        var root = Forms.FormRoot("SleepComfimForm");
        var form = root.Add<Ashveil.SleepComfimForm>();
        var card = Card(root, 920, 620);

        // Day and Night are two full-size faces on the same card. Day starts visible and Night
        // hidden, so the form must switch both when the time changes, or they overlap.
        var day = card.Child("Day").Stretch();
        // The 220 units kept free at the bottom clear the buttons, which reach up to 60 + 130 =
        // 190.
        Label(day.Child("Info").Stretch(60, 220, 60, 60), "Sleep until night", 56, languageId: SleepQuestionText);
        // Two buttons 360 wide, centred at -205 and 205, span -385 to -25 and 25 to 385, which
        // leaves a gap of 50 between them.
        Button(day, "SleepBtn", "Sleep", "ToNight", ButtonGo, SleepText).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-205, 60).Size(360, 130);
        Button(day, "CancelBtn", "Cancel", "Cancel", ButtonFace, CancelText).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(205, 60).Size(360, 130);
        form.m_Day = day.gameObject;

        // Mirrors the day face with the same button places, so the card doesn't shift when the
        // faces swap.
        var night = card.Child("Night").Stretch().Active(false);
        Label(night.Child("Info").Stretch(60, 220, 60, 60), "It is night.", 56, languageId: NightText);
        Button(night, "NextDayBtn", "Next day", "ToNextDay", ButtonGo, NextDayText).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-205, 60).Size(360, 130);
        Button(night, "CancelBtn", "Cancel", "Cancel", ButtonFace, CancelText).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(205, 60).Size(360, 130);
        form.m_Night = night.gameObject;
        return root;
    }

    /// <summary>A material widget: icon, name and the held/needed count.</summary>
    static UINode RawTemplate(UINode templates)
    {
        var raw = templates.Child("RawItem").Size(220, 260).Image(SlotFace);
        var rawItem = raw.Add<Ashveil.RawItem>();
        // RawItem keeps a direct reference to the ItemObject on the same node, so both components
        // must stay together on the template.
        rawItem.ItemObj = raw.Add<Ashveil.ItemObject>();
        rawItem.Icon = raw.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -16).Size(130, 130).Image(Color.white, raycast: false).Get<Image>();
        // Name and Count start empty and are stored in the component's fields, to be written once
        // a material is known.
        rawItem.Name = Label(raw.Child("Name").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 56).Size(0, 46), "", 32);
        rawItem.Count = Label(raw.Child("Count").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 8).Size(0, 46), "", 32);
        return raw;
    }

    static UINode RawRow(UINode parent, string name, float y)
    {
        // The row is 280 high for items of 260. The layout group controls neither width nor
        // height, so each item keeps the size its template gave it.
        var row = parent.Child(name).Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, y).Size(-60, 280).Horizontal(20, controlWidth: false, controlHeight: false);
        row.Get<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    /// <summary>
    /// The type argument picks the form component; name, title and language id are the other
    /// differences from SignTower2Form.
    /// </summary>
    public static UINode CampUpgradeForm() => MaterialCostForm<Ashveil.CampUpgradeForm>("CampUpgradeForm", "Camp upgrade", CampUpgradeText);

    /// <summary>A card with its title, a line saying what the upgrade does, one row of material costs, the upgrade and close buttons.</summary>
    static UINode MaterialCostForm<T>(string name, string title, int titleText) where T : Ashveil.MaterialCostForm, new()
    {
        // T decides which form component goes on the root, and the constraint guarantees the Info,
        // SlotContainer, UpgradeButton and RawItem fields filled below.
        var root = Forms.FormRoot(name);
        var form = root.Add<T>();
        var card = Card(root, 1000, 900);
        Title(card, title, titleText);
        // What the next step is; the form writes it.
        form.Info = Label(card.Child("Info").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -140).Size(-60, 70), "", 44);
        Label(card.Child("Materials").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -230).Size(-60, 60), "Materials", 40, languageId: MaterialsText, color: Muted);
        // The row covers 260 to 540 above the card's bottom edge: over the buttons, which end at
        // 200, and under the Materials caption, which ends 290 below the top of the 900-high card.
        form.SlotContainer = RawRow(card, "SlotContainer", 260).rect;
        form.UpgradeButton = Button(card, "UpgradeBtn", "Upgrade", "Upgrade", ButtonGo, UpgradeText).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-220, 70).Size(380, 130).Get<Button>();
        Button(card, "CloseBtn", "Close", "OnClose", ButtonFace, CloseText).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(220, 70).Size(380, 130);
        // The inactive parent hides the template, while the form holds a reference to the template
        // itself; a copy placed under an active parent can show.
        var templates = root.Child("Templates").Active(false);
        form.RawItem = RawTemplate(templates).gameObject;
        return root;
    }

    public static UINode SignTowerForm()
    {
        var root = Forms.FormRoot("SignTowerForm");
        var form = root.Add<Ashveil.SignTowerForm>();
        var card = Card(root, 1080, 1800);
        Title(card, "Sign tower", TowerTitleText);

        // The faint cells show the whole honeycomb; the slots above them show only the parts they hold.
        float width = 5 * CellStepX + CellSize + CellStepX / 2;
        // Three steps of 140 plus one cell give 570. The width above counts its steps with a
        // literal 5, one less than the longest row, so a longer row in TowerRows needs that number
        // changed as well.
        float height = (TowerRows.Length - 1) * CellStepY + CellSize;
        var comb = card.Child("Honeycomb").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -180).Size(width, height);
        // Cells is created before SlotContainer, so the faint backgrounds lie behind the slots,
        // and both fill the same rectangle so that equal positions match.
        var cells = comb.Child("Cells").Stretch();
        var slots = comb.Child("SlotContainer").Stretch();
        // Runs on across rows without a reset, giving 0-5, 6-10, 11-16 and 17-21. The slot names
        // and their order among the siblings both depend on it.
        int index = 0;
        for (int r = 0; r < TowerRows.Length; r++)
        {
            // Odd rows shift by half a step, which makes the honeycomb. Slot 6, the first of row
            // 1, gets x = 80 + 75 = 155 and y = -140 - 75 = -215.
            float indent = r % 2 == 0 ? 0 : CellStepX / 2;
            for (int c = 0; c < TowerRows[r]; c++, index++)
            {
                // Centred cells: a part placed at a slot's origin sits in the middle of its cell.
                float x = indent + c * CellStepX + CellSize / 2, y = -r * CellStepY - CellSize / 2;
                cells.Child("Cell" + index).Anchor(0, 1).Pos(x, y).Size(CellSize, CellSize).Image(CellFace, raycast: false);
                var slot = slots.Child("Slot" + index).Anchor(0, 1).Pos(x, y).Size(CellSize, CellSize);
                var s = slot.Add<Ashveil.SignTowerSlot>();
                s.CanvasGroup = slot.Add<CanvasGroup>();
                // Hidden by opacity rather than by deactivating, so the slot stays active in the
                // hierarchy until something raises its alpha.
                s.CanvasGroup.alpha = 0f;
            }
        }
        form.SlotContainer = slots.rect;

        // Placed from the comb's height: -180 - 570 - 60 = -810, so it follows if rows are added.
        // It ends at -1130, 50 above the Materials caption on this 1800-high card, so there is
        // little room to grow. Hidden at first.
        var describe = card.Child("Describe").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -180 - height - 60).Size(-60, 320).Image(SlotFace, raycast: false).Active(false);
        var d = describe.Add<Ashveil.Describe>();
        d.icon = describe.Child("Icon").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(30, 0).Size(220, 220).Image(Color.white, raycast: false).Get<Image>();
        d.itemName = Label(describe.Child("Name").Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(280, -24).Size(-310, 70), "", 50, TextAnchor.MiddleLeft);
        d.des = Label(describe.Child("Des").Stretch(280, 24, 30, 100), "", 38, TextAnchor.UpperLeft, color: Muted);
        form.Describe = d;

        Label(card.Child("Materials").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 560).Size(-60, 60), "Materials", 40, languageId: MaterialsText, color: Muted);
        form.RawContainer = RawRow(card, "RawContainer", 270).rect;
        // An inactive container: anything parented to it disappears from the screen without being
        // destroyed.
        form.RawCache = card.Child("RawCache").Active(false).rect;

        // Opens the confirm layer and does not upgrade by itself; the call to Upgrade sits on the
        // YesBtn there.
        var upgrade = Button(card, "UpgradeBtn", "Upgrade", "OpenConfirm", ButtonGo, UpgradeText).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-220, 70).Size(380, 130);
        form.UpgradeBtn = upgrade.Get<Button>();
        Button(card, "CloseBtn", "Close", "OnClose", ButtonFace, CloseText).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(220, 70).Size(380, 130);

        // Added to the root after the main card, so it covers that card and its buttons when
        // switched on.
        var confirm = root.Child("Confirm").Stretch().Image(Shade).Active(false);
        var ask = confirm.Child("Card").Anchor(0.5f, 0.5f).Size(920, 560).Image(Panel);
        Label(ask.Child("Info").Stretch(60, 220, 60, 60), "Upgrade this part of the tower?", 50, languageId: ConfirmText);
        Button(ask, "YesBtn", "Upgrade", "Upgrade", ButtonGo, UpgradeText).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-205, 60).Size(360, 130);
        Button(ask, "NoBtn", "Cancel", "CloseConfirm", ButtonFace, CancelText).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(205, 60).Size(360, 130);
        form.Confirm = confirm.gameObject;

        var templates = root.Child("Templates").Active(false);
        var raw = RawTemplate(templates);
        var part = templates.Child("SingTowerItem").Size(CellSize, CellSize).Image(SlotFace);
        var item = part.Add<Ashveil.SignTowerItem>();
        // The selection frame, not a check mark, shows the chosen part.
        item.Toggle = part.Add<Toggle>();
        item.Toggle.targetGraphic = part.Get<Image>();
        // Extends 8 units past the part on each side, so the accent colour shows as a frame around
        // it.
        var select = part.Child("Select").Stretch(-8, -8, -8, -8).Image(Accent, raycast: false).Active(false);
        // Siblings draw in order, so being first keeps the frame behind the icon and the two
        // badges.
        select.gameObject.transform.SetAsFirstSibling();
        item.Select = select.gameObject;
        item.Icon = part.Child("Icon").Stretch(14, 14, 14, 14).Image(Color.white, raycast: false).Get<Image>();
        // Can and Has are separate badges in the top right and bottom right corners, both off at
        // first, so the form can show either without moving the other.
        item.Can = part.Child("Can").Anchor(1, 1).Pivot(1, 1).Pos(-6, -6).Size(36, 36).Image(new Color(0.36f, 0.85f, 0.33f, 1f), raycast: false).Active(false).gameObject;
        var has = part.Child("Has").Anchor(1, 0).Pivot(1, 0).Pos(-6, 6).Size(44, 44).Image(new Color(0.20f, 0.42f, 0.30f, 1f), raycast: false).Active(false);
        Label(has.Child("Text").Stretch(), "✓", 32);
        item.Has = has.gameObject;
        // The part carries the material template too, so both templates must exist before this
        // line.
        item.RawItem = raw.gameObject;
        form.SingTowerItem = part.gameObject;
        return root;
    }

    /// <summary>
    /// Shares the title id with SignTowerForm, so the two tower screens carry the same heading.
    /// </summary>
    public static UINode SignTower2Form() => MaterialCostForm<Ashveil.SignTower2Form>("SignTower2Form", "Sign tower", TowerTitleText);
}
