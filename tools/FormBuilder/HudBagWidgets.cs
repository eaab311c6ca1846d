using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The HUD's bag widgets: the medicine and missile quick slots, the quick bag grid ("BagRoot"), the mission
/// panel under "TaskRoot" and the layer a dragged widget moves under, with its "Show" cursor.
/// </summary>
public static class HudBagWidgets
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.80f);
    static readonly Color SlotFace = new(0.16f, 0.18f, 0.21f, 0.85f);
    static readonly Color ItemFace = new(0.26f, 0.29f, 0.33f, 1f);
    static readonly Color NumBack = new(0f, 0f, 0f, 0.6f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);
    static readonly Color Arrow = new(0.96f, 0.70f, 0.20f, 1f);

    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter)
        => Forms.Label(n, text, size, align, TextColor, 0);

    public static void Build(UINode root, Ashveil.MainFightForm form)
    {
        var templates = root.Child("BagTemplates").Active(false);
        var slot = templates.Child("Slot").Size(110, 110).Image(SlotFace);
        var item = ItemWidget(templates.Child("Item").Size(QuickCell, QuickCell), single: false);
        var single = ItemWidget(templates.Child("SingleItem").Size(110, 110), single: true);

        if (form.Health != null) Health(UINode.Wrap(form.Health));
        if (form.ThrowObj != null) Throw(UINode.Wrap(form.ThrowObj), slot, single);

        var bag = root.gameObject.transform.Find("Normal/DragHideNode");
        if (bag != null) form.BagRoot = QuickBag(UINode.Wrap(bag.gameObject), templates, item);

        var task = root.gameObject.transform.Find("Normal/TaskRoot");
        if (task != null) TaskPanel(UINode.Wrap(task.gameObject));

        // The layer a dragged widget moves under: above everything, never taking a tap itself.
        var dragging = root.Child("DraggingItem").Stretch();
        dragging.gameObject.tag = Ashveil.DragItem.DraggingTag;
        dragging.Child("Show").Size(110, 110).Image(new Color(1, 1, 1, 0.35f), raycast: false).Active(false);
    }

    /// <summary>Stack holder, quality, icon and the count label as the first child of the third child.</summary>
    static UINode ItemWidget(UINode item, bool single)
    {
        item.Image(ItemFace);
        item.Add<Ashveil.ItemObject>();
        item.Add<CanvasGroup>();
        if (!single) item.Add<Ashveil.ConsumeItem>();
        item.Add<Ashveil.DragItem>().m_SingleData = single;
        var quality = item.Child("Quality").Stretch().Image(new Color(1, 1, 1, 0.08f), raycast: false);
        item.Add<Ashveil.ItemQuality>().m_QualityImage = quality.Get<Image>();
        item.Child("Icon").Stretch(12, 20, 12, 12).Image(Color.white, raycast: false);
        var num = item.Child("Num").Anchor(1, 0).Pivot(1, 0).Pos(-4, 4).Size(64, 36).Image(NumBack, raycast: false);
        Label(num.Child("Text").Stretch(2, 0, 2, 0), "0", 26, TextAnchor.MiddleRight);
        return item;
    }

    static void Health(UINode health)
    {
        var show = health.Add<Ashveil.UICurrentHealth>();
        var parent = health.Child("Parent").Stretch();
        var entry = parent.Child("Item").Stretch(6, 6, 6, 6).Image(ItemFace);
        var holder = entry.Add<Ashveil.ItemObject>();
        entry.Add<Ashveil.QuickUseItem>();
        entry.Child("Quality").Stretch().Image(new Color(1, 1, 1, 0.08f), raycast: false);
        entry.Child("ItemIcon").Stretch(12, 20, 12, 12).Image(Color.white, raycast: false);
        var num = entry.Child("Num").Anchor(1, 0).Pivot(1, 0).Pos(-4, 4).Size(64, 36).Image(NumBack, raycast: false);
        Label(num.Child("Text").Stretch(2, 0, 2, 0), "0", 26, TextAnchor.MiddleRight);
        show.CurrenHealth = holder;
        show.CurrenHealthParent = parent.Active(false).gameObject;
    }

    static void Throw(UINode throwObj, UINode slot, UINode single)
    {
        var show = throwObj.Add<Ashveil.UICurrentThrow>();
        var parent = throwObj.Child("Parent").Stretch();
        var container = parent.Child("SlotContainer").Stretch().Grid(110, 110, 0, 0, columns: 1);
        container.Get<GridLayoutGroup>()!.childAlignment = TextAnchor.MiddleCenter;
        var bag = parent.Add<Ashveil.BagController>();
        bag.m_SingleItemID = Ashveil.MainFightForm.ThrowItem;
        bag.SlotContainer = container.rect;
        bag.m_SlotTemplate = slot.gameObject;
        bag.m_ItemTemplate = single.gameObject;
        show.m_BagController = bag;
        show.CurrenThrowParent = parent.Active(false).gameObject;
    }

    /// <summary>
    /// The saved bag's stacks as a narrow strip along the right edge, between the top buttons and the quick
    /// slots, dragged from like the bag screen's. Slots fill a column from the top, then the next one to its left,
    /// as many to a column as the window's height leaves room for (two columns on a phone, a short band under
    /// the top buttons on a wide window). It has no backing and an empty slot is a faint outline, so the strip
    /// hides little of the yard and stays clear of the hero in the middle and of the stick on the left.
    /// </summary>
    static Ashveil.BagController QuickBag(UINode drag, UINode templates, UINode item)
    {
        var slot = templates.Child("QuickSlot").Size(QuickCell, QuickCell).Image(QuickSlotFace);
        float width = 2 * QuickCell + QuickGap + 2 * QuickPad;
        var panel = drag.Child("BagRoot").Anchors(1, 0, 1, 1).Pivot(1, 1).Pos(-16, -QuickTop).Size(width, -(QuickTop + QuickBottom));
        var container = panel.Child("SlotContainer").Stretch(QuickPad, QuickPad, QuickPad, QuickPad).Grid(QuickCell, QuickCell, QuickGap, QuickGap);
        var grid = container.Get<GridLayoutGroup>()!;
        grid.childAlignment = TextAnchor.UpperRight;
        grid.startCorner = GridLayoutGroup.Corner.UpperRight;
        grid.startAxis = GridLayoutGroup.Axis.Vertical;
        grid.constraint = GridLayoutGroup.Constraint.Flexible;
        var bag = panel.Add<Ashveil.BagController>();
        bag.SlotContainer = container.rect;
        bag.m_SlotTemplate = slot.gameObject;
        bag.m_ItemTemplate = item.gameObject;
        panel.Active(false);
        return bag;
    }

    // The strip starts under the menu and debug buttons and ends above the medicine and missile slots.
    const float QuickTop = 290, QuickBottom = 1030;
    const float QuickCell = 100, QuickGap = 8, QuickPad = 4;
    static readonly Color QuickSlotFace = new(1f, 1f, 1f, 0.10f);

    static void TaskPanel(UINode taskRoot)
    {
        taskRoot.Add<Ashveil.UITaskShow>();
        var r = taskRoot.Child("Root").Stretch().Active(false);
        Mission(r.Child("MainTask").Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(0, 0).Size(0, 130));
        Mission(r.Child("BranchTask").Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(0, -145).Size(0, 130)).Active(false);
    }

    static UINode Mission(UINode m)
    {
        m.Image(Panel, raycast: false);
        Label(m.Child("Describe").Stretch(20, 50, 20, 8), string.Empty, 34, TextAnchor.MiddleLeft);
        m.Child("Direction").Anchor(0, 0).Pivot(0.5f, 0.5f).Pos(40, 28).Size(36, 36).Image(Arrow, raycast: false);
        Label(m.Child("Length").Anchors(0, 0, 1, 0).Pivot(0, 0).Pos(70, 6).Size(-90, 44), string.Empty, 30, TextAnchor.MiddleLeft);
        return m;
    }
}
