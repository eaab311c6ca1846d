using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>
/// Where a root canvas lives. Screen-space canvases (both kinds) cover the screen in pixels and draw over the
/// 3D picture; a camera-space canvas is treated as an overlay. World-space canvases sit in the scene, are seen
/// through their camera (the main camera when none is set) and draw before the screen canvases.
/// </summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree, or a nested canvas inside one. A root canvas in screen space covers the screen: its
/// rect is the screen divided by the scale factor, and its world units are screen pixels (y up). A nested canvas
/// with <see cref="overrideSorting"/> draws and takes input at its own sorting order; without it, it is part of
/// its parent canvas.
/// </summary>
public class Canvas : Behaviour
{
    [SerializeField] RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] int m_SortingOrder;
    [SerializeField] bool m_OverrideSorting;
    [SerializeField] float m_ScaleFactor = 1f;
    /// <summary>The camera of a world-space canvas (and the event camera of its pointer data). None means the main camera.</summary>
    public Camera? worldCamera;
    /// <summary>A world-space canvas that turns every frame so its face looks at the camera.</summary>
    public bool faceCamera;

    internal static readonly List<Canvas> s_Enabled = new();
    internal int m_EnableSerial;
    static int s_Serial;

    public RenderMode renderMode { get => m_RenderMode; set { if (m_RenderMode == value) return; m_RenderMode = value; UISystem.MarkStructureChanged(); } }
    public int sortingOrder { get => m_SortingOrder; set { if (m_SortingOrder == value) return; m_SortingOrder = value; UISystem.MarkStructureChanged(); } }
    public bool overrideSorting { get => m_OverrideSorting; set { if (m_OverrideSorting == value) return; m_OverrideSorting = value; UISystem.MarkStructureChanged(); } }

    /// <summary>Screen pixels per canvas unit; set by a <see cref="CanvasScaler"/> on a root canvas.</summary>
    public float scaleFactor { get => m_ScaleFactor; set => m_ScaleFactor = value > 1e-4f ? value : 1e-4f; }

    public bool isRootCanvas => ParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The order this canvas draws at: its own when it is a root or overrides sorting, else its parent's.</summary>
    public int effectiveSortingOrder
    {
        get
        {
            if (isRootCanvas || m_OverrideSorting) return m_SortingOrder;
            return ParentCanvas()!.effectiveSortingOrder;
        }
    }

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    /// <summary>The camera used for this canvas's events and world-space drawing.</summary>
    internal Camera? EventCamera
    {
        get
        {
            var root = rootCanvas;
            if (root.m_RenderMode != RenderMode.WorldSpace) return null;
            return root.worldCamera is not null && root.worldCamera ? root.worldCamera : Camera.main;
        }
    }

    protected internal override void OnEnable()
    {
        UISystem.EnsureRegistered();
        m_EnableSerial = ++s_Serial;
        if (!s_Enabled.Contains(this)) s_Enabled.Add(this);
        UISystem.MarkStructureChanged();
        if (isRootCanvas) FitToScreen();
    }

    protected internal override void OnDisable()
    {
        s_Enabled.Remove(this);
        UISystem.MarkStructureChanged();
    }

    internal static void ResetRegistry() { s_Enabled.Clear(); s_Serial = 0; }

    /// <summary>A root screen-space canvas takes the screen's size and the scaler's factor.</summary>
    internal void FitToScreen()
    {
        if (m_RenderMode == RenderMode.WorldSpace || transform is not RectTransform rt) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled) m_ScaleFactor = scaler.ComputeScaleFactor(new Vector2(Screen.width, Screen.height));
        var size = new Vector2(Screen.width, Screen.height) / m_ScaleFactor;
        if (rt.parent is null)
        {
            var scale = new Vector3(m_ScaleFactor, m_ScaleFactor, 1f);
            if (rt.localScale != scale) rt.localScale = scale;
            if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
            if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
            rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, size);
            var pos = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0);
            if (rt.localPosition != pos) rt.localPosition = pos;
        }
    }

    /// <summary>Runs the frame's layout step now: lays out every subtree a change has reached since the last one.</summary>
    public static void ForceUpdateCanvases() => UISystem.UpdateCanvases();
}

/// <summary>Scales a root canvas from the reference resolution to the screen.</summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>The portrait phone screen the canvases are designed on.</summary>
    public static readonly Vector2 ReferenceResolution = new(1125, 2436);

    public Vector2 referenceResolution = ReferenceResolution;
    /// <summary>0 matches the width, 1 the height; in between blends the two in log space.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / referenceResolution.X);
        float lh = MathF.Log2(screen.Y / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(matchWidthOrHeight));
    }

    protected internal override void OnEnable()
    {
        var c = GetComponent<Canvas>();
        if (c is not null && c.isRootCanvas) c.FitToScreen();
    }
}

/// <summary>
/// Fades and gates a subtree: the alphas of nested groups multiply, and input is off when any group up the
/// chain turns it off, unless a group ignores the groups above it.
/// </summary>
public class CanvasGroup : Behaviour
{
    [SerializeField] float m_Alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public float alpha { get => m_Alpha; set => m_Alpha = Mathf.Clamp01(value); }

    // The draw list keeps where the groups are; their alphas and flags are read again each time it is asked for.
    protected internal override void OnEnable() => UISystem.MarkStructureChanged();
    protected internal override void OnDisable() => UISystem.MarkStructureChanged();

    /// <summary>The combined state of the groups over an object (itself included).</summary>
    public static void GetEffective(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            alpha *= g.m_Alpha;
            interactable &= g.interactable;
            blocksRaycasts &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }
}

/// <summary>Lets the pointer hit the graphics of its canvas (and of the canvases nested in it).</summary>
public class GraphicRaycaster : Behaviour
{
    /// <summary>Graphics whose faces point away from the camera are not hit (world-space canvases).</summary>
    public bool ignoreReversedGraphics = true;

    protected internal override void OnEnable() => UISystem.MarkStructureChanged();
    protected internal override void OnDisable() => UISystem.MarkStructureChanged();
}

/// <summary>Clips the graphics below it (itself included) to its rectangle.</summary>
public class RectMask2D : Behaviour
{
    public Vector4 padding; // left, bottom, right, top

    // Where the masks are is kept with the draw list; their rects are read again each time it is asked for.
    protected internal override void OnEnable() => UISystem.MarkStructureChanged();
    protected internal override void OnDisable() => UISystem.MarkStructureChanged();
}
