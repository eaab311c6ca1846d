using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Drags a stack out of its slot in a fight: released over "Out" a droppable stack falls beside the hero as a
/// pick-up; released anywhere else it goes back to its slot. Nothing is dragged in the camp.
/// </summary>
public partial class DragItem : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string DraggingTag = "DraggingItem";
    public const string DropAreaName = "Out";

    public bool m_SingleData;
    public Vector2 pointerOffset;
    public Transform? oldSlot;
    public Transform? draggedItemBox;
    public ItemObject? itemObject;

    CanvasGroup? m_Group;
    bool m_Started;
    bool m_Dragging;

    public static bool InCamp => CampGameController.Instance != null;

    public bool Dragging => m_Dragging;

    protected override void Start() => EnsureStarted();

    // A press can come in the frame the widget was made, before its first update.
    void EnsureStarted()
    {
        if (m_Started) return;
        itemObject = GetComponent<ItemObject>();
        m_Group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        draggedItemBox = FindDraggingLayer();
        oldSlot = transform.parent;
        m_Started = true;
    }

    Transform? FindDraggingLayer()
    {
        // The layer of this screen first: the bag and the camp screens each carry one.
        var form = GetComponentInParent<UGuiForm>(true);
        if (form != null)
        {
            var found = FindTagged(form.transform);
            if (found != null) return found;
        }
        return GameObject.FindWithTag(DraggingTag)?.transform;
    }

    static Transform? FindTagged(Transform t)
    {
        if (t.gameObject.tag == DraggingTag) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = FindTagged(t.GetChild(i));
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The widget now lives in another slot (a tap move between panels).</summary>
    internal void Adopt(Transform slot) => oldSlot = slot;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        EnsureStarted();
        if (eventData.pointerPressRaycast.isValid && transform is RectTransform rect)
            RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.position, null, out pointerOffset);
        if (!m_Dragging) oldSlot = transform.parent;
        // On the road the grids to place on are shown as a quick-slot item is pressed.
        if (FightGameController.Instance is FightRunGameController road) road.ShowGrid();
        PlacingPress(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (InCamp || !m_Started || draggedItemBox == null || eventData.button != PointerEventData.InputButton.Left) return;
        if (m_Placing) { m_Dragging = true; PlacingDrag(eventData); return; }
        if (!m_Dragging)
        {
            m_Dragging = true;
            if (m_Group != null) m_Group.blocksRaycasts = false;
            transform.SetParent(draggedItemBox, true);
            transform.SetAsLastSibling();
        }
        if (transform is RectTransform r && draggedItemBox is RectTransform layer &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(layer, eventData.position, null, out var local))
        {
            // Anchored at the layer's pivot, the anchored position is the local point itself.
            r.anchorMin = r.anchorMax = layer.pivot;
            r.anchoredPosition = local - pointerOffset;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (InCamp || !m_Dragging || eventData.button != PointerEventData.InputButton.Left) return;
        m_Dragging = false;
        if (m_Placing)
        {
            PlacingEnd(eventData);
            return;
        }
        if (m_Group != null) m_Group.blocksRaycasts = true;
        var over = eventData.pointerCurrentRaycast.gameObject;
        var stack = itemObject?.item;
        var bag = oldSlot != null ? oldSlot.GetComponentInParent<BagController>() : null;
        if (over != null && over.name == DropAreaName && stack?.Table?.IsDropable == true) DiscardThis();
        else SetBack();
        bag?.OnDragEnded();
    }

    /// <summary>Ends a running drag without a drop: the widget returns to its slot.</summary>
    public void CancelDrag()
    {
        if (!m_Dragging) return;
        m_Dragging = false;
        if (m_Group != null) m_Group.blocksRaycasts = true;
        SetBack();
    }

    protected override void OnDestroy() => ReleasePlacing();

    public void SetBack()
    {
        if (oldSlot == null) return;
        ItemPanel.PlaceInSlot(transform, oldSlot);
    }

    /// <summary>Drops the whole stack beside the controlled hero; it leaves the saved bag at once.</summary>
    public void DiscardThis()
    {
        var stack = itemObject?.item;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var bag = oldSlot != null ? oldSlot.GetComponentInParent<BagController>() : null;
        if (stack == null) return;
        if (hero == null)
        {
            Log.Warning("Item {0} is not dropped: no hero to drop it beside.", stack.ItemID);
            SetBack();
            return;
        }
        ItemPanel.RemoveWidget(gameObject);
        stack.State = ItemState.None;
        bag?.Forget(stack);
        Tools.CreatePickable(hero.transform.position + Vector3.UnitY * 0.2f, stack, true, GameServices.SceneRoot.FightSceneRoot);
    }
}
