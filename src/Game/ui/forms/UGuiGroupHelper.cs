/*
 * Gives a UI group its own canvas and raycaster on waking; SetDepth and Start both write the
 * sorting order from the group's depth, so either may run first.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The canvas of one UI group: it sorts at the group's depth × 1000, so groups never interleave.</summary>
public class UGuiGroupHelper : Behaviour, IUIGroupHelper
{
    /// <summary>
    /// UGuiForm.OnDepthChanged multiplies by this too, so forms and their group's canvas shift
    /// together.
    /// </summary>
    public const int DepthFactor = 1000;

    int m_Depth;
    Canvas? m_CachedCanvas;

    Canvas CachedCanvas => m_CachedCanvas ??= gameObject.GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();

    protected override void Awake()
    {
        _ = CachedCanvas;
        if (gameObject.GetComponent<GraphicRaycaster>() == null) gameObject.AddComponent<GraphicRaycaster>();
    }

    protected override void Start()
    {
        CachedCanvas.overrideSorting = true;
        CachedCanvas.sortingOrder = DepthFactor * m_Depth;
        if (transform is RectTransform rt) rt.StretchToParent();
    }

    public void SetDepth(int depth)
    {
        // Kept for Start, which would otherwise write order 0 over this one; depth 3 sorts at
        // 3000.
        m_Depth = depth;
        CachedCanvas.overrideSorting = true;
        CachedCanvas.sortingOrder = DepthFactor * depth;
    }
}
