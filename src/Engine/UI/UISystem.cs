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
    internal int groupEntry, maskEntry;   // the nearest canvas group and mask above it, or -1
}

/// <summary>
/// The UI's frame work: each frame's late step fits root canvases to the screen and lays out what changed; the
/// draw list (graphics in sorting order) is kept between frames and rebuilt only when something in it changed:
/// a graphic, canvas, group, mask or raycaster switched on or off, an object shown, hidden, moved to another
/// parent or sibling place, or a canvas's sorting changed. Group alphas and flags and mask rects are read again
/// each time the list is asked for, so fades and scrolling clips need no rebuild.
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
            LayoutSystem.Reset();
            ResetCaches();
            EventSystem.current.ResetState();
            InputField.ClearFocus();
        };
    }

    static readonly List<Canvas> s_Roots = new();
    static bool s_RootsDirty = true, s_DrawDirty = true;

    /// <summary>Something the draw list is made of changed: it is rebuilt when next asked for.</summary>
    internal static void MarkStructureChanged() { s_RootsDirty = true; s_DrawDirty = true; }

    static void ResetCaches()
    {
        s_Roots.Clear(); s_Items.Clear(); s_Visited.Clear(); s_Batches.Clear(); s_Groups.Clear(); s_Masks.Clear();
        s_RootsDirty = true; s_DrawDirty = true;
    }

    /// <summary>Fits root canvases to the screen, turns world canvases that face the camera, and lays out what changed.</summary>
    public static void UpdateCanvases()
    {
        CollectRoots();
        for (int i = 0; i < s_Roots.Count; i++)
        {
            var c = s_Roots[i];
            if (c is null || !c) { s_RootsDirty = true; continue; }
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
        }
        LayoutSystem.Flush(s_Roots);
    }

    static void CollectRoots()
    {
        if (!s_RootsDirty) return;
        s_RootsDirty = false;
        s_Roots.Clear();
        var list = Canvas.s_Enabled;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || !c || !c.isActiveAndEnabled) continue;
            if (c.isRootCanvas) s_Roots.Add(c);
        }
        // Trees are met in the order their canvases were enabled: stable between frames. An insertion sort by
        // hand: List.Sort wraps any comparer in a new delegate, and there are only a few roots.
        for (int i = 1; i < s_Roots.Count; i++)
        {
            var c = s_Roots[i];
            int j = i - 1;
            for (; j >= 0 && s_Roots[j].m_EnableSerial > c.m_EnableSerial; j--) s_Roots[j + 1] = s_Roots[j];
            s_Roots[j + 1] = c;
        }
    }

    // ---- draw list ----

    struct GroupEntry { public CanvasGroup group; public int parent; public float alpha; public bool blocks; }
    struct MaskEntry { public RectMask2D mask; public RectTransform rect; public int parent; public Rect clip; }

    static readonly List<UIDrawItem> s_Items = new();
    static readonly List<(Canvas canvas, int order, bool world, int seq)> s_Batches = new();
    static readonly List<GroupEntry> s_Groups = new();
    static readonly List<MaskEntry> s_Masks = new();
    static readonly List<Graphic> s_GraphicScratch = new();
    static int s_Seq;

    /// <summary>Every visible graphic in draw order. The list is kept and reused: read it, do not change it.</summary>
    public static List<UIDrawItem> BuildDrawList()
    {
        if (!s_DrawDirty)
        {
            RefreshState(false);
            return s_Items;
        }
        s_DrawDirty = false;
        CollectRoots();
        s_Visited.Clear(); s_Batches.Clear(); s_Groups.Clear(); s_Masks.Clear(); s_Seq = 0;
        foreach (var root in s_Roots)
        {
            if (root is null || !root) continue;
            int batch = AddBatch(root);
            bool ray = HasRaycaster(root);
            Visit(root.transform, batch, root, -1, ray, -1, true);
        }
        PlaceByBatch();
        RefreshState(true);
        return s_Items;
    }

    static readonly List<UIDrawItem> s_Visited = new();
    static int[] s_BatchRank = new int[8], s_BatchStart = new int[8];

    /// <summary>
    /// Orders the visited items: world space first, then by sorting order, ties in the order the batches were met;
    /// inside a batch, in the order visited. The batches are few, so they are sorted by insertion; the items are
    /// then placed by counting, in one pass.
    /// </summary>
    static void PlaceByBatch()
    {
        int nb = s_Batches.Count;
        if (s_BatchRank.Length < nb) { s_BatchRank = new int[nb * 2]; s_BatchStart = new int[nb * 2]; }
        var rank = s_BatchRank; var start = s_BatchStart;
        for (int i = 0; i < nb; i++)
        {
            int j = i - 1;
            for (; j >= 0 && BatchAfter(rank[j], i); j--) rank[j + 1] = rank[j];
            rank[j + 1] = i;
        }
        Array.Clear(start, 0, nb);
        var visited = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_Visited);
        for (int i = 0; i < visited.Length; i++) start[visited[i].batchRank]++;
        int at = 0;
        for (int r = 0; r < nb; r++) { int b = rank[r]; int n = start[b]; start[b] = at; at += n; }
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(s_Items, visited.Length);
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_Items);
        for (int i = 0; i < visited.Length; i++) items[start[visited[i].batchRank]++] = visited[i];
    }

    static bool BatchAfter(int a, int b)
    {
        var ba = s_Batches[a]; var bb = s_Batches[b];
        if (ba.world != bb.world) return bb.world;
        if (ba.order != bb.order) return ba.order > bb.order;
        return ba.seq > bb.seq;
    }

    /// <summary>The draw list as it stands (built when something in it changed), for a renderer's snapshot.</summary>
    public static IReadOnlyList<UIDrawItem> drawList => BuildDrawList();

    /// <summary>Changes whenever the draw list's items change (rebuilt, or a group's or mask's values read anew), so a snapshot can be kept until then.</summary>
    public static int drawListVersion { get; private set; }

    /// <summary>
    /// Reads the groups' alphas and flags and the masks' rects again, and writes them into the items when one
    /// changed (or always, after a rebuild). Groups and masks are listed parents first.
    /// </summary>
    static void RefreshState(bool force)
    {
        bool changed = force;
        var groups = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_Groups);
        for (int i = 0; i < groups.Length; i++)
        {
            ref var e = ref groups[i];
            var g = e.group;
            float a; bool b;
            if (g is null || !g) { a = e.parent >= 0 ? groups[e.parent].alpha : 1f; b = e.parent < 0 || groups[e.parent].blocks; }
            else if (g.ignoreParentGroups || e.parent < 0) { a = g.alpha; b = g.blocksRaycasts; }
            else { a = groups[e.parent].alpha * g.alpha; b = groups[e.parent].blocks && g.blocksRaycasts; }
            if (a != e.alpha || b != e.blocks) { e.alpha = a; e.blocks = b; changed = true; }
        }
        var masks = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_Masks);
        for (int i = 0; i < masks.Length; i++)
        {
            ref var e = ref masks[i];
            var clip = e.parent >= 0 ? masks[e.parent].clip : default;
            if (e.mask is not null && e.mask && e.rect is not null && e.rect)
            {
                var wr = e.rect.GetWorldRect();
                var s = e.rect.lossyScale;
                var pad = e.mask.padding;
                wr = new Rect(wr.x + pad.X * s.X, wr.y + pad.Y * s.Y, wr.width - (pad.X + pad.Z) * s.X, wr.height - (pad.Y + pad.W) * s.Y);
                clip = e.parent >= 0 ? Rect.Intersect(clip, wr) : wr;
            }
            if (!clip.Equals(e.clip)) { e.clip = clip; changed = true; }
        }
        if (!changed) return;
        drawListVersion++;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_Items);
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            if (it.groupEntry >= 0) { it.alpha = groups[it.groupEntry].alpha; it.blocksRaycasts = groups[it.groupEntry].blocks; }
            else { it.alpha = 1f; it.blocksRaycasts = true; }
            it.clipped = it.maskEntry >= 0;
            it.clipRect = it.clipped ? masks[it.maskEntry].clip : default;
        }
    }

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

    static void Visit(Transform t, int batch, Canvas canvas, int group, bool raycast, int mask, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        // One walk over the components finds what the three lookups and the graphics list would.
        Canvas? c = null; CanvasGroup? cg = null; RectMask2D? rm = null; GraphicRaycaster? gr = null;
        s_GraphicScratch.Clear();
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is Transform || comp.IsDestroyed) continue;   // every object has one: skip the five type tests
            switch (comp)
            {
                case Graphic g: s_GraphicScratch.Add(g); break;
                case Canvas k: c ??= k; break;
                case CanvasGroup k: cg ??= k; break;
                case RectMask2D k: rm ??= k; break;
                case GraphicRaycaster k: gr ??= k; break;
            }
        }
        if (!isRoot && c is not null && c.enabled)
        {
            if (c.overrideSorting) { batch = AddBatch(c); canvas = c; }
            raycast |= gr is not null && gr.enabled;
        }
        if (cg is not null && cg.enabled)
        {
            // Start from values no group can have, so the first refresh writes every item.
            s_Groups.Add(new GroupEntry { group = cg, parent = group, alpha = -1f });
            group = s_Groups.Count - 1;
        }
        if (rm is not null && rm.enabled && t is RectTransform mrt)
        {
            s_Masks.Add(new MaskEntry { mask = rm, rect = mrt, parent = mask, clip = new Rect(float.NaN, 0, 0, 0) });
            mask = s_Masks.Count - 1;
        }
        var b = s_Batches[batch];
        for (int i = 0; i < s_GraphicScratch.Count; i++)
        {
            var g = s_GraphicScratch[i];
            if (!g.enabled || t is not RectTransform) continue;
            s_Visited.Add(new UIDrawItem
            {
                graphic = g, canvas = canvas, sortingOrder = b.order, worldSpace = b.world,
                alpha = 1f, blocksRaycasts = true, raycastable = raycast, batchRank = batch, seq = s_Seq++,
                groupEntry = group, maskEntry = mask,
            });
        }
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), batch, canvas, group, raycast, mask, false);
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
            if (g.GetComponent<IPointerGate>() is { passesPointer: true }) continue;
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
