using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>
/// A compact way to build UI trees in code: form templates written by the content tools, test fixtures and
/// debug screens. Each call returns the node, so a tree reads top-down:
/// <code>
/// var root = UINode.Canvas("HUD");
/// root.Child("Pause").Anchor(1, 1).Pos(-80, -80).Size(120, 120).Image(Color.white).Button(OnPause);
/// </code>
/// </summary>
public sealed class UINode
{
    public GameObject gameObject { get; }
    public RectTransform rect { get; }

    UINode(GameObject go) { gameObject = go; rect = (RectTransform)go.transform; }

    public static UINode Wrap(GameObject go) => new(go);

    /// <summary>The tree under this node as a template document ("Assets/Res/UIForms/&lt;Name&gt;.prefab").</summary>
    public string ToDocument() => DocumentWriter.Write(gameObject);

    /// <summary>Writes the tree as a template document file (the content tools' way of authoring forms).</summary>
    public void SaveDocument(string filePath)
    {
        var dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(filePath, ToDocument());
    }

    /// <summary>A root screen canvas scaled from the portrait reference, with a raycaster.</summary>
    public static UINode Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, rect: true);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        c.FitToScreen();
        return new UINode(go);
    }

    /// <summary>A new child, centred in this node, 100 × 100.</summary>
    public UINode Child(string name)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(rect, false);
        return new UINode(go);
    }

    public UINode Child(string name, Action<UINode> build) { var n = Child(name); build(n); return this; }

    public T Add<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public UINode With<T>(Action<T> setup) where T : Component, new() { setup(gameObject.AddComponent<T>()); return this; }
    public T? Get<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Both anchors at one point of the parent (0..1 each way).</summary>
    public UINode Anchor(float x, float y) { rect.anchorMin = new(x, y); rect.anchorMax = new(x, y); return this; }
    public UINode Anchors(float minX, float minY, float maxX, float maxY) { rect.anchorMin = new(minX, minY); rect.anchorMax = new(maxX, maxY); return this; }
    public UINode Pivot(float x, float y) { rect.pivot = new(x, y); return this; }
    public UINode Pos(float x, float y) { rect.anchoredPosition = new(x, y); return this; }
    public UINode Size(float w, float h) { rect.sizeDelta = new(w, h); return this; }
    /// <summary>Fills the parent, inset by the given margins.</summary>
    public UINode Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        rect.StretchToParent();
        rect.offsetMin = new(left, bottom);
        rect.offsetMax = new(-right, -top);
        return this;
    }
    public UINode Rotate(float degrees) { rect.localRotationZ = degrees; return this; }
    public UINode Scale(float s) { rect.localScale = new Vector3(s, s, 1); return this; }
    public UINode Active(bool on) { gameObject.SetActive(on); return this; }

    public UINode Image(Color color, Sprite? sprite = null, bool raycast = true)
    {
        var img = gameObject.GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        img.color = color; img.sprite = sprite; img.raycastTarget = raycast;
        return this;
    }

    public UINode Filled(Image.FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var img = gameObject.GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        img.type = global::Ashveil.Engine.UI.Image.Type.Filled;
        img.fillMethod = method; img.fillAmount = amount; img.fillOrigin = origin; img.fillClockwise = clockwise;
        return this;
    }

    public UINode Text(string text, int size = 32, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool raycast = false)
    {
        var t = gameObject.GetComponent<Text>() ?? gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.alignment = align; t.color = color ?? Color.white; t.raycastTarget = raycast;
        return this;
    }

    /// <summary>A child "Text" filling this node, showing a label.</summary>
    public UINode Label(string text, int size = 32, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Child("Text").Stretch().Text(text, size, align, color);
        return this;
    }

    public UINode Button(Action? onClick = null)
    {
        var b = gameObject.GetComponent<Button>() ?? gameObject.AddComponent<Button>();
        b.targetGraphic = gameObject.GetComponent<Graphic>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        return this;
    }

    /// <summary>A toggle with a "Checkmark" child image shown while it is on.</summary>
    public UINode Toggle(ToggleGroup? group = null, bool isOn = false, Color? checkColor = null)
    {
        var t = gameObject.AddComponent<Toggle>();
        t.targetGraphic = gameObject.GetComponent<Graphic>();
        var check = Child("Checkmark").Stretch(6, 6, 6, 6).Image(checkColor ?? new Color(1, 0.8f, 0.2f, 1), raycast: false);
        t.graphic = check.Get<Image>();
        t.SetIsOnWithoutNotify(isOn);
        t.group = group;
        return this;
    }

    public UINode Group(bool canvasGroupAlpha = true, float alpha = 1f) { var g = gameObject.AddComponent<CanvasGroup>(); g.alpha = alpha; return this; }

    public UINode NestedCanvas(int sortingOrder, bool raycaster = true)
    {
        var c = gameObject.AddComponent<Canvas>();
        c.overrideSorting = true; c.sortingOrder = sortingOrder;
        if (raycaster) gameObject.AddComponent<GraphicRaycaster>();
        return this;
    }

    public UINode Vertical(float spacing = 0, int padding = 0, bool controlWidth = true, bool controlHeight = false)
    {
        var g = gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = spacing; g.paddingLeft = g.paddingRight = g.paddingTop = g.paddingBottom = padding;
        g.childControlWidth = controlWidth; g.childControlHeight = controlHeight;
        g.childForceExpandHeight = false;
        return this;
    }

    public UINode Horizontal(float spacing = 0, int padding = 0, bool controlWidth = false, bool controlHeight = true)
    {
        var g = gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = spacing; g.paddingLeft = g.paddingRight = g.paddingTop = g.paddingBottom = padding;
        g.childControlWidth = controlWidth; g.childControlHeight = controlHeight;
        g.childForceExpandWidth = false;
        return this;
    }

    public UINode Grid(float cellW, float cellH, float spacingX = 0, float spacingY = 0, int columns = 0)
    {
        var g = gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new(cellW, cellH); g.spacing = new(spacingX, spacingY);
        if (columns > 0) { g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = columns; }
        return this;
    }

    public UINode Fit(bool width = false, bool height = true)
    {
        var f = gameObject.AddComponent<ContentSizeFitter>();
        if (width) f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        if (height) f.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return this;
    }

    /// <summary>
    /// A vertical scroll list: this node becomes the scroll rect with a clipped "Viewport" and its "Content",
    /// which grows with its children. Returns the content node.
    /// </summary>
    public UINode ScrollList(float spacing = 0)
    {
        var sr = gameObject.AddComponent<ScrollRect>();
        sr.horizontal = false;
        var viewport = Child("Viewport").Stretch().Image(new Color(0, 0, 0, 0.2f));
        viewport.Add<RectMask2D>();
        var content = viewport.Child("Content").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 0)
            .Vertical(spacing).Fit(height: true);
        sr.viewport = viewport.rect; sr.content = content.rect;
        return content;
    }

    /// <summary>A joystick: this node is the touch area, with "Background" and "Background/Thumb" images.</summary>
    public VirtualJoystick Joystick(float radius, Sprite? baseSprite = null, Sprite? knobSprite = null)
    {
        Image(Color.clear);
        var bg = Child("Background").Size(radius * 2, radius * 2).Image(new Color(1, 1, 1, 0.35f), baseSprite, raycast: false);
        var knob = bg.Child("Thumb").Size(radius, radius).Image(new Color(1, 1, 1, 0.8f), knobSprite, raycast: false);
        var j = gameObject.AddComponent<VirtualJoystick>();
        j.background = bg.rect; j.thumb = knob.rect; j.radius = radius;
        return j;
    }
}
