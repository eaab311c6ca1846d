using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The bag screens: the fight bag (slots, drop area "Out", the placing cancel button, the dragging layer with its
/// "Show" cursor, description, delete, debug list) and the camp's bag beside its 150-slot depository. Slot and
/// item-widget templates sit inactive inside each form, so the widgets' buttons reach the panels of their screen.
/// </summary>
public static class BagForms
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.92f);
    static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    static readonly Color SlotFace = new(0.16f, 0.18f, 0.21f, 1f);
    static readonly Color ItemFace = new(0.26f, 0.29f, 0.33f, 1f);
    static readonly Color NumBack = new(0f, 0f, 0f, 0.6f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color ButtonRed = new(0.62f, 0.20f, 0.18f, 1f);
    static readonly Color ButtonGo = new(0.20f, 0.42f, 0.30f, 1f);
    static readonly Color DropFace = new(0.45f, 0.16f, 0.12f, 0.85f);
    static readonly Color Muted = new(0.75f, 0.77f, 0.80f, 1f);

    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("InventoryForm", InventoryForm),
        ("InventoryForm_Camp", InventoryFormCamp),
        ("FightPauseFrom", FightPauseFrom),
        ("TalentChooseForm", TalentChooseForm),
        ("BulletLoadForm", BulletLoadForm),
    };

    internal static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, int languageId = 0)
        => Forms.Label(n, text, size, align, color, languageId);

    /// <summary>A button bound by name to a method of its form, with a caption child "Text".</summary>
    internal static UINode Button(UINode parent, string name, string caption, string method, Color face, int size = 44, int languageId = 0)
    {
        var b = parent.Child(name).Image(face).Button();
        b.Add<ButtonCall>().m_Method = method;
        Label(b.Child("Text").Stretch(8, 6, 8, 6), caption, size, languageId: languageId);
        return b;
    }

    /// <summary>An empty slot: it takes taps so that a drop on it counts as a drop on a slot.</summary>
    static UINode SlotTemplate(UINode templates) => templates.Child("Slot").Size(200, 200).Image(SlotFace);

    /// <summary>
    /// The item widget: stack holder, count label and drag; "Quality" first, the icon second, the count label as
    /// the first child of the third child; on the camp screen a move button fourth.
    /// </summary>
    static UINode ItemTemplate(UINode templates, bool camp)
    {
        var item = templates.Child("Item").Size(camp ? 150 : 180, camp ? 150 : 180).Image(ItemFace);
        item.Add<Ashveil.ItemObject>();
        item.Add<CanvasGroup>();
        item.Add<Ashveil.ConsumeItem>();
        item.Add<Ashveil.DragItem>();
        var quality = item.Child("Quality").Stretch().Image(new Color(1, 1, 1, 0.08f), raycast: false);
        var q = item.Add<Ashveil.ItemQuality>();
        q.m_QualityImage = quality.Get<Image>();
        item.Child("Icon").Stretch(18, 30, 18, 18).Image(Color.white, raycast: false);
        var num = item.Child("Num").Anchor(1, 0).Pivot(1, 0).Pos(-6, 6).Size(96, 48).Image(NumBack, raycast: false);
        Label(num.Child("Text").Stretch(4, 0, 4, 0), "0", camp ? 28 : 34, TextAnchor.MiddleRight);
        if (camp)
        {
            var move = item.Child("Move").Anchor(1, 1).Pivot(1, 1).Pos(-4, -4).Size(56, 56).Image(ButtonGo).Button();
            move.Add<Ashveil.SaveAndTakeItem>();
            Label(move.Child("Text").Stretch(), "⇄", 32);
        }
        return item;
    }

    static UINode DescribePanel(UINode parent)
    {
        var panel = parent.Child("Describe").Anchor(0.5f, 0.5f).Size(960, 300).Image(Panel, raycast: false).Active(false);
        var d = panel.Add<Ashveil.Describe>();
        d.icon = panel.Child("Icon").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(30, 0).Size(200, 200).Image(Color.white, raycast: false).Get<Image>();
        d.itemName = Label(panel.Child("Name").Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(260, -24).Size(-290, 70), "", 48, TextAnchor.MiddleLeft);
        d.des = Label(panel.Child("Des").Stretch(260, 24, 30, 100), "", 36, TextAnchor.UpperLeft, Muted);
        return panel;
    }

    /// <summary>A bag panel: title, then the slot grid (3 columns) under "Grid/SlotContainer".</summary>
    static Ashveil.BagController BagPanel(UINode parent, float y, out UINode panel)
    {
        panel = parent.Child("Bag").Anchor(0.5f, 0.5f).Pos(0, y).Size(1000, 1290).Image(Panel);
        var bag = panel.Add<Ashveil.BagController>();
        Label(panel.Child("Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -20).Size(0, 90), "背包", 56, languageId: 9300000);
        var grid = panel.Child("Grid").Stretch(30, 30, 30, 130);
        var container = grid.Child("SlotContainer").Stretch().Grid(200, 200, 120, 30, columns: 3);
        container.Get<GridLayoutGroup>()!.childAlignment = TextAnchor.UpperCenter;
        bag.SlotContainer = container.rect;
        return bag;
    }

    static UINode Templates(UINode root, bool camp, out UINode slot, out UINode item)
    {
        var templates = root.Child("Templates").Active(false);
        slot = SlotTemplate(templates);
        item = ItemTemplate(templates, camp);
        return templates;
    }

    public static UINode InventoryForm()
    {
        var root = Forms.FormRoot("InventoryForm");
        var form = root.Add<Ashveil.InventoryForm>();
        // The shade and the bag fade out together while an item is being placed in the world: the placing
        // drag hides the canvas group two levels above the bag panel.
        var back = root.Child("Back").Stretch();
        back.Add<CanvasGroup>();
        back.Child("Mask").Stretch().Image(Shade);
        var panels = back.Child("Panels").Stretch();

        var bag = BagPanel(panels, 160, out var panel);
        form.m_Bag1 = bag;
        var describe = DescribePanel(panels);
        describe.Pos(0, -700);
        bag.describe = describe.Get<Ashveil.Describe>();

        // Dropping a stack here lays it on the ground beside the hero.
        var outArea = root.Child(Ashveil.DragItem.DropAreaName).Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -120).Size(1000, 200).Image(DropFace);
        Label(outArea.Child("Text").Stretch(), "拖到这里丢弃", 46, languageId: 9300001);

        Button(root, "CloseBtn", "关闭", "OnClose", ButtonFace, languageId: 9100014).Anchor(1, 0).Pivot(1, 0).Pos(-60, 80).Size(300, 130);
        Button(root, "DeleteBtn", "删除", "Delete", ButtonRed, languageId: 9300002).Anchor(0, 0).Pivot(0, 0).Pos(60, 80).Size(300, 130);
        Button(root, "DebugBtn", "调试", "OpenDebug", ButtonFace, 36).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 95).Size(220, 100);
        // A placing drag released here is called off; it is a drop target, not a button.
        var cancel = root.Child("cancel").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -340).Size(360, 130).Image(ButtonFace).Active(false);
        Label(cancel.Child("Text").Stretch(), "取消", 44, languageId: 9300003);

        var debug = root.Child("Debug").Anchor(0.5f, 0.5f).Size(900, 1600).Image(Panel).Active(false);
        var content = debug.Child("List").Stretch(20, 20, 20, 120).ScrollList(10);
        content.Get<VerticalLayoutGroup>()!.childControlHeight = false;
        Button(debug, "CloseDebug", "关闭", "CloseDebug", ButtonFace, 36).Anchor(1, 1).Pivot(1, 1).Pos(-20, -20).Size(200, 90);
        form.debug = debug.gameObject;

        // The layer a dragged widget moves under; it never takes a tap itself.
        var dragging = root.Child("DraggingItem").Stretch();
        dragging.gameObject.tag = Ashveil.DragItem.DraggingTag;
        dragging.Child("Show").Size(160, 160).Image(new Color(1, 1, 1, 0.35f), raycast: false).Active(false);

        var templates = Templates(root, camp: false, out var slot, out var item);
        bag.m_SlotTemplate = slot.gameObject;
        bag.m_ItemTemplate = item.gameObject;
        var entry = templates.Child("DebugItem").Size(860, 90).Image(ButtonFace).Button();
        Label(entry.Child("Text").Stretch(20, 0, 20, 0), "", 40, TextAnchor.MiddleLeft);
        form.debugItem = entry.gameObject;
        return root;
    }

    public static UINode InventoryFormCamp()
    {
        var root = Forms.FormRoot("InventoryForm_Camp");
        var form = root.Add<Ashveil.InventoryForm>();
        root.Child("Mask").Stretch().Image(Shade);

        // The bag in three rows of five, as the chest's, leaves room between the two for what a tapped stack is.
        var bag = BagPanel(root, 745, out var bagPanel);
        bagPanel.Size(1000, 700);
        var bagGrid = bag.SlotContainer!.gameObject.GetComponent<GridLayoutGroup>()!;
        bagGrid.cellSize = new(170, 170);
        bagGrid.spacing = new(16, 16);
        bagGrid.constraintCount = 5;
        form.m_Bag1 = bag;
        var describe = DescribePanel(root);
        describe.Pos(0, 170);
        Button(bagPanel, "SaveAllBtn", "全部存入", "SaveAll", ButtonGo, 38, 9300004).Anchor(1, 1).Pivot(1, 1).Pos(-24, -24).Size(260, 90);

        var dep = root.Child("Depository").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 250).Size(1000, 980).Image(Panel);
        var depository = dep.Add<Ashveil.DepositoryController>();
        Label(dep.Child("Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -16).Size(0, 90), "仓库", 56, languageId: 9300005);
        Button(dep, "TakeAllBtn", "全部取出", "TakeAll", ButtonGo, 38, 9300006).Anchor(1, 1).Pivot(1, 1).Pos(-24, -20).Size(260, 90);
        var scroll = dep.Child("Grid").Stretch(20, 20, 20, 120);
        var content = scroll.ScrollList();
        // Five stacks a row; the content grows to the 30 rows of the depository.
        EngineObject.DestroyImmediate(content.Get<VerticalLayoutGroup>()!);
        content.Grid(170, 170, 16, 16, columns: 5);
        content.Get<GridLayoutGroup>()!.childAlignment = TextAnchor.UpperCenter;
        depository.SlotContainer = content.rect;
        depository.bag1 = bag;
        bag.depository = depository;
        bag.describe = depository.describe = describe.Get<Ashveil.Describe>();
        form.m_Depository = depository;

        Button(root, "CloseBtn", "关闭", "OnClose", ButtonFace, languageId: 9100014).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 80).Size(360, 130);
        var dragging = root.Child("DraggingItem").Stretch();
        dragging.gameObject.tag = Ashveil.DragItem.DraggingTag;
        dragging.Child("Show").Size(160, 160).Active(false);

        Templates(root, camp: true, out var slot, out var item);
        bag.m_SlotTemplate = depository.m_SlotTemplate = slot.gameObject;
        bag.m_ItemTemplate = depository.m_ItemTemplate = item.gameObject;
        return root;
    }

    // ---- pause ----

    /// <summary>A row of two toggles under a caption; the toggles are the group's only children, in index order.</summary>
    static Transform ToggleRow(UINode parent, string name, string caption, float y, string first, string second, (int Caption, int First, int Second) ids)
    {
        var row = parent.Child(name + "Row").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, y).Size(-80, 150);
        Label(row.Child("Caption").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(0, 0).Size(300, 120), caption, 44, TextAnchor.MiddleLeft, languageId: ids.Caption);
        var group = row.Child(name).Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(0, 0).Size(560, 120);
        var g = group.Add<ToggleGroup>();
        foreach (var (label, i, id) in new[] { (first, 0, ids.First), (second, 1, ids.Second) })
        {
            var t = group.Child(i == 0 ? "A" : "B").Stretch(i * 10, 0, (1 - i) * 10, 0).Anchors(i * 0.5f, 0, i * 0.5f + 0.5f, 1)
                .Image(ButtonFace).Toggle(g, i == 0, new Color(0.20f, 0.42f, 0.30f, 1f));
            Label(t.Child("Text").Stretch(6, 6, 6, 6), label, 40, languageId: id);
        }
        return group.rect;
    }

    public static UINode FightPauseFrom()
    {
        var root = Forms.FormRoot("FightPauseFrom");
        var form = root.Add<Ashveil.FightPauseFrom>();
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(1000, 1500).Image(Panel);
        Label(card.Child("Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -40).Size(0, 110), "暂停", 72, languageId: 9300007);

        form.m_CtrlToggleGroup = ToggleRow(card, "CtrlGroup", "技能释放", -200, "方案一", "方案二", (9300008, 9300009, 9300010));
        form.m_JoyStickGroup = ToggleRow(card, "JoyGroup", "摇杆", -380, "移动", "固定", (9300011, 9300012, 9300013));

        var coef = card.Child("CoefficientRow").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -560).Size(-80, 130);
        Label(coef.Child("Caption").Anchor(0, 0.5f).Pivot(0, 0.5f).Size(300, 120), "灵敏度", 44, TextAnchor.MiddleLeft, languageId: 9300014);
        var field = coef.Child("Coefficient").Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(-230, 0).Size(330, 110).Image(new Color(0.12f, 0.13f, 0.15f, 1f));
        var input = field.Add<InputField>();
        input.contentType = InputField.ContentType.DecimalNumber;
        input.textComponent = Label(field.Child("Text").Stretch(16, 4, 16, 4), "1", 44);
        input.characterLimit = 12;
        form.m_Input = input;
        Button(coef, "SetBtn", "确定", "OnSetCoefficient", ButtonGo, 40, 9100013).Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(0, 0).Size(200, 110);

        Button(card, "EditorBtn", "编辑摇杆", "OnEditorJoystick", ButtonFace, 40, 9300015).Anchors(0, 1, 0, 1).Pivot(0, 1).Pos(40, -730).Size(320, 110);
        var editor = card.Child("EditorJoystick").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -860).Size(-80, 120).Image(new Color(0.12f, 0.13f, 0.15f, 1f)).Active(false);
        Label(editor.Child("Text").Stretch(), "拖动摇杆到想要的位置", 38, TextAnchor.MiddleCenter, Muted, 9300016);
        form.m_EditorJoystick = editor.gameObject;

        // Debug: hand control to a hero, or bring one in as an AI teammate.
        var debug = card.Child("Debug").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 230).Size(-80, 400).Image(new Color(0.12f, 0.13f, 0.15f, 1f));
        Button(debug, "DebugBtn", "调试", "InitDebug", ButtonFace, 36).Anchor(0, 1).Pivot(0, 1).Pos(10, -10).Size(180, 80);
        Button(debug, "ClearBtn", "清空", "ClearDebug", ButtonFace, 36).Anchor(0, 1).Pivot(0, 1).Pos(200, -10).Size(180, 80);
        Label(debug.Child("HeroCaption").Anchor(0, 1).Pivot(0, 1).Pos(10, -110).Size(200, 60), "操控", 36, TextAnchor.MiddleLeft, Muted);
        var hero = debug.Child("Hero").Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(220, -100).Size(-230, 120).Grid(150, 100, 10, 10);
        Label(debug.Child("OtherCaption").Anchor(0, 1).Pivot(0, 1).Pos(10, -250).Size(200, 60), "队友", 36, TextAnchor.MiddleLeft, Muted);
        var other = debug.Child("Other").Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(220, -240).Size(-230, 120).Grid(150, 100, 10, 10);
        form.Hero = hero.rect;
        form.Other = other.rect;
        // Read-only fields beside the debug buttons: the stick's three thresholds, the roll's time and distance.
        var names = new[] { "b", "i", "o", "t", "d" };
        var fields = new InputField[names.Length];
        for (int k = 0; k < names.Length; k++)
        {
            var cell = debug.Child(names[k]).Anchor(0, 1).Pivot(0, 1).Pos(400 + k * 104, -10).Size(96, 80).Image(new Color(0.18f, 0.19f, 0.22f, 1f));
            Label(cell.Child("Caption").Anchor(0, 1).Pivot(0, 1).Pos(4, -2).Size(30, 26), names[k], 22, TextAnchor.UpperLeft, Muted);
            var readout = cell.Add<InputField>();
            readout.textComponent = Label(cell.Child("Text").Stretch(4, 4, 4, 22), "", 28);
            readout.interactable = false;
            fields[k] = readout;
        }
        (form.b, form.i, form.o, form.t, form.d) = (fields[0], fields[1], fields[2], fields[3], fields[4]);

        Button(card, "ContinueBtn", "继续", "OnContinue", ButtonGo, 52, 9100001).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 70).Size(420, 130);

        var templates = root.Child("Templates").Active(false);
        var role = templates.Child("Role").Size(150, 100).Image(ButtonFace).Button();
        Label(role.Child("Text").Stretch(), "", 34);
        form.Role = role.gameObject;
        return root;
    }

    // ---- talents ----

    public static UINode TalentChooseForm()
    {
        var root = Forms.FormRoot("TalentChooseForm");
        root.Add<Ashveil.TalentChooseForm>();
        root.Child("Mask").Stretch().Image(Shade);
        var panel = root.Child("Panel").Anchor(0.5f, 0.5f).Size(1040, 1500);
        Label(panel.Child("Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 120), "选择天赋", 68, languageId: 9300020);
        for (int i = 0; i < Ashveil.TalentChooseForm.Const_Choose_Cnt; i++)
        {
            var card = panel.Child("Talent" + (i + 1)).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -160 - i * 440).Size(0, 400);
            card.Child("IconBG").Stretch().Image(Panel).Button();
            card.Child("Icon").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(40, 0).Size(260, 260).Image(Color.white).Button();
            Label(card.Child("Name").Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(340, -50).Size(-380, 90), "", 54, TextAnchor.MiddleLeft);
            Label(card.Child("Describe").Stretch(340, 50, 40, 160), "", 40, TextAnchor.UpperLeft, Muted);
        }
        return root;
    }

    // ---- ammunition refill ----

    public const int BarSegments = 10;

    public static UINode BulletLoadForm()
    {
        var root = Forms.FormRoot("BulletLoadForm");
        var form = root.Add<Ashveil.BulletLoadForm>();
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(1000, 1700).Image(Panel);
        Label(card.Child("Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -30).Size(0, 110), "补充弹药", 66, languageId: 9300021);

        var templates = root.Child("Templates").Active(false);
        var raw = templates.Child("RawItem").Size(280, 300).Image(SlotFace);
        var rawItem = raw.Add<Ashveil.RawItem>();
        rawItem.ItemObj = raw.Add<Ashveil.ItemObject>();
        rawItem.Icon = raw.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -20).Size(160, 160).Image(Color.white, raycast: false).Get<Image>();
        rawItem.Name = Label(raw.Child("Name").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 60).Size(0, 50), "", 34);
        rawItem.Count = Label(raw.Child("Count").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 10).Size(0, 50), "", 34);

        for (int i = 0; i < 3; i++)
        {
            var row = card.Child("Weapon" + (i + 1)).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -170 - i * 300).Size(-60, 280).Image(ItemFace);
            var item = row.Add<Ashveil.BulletLoadItem>();
            var select = row.Child("Select").Stretch(-6, -6, -6, -6).Image(new Color(0.96f, 0.70f, 0.20f, 0.9f), raycast: false).Active(false);
            select.gameObject.transform.SetAsFirstSibling();
            item.m_SelectNode = select.gameObject;
            var quality = row.Child("Quality").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(20, 0).Size(220, 220).Image(SlotFace, raycast: false);
            item.m_Quality = quality.Add<Ashveil.ItemQuality>();
            item.m_Quality.m_QualityImage = quality.Get<Image>();
            item.m_WeaponIcon = quality.Child("Icon").Stretch(20, 20, 20, 20).Image(Color.white, raycast: false).Get<Image>();
            item.m_WeaponName = Label(row.Child("Name").Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(270, -20).Size(-300, 70), "", 46, TextAnchor.MiddleLeft);
            item.m_Num = Label(row.Child("Num").Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(270, -100).Size(-300, 60), "", 38, TextAnchor.MiddleLeft, Muted);
            var fill = row.Child("Fill").Anchors(0, 0, 1, 0).Pivot(0, 0).Pos(270, 40).Size(-300, 60).Image(NumBack, raycast: false)
                .Horizontal(6, 4, controlWidth: true, controlHeight: true);
            fill.Get<HorizontalLayoutGroup>()!.childForceExpandWidth = true;
            for (int s = 0; s < BarSegments; s++)
            {
                var segment = fill.Child("S" + s);
                segment.Child("Image").Stretch().Image(new Color(0.96f, 0.78f, 0.25f, 1f), raycast: false);
            }
            item.m_FillNode = fill.rect;
            item.RawItem = raw.gameObject;
            form.m_Items.Add(item);
        }

        var raws = card.Child("Raws").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 240).Size(-60, 320).Horizontal(20, controlWidth: false, controlHeight: false);
        raws.Get<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleCenter;
        form.m_RawNode = raws.rect;
        var make = Button(card, "MakeBtn", "补充", "Make", ButtonGo, 52, 9300022).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-220, 70).Size(380, 130);
        form.MakeButton = make.Get<Button>();
        Button(card, "CloseBtn", "关闭", "OnClose", ButtonFace, 52, 9100014).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(220, 70).Size(380, 130);
        return root;
    }

    // ---- fight HUD debug panels ----

    /// <summary>
    /// The fight HUD's test controls: a small opener under the pause button (the corner under the menu button is the
    /// small beeper's) shows a column of debug buttons; the weapon and equipment lists are panels whose list content
    /// is the first child's first child's first child.
    /// </summary>
    public static void HudDebug(UINode root, Ashveil.MainFightForm form)
    {
        var opener = root.Child("DebugOpener").Anchor(0, 1).Pivot(0, 1).Pos(40, -190).Size(160, 80).Image(ButtonFace).Button();
        Label(opener.Child("Text").Stretch(), "调试", 32);
        var menu = root.Child("DebugMenu").Anchor(0, 1).Pivot(0, 1).Pos(40, -290).Size(300, 1486).Image(Panel).Active(false);
        opener.Add<Ashveil.ShowHideOnClick>().m_Target = menu.gameObject;
        var calls = new[]
        {
            ("武器", "OpenDebug"), ("装备", "OpenEquipDebug"), ("清怪", "ClearEnemys"), ("技能", "DebugUseSkill"),
            ("加3小时", "ChangeGlobalTime"), ("入夜", "DebugChangeToNight"), ("无敌", "DebugAddProtectBuff"), ("加速", "DebugAddSpeed"), ("飞机", "DebugH"), ("呼叫直升机", "DebugCallPlane"),
            ("队伍", "DebugTeam"), ("工坊", "DebugEquipShop"), ("天赋", "DebugTalent"),
        };
        for (int i = 0; i < calls.Length; i++)
            Button(menu, "Debug" + calls[i].Item2, calls[i].Item1, calls[i].Item2, ButtonFace, 34).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -15 - i * 112).Size(-30, 100);

        UINode List(string name)
        {
            var panel = root.Child(name).Anchor(0.5f, 0.5f).Size(800, 1400).Image(Panel).Active(false);
            panel.Child("List").Stretch(20, 20, 20, 120).ScrollList(10).Get<VerticalLayoutGroup>()!.childControlHeight = false;
            Button(panel, "CloseDebug", "关闭", "CloseDebug", ButtonFace, 36).Anchor(1, 1).Pivot(1, 1).Pos(-20, -20).Size(200, 90);
            return panel;
        }
        form.m_WeaponDebug = List("WeaponDebug").gameObject;
        form.m_EquipDebug = List("EquipDebug").gameObject;
        var templates = root.Child("DebugTemplates").Active(false);
        var entry = templates.Child("WeaponDebugBtn").Size(760, 90).Image(ButtonFace).Button();
        Label(entry.Child("Text").Stretch(20, 0, 20, 0), "", 40, TextAnchor.MiddleLeft);
        form.m_WeaponDebugBtn = entry.gameObject;
    }
}
