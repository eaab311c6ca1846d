/*
 * Keeps a chosen index into a list of options and mirrors it in a caption text and image. A left
 * click opens or closes the popup: Show builds one row per option plus a tap-catching sheet behind
 * them, and Hide destroys both. Turning on a row's toggle leads through OnSelectItem to the value
 * setter, where Set clamps and stores the index, refreshes the caption and only then calls the
 * listeners.
 */
using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>
/// A drop-down list: a caption showing the chosen option, and a list of options shown on a tap over everything
/// else. Setting <see cref="value"/> to a new index calls the value-changed listeners.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) { this.text = text; }
    }

    /// <summary>
    /// Edits made straight to this list reach the caption only when RefreshShownValue runs, and an
    /// open popup keeps the rows it was built with.
    /// </summary>
    public List<OptionData> options = new();
    [SerializeField] int m_Value;
    public Text? captionText;
    public Image? captionImage;
    /// <summary>Height of one list row, in canvas units; the drop-down's own height when 0.</summary>
    public float itemHeight;
    public int itemFontSize = 0;
    public readonly UIEvent<int> onValueChanged = new();

    /// <summary>
    /// Both are null while the popup is closed; the blocker also stays null in an open one when no
    /// canvas was found above.
    /// </summary>
    GameObject? m_List, m_Blocker;

    public int value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public bool isShowing => m_List is not null && m_List;

    /// <summary>The list object while it is shown (children "Item {i}" each with a toggle and a "Label" text).</summary>
    public GameObject? list => isShowing ? m_List : null;

    /// <summary>
    /// With three options, 7 becomes 2 and -1 becomes 0. With no options a non-negative index is
    /// kept as given, so it can be set before the options are added; AddOptions does not clamp it
    /// again, and the caption is blank while the index is out of range.
    /// </summary>
    void Set(int v, bool notify)
    {
        if (options.Count > 0) v = Math.Clamp(v, 0, options.Count - 1);
        else v = Math.Max(0, v);
        if (v == m_Value && notify) { RefreshShownValue(); return; }
        bool changed = v != m_Value;
        m_Value = v;
        RefreshShownValue();
        if (notify && changed) onValueChanged.Invoke(m_Value);
    }

    public void AddOptions(List<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    /// <summary>
    /// The index returns to 0 without calling the listeners.
    /// </summary>
    public void ClearOptions() { options.Clear(); m_Value = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        if (captionText is not null && captionText)
            captionText.text = m_Value >= 0 && m_Value < options.Count ? options[m_Value].text : "";
        if (captionImage is not null && captionImage)
        {
            var img = m_Value >= 0 && m_Value < options.Count ? options[m_Value].image : null;
            captionImage.sprite = img;
            captionImage.enabled = img is not null;
        }
    }

    protected internal override void Start() => RefreshShownValue();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        if (isShowing) Hide(); else Show();
    }

    /// <summary>Shows the list under the drop-down, drawn over everything on its own canvas.</summary>
    public void Show()
    {
        // A second popup would overwrite both fields, leaving Hide no way to reach the first one.
        if (isShowing || !isActiveAndEnabled || !IsInteractable()) return;
        var rt = (RectTransform)transform;
        // A clear sheet over the whole screen, just under the list: a tap anywhere else closes the list.
        var rootCanvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (rootCanvas is not null)
        {
            m_Blocker = new GameObject("Blocker", rect: true);
            var brt = (RectTransform)m_Blocker.transform;
            brt.SetParent(rootCanvas.transform, false);
            brt.StretchToParent();
            var bc = m_Blocker.AddComponent<Canvas>();
            // With its own order the sheet no longer draws as part of the root canvas; 29999 keeps
            // it one step below the list's 30000, so the rows still get their taps.
            bc.overrideSorting = true;
            bc.sortingOrder = 29999;
            m_Blocker.AddComponent<GraphicRaycaster>();
            m_Blocker.AddComponent<Image>().color = Color.clear;
            m_Blocker.AddComponent<Button>().onClick.AddListener(Hide);
        }
        float rowH = itemHeight > 0 ? itemHeight : rt.rect.height;
        var listGo = new GameObject("Dropdown List", rect: true);
        var lrt = (RectTransform)listGo.transform;
        lrt.SetParent(rt, false);
        // Anchored to the bottom edge with its pivot at the top, the list hangs below the
        // drop-down at the same width. Five options with rows of 80 make it 400 tall, the rows
        // starting at 0, -80, -160, -240 and -320.
        lrt.anchorMin = new Vector2(0, 0); lrt.anchorMax = new Vector2(1, 0);
        lrt.pivot = new Vector2(0.5f, 1f);
        lrt.anchoredPosition = Vector2.Zero;
        lrt.sizeDelta = new Vector2(0, rowH * options.Count);
        var canvas = listGo.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = 30000;
        listGo.AddComponent<GraphicRaycaster>();
        var bg = listGo.AddComponent<Image>();
        bg.color = new Color(0.12f, 0.12f, 0.14f, 0.95f);
        var group = listGo.AddComponent<ToggleGroup>();
        group.allowSwitchOff = true;
        // Without a set size or a caption, the font is half the row height, cut to a whole number:
        // 75 gives 37.
        int font = itemFontSize > 0 ? itemFontSize : (captionText is not null ? captionText.fontSize : (int)(rowH * 0.5f));
        for (int i = 0; i < options.Count; i++)
        {
            var item = new GameObject("Item " + i, rect: true);
            var irt = (RectTransform)item.transform;
            irt.SetParent(lrt, false);
            irt.anchorMin = new Vector2(0, 1); irt.anchorMax = new Vector2(1, 1);
            irt.pivot = new Vector2(0.5f, 1f);
            irt.anchoredPosition = new Vector2(0, -rowH * i);
            irt.sizeDelta = new Vector2(0, rowH);
            var back = item.AddComponent<Image>();
            back.color = i == m_Value ? new Color(0.3f, 0.45f, 0.7f, 1f) : new Color(0.2f, 0.2f, 0.24f, 1f);
            var toggle = item.AddComponent<Toggle>();
            toggle.targetGraphic = back;
            toggle.SetIsOnWithoutNotify(i == m_Value);
            toggle.group = group;
            var label = new GameObject("Label", rect: true);
            var labrt = (RectTransform)label.transform;
            labrt.SetParent(irt, false);
            labrt.StretchToParent();
            labrt.offsetMin = new Vector2(10, 0);
            var text = label.AddComponent<Text>();
            text.text = options[i].text;
            text.fontSize = font;
            text.alignment = TextAnchor.MiddleLeft;
            if (captionText is not null) { text.fontName = captionText.fontName; text.font = captionText.font; text.color = captionText.color; }
            // The lambda needs its own copy: it would otherwise share the loop's i, and every row
            // would select options.Count.
            int index = i;
            toggle.onValueChanged.AddListener(on => { if (on) OnSelectItem(index); });
        }
        m_List = listGo;
    }

    void OnSelectItem(int index)
    {
        // Listeners of a changed value run here, while the popup is still showing.
        value = index;
        Hide();
    }

    public void Hide()
    {
        if (m_List is not null && m_List) EngineObject.Destroy(m_List);
        if (m_Blocker is not null && m_Blocker) EngineObject.Destroy(m_Blocker);
        // Clearing the fields makes isShowing false at once, whenever the destruction itself takes
        // place.
        m_List = null; m_Blocker = null;
    }

    /// <summary>
    /// The blocker hangs under the root canvas, not under this object, so it would stay behind and
    /// keep catching taps.
    /// </summary>
    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
