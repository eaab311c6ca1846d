/*
 * Builds the node trees for two camp screens, the survivor assignment board and the team screen,
 * and wires their form components to the nodes they drive. Each screen builder makes the root and
 * a card, then calls helpers that build one panel, slot or card each; a helper either returns its
 * component for the form's field or fills a component already placed on the node. Alternative
 * views, such as the two work pages or the equipment and info panels, share one area, and one of
 * each pair starts inactive. Positions are worked out by hand against fixed card sizes, so
 * changing one height usually means moving what lies below it.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The camp's people: the assignment board (tents, workshop, armoury) and the hero-team screen with its worn
/// equipment, teammate panel and piece popup. The worn-equipment panel is shared with the workshop.
/// </summary>
public static class CampPeopleForms
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.98f);
    static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    static readonly Color Cell = new(0.18f, 0.20f, 0.23f, 1f);
    static readonly Color EmptyCell = new(1f, 1f, 1f, 0.07f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color ButtonYes = new(0.20f, 0.42f, 0.30f, 1f);
    static readonly Color Accent = new(0.96f, 0.70f, 0.20f, 1f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.5f);
    static readonly Color HpFill = new(0.36f, 0.85f, 0.33f, 1f);
    static readonly Color Muted = new(0.75f, 0.77f, 0.80f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);

    /// <summary>
    /// The names match those passed to Forms.FormRoot in the two builders; keep each pair equal
    /// when renaming.
    /// </summary>
    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("SurvivorDistributionFrom", SurvivorDistributionFrom),
        ("TeamForm", TeamForm),
    };

    /// <summary>
    /// A null colour means TextColor, which can't be the default argument itself because it isn't a
    /// compile-time constant. Texts that start empty or as "0" leave languageId at 0, since their
    /// content is written later.
    /// </summary>
    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0, Color? color = null)
        => Forms.Label(n, text, size, align, color ?? TextColor, languageId);

    /// <summary>
    /// For buttons whose action is a method named in text. The compiler doesn't check that name, so
    /// a rename on the form must be repeated at the call.
    /// </summary>
    static UINode CallButton(UINode parent, string name, string caption, string method, Color face, int languageId)
    {
        var b = parent.Child(name).Image(face).Button();
        b.Add<ButtonCall>().m_Method = method;
        Label(b.Child("Text").Stretch(10, 6, 10, 6), caption, 44, languageId: languageId);
        return b;
    }

    /// <summary>
    /// Carries no method name, unlike CallButton. The callers take its Button component and store
    /// it in a field, so the owning component has to attach the action.
    /// </summary>
    static UINode PlainButton(UINode parent, string name, string caption, Color face, int languageId)
    {
        var b = parent.Child(name).Image(face).Button();
        Label(b.Child("Text").Stretch(10, 6, 10, 6), caption, 40, languageId: languageId);
        return b;
    }

    /// <summary>A bar on the node: its dark back, and a child "Fill" that fills from the left.</summary>
    static Image Bar(UINode back, Color fill)
    {
        back.Image(BarBack, raycast: false);
        // Returns the fill and not the back, because the fill amount is what changes later. It
        // starts full at 1, so a bar nobody updates looks like full health or endurance.
        return back.Child("Fill").Stretch().Image(fill, raycast: false).Filled(Image.FillMethod.Horizontal, 1f).Get<Image>()!;
    }

    // ---- assignment ----

    const float CardW = 170, CardH = 210, CardGap = 14;

    /// <summary>
    /// Five columns take 5 * 170 + 4 * 14 = 906 units, which fits the 960 left in a 1000-wide
    /// parent after the 20-unit insets. A sixth column or wider cards would not fit.
    /// </summary>
    static UINode CardGrid(UINode parent, string name) =>
        parent.Child(name).Stretch(20, 20, 20, 20).Grid(CardW, CardH, CardGap, CardGap, columns: 5);

    public static UINode SurvivorDistributionFrom()
    {
        var root = Forms.FormRoot("SurvivorDistributionFrom");
        var form = root.Add<Ashveil.SurvivorDistributionFrom>();
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(1060, 2040).Image(Panel);
        Label(card.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -40).Size(960, 100), "Assign survivors", 64, languageId: 9800030);

        // Tabs: the work group being filled.
        var tabs = card.Child("Tabs").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -160).Size(-60, 120);
        var group = tabs.Add<TabGroup>();
        // A higher workshop has more rows of places than the strip shows: the strip scrolls through them.
        var work = card.Child("Work").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -300).Size(-60, 250).Image(new Color(1, 1, 1, 0.04f), raycast: false);
        // Scrolling is vertical only; the five columns already fit across the strip.
        var scroll = work.Add<ScrollRect>();
        scroll.horizontal = false;
        // Fully transparent, yet raycasts are not switched off as they are on the decorative
        // images, so a drag between the cards can still land on the viewport.
        var viewport = work.Child("Viewport").Stretch().Image(new Color(0, 0, 0, 0f));
        viewport.Add<RectMask2D>();
        // Starts at 250, the height of the strip: 210 for one row of cards plus two insets of 20.
        // Two rows need 210 * 2 + 14 + 40 = 474, so the content must be made taller before there
        // is anything to scroll.
        var rows = viewport.Child("Content").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 250);
        scroll.viewport = viewport.rect;
        scroll.content = rows.rect;
        // The empty places use the same insets and grid as both pages, so the nth place lies
        // exactly behind the nth card. They are created first to draw underneath, and sit outside
        // the pages so that switching tabs doesn't hide them.
        var empties = CardGrid(rows, "EmptyNode");
        var workshopPage = rows.Child("WorkshopPage").Stretch();
        workshopPage.Add<Page>();
        // Inactive to agree with the Armoury tab, which is created with on set to false below.
        var weaponPage = rows.Child("WeaponPage").Stretch().Active(false);
        weaponPage.Add<Page>();
        form.m_WorkShopNode = CardGrid(workshopPage, "WorkShopNode").rect;
        form.m_WeaponNode = CardGrid(weaponPage, "WeaponNode").rect;
        form.m_NpcEmptyNode = empties.rect;
        // The tags come from constants on the form, so builder and form can't drift apart. Just
        // one of the two tabs is created on, and its page is the active one.
        Tab(tabs, group, Ashveil.SurvivorDistributionFrom.WorkshopPage, "Workshop", 9800031, 0f, workshopPage, true);
        Tab(tabs, group, Ashveil.SurvivorDistributionFrom.WeaponPage, "Armoury", 9800032, 0.5f, weaponPage, false);
        form.m_TabGroup = group;

        // The bands down the card leave 20 units between them: the work strip ends at 550, this
        // one covers 570 to 650, the tent heading 670 to 770, and the tents start at 790.
        var total = card.Child("Total").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -570).Size(-60, 80);
        // The last Anchors call decides the left half, so keep it after Stretch; the caption takes
        // the left 50% and the number the right 50%.
        Label(total.Child("Caption").Anchors(0, 0, 0.5f, 1).Stretch(0, 0, 0, 0).Anchors(0, 0, 0.5f, 1), "Total", 44, TextAnchor.MiddleLeft, 9800036, Muted);
        form.m_ArtNum = Label(total.Child("ArtNum").Anchors(0.5f, 0, 1, 1).Stretch(0, 0, 0, 0).Anchors(0.5f, 0, 1, 1), "0", 52, TextAnchor.MiddleRight, color: Accent);

        // The tents: idle NPCs, sorted by the ability the drop-down names.
        var tentHead = card.Child("TentHead").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -670).Size(-60, 100);
        Label(tentHead.Child("Caption").Anchors(0, 0, 0.4f, 1).Stretch().Anchors(0, 0, 0.4f, 1), "Tents", 48, TextAnchor.MiddleLeft, 9800033);
        form.m_DropDown = DropDown(tentHead.Child("DropDown").Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(0, 0).Size(420, 96));
        // On the 2040-high card this leaves 1030 units, or 990 inside the grid's insets: room for
        // four full rows (882) of five cards. The 220 at the bottom clears the buttons, which
        // reach 190.
        var tent = card.Child("Tent").Anchors(0, 0, 1, 1).Stretch(30, 220, 30, 790).Image(new Color(1, 1, 1, 0.04f), raycast: false);
        form.m_TentNode = CardGrid(tent, "TentNode").rect;

        CallButton(card, "Confirm", "Confirm", "Confirm", ButtonYes, 9800034).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(230, 60).Size(400, 130);
        CallButton(card, "Cancel", "Cancel", "OnCloseClick", ButtonFace, 9800035).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-230, 60).Size(400, 130);

        // Survivor cards and empty places are templates held by the form; the inactive parent
        // keeps the originals off the screen.
        var templates = root.Child("Templates").Active(false);
        form.m_NPCPrefab = SurvivorCard(templates).gameObject;
        form.m_Empty = templates.Child("Empty").Size(CardW, CardH).Image(EmptyCell, raycast: false).gameObject;
        return root;
    }

    /// <summary>
    /// Places one tab over half of the strip: left is 0 for the left half and 0.5 for the right.
    /// The tag serves both as node name and as the tab's own tag.
    /// </summary>
    static void Tab(UINode tabs, TabGroup group, string tag, string caption, int languageId, float left, UINode page, bool on)
    {
        // Nearly invisible on purpose: it gives the Tab a graphic over its whole area, while the
        // visible faces below it ignore raycasts.
        var node = tabs.Child(tag).Anchors(left, 0, left + 0.5f, 1).Stretch(8, 0, 8, 0).Anchors(left, 0, left + 0.5f, 1).Image(new Color(0, 0, 0, 0.01f));
        var tab = node.Add<Tab>();
        tab.targetGraphic = node.Get<Image>();
        tab.m_Tag = tag;
        tab.m_Page = page.Get<Page>();
        // Set without notifying, so no listener adjusts the look or the page. The Open and Close
        // faces must therefore be set by hand below, and the caller must give the page the
        // matching active state.
        tab.SetIsOnWithoutNotify(on);
        tab.group = group;
        var look = node.Child("TabNode").Stretch();
        // Open and Close always start as opposites, so one face shows behind the caption, which is
        // created last to stay on top.
        look.Child("Open").Stretch().Image(Accent, raycast: false).Active(on);
        look.Child("Close").Stretch().Image(ButtonFace, raycast: false).Active(!on);
        Label(look.Child("Text").Stretch(8, 4, 8, 4), caption, 46, languageId: languageId);
    }

    /// <summary>
    /// Turns an already placed node into the ability drop-down and returns its component.
    /// </summary>
    static Dropdown DropDown(UINode node)
    {
        node.Image(ButtonFace);
        var drop = node.Add<Dropdown>();
        drop.targetGraphic = node.Get<Image>();
        drop.captionText = Label(node.Child("Label").Stretch(24, 0, 60, 0), "", 40, TextAnchor.MiddleLeft);
        node.Child("Arrow").Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(-20, 0).Size(28, 28).Image(Accent, raycast: false);
        drop.itemHeight = 96;
        drop.itemFontSize = 40;
        // The position in this list is the drop-down's value: 0 Stamina, 1 Scouting, 2 Crafting, 3
        // Combat. InfoPanel lists the abilities in the same order, so reorder both or neither.
        foreach (string name in new[] { "Stamina", "Scouting", "Crafting", "Combat" }) drop.options.Add(new Dropdown.OptionData(name));
        // Selects Crafting without calling listeners. The options must be added first, so that
        // index 2 names an existing entry.
        drop.SetValueWithoutNotify(2);
        return drop;
    }

    static UINode SurvivorCard(UINode parent)
    {
        var node = parent.Child("SurvivorItem").Size(CardW, CardH).Image(Cell);
        var item = node.Add<SurvivorItem>();
        // The icon covers 12 to 152 from the top and the ability number the lowest 58 units of the
        // 210-high card, so the two just meet; enlarging either makes them overlap.
        item.Icon = node.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -12).Size(140, 140).Image(Color.white, raycast: false).Get<Image>();
        item.Ability = Label(node.Child("Ability").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 6).Size(0, 52), "0", 42, color: Accent);
        // A green marker, hidden on the template, so a copy shows it only after its image's node
        // is switched on.
        item.New = node.Child("New").Anchor(1, 1).Pivot(1, 1).Pos(-6, -6).Size(40, 40).Image(new Color(0.35f, 0.8f, 0.35f, 1f), raycast: false).Active(false).Get<Image>();
        return node;
    }

    // ---- team ----

    public static UINode TeamForm()
    {
        var root = Forms.FormRoot("TeamForm");
        var form = root.Add<Ashveil.TeamForm>();
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(1060, 1800).Image(Panel);
        Label(card.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -40).Size(700, 100), "Team", 64, languageId: 9800040);
        CallButton(card, "CloseBtn", "Close", "OnCloseClick", ButtonFace, 9800047).Anchor(1, 1).Pivot(1, 1).Pos(-30, -40).Size(220, 100);

        // "Team" sits on the form itself: the slots are looked up as "Team/me" and "Team/1".."Team/8".
        var team = root.Child("Team").Anchor(0.5f, 0.5f).Pivot(0.5f, 1).Pos(0, 740).Size(1000, 520);
        HeroSlot(team, "me", 0, 0, 300, 500, weapon: false);
        // Eight slots in two rows of four beside the large "me" slot. For i = 5 the name is "6",
        // the column 5 % 4 = 1 and the row 5 / 4 = 1, giving x = 490 and y = -260. The invariant
        // culture keeps the digits the same on every system, which matters for a lookup by name.
        for (int i = 0; i < Ashveil.TeamForm.Slots; i++)
            HeroSlot(team, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 320 + (i % 4) * 170, -(i / 4) * 260, 160, 240, weapon: true);

        // Equips and Info take the same rectangle, so only one should be active at a time; Equips
        // is the one shown first.
        var equips = card.Child("Equips").Anchors(0, 0, 1, 1).Stretch(30, 40, 30, 700);
        form.m_Equips = EquipPanel(equips);
        form.m_Info = InfoPanel(card.Child("Info").Anchors(0, 0, 1, 1).Stretch(30, 40, 30, 700).Active(false));
        // A child of the root, created after the card and the team, so it covers both when opened.
        form.m_Popup = Popup(root.Child("Popup").Stretch().Active(false));
        return root;
    }

    /// <summary>
    /// Builds one hero place from its top left corner. The size drives the rest: text is 44 for
    /// slots wider than 200, otherwise 32.
    /// </summary>
    static void HeroSlot(UINode team, string name, float x, float y, float w, float h, bool weapon)
    {
        var node = team.Child(name).Anchor(0, 1).Pivot(0, 1).Pos(x, y).Size(w, h).Image(EmptyCell);
        var slot = node.Add<TeamFormItem>();
        // This is the filled look, although the node and the field are called Null: it holds the
        // solid cell and the health bar, so switching it off leaves the faint empty cell. Created
        // first, it lies behind head and name.
        var full = node.Child("Null").Stretch().Image(Cell, raycast: false);
        slot.m_Null = full.gameObject;
        // The head is square and leaves 110 units of height for its top margin, the name and the
        // bar. The "me" slot gets min(280, 390) = 280, a small one min(140, 130) = 130.
        float head = Math.Min(w - 20, h - 110);
        slot.m_Head = node.Child("Head").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -10).Size(head, head).Image(Color.white, raycast: false).Get<Image>();
        slot.m_RoleName = Label(node.Child("Name").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 34).Size(-10, 50), "", w > 200 ? 44 : 32);
        slot.m_Hp = Bar(full.Child("HpBar").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 12).Size(-20, 16), HpFill);
        // The "me" slot is built with weapon set to false, so its m_Weapon is never assigned here;
        // code that walks over all slots must allow for that.
        if (weapon) slot.m_Weapon = node.Child("Weapon").Anchor(1, 1).Pivot(1, 1).Pos(-4, -4).Size(56, 56).Image(Color.white, raycast: false).Get<Image>();
        slot.m_Selected = node.Child("Selected").Stretch(-6, -6, -6, -6).Image(new Color(0.96f, 0.70f, 0.20f, 0.35f), raycast: false).Active(false).gameObject;
    }

    /// <summary>The worn-equipment panel: five body positions with endurance, the hero's figures, the lead button.</summary>
    public static TeamFromEquip EquipPanel(UINode node)
    {
        var panel = node.Add<TeamFromEquip>();
        Label(node.Child("Caption").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 80), "Worn equipment", 46, TextAnchor.MiddleLeft, 9800048, Muted);
        // Five slots of 180 with gaps of 20 take 980 units, just inside the 1000 that the team
        // screen gives this panel.
        var slots = node.Child("Slots").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -100).Size(0, 220).Horizontal(spacing: 20, controlWidth: false, controlHeight: false);
        slots.Get<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleCenter;
        // Positions count from 1 while Items counts from 0, so body position 3 is "Slot3" and
        // Items[2]. Adding the items in loop order keeps that relation.
        for (int pos = 1; pos <= 5; pos++)
        {
            var slot = slots.Child("Slot" + pos).Size(180, 200).Image(EmptyCell);
            var item = slot.Add<TeamFromEquipItem>();
            var quality = slot.Add<EquipQuality>();
            item.m_Quality = quality;
            // Gives each item a way back to its panel, so the item need not search for it.
            item.m_EquipRoot = panel;
            // Holds all that a worn piece shows: frame, icon and endurance bar. One switch on this
            // node changes the slot between filled and empty.
            var shown = slot.Child("True").Stretch();
            quality.m_QualityImage = shown.Child("Frame").Stretch().Image(Cell, raycast: false).Get<Image>();
            // No field is set for this icon or for HP/Progress below, so other code can reach them
            // only through the hierarchy; keep the names, their case and the nesting.
            shown.Child("icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -10).Size(150, 150).Image(Color.white, raycast: false);
            var hp = shown.Child("HP").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 10).Size(-20, 18).Image(BarBack, raycast: false);
            hp.Child("Progress").Stretch().Image(HpFill, raycast: false).Filled(Image.FillMethod.Horizontal, 1f);
            // Each slot starts as an empty cell until a piece is shown in it.
            shown.Active(false);
            panel.Items.Add(item);
        }
        var stats = node.Child("Stats").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -360).Size(0, 300);
        (panel.m_Hp, panel.m_Atk, panel.m_Def) = (Stat(stats, "Hp", "HP", 9800041, 0), Stat(stats, "Atk", "Attack", 9800042, 1), Stat(stats, "Def", "Defense", 9800043, 2));
        // The button goes into m_ButtonFight with no action attached; the panel that holds it has
        // to add one.
        var fight = PlainButton(node, "Fight", "Lead", ButtonYes, 9800044).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 40).Size(420, 120);
        panel.m_ButtonFight = fight.Get<Button>();
        return panel;
    }

    /// <summary>
    /// Builds one caption and value line and returns the value's text, the part that changes. Rows
    /// are 90 high and 100 apart, so row 2 ends at 290, inside the 300-high Stats node.
    /// </summary>
    static Text Stat(UINode parent, string name, string caption, int languageId, int row)
    {
        var line = parent.Child(name).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -row * 100).Size(-40, 90);
        Label(line.Child("Caption").Anchors(0, 0, 0.6f, 1).Stretch().Anchors(0, 0, 0.6f, 1), caption, 44, TextAnchor.MiddleLeft, languageId, Muted);
        return Label(line.Child("Value").Anchors(0.6f, 0, 1, 1).Stretch().Anchors(0.6f, 0, 1, 1), "0", 48, TextAnchor.MiddleRight);
    }

    static TeamFromInfo InfoPanel(UINode node)
    {
        var info = node.Add<TeamFromInfo>();
        info.m_RoleName = Label(node.Child("Name").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 90), "", 54, TextAnchor.MiddleLeft);
        // The index k ties four things together: this English caption, the language id in
        // AbilityNames, and the entries of m_AbilityImage and m_AbilityNum. Those arrays must
        // already have room for four.
        string[] names = { "Stamina", "Scouting", "Crafting", "Combat" };
        for (int k = 0; k < 4; k++)
        {
            // Node names count from 1, the arrays from 0. The last line starts at -110 - 3 * 90 =
            // -380 and ends at -450, which leaves 50 before the figures at -500.
            var line = node.Child("Ability" + (k + 1)).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -110 - k * 90).Size(-20, 70);
            Label(line.Child("Caption").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(0, 0).Size(260, 70), names[k], 40, TextAnchor.MiddleLeft, Ashveil.SurvivorDistributionFrom.AbilityNames[k], Muted);
            // The bar starts at 270, after the 260-wide caption, and is 420 narrower than the
            // line. It so ends 150 from the right edge, 20 short of the 130-wide number.
            info.m_AbilityImage[k] = Bar(line.Child("Bar").Anchors(0, 0.5f, 1, 0.5f).Pivot(0, 0.5f).Pos(270, 0).Size(-420, 30), Accent);
            info.m_AbilityNum[k] = Label(line.Child("Num").Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(0, 0).Size(130, 70), "0", 42, TextAnchor.MiddleRight);
        }
        var stats = node.Child("Stats").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -500).Size(0, 300);
        (info.m_HP, info.m_Atk, info.m_Def) = (Stat(stats, "Hp", "HP", 9800041, 0), Stat(stats, "Atk", "Attack", 9800042, 1), Stat(stats, "Def", "Defense", 9800043, 2));
        // Both buttons are handed over as components without an action, and differ in colour so
        // that taking control stands out from dismissing.
        info.m_UseButton = PlainButton(node, "Use", "Take control", ButtonYes, 9800045).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(230, 40).Size(420, 120).Get<Button>();
        info.m_DismissButton = PlainButton(node, "Dismiss", "Dismiss", ButtonFace, 9800046).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-230, 40).Size(420, 120).Get<Button>();
        return info;
    }

    static TeamFromPopup Popup(UINode node)
    {
        // The shade is on the popup's own node, so hiding that node removes the dimming together
        // with the card.
        node.Image(Shade);
        var popup = node.Add<TeamFromPopup>();
        var card = node.Child("Card").Anchor(0.5f, 0.5f).Size(860, 1000).Image(Panel);
        popup.Icon = card.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -50).Size(220, 220).Image(Color.white, raycast: false).Get<Image>();
        popup.Progress = Bar(card.Child("Endure").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -290).Size(-160, 24), HpFill);
        popup.Name = Label(card.Child("Name").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -330).Size(-80, 80), "", 52);
        // The four figure lines are 70 high and 80 apart, the last ending at 740. The close button
        // begins 830 down the 1000-high card, so one more line fits at most.
        popup.Durability = Label(card.Child("Durability").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -430).Size(-120, 70), "", 42, TextAnchor.MiddleLeft);
        popup.Atk = Label(card.Child("Atk").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -510).Size(-120, 70), "", 42, TextAnchor.MiddleLeft);
        popup.Def = Label(card.Child("Def").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -590).Size(-120, 70), "", 42, TextAnchor.MiddleLeft);
        popup.HP = Label(card.Child("HP").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -670).Size(-120, 70), "", 42, TextAnchor.MiddleLeft);
        popup.m_CloseButton = PlainButton(card, "Close", "Close", ButtonFace, 9800047).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 50).Size(400, 120).Get<Button>();
        return popup;
    }
}
