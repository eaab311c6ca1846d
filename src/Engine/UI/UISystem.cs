using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>One graphic in draw order, with what its canvas, groups and masks make of it.</summary>
public struct UIDrawItem
{
    public Graphic graphic;
    public Canvas canvas;          // the canvas it sorts with (a root, or a nested canvas overriding sorting)
    public int sortingOrder;
    public bool worldSpace;
    public float alpha;            // product of the canvas groups' alphas
    public bool blocksRaycasts;    // no canvas group above turns raycasts off
    public bool raycastable;       // a raycaster serves its canvas
    public bool clipped;
    public Rect clipRect;          // in the canvas's world units (screen pixels for screen-space canvases)
    internal int batchRank, seq;
}

/// <summary>
/// The UI's frame work: each frame's late step fits root canvases to the screen and runs layout; the draw list
/// (graphics in sorting order) and pointer hits are computed on demand from the live hierarchy.
/// Draw order: world-space canvases first, then screen canvases by sorting order (ties in the order their trees
/// are met); inside one canvas, depth-first in sibling order. Hits go the other way: the last drawn is hit first.
/// </summary>
public static class UISystem
{
    static bool s_Registered;

    internal static void EnsureRegistered()
    {
        if (s_Registered) return;
        s_Registered = true;
        EngineLoop.AddSystem(FramePhase.Input, 100, "UI events", () => EventSystem.current.Process());
        EngineLoop.AddSystem(FramePhase.LateUpdate, 900, "UI layout", UpdateCanvases);
        EngineLoop.Resetting += () =>
        {
            Canvas.ResetRegistry();
            EventSystem.current.ResetState();
            InputField.ClearFocus();
        };
    }

    static readonly List<Canvas> s_Roots = new();

    /// <summary>Fits root canvases to the screen and runs layout under every canvas.</summary>
    public static void UpdateCanvases()
    {
        CollectRoots();
        foreach (var c in s_Roots)
        {
            c.FitToScreen();
            if (c.faceCamera && c.renderMode == RenderMode.WorldSpace)
            {
                var cam = c.EventCamera;
                if (cam is not null)
                {
                    var d = c.transform.position - cam.transform.position;
                    if (d.LengthSquared() > 1e-8f) c.transform.rotation = Rotation.LookRotation(d, cam.transform.up);
                }
            }
            LayoutSystem.Rebuild(c.transform);
        }
    }

    static void CollectRoots()
    {
        s_Roots.Clear();
        var list = Canvas.s_Enabled;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || !c || !c.isActiveAndEnabled) continue;
            if (c.isRootCanvas) s_Roots.Add(c);
        }
        // Trees are met in the order their canvases were enabled: stable between frames.
        s_Roots.Sort(s_RootOrder);
    }

    // ---- draw list ----

    static readonly List<UIDrawItem> s_Items = new();
    static readonly List<(Canvas canvas, int order, bool world, int seq)> s_Batches = new();
    static readonly List<Graphic> s_GraphicScratch = new();
    static int s_Seq;

    /// <summary>Every visible graphic in draw order. The list is reused by the next call.</summary>
    public static List<UIDrawItem> BuildDrawList()
    {
        CollectRoots();
        s_Items.Clear(); s_Batches.Clear(); s_Seq = 0;
        foreach (var root in s_Roots)
        {
            int batch = AddBatch(root);
            bool ray = HasRaycaster(root);
            Visit(root.transform, batch, root, 1f, true, ray, false, default, true);
        }
        // World space first, then by sorting order, ties in the order met.
        s_Items.Sort(s_ItemOrder);
        return s_Items;
    }

    // Comparer objects, not lambdas: sorting with a Comparison wraps it in a new object on every call.
    sealed class ItemOrder : IComparer<UIDrawItem>
    {
        public int Compare(UIDrawItem a, UIDrawItem b)
        {
            var ba = s_Batches[a.batchRank]; var bb = s_Batches[b.batchRank];
            if (ba.world != bb.world) return ba.world ? -1 : 1;
            if (ba.order != bb.order) return ba.order.CompareTo(bb.order);
            if (ba.seq != bb.seq) return ba.seq.CompareTo(bb.seq);
            return a.seq.CompareTo(b.seq);
        }
    }

    sealed class RootOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b) => a!.m_EnableSerial.CompareTo(b!.m_EnableSerial);
    }

    static readonly ItemOrder s_ItemOrder = new();
    static readonly RootOrder s_RootOrder = new();

    static int AddBatch(Canvas c)
    {
        s_Batches.Add((c, c.effectiveSortingOrder, c.rootCanvas.renderMode == RenderMode.WorldSpace, s_Batches.Count));
        return s_Batches.Count - 1;
    }

    static bool HasRaycaster(Canvas c)
    {
        var r = c.GetComponent<GraphicRaycaster>();
        return r is not null && r.enabled;
    }

    static void Visit(Transform t, int batch, Canvas canvas, float alpha, bool blocks, bool raycast, bool clipped, Rect clip, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (!isRoot)
        {
            var c = go.GetComponent<Canvas>();
            if (c is not null && c.enabled)
            {
                if (c.overrideSorting) { batch = AddBatch(c); canvas = c; }
                raycast |= HasRaycaster(c);
            }
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled)
        {
            if (group.ignoreParentGroups) { alpha = group.alpha; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; blocks &= group.blocksRaycasts; }
        }
        var mask = go.GetComponent<RectMask2D>();
        if (mask is not null && mask.enabled && t is RectTransform mrt)
        {
            var wr = mrt.GetWorldRect();
            var s = mrt.lossyScale;
            wr = new Rect(wr.x + mask.padding.X * s.X, wr.y + mask.padding.Y * s.Y,
                wr.width - (mask.padding.X + mask.padding.Z) * s.X, wr.height - (mask.padding.Y + mask.padding.W) * s.Y);
            clip = clipped ? Rect.Intersect(clip, wr) : wr;
            clipped = true;
        }
        go.GetComponents(s_GraphicScratch);
        for (int i = 0; i < s_GraphicScratch.Count; i++)
        {
            var g = s_GraphicScratch[i];
            if (!g.enabled || g.transform is not RectTransform) continue;
            s_Items.Add(new UIDrawItem
            {
                graphic = g, canvas = canvas, sortingOrder = s_Batches[batch].order, worldSpace = s_Batches[batch].world,
                alpha = alpha, blocksRaycasts = blocks, raycastable = raycast, clipped = clipped, clipRect = clip,
                batchRank = batch, seq = s_Seq++,
            });
        }
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), batch, canvas, alpha, blocks, raycast, clipped, clip, false);
    }

    // ---- hits ----

    /// <summary>A graphic under a screen point.</summary>
    public struct Hit
    {
        public Graphic graphic;
        public GameObject gameObject;
        public Canvas canvas;
        public Vector3 worldPosition;
        public Camera? eventCamera;
        public int depth;            // 0 is the topmost hit
    }

    static readonly List<Hit> s_Hits = new();

    /// <summary>Every graphic under the point that takes the pointer, topmost first. The list is reused.</summary>
    public static List<Hit> RaycastAll(Vector2 screenPoint)
    {
        s_Hits.Clear();
        var items = BuildDrawList();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            var g = it.graphic;
            if (!it.raycastable || !it.blocksRaycasts || !g.raycastTarget) continue;
            var rt = g.rectTransform;
            Camera? cam = it.worldSpace ? it.canvas.EventCamera : null;
            if (it.worldSpace && cam is null) continue;
            if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screenPoint, cam, out var world)) continue;
            var lp = rt.InverseTransformPoint(world);
            if (!g.Raycast(new Vector2(lp.X, lp.Y))) continue;
            if (it.clipped && !it.clipRect.Contains(new Vector2(world.X, world.Y))) continue;
            if (it.worldSpace && cam is not null)
            {
                var raycaster = it.canvas.rootCanvas.GetComponent<GraphicRaycaster>();
                if (raycaster is not null && raycaster.ignoreReversedGraphics)
                {
                    var normal = Vector3.TransformNormal(Vector3.UnitZ, rt.localToWorldMatrix);
                    if (Vector3.Dot(normal, cam.transform.forward) < 0) continue;
                }
            }
            s_Hits.Add(new Hit { graphic = g, gameObject = g.gameObject, canvas = it.canvas, worldPosition = world, eventCamera = cam, depth = s_Hits.Count });
        }
        return s_Hits;
    }

    /// <summary>The topmost graphic under the point that takes the pointer, or none.</summary>
    public static GameObject? Raycast(Vector2 screenPoint)
    {
        var hits = RaycastAll(screenPoint);
        return hits.Count > 0 ? hits[0].gameObject : null;
    }
}
