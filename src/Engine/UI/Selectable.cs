namespace Ashveil.Engine.UI;

/// <summary>
/// Base of the controls: interactable (and not switched off by a canvas group above), with a colour tint on
/// its target graphic for the normal, pressed and disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] bool m_Interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    protected bool isPointerDown { get; private set; }
    protected bool isPointerInside { get; private set; }

    public bool interactable
    {
        get => m_Interactable;
        set { m_Interactable = value; ApplyTint(); }
    }

    /// <summary>Interactable by itself and by every canvas group above it.</summary>
    public virtual bool IsInteractable()
    {
        if (!m_Interactable) return false;
        CanvasGroup.GetEffective(transform, out _, out bool groupsInteractable, out _);
        return groupsInteractable;
    }

    protected internal override void OnEnable() => ApplyTint();
    protected internal override void OnDisable() { isPointerDown = false; isPointerInside = false; }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject);
        isPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData) { isPointerDown = false; ApplyTint(); }
    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; ApplyTint(); }
    public virtual void OnSelect() { }
    public virtual void OnDeselect() { }

    protected void ApplyTint()
    {
        if (targetGraphic is null || !targetGraphic) return;
        targetGraphic.tint = !IsInteractable() ? disabledColor : isPointerDown && isPointerInside ? pressedColor : normalColor;
    }
}

/// <summary>A button: a click while interactable calls its click listeners.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive()) return;
        Press();
    }

    bool IsActive() => isActiveAndEnabled && IsInteractable();

    /// <summary>Clicks the button from code, as a tap would.</summary>
    public void Press()
    {
        if (!IsActive()) return;
        onClick.Invoke();
    }
}
