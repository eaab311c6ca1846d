/*
 * Lets the player edit a line of text, with focus tied to the event system's selection. A click
 * activates the field and selects its object; losing the selection ends the edit. Typed text and
 * keys count only while focused, and their changes go through SetText, which applies the length
 * limit, updates the visuals and then notifies listeners.
 */
using System.Globalization;

namespace Ashveil.Engine.UI;

/// <summary>
/// An editable text line: tapping selects it; typed text and backspace edit it; enter or tapping elsewhere ends
/// the edit. Its text shows in <see cref="textComponent"/>, the placeholder while it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IKeyboardHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber }

    [SerializeField] string m_Text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    /// <summary>Longest text allowed; 0 for no limit.</summary>
    public int characterLimit;
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();

    bool m_Focused;

    public bool isFocused
    {
        get => m_Focused;
        private set
        {
            m_Focused = value;
            // On activation the new field takes this slot before the old one is deselected, so a
            // field may clear it only while still holding it.
            if (value) focused = this;
            else if (focused == this) focused = null;
        }
    }

    /// <summary>The field being edited, if any (the window draws its caret).</summary>
    public static InputField? focused { get; private set; }

    /// <summary>
    /// Resets only the shared reference; the field's own flag stays and onEndEdit is not raised.
    /// </summary>
    internal static void ClearFocus() => focused = null;

    public string text
    {
        get => m_Text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Compared after cutting, so text that differs only beyond the limit raises no event. The
        // visuals are still refreshed.
        if (value == m_Text) { Refresh(); return; }
        m_Text = value;
        Refresh();
        if (notify) onValueChanged.Invoke(m_Text);
    }

    protected internal override void OnEnable() { base.OnEnable(); Refresh(); }

    protected internal override void OnDisable()
    {
        // Disabling in mid-edit thus still raises onEndEdit.
        if (m_Focused) DeactivateInputField();
        base.OnDisable();
    }

    void Refresh()
    {
        if (textComponent is not null && textComponent) textComponent.text = m_Text;
        if (placeholder is not null && placeholder) placeholder.enabled = m_Text.Length == 0;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        isFocused = true;
        if (EventSystem.current.currentSelectedGameObject != gameObject) EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public void DeactivateInputField()
    {
        // Enter ends the edit and then clears the selection, which calls this again through
        // OnDeselect; the check keeps onEndEdit to one call.
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(m_Text);
    }

    /// <summary>
    /// A field that is not interactable can be selected but ignores typing.
    /// </summary>
    public override void OnSelect() => isFocused = IsInteractable();
    public override void OnDeselect() => DeactivateInputField();

    public void OnText(string typed)
    {
        if (!isFocused) return;
        // Characters gather in a copy, so a longer string raises onValueChanged at most once.
        var sb = new System.Text.StringBuilder(m_Text);
        foreach (var ch in typed)
        {
            if (ch == '\n' || ch == '\r') { DeactivateInputField(); EventSystem.current.SetSelectedGameObject(null); return; }
            // Each character is judged against the text built so far: "1.2.3" typed into an empty
            // decimal field becomes "1.23".
            if (char.IsControl(ch) || !Accepts(sb, ch)) continue;
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            sb.Append(ch);
        }
        SetText(sb.ToString(), true);
    }

    bool Accepts(System.Text.StringBuilder sb, char ch)
    {
        switch (contentType)
        {
            case ContentType.IntegerNumber: return char.IsDigit(ch) || (ch == '-' && sb.Length == 0);
            case ContentType.DecimalNumber:
                if (char.IsDigit(ch)) return true;
                if (ch == '-' && sb.Length == 0) return true;
                // Unfinished input such as "-" or "." is allowed while typing, so TryGetFloat can
                // still fail.
                return ch == '.' && sb.ToString().IndexOf('.') < 0;
            default: return true;
        }
    }

    public void OnKey(UIKey key)
    {
        if (!isFocused) return;
        switch (key)
        {
            case UIKey.Backspace:
                if (m_Text.Length > 0) SetText(m_Text[..^1], true);
                break;
            case UIKey.Enter:
            case UIKey.Escape:
                // Escape keeps the edited text and raises onEndEdit, just as Enter does.
                DeactivateInputField();
                EventSystem.current.SetSelectedGameObject(null);
                break;
        }
    }

    /// <summary>The text as a number, read with the invariant culture.</summary>
    public bool TryGetFloat(out float v) => float.TryParse(m_Text, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
