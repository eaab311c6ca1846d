/*
 * Builds the workshop form and the crafting bench form as node trees and wires them to their
 * runtime components. WorkshopForm makes the card, two tabs with a page each, and a popup, leaving
 * the pages to MakingPage and EquipPage; ComposeForm builds its list, description and row template
 * in one go. Small helpers make the parts that repeat: labels, buttons, bars, a scrolled grid and
 * the material template. List entries are built once under an inactive Templates node and given to
 * the components as prefabs, so a template must exist before the component field that refers to it
 * is set.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The camp's making benches: the workshop (making page with its entries in four states, equipment page with
/// the stored and worn pieces and their popup) and the crafting bench with its recipe rows.
/// </summary>
public static class CampMakingForms
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.94f);
    static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    static readonly Color Row = new(0.14f, 0.16f, 0.19f, 1f);
    static readonly Color Slot = new(0f, 0f, 0f, 0.35f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color ButtonGo = new(0.78f, 0.36f, 0.16f, 1f);
    static readonly Color TabOn = new(0.78f, 0.36f, 0.16f, 1f);
    static readonly Color TabOff = new(0.20f, 0.22f, 0.26f, 1f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.5f);
    static readonly Color BarFill = new(0.40f, 0.80f, 0.40f, 1f);
    static readonly Color Muted = new(0.75f, 0.77f, 0.80f, 1f);
    static readonly Color Warn = new(0.95f, 0.45f, 0.30f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);

    /// <summary>
    /// The names must match those the builders pass to Forms.FormRoot. The table holds delegates,
    /// so reading it builds nothing.
    /// </summary>
    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("WorkshopForm", WorkshopForm),
        ("ComposeForm", ComposeForm),
    };

    /// <summary>
    /// The colour is nullable because a default argument must be a constant, which a Color field is
    /// not; null falls back to TextColor.
    /// </summary>
    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0, Color? color = null)
        => Forms.Label(n, text, size, align, color ?? TextColor, languageId);

    /// <summary>
    /// With a method name the button gets a ButtonCall. Without one, as for Make and the popup's
    /// buttons, it has no action here, and the caller stores the Button in a component field
    /// instead. The node comes back unplaced for the caller to position.
    /// </summary>
    static UINode Button(UINode parent, string name, string caption, int languageId, Color face, string? method = null)
    {
        var b = parent.Child(name).Image(face).Button();
        if (method != null) b.Add<ButtonCall>().m_Method = method;
        Label(b.Child("Text").Stretch(10, 6, 10, 6), caption, 44, languageId: languageId);
        return b;
    }

    /// <summary>A dark bar with a horizontally filled image on it; returns the fill.</summary>
    static Image Bar(UINode parent, string name, Color fill)
    {
        // The back stretches over its parent, so the caller sets the bar's size by sizing the
        // parent node.
        var back = parent.Child(name).Stretch().Image(BarBack, raycast: false);
        // Starts empty at 0; the inset of 3 leaves the dark back visible as a frame.
        var f = back.Child("Fill").Stretch(3, 3, 3, 3).Image(fill, raycast: false).Filled(Image.FillMethod.Horizontal, 0f);
        return f.Get<Image>()!;
    }

    /// <summary>A scrolled grid: this node becomes the scroll rect; returns the content that holds the cells.</summary>
    static UINode ScrollGrid(UINode node, float cell, float spacing, int columns)
    {
        // Scrolling needs three levels: this node with the ScrollRect, a viewport that clips, and
        // a content node that is moved inside it.
        var sr = node.Add<ScrollRect>();
        sr.horizontal = false;
        var viewport = node.Child("Viewport").Stretch().Image(new Color(0, 0, 0, 0.2f));
        viewport.Add<RectMask2D>();
        // Anchored and pivoted at the top, with its height fitted to the grid, so added rows make
        // the content grow downwards and the first row stays at the top.
        var content = viewport.Child("Content").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 0)
            .Grid(cell, cell, spacing, spacing, columns).Fit(height: true);
        var grid = content.Get<GridLayoutGroup>()!;
        // The outer margin equals the gap between cells; the cast drops any fraction of the
        // spacing. With cells of 180, spacing 16 and 5 columns, a row needs 16 + 5 * 180 + 4 * 16
        // = 980, inside the 1020 wide page.
        grid.paddingTop = grid.paddingLeft = (int)spacing;
        grid.childAlignment = TextAnchor.UpperLeft;
        sr.viewport = viewport.rect;
        sr.content = content.rect;
        return content;
    }

    /// <summary>A material: icon, have/need count and name.</summary>
    static RawItem RawItemTemplate(UINode templates)
    {
        // The parts fill the height without overlap. From the bottom, the name takes 4 to 36 and
        // the count 36 to 72; the icon hangs from the top down to 98, which is again 72 from the
        // bottom.
        var n = templates.Child("RawItem").Size(190, 170).Image(Slot, raycast: false);
        var raw = n.Add<RawItem>();
        raw.Icon = n.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -8).Size(90, 90).Image(Color.white, raycast: false).Get<Image>();
        raw.Count = Label(n.Child("Count").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 36).Size(0, 36), "", 30);
        raw.Name = Label(n.Child("Name").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 4).Size(-8, 32), "", 24, color: Muted);
        return raw;
    }

    // ---- workshop ----

    public static UINode WorkshopForm()
    {
        var root = Forms.FormRoot("WorkshopForm");
        var form = root.Add<Ashveil.WorkshopForm>();
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(1080, 2160).Image(Panel);
        Label(card.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -30).Size(700, 90), "Workshop", 58, languageId: 9800150);
        Button(card, "CloseBtn", "Close", 9800165, ButtonFace, "OnCloseBtn").Anchor(1, 1).Pivot(1, 1).Pos(-24, -24).Size(200, 90);

        var tabs = card.Child("Tabs").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -140).Size(-60, 110);
        // One group is shared by both tabs; each tab joins it in TabButton.
        var group = tabs.Add<TabGroup>();
        form.m_TabGroup = group;
        // The pages start 270 from the top, since the tabs begin at 140 and are 110 high, ending
        // at 250. The making page is left active and the equipment page hidden, which must agree
        // with the on flags passed to TabButton.
        var making = card.Child("WorkShopPage").Stretch(30, 30, 30, 270);
        var equip = card.Child("EquipPage").Stretch(30, 30, 30, 270).Active(false);
        TabButton(tabs, group, Ashveil.WorkshopForm.MakingTab, "Workshop", 9800150, making, 0, true);
        TabButton(tabs, group, Ashveil.WorkshopForm.EquipTab, "Equipment", 9800151, equip, 1, false);

        var templates = root.Child("Templates").Active(false);
        var raw = RawItemTemplate(templates);
        MakingPage(making, templates, form, raw);
        EquipPage(equip, templates, form);
        Popup(root, form);
        return root;
    }

    /// <summary>
    /// Builds one tab and ties it to its page. The tag is both the node's name and the tab's m_Tag.
    /// The method adds the Page component to the page node, so call it once per page.
    /// </summary>
    static void TabButton(UINode tabs, TabGroup group, string tag, string caption, int languageId, UINode page, int index, bool on)
    {
        // Each tab takes half the strip: index 0 spans 0 to 0.5 and index 1 spans 0.5 to 1, less
        // 20 in width for a gap. A third tab would fall outside, so the 0.5 has to change with the
        // number of tabs.
        var n = tabs.Child(tag).Anchors(index * 0.5f, 0, index * 0.5f + 0.5f, 1).Pos(0, 0).Size(-20, 0);
        // Almost invisible, but it gives the tab a graphic to be tapped on; the visible faces
        // below do not take taps.
        n.Image(new Color(0, 0, 0, 0.01f));
        var tab = n.Add<Tab>();
        tab.targetGraphic = n.Get<Graphic>();
        tab.m_Tag = tag;
        tab.m_Page = page.Add<Page>();
        // Sets the first state without raising the change event, and before the tab joins the
        // group. Nothing reacts to it, so the faces below and the page's active flag are set by
        // hand to match.
        tab.SetIsOnWithoutNotify(on);
        tab.group = group;
        var node = n.Child("TabNode").Stretch();
        // Open and Close are two faces of the same tab with opposite active flags, so one of them
        // shows at the start.
        var open = node.Child("Open").Stretch().Image(TabOn, raycast: false).Active(on);
        Label(open.Child("Text").Stretch(), caption, 46, languageId: languageId);
        var close = node.Child("Close").Stretch().Image(TabOff, raycast: false).Active(!on);
        Label(close.Child("Text").Stretch(), caption, 46, languageId: languageId, color: Muted);
    }

    /// <summary>
    /// Lays the page out from the top: level and skill line, crew strip from 100 to 310, worn panel
    /// from 330 to 560, and the list from 580 down. Moving one block means moving those below it.
    /// </summary>
    static void MakingPage(UINode page, UINode templates, Ashveil.WorkshopForm form, RawItem raw)
    {
        form.m_WorkShopLevel = Label(page.Child("Level").Anchor(0, 1).Pivot(0, 1).Pos(10, -10).Size(300, 70), "Level 1", 46, TextAnchor.MiddleLeft);
        var upgrade = Button(page, "UpgradeBtn", "Upgrade", 9800172, ButtonFace, "OnUpgrade").Anchor(0, 1).Pivot(0, 1).Pos(320, -10).Size(220, 70);
        form.m_UpgradeBtn = upgrade.gameObject;
        Label(page.Child("ArtCaption").Anchor(1, 1).Pivot(1, 1).Pos(-130, -10).Size(330, 70), "Crew skill", 38, TextAnchor.MiddleRight, 9800153, Muted);
        form.m_ArtNum = Label(page.Child("ArtNum").Anchor(1, 1).Pivot(1, 1).Pos(-10, -10).Size(110, 70), "0", 50, TextAnchor.MiddleRight);

        // The crew cards lie over the rows of empty places the workshop has room for; a higher workshop has more
        // rows than the strip shows, and the strip scrolls up and down through them (the form sets its height).
        var crew = page.Child("Crew").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -100).Size(0, 210);
        var scroll = crew.Add<ScrollRect>();
        scroll.horizontal = false;
        // Fully transparent, but it gives a drag between the cards something to land on.
        var viewport = crew.Child("Viewport").Stretch().Image(new Color(0, 0, 0, 0f));
        viewport.Add<RectMask2D>();
        // Has no size fitter, unlike ScrollGrid's content: both grids stretch to this node and so
        // cannot set its height. 210 is room for one row of 200.
        var crewRows = viewport.Child("Content").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 210);
        scroll.viewport = viewport.rect;
        scroll.content = crewRows.rect;
        // This grid and the card grid below must keep the same cell size, spacing, columns and
        // alignment, so that card n lies exactly over empty place n. Five columns need 5 * 180 + 4
        // * 14 = 956 of the 1020 width. The empties come first and so draw underneath.
        var empties = crewRows.Child("EmptyNode").Stretch().Grid(180, 200, 14, 14, columns: 5);
        empties.Get<GridLayoutGroup>()!.childAlignment = TextAnchor.UpperLeft;
        var cards = crewRows.Child("NpcNode").Stretch().Grid(180, 200, 14, 14, columns: 5);
        cards.Get<GridLayoutGroup>()!.childAlignment = TextAnchor.UpperLeft;
        form.m_NpcEmptyNode = empties.rect;
        form.m_NpcNode = cards.rect;
        // The same 180 by 200 as the grid cells, and as the crew card below.
        form.m_Empty = templates.Child("Empty").Size(180, 200).Image(Slot, raycast: false).gameObject;
        var cardNode = templates.Child("CrewCard").Size(180, 200).Image(Row, raycast: false);
        var crewCard = cardNode.Add<WorkshopCrewCard>();
        crewCard.Icon = cardNode.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -8).Size(110, 110).Image(Color.white, raycast: false).Get<Image>();
        crewCard.Name = Label(cardNode.Child("Name").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 42).Size(-8, 40), "", 28);
        crewCard.Art = Label(cardNode.Child("Art").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 4).Size(-8, 40), "", 32, color: new Color(0.96f, 0.70f, 0.20f, 1f));
        form.m_NpcPrefab = crewCard;

        var worn = page.Child("Worn").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -330).Size(0, 230).Image(Row, raycast: false);
        // Passes false for m_FollowChanges, where the equipment page's panel passes true;
        // otherwise the two panels are built alike.
        form.m_MakingEquips = WornPanel(worn, templates, false);

        var list = page.Child("MakeList").Stretch(0, 0, 0, 580);
        var content = list.ScrollList(16);
        content.Get<VerticalLayoutGroup>()!.paddingTop = 10;
        // The component sits on the list node, while its entries go under the scrolled content.
        var makers = list.Add<EquipMakeItems>();
        makers.m_Root = content.rect;
        makers.m_ItemPrefab = EquipMakeItemTemplate(templates, raw);
        form.m_EquipsMaker = makers;
    }

    /// <summary>
    /// Five worn-equipment slots (positions 1 to 5), each tapped to take its piece off, and the hero's hit points,
    /// attack and defence.
    /// </summary>
    static WorkshopEquipMakeItem WornPanel(UINode panel, UINode templates, bool followChanges)
    {
        var worn = panel.Add<WorkshopEquipMakeItem>();
        worn.m_FollowChanges = followChanges;
        // Five slots of 124 and four gaps of 10 make 660. With the margin of 14 the slots end at
        // 674, and the 310 wide figures on the right begin at 696 on a 1020 wide panel, so little
        // room is left for a wider slot.
        var slots = panel.Child("Slots").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(14, 0).Size(5 * 124 + 4 * 10, 124).Horizontal(10, controlHeight: false);
        for (int k = 0; k < 5; k++)
        {
            var s = slots.Child("Slot" + (k + 1)).Size(124, 124).Image(Slot).Button();
            var slot = s.Add<WorkshopEquipSlot>();
            // The quality component colours through the Frame image, set two steps below. The
            // children are added from back to front: frame, empty mark, icon, then the endurance
            // bar.
            var quality = s.Add<EquipQuality>();
            slot.m_Quality = quality;
            var frame = s.Child("Frame").Stretch().Image(new Color(1, 1, 1, 0.15f), raycast: false);
            quality.m_QualityImage = frame.Get<Image>();
            slot.Empty = s.Child("Empty").Stretch(30, 30, 30, 30).Image(new Color(1, 1, 1, 0.08f), raycast: false).gameObject;
            slot.Icon = s.Child("Icon").Stretch(12, 22, 12, 12).Image(Color.white, raycast: false).Get<Image>();
            // Sized here because Bar stretches to its parent; the icon's bottom inset of 22 keeps
            // it clear of the bar, which ends at 18.
            var bar = s.Child("Endure").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 4).Size(-16, 14);
            var endure = bar.Add<EquipEndure>();
            endure.m_Image = Bar(bar, "Bar", BarFill);
            slot.m_Endure = endure;
            // The order of adding is the slot order: index 0 is Slot1, the piece at position 1.
            worn.Items.Add(slot);
        }
        worn.m_Hp = Label(panel.Child("HP").Anchor(1, 1).Pivot(1, 1).Pos(-14, -24).Size(310, 56), "", 34, TextAnchor.MiddleLeft);
        worn.m_Atk = Label(panel.Child("Atk").Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(-14, 0).Size(310, 56), "", 34, TextAnchor.MiddleLeft);
        worn.m_Def = Label(panel.Child("Def").Anchor(1, 0).Pivot(1, 0).Pos(-14, 24).Size(310, 56), "", 34, TextAnchor.MiddleLeft);
        return worn;
    }

    /// <summary>
    /// Builds one row of the making list: icon on the left, name and materials in the middle, and
    /// on the right four panels lying over one another, one per state.
    /// </summary>
    static EquipMakeItem EquipMakeItemTemplate(UINode templates, RawItem raw)
    {
        var n = templates.Child("EquipMakeItem").Size(1000, 330).Image(Row, raycast: false);
        var item = n.Add<EquipMakeItem>();
        var quality = n.Add<EquipQuality>();
        item.m_Quality = quality;
        quality.m_QualityImage = n.Child("Frame").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(16, 0).Size(220, 220).Image(Color.white, raycast: false).Get<Image>();
        item.m_Icon = n.Child("Icon").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(26, 0).Size(200, 200).Image(Color.white, raycast: false).Get<Image>();
        item.m_ItemName = Label(n.Child("Name").Anchor(0, 1).Pivot(0, 1).Pos(260, -14).Size(700, 60), "", 42, TextAnchor.MiddleLeft);
        // Spans 260 to 680, just short of the state panels at 690. Two materials need 2 * 190 + 12
        // = 392 of the 420; three would need 594.
        var rawNode = n.Child("RawNode").Anchor(0, 0).Pivot(0, 0).Pos(260, 16).Size(420, 170).Horizontal(12, controlHeight: false);
        item.m_RawNode = rawNode.rect;
        // A reference to the shared material template, not a child of this row, so changing that
        // template affects the crafting bench's look as well, since both forms build it with the
        // same method.
        item.m_RawItem = raw;

        // The insets run left, bottom, right, top, which leaves 300 by 230 of the 1000 by 330 row
        // and clears the name above.
        var states = n.Child("States").Stretch(690, 10, 10, 90);
        // The one state that starts active, so a fresh copy shows Make until another state is
        // chosen.
        var canMake = states.Child("CanMake").Stretch();
        item.m_NeedTime = Label(canMake.Child("NeedTime").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Size(0, 60), "", 34);
        var make = Button(canMake, "MakeBtn", "Make", 9800156, ButtonGo).Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 6).Size(-20, 110);
        item.m_MakeBtn = make.Get<Button>();
        var makingNode = states.Child("Making").Stretch().Active(false);
        Label(makingNode.Child("Caption").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Size(0, 56), "Making", 36, languageId: 9800168, color: Muted);
        item.m_LeftTime = Label(makingNode.Child("LeftTime").Anchors(0, 0.5f, 1, 0.5f).Size(0, 60), "", 36);
        var progress = makingNode.Child("Progress").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 20).Size(-20, 36);
        item.m_Progress = Bar(progress, "Bar", BarFill);
        var noArt = states.Child("NoArt").Stretch().Active(false);
        Label(noArt.Child("Caption").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 50), "Crew skill needed", 34, languageId: 9800158, color: Warn);
        item.m_Art = Label(noArt.Child("Art").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -50).Size(0, 70), "", 46, color: Warn);
        // The top inset of 122 puts the hint just under the caption (50) and the skill figure
        // (70).
        item.m_ArtHint = Label(noArt.Child("Hint").Anchors(0, 0, 1, 1).Stretch(0, 0, 0, 122), "", 26, color: Muted);
        var noLevel = states.Child("NoLevel").Stretch().Active(false);
        Label(noLevel.Child("Caption").Anchors(0, 0.5f, 1, 1).Pos(0, 0).Size(0, 0), "Workshop level needed", 34, languageId: 9800157, color: Warn);
        item.m_Level = Label(noLevel.Child("Level").Anchors(0, 0, 1, 0.5f).Pivot(0.5f, 0).Pos(0, 10).Size(0, 80), "", 54, color: Warn);
        // The list carries no names, so the position is what tells the states apart: 0 can make, 1
        // making, 2 skill missing, 3 workshop level missing. Keep this order in step with the code
        // that picks a state.
        item.StateNode.AddRange(new[] { canMake.gameObject, makingNode.gameObject, noArt.gameObject, noLevel.gameObject });
        return item;
    }

    static void EquipPage(UINode page, UINode templates, Ashveil.WorkshopForm form)
    {
        Label(page.Child("WornCaption").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -6).Size(0, 60), "Worn", 40, TextAnchor.MiddleLeft, 9800170, Muted);
        var worn = page.Child("Worn").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -72).Size(0, 230).Image(Row, raycast: false);
        form.m_Equips = WornPanel(worn, templates, true);
        Label(page.Child("StoredCaption").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -320).Size(0, 60), "Stored equipment", 40, TextAnchor.MiddleLeft, 9800169, Muted);
        // Starts 390 from the top, just under the caption, which ends at 380, and takes the rest
        // of the page.
        var stored = page.Child("Stored").Stretch(0, 0, 0, 390);
        var content = ScrollGrid(stored, 180, 16, 5);
        var items = stored.Add<EquipItems>();
        items.m_Root = content.rect;

        // Its size equals the 180 cell passed to ScrollGrid above. It has a Button but no
        // ButtonCall, so the tap is left to the entry's component.
        var n = templates.Child("WorkShopEquipItem").Size(180, 180).Image(Row).Button();
        var entry = n.Add<WorkShopEquipItem>();
        var quality = n.Add<EquipQuality>();
        quality.m_QualityImage = n.Child("Frame").Stretch(4, 4, 4, 4).Image(new Color(1, 1, 1, 0.15f), raycast: false).Get<Image>();
        entry.m_Quality = quality;
        entry.Icon = n.Child("Icon").Stretch(16, 30, 16, 14).Image(Color.white, raycast: false).Get<Image>();
        var bar = n.Child("Endure").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 8).Size(-24, 14);
        var endure = bar.Add<EquipEndure>();
        endure.m_Image = Bar(bar, "Bar", BarFill);
        entry.m_Endure = endure;
        items.m_ItemPrefab = entry;
        form.m_EquipItems = items;
    }

    static void Popup(UINode root, Ashveil.WorkshopForm form)
    {
        // The component sits on this inactive node, which also holds the mask, so switching the
        // one node shows or hides mask and card together.
        var pop = root.Child("Popup").Stretch().Active(false);
        pop.Child("Mask").Stretch().Image(Shade);
        var card = pop.Child("Card").Anchor(0.5f, 0.5f).Size(900, 1000).Image(Panel);
        var p = pop.Add<WorkShopFromPopup>();
        p.Icon = card.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -50).Size(240, 240).Image(Color.white, raycast: false).Get<Image>();
        p.Name = Label(card.Child("Name").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -310).Size(-60, 70), "", 48);
        var bar = card.Child("Endure").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -400).Size(-160, 26);
        var endure = bar.Add<EquipEndure>();
        endure.m_Image = Bar(bar, "Bar", BarFill);
        p.Endure = endure;
        // The same Image that Endure fills, so writing to either one changes the same bar.
        p.Progress = endure.m_Image;
        p.Durability = Label(card.Child("Durability").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -440).Size(-120, 60), "", 38);
        p.Atk = Label(card.Child("Atk").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -510).Size(-120, 60), "", 38);
        p.Def = Label(card.Child("Def").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -580).Size(-120, 60), "", 38);
        p.HP = Label(card.Child("HP").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -650).Size(-120, 60), "", 38);
        // Put on and Take off share one rectangle, as they are alternatives; while both are
        // active, the one added later lies on top. They span -380 to -20 from the middle and Close
        // spans 20 to 380.
        p.OnBtn = Button(card, "OnBtn", "Put on", 9800163, ButtonGo).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-200, 60).Size(360, 120).Get<Button>();
        p.OffBtn = Button(card, "OffBtn", "Take off", 9800164, ButtonGo).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-200, 60).Size(360, 120).Get<Button>();
        p.CloseBtn = Button(card, "CloseBtn", "Close", 9800165, ButtonFace).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(200, 60).Size(360, 120).Get<Button>();
        form.m_Pop = p;
    }

    // ---- crafting bench ----

    public static UINode ComposeForm()
    {
        var root = Forms.FormRoot("ComposeForm");
        var form = root.Add<Ashveil.ComposeForm>();
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(1080, 2100).Image(Panel);
        Label(card.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -30).Size(700, 90), "Crafting bench", 58, languageId: 9800171);
        Button(card, "CloseBtn", "Close", 9800165, ButtonFace, "OnCloseBtn").Anchor(1, 1).Pivot(1, 1).Pos(-24, -24).Size(200, 90);

        var list = card.Child("List").Stretch(30, 640, 30, 150);
        var content = list.ScrollList(16);
        content.Get<VerticalLayoutGroup>()!.paddingTop = 10;
        form.SlotContainer = content.rect;

        // Starts hidden, and with it the icon, name and text that the Describe component fills.
        var describe = card.Child("Describe").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 230).Size(-60, 380).Image(new Color(0.12f, 0.13f, 0.16f, 1f), raycast: false).Active(false);
        var d = describe.Add<Describe>();
        d.icon = describe.Child("Icon").Anchor(0, 1).Pivot(0, 1).Pos(30, -30).Size(200, 200).Image(Color.white, raycast: false).Get<Image>();
        d.itemName = Label(describe.Child("Name").Anchor(0, 1).Pivot(0, 1).Pos(260, -40).Size(700, 70), "", 46, TextAnchor.MiddleLeft);
        d.des = Label(describe.Child("Des").Stretch(260, 30, 30, 130), "", 36, TextAnchor.UpperLeft, color: Muted);
        form.Describe = d;
        // Wired in two ways: a tap calls Make by name, and the form holds the Button to change its
        // state.
        var make = Button(card, "MakeButton", "Compose", 9800167, ButtonGo, "Make").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 60).Size(480, 140);
        form.MakeButton = make.Get<Button>();

        var templates = root.Child("Templates").Active(false);
        var raw = RawItemTemplate(templates);
        var t = templates.Child("TargetItem").Size(200, 200).Image(Slot, raycast: false);
        // Built as a template of its own and not inside the row; the row keeps a reference to it
        // and a container to put the product in.
        var target = t.Add<TargetItem>();
        target.Icon = t.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -10).Size(120, 120).Image(Color.white, raycast: false).Get<Image>();
        target.Name = Label(t.Child("Name").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 6).Size(-8, 40), "", 28);
        target.Count = Label(t.Child("Count").Anchor(1, 1).Pivot(1, 1).Pos(-8, -6).Size(80, 44), "", 34, TextAnchor.MiddleRight);

        var row = templates.Child("ComposeItem").Size(1000, 230).Image(Row).Button();
        var item = row.Add<Ashveil.ComposeItem>();
        // The first child of the row, so the highlight lies behind the product and materials and
        // tints the row's face.
        item.Select = row.Child("Select").Stretch().Image(new Color(0.96f, 0.70f, 0.20f, 0.35f), raycast: false).Active(false).gameObject;
        var fill = row.Child("FillBar").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 0).Size(0, 14);
        item.Fill = Bar(fill, "Bar", BarFill);
        // The product sits on the container's pivot, so the pivot is its middle.
        item.TargetItemRectTransform = row.Child("Target").Anchor(0, 0.5f).Pivot(0.5f, 0.5f).Pos(120, 4).Size(200, 200).rect;
        // Points from the materials on the right to the product on the left. The product is 200
        // wide around 120, so it ends at 220; the arrow takes 230 to 310 and the materials start
        // at 320.
        Label(row.Child("Arrow").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(230, 4).Size(80, 80), "←", 60, color: Muted);
        // Ends at 980 of the 1000 wide row. Three materials need 3 * 190 + 2 * 12 = 594 of the
        // 660, while four would need 796.
        var raws = row.Child("Raws").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(320, 4).Size(660, 170).Horizontal(12, controlHeight: false);
        item.RawItemContainerRectTransform = raws.rect;
        item.TargetItem = target;
        item.RawItem = raw;
        // Set last, when the row already holds its product and material templates.
        form.ComposeItem = item;
        return root;
    }
}
