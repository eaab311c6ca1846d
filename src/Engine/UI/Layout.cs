/*
 * Lays out a tree of UI rects by first measuring content from the leaves up, then writing sizes
 * and positions from the top down, for width and then for height. Components enlist with
 * LayoutSystem when enabled; Flush compares their fingerprints, turns differences into marks, and
 * rebuilds each marked subtree through Gather and Apply. Groups take part through CalculateInput,
 * which stores their totals, and SetChildren, which spends the rect's real size using those
 * totals, so the first has to run before the second on the same axis. The static lists, depth and
 * running counters are shared by the whole system without locking.
 */
using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>
/// Base of the components layout reads (groups, fitters, element overrides). Their settings are plain fields,
/// so the layout step compares a fingerprint of them each frame and relays out the subtree when one changed.
/// </summary>
public abstract class LayoutComponent : Behaviour
{
    /// <summary>
    /// Index of this component in LayoutSystem's watch list, or -1 while it is not watched. Unwatch
    /// uses it to remove the entry without a search.
    /// </summary>
    internal int m_WatchSlot = -1;
    /// <summary>
    /// Fingerprint as of the last enable or Flush; a different value from Settings() means a field
    /// was edited since.
    /// </summary>
    internal int m_Settings;

    /// <summary>A fingerprint of the settings layout reads.</summary>
    internal abstract int Settings();

    /// <summary>
    /// Null when the object has a plain Transform; such a component is still watched but marks and
    /// counts nothing.
    /// </summary>
    internal RectTransform? rect => transform as RectTransform;

    /// <summary>
    /// The fingerprint is taken before watching, so the next Flush doesn't mistake enabling for an
    /// edit. Count runs before MarkChanged because MarkChanged reads the counts to decide whether
    /// this rect can be a layout root.
    /// </summary>
    protected internal override void OnEnable()
    {
        m_Settings = Settings();
        LayoutSystem.Watch(this);
        Count(+1);
        if (rect is { } rt) LayoutSystem.MarkChanged(rt);
    }

    /// <summary>
    /// The count drops first, so a rect that just lost its only controller is no longer marked for
    /// its own sake; it then matters only to the groups above it.
    /// </summary>
    protected internal override void OnDisable()
    {
        LayoutSystem.Unwatch(this);
        Count(-1);
        if (rect is { } rt) LayoutSystem.MarkChanged(rt);
    }

    /// <summary>Keeps the rect's count of the controllers on it that set rects (groups and fitters).</summary>
    private protected virtual void Count(int d) { }
}

/// <summary>Overrides the sizes a layout group reads for this object; a negative value means "not set".</summary>
public class LayoutElement : LayoutComponent
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;

    /// <summary>
    /// Each field that layout reads has to be part of this hash, or Flush won't notice edits to it.
    /// The value is only good for comparing within one run, since HashCode is seeded per process.
    /// </summary>
    internal override int Settings() => HashCode.Combine(ignoreLayout, minWidth, minHeight, preferredWidth, preferredHeight, flexibleWidth, flexibleHeight);
}

/// <summary>Sizes its own rect to its content's minimum or preferred size, per axis.</summary>
public class ContentSizeFitter : LayoutComponent
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal override int Settings() => HashCode.Combine(horizontalFit, verticalFit);

    /// <summary>
    /// A fitter counts as a controller but not as a group: it makes its own rect a layout root, yet
    /// it doesn't let MarkChanged climb through it from a child.
    /// </summary>
    private protected override void Count(int d) { if (rect is { } rt) rt.m_LayoutControllers += d; }
}

/// <summary>
/// Base of the components that place children. Subclasses measure in CalculateInput and place in
/// SetChildren; axis 0 is horizontal and axis 1 vertical throughout.
/// </summary>
public abstract class LayoutGroup : LayoutComponent
{
    /// <summary>Padding inside the rect: left, right, top, bottom.</summary>
    public int paddingLeft, paddingRight, paddingTop, paddingBottom;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    internal override int Settings() => HashCode.Combine(paddingLeft, paddingRight, paddingTop, paddingBottom, childAlignment, GroupSettings());

    /// <summary>
    /// The subclass's own settings, hashed into Settings(), so a new field in a subclass belongs
    /// here.
    /// </summary>
    private protected abstract int GroupSettings();

    /// <summary>
    /// Both counters move together: the first makes this rect a possible root, the second lets
    /// marks from its children climb through it.
    /// </summary>
    private protected override void Count(int d) { if (rect is { } rt) { rt.m_LayoutControllers += d; rt.m_LayoutGroups += d; } }

    internal Vector2 m_Min, m_Preferred, m_Flexible; // computed input per axis

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>
    /// Stores the group's own totals for one axis in m_Min, m_Preferred and m_Flexible, where
    /// GetSizes picks them up for a parent group or a fitter.
    /// </summary>
    internal abstract void CalculateInput(int axis, List<RectTransform> children);
    internal abstract void SetChildren(int axis, List<RectTransform> children);

    /// <summary>
    /// Turns the anchor into a fraction of the free space, reading the enum value as three columns
    /// per row. Value 5 gives 5 % 3 = 2, so 1 (right), and 5 / 3 = 1, so 0.5 (middle).
    /// </summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f; // 0 = left / top
    }

    /// <summary>Places a child along one axis: position from the start edge (left or top) and size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }
}

/// <summary>Lays its children out in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;

    protected abstract bool IsVertical { get; }

    private protected override int GroupSettings()
        => HashCode.Combine(spacing, childControlWidth, childControlHeight, childForceExpandWidth, childForceExpandHeight);

    /// <summary>
    /// Along the group's direction child sizes add up with spacing between them; across it the
    /// largest child decides. With padding 10 + 10, spacing 5 and preferred widths 50 and 70, a row
    /// prefers 20 + 50 + 75 = 145. Without children, the padding alone remains.
    /// </summary>
    internal override void CalculateInput(int axis, List<RectTransform> children)
    {
        bool along = (axis == 1) == IsVertical;
        float padding = axis == 0 ? paddingLeft + paddingRight : paddingTop + paddingBottom;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float min = padding, pref = padding, flex = 0;
        for (int i = 0; i < children.Count; i++)
        {
            LayoutSystem.GetChildSizes(children[i], axis, control, expand, out float cmin, out float cpref, out float cflex);
            if (along)
            {
                float sp = i > 0 ? spacing : 0;
                min += cmin + sp; pref += cpref + sp; flex += cflex;
            }
            else
            {
                min = MathF.Max(min, cmin + padding); pref = MathF.Max(pref, cpref + padding); flex = MathF.Max(flex, cflex);
            }
        }
        pref = MathF.Max(min, pref);
        SetInput(axis, min, pref, flex);
    }

    void SetInput(int axis, float min, float pref, float flex)
    {
        if (axis == 0) { m_Min.X = min; m_Preferred.X = pref; m_Flexible.X = flex; }
        else { m_Min.Y = min; m_Preferred.Y = pref; m_Flexible.Y = flex; }
    }

    /// <summary>
    /// Relies on the totals CalculateInput stored for this axis and on the rect already having its
    /// final size, and asks for child sizes with the same flags so that the cells match those
    /// totals.
    /// </summary>
    internal override void SetChildren(int axis, List<RectTransform> children)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        float padStart = axis == 0 ? paddingLeft : paddingTop;
        float padding = axis == 0 ? paddingLeft + paddingRight : paddingTop + paddingBottom;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float align = AlignmentOnAxis(axis);
        bool along = (axis == 1) == IsVertical;
        if (!along)
        {
            float inner = size - padding;
            foreach (var child in children)
            {
                LayoutSystem.GetChildSizes(child, axis, control, expand, out float cmin, out float cpref, out float cflex);
                // A controlled child fills the inner space if it is flexible, else stops at its
                // preferred size. Its minimum wins even when it doesn't fit: inner 80 with minimum
                // 100 gives 100, and centring then starts it 10 before the padding edge.
                float s = control ? ClampSize(inner, cmin, cflex > 0 ? inner : cpref) : ChildSize(child, axis);
                SetChildAlongAxis(child, axis, padStart + (inner - s) * align, s);
            }
            return;
        }
        float total = axis == 0 ? m_Preferred.X : m_Preferred.Y;
        float minTotal = axis == 0 ? m_Min.X : m_Min.Y;
        float flexTotal = axis == 0 ? m_Flexible.X : m_Flexible.Y;
        float p = padStart;
        float surplus = size - total;
        // Alignment shifts the whole run only when nothing is flexible; otherwise the flexible
        // cells take up the surplus.
        if (surplus > 0 && flexTotal <= 0) p += surplus * align;
        // How far cells grow from minimum to preferred: with a minimum of 100, a preferred total
        // of 200 and a size of 150 it is 0.5. Below the minimum it stays 0 and the children
        // overflow. Equal totals give 1, which avoids dividing by zero.
        float minToPref = total - minTotal > 0 ? Mathf.Clamp01((size - minTotal) / (total - minTotal)) : 1f;
        // Surplus per unit of flexibility: 60 spare pixels over a total of 3 give 20, so a child
        // with flexible 2 gains 40.
        float flexMul = surplus > 0 && flexTotal > 0 ? surplus / flexTotal : 0f;
        foreach (var child in children)
        {
            LayoutSystem.GetChildSizes(child, axis, control, expand, out float cmin, out float cpref, out float cflex);
            float cell = Mathf.LerpUnclamped(cmin, cpref, minToPref) + cflex * flexMul;
            if (control) SetChildAlongAxis(child, axis, p, cell);
            else
            {
                // An uncontrolled child keeps its size and is aligned inside its cell: 50 wide in
                // a cell of 80, centred, it starts 15 in.
                float own = ChildSize(child, axis);
                SetChildAlongAxis(child, axis, p + (cell - own) * align, own);
            }
            p += cell + spacing;
        }
    }

    /// <summary>
    /// Tests the minimum first, so it wins when min exceeds max, a case SetChildren can produce and
    /// for which Math.Clamp would throw.
    /// </summary>
    static float ClampSize(float v, float min, float max) => v < min ? min : v > max ? max : v;

    static float ChildSize(RectTransform child, int axis) => axis == 0 ? child.rect.width : child.rect.height;
}

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => false; }
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => true; }

/// <summary>Lays its children out in cells of one size, row by row (or column by column) from a corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    /// <summary>
    /// Read only under the two fixed constraints, where values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    private protected override int GroupSettings() => HashCode.Combine(cellSize, spacing, startCorner, startAxis, constraint, constraintCount);

    internal override void CalculateInput(int axis, List<RectTransform> children)
    {
        int n = children.Count;
        if (axis == 0)
        {
            // The final width isn't known in this pass, so a flexible grid asks for a roughly
            // square shape: 10 children give 4 columns. A fixed row count rounds up: 7 children in
            // 3 rows need 9 / 3 = 3 columns.
            int cols = constraint == Constraint.FixedColumnCount ? Math.Max(1, constraintCount)
                : constraint == Constraint.FixedRowCount ? (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)
                : (int)MathF.Ceiling(MathF.Sqrt(n));
            float pref = paddingLeft + paddingRight + (cellSize.X + spacing.X) * cols - (cols > 0 ? spacing.X : 0);
            // A flexible grid can shrink to a single column; a fixed one can't reflow, so its
            // minimum equals its preferred width.
            m_Min.X = constraint == Constraint.Flexible ? paddingLeft + paddingRight + cellSize.X : pref;
            m_Preferred.X = pref; m_Flexible.X = 0;
        }
        else
        {
            // By the height pass the rect's width has been set, so the rows follow from the
            // columns that really fit: 7 children in 3 columns take 3 rows.
            int cols = ColumnCount(rectTransform.rect.width, n);
            int rows = cols > 0 ? (n + cols - 1) / cols : 0;
            float h = paddingTop + paddingBottom + (cellSize.Y + spacing.Y) * rows - (rows > 0 ? spacing.Y : 0);
            m_Min.Y = m_Preferred.Y = h; m_Flexible.Y = 0;
        }
    }

    /// <summary>
    /// Returns 0 only for an empty grid; otherwise the result is at least 1, so callers can divide
    /// by it.
    /// </summary>
    int ColumnCount(float width, int n)
    {
        if (n == 0) return 0;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: return Math.Min(n, Math.Max(1, constraintCount));
            case Constraint.FixedRowCount: { int rows = Math.Max(1, constraintCount); return (n + rows - 1) / rows; }
            default:
                // One extra spacing is added because the last cell has no gap after it, and the
                // small epsilon absorbs rounding. Width 320 with cells of 100 and spacing 10 gives
                // 330.001 / 110, so 3 columns.
                float inner = width - paddingLeft - paddingRight + spacing.X + 0.001f;
                // A cell plus spacing of zero or less can't be divided by, so all children go in
                // one row. The clamp below keeps one column even when a cell is wider than the
                // rect.
                int c = cellSize.X + spacing.X > 0 ? (int)MathF.Floor(inner / (cellSize.X + spacing.X)) : n;
                return Math.Clamp(c, 1, n);
        }
    }

    internal override void SetChildren(int axis, List<RectTransform> children)
    {
        int n = children.Count;
        // An empty grid would have zero columns, and the row count below divides by that number.
        if (n == 0) return;
        var r = rectTransform.rect;
        int cellsX, cellsY;
        // A fixed column count decides the shape even when filling runs down the columns;
        // startAxis then affects only the order of the cells.
        if (startAxis == Axis.Horizontal || constraint == Constraint.FixedColumnCount)
        {
            cellsX = ColumnCount(r.width, n);
            cellsY = (n + cellsX - 1) / cellsX;
        }
        else
        {
            int rows = constraint == Constraint.FixedRowCount ? Math.Max(1, constraintCount)
                : Math.Clamp((int)MathF.Floor((r.height - paddingTop - paddingBottom + spacing.Y + 0.001f) / MathF.Max(1e-3f, cellSize.Y + spacing.Y)), 1, n);
            cellsY = Math.Min(rows, n);
            cellsX = (n + cellsY - 1) / cellsY;
        }
        // Depends on the order of Corner: odd values are the right-hand corners, and values from 2
        // up are the lower ones.
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        float usedW = cellsX * cellSize.X + (cellsX - 1) * spacing.X;
        float usedH = cellsY * cellSize.Y + (cellsY - 1) * spacing.Y;
        // The block of cells is aligned as a whole, so an incomplete last row or column isn't
        // aligned separately.
        float startX = paddingLeft + (r.width - paddingLeft - paddingRight - usedW) * AlignmentOnAxis(0);
        float startY = paddingTop + (r.height - paddingTop - paddingBottom - usedH) * AlignmentOnAxis(1);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 columns, child 4 lands at column 1, row 1 when filling by rows; with 2 rows,
            // it lands at column 2, row 0 when filling by columns.
            if (startAxis == Axis.Horizontal) { px = i % cellsX; py = i / cellsX; }
            else { px = i / cellsY; py = i % cellsY; }
            // Mirroring makes the fill start at the chosen corner: in 3 columns, column 0 becomes
            // 2.
            if (cornerX == 1) px = cellsX - 1 - px;
            if (cornerY == 1) py = cellsY - 1 - py;
            if (axis == 0) SetChildAlongAxis(children[i], 0, startX + (cellSize.X + spacing.X) * px, cellSize.X);
            else SetChildAlongAxis(children[i], 1, startY + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}

/// <summary>
/// Runs layout over a tree: for each axis (width first, since wrapped text height depends on width), sizes are
/// gathered bottom-up, then size fitters and layout groups set rects top-down.
/// <para>The frame's layout step only relays out what changed. A change to a rect, a text, an active flag or a
/// layout component's settings marks the highest object whose layout can depend on it: the changed object when
/// it carries a group or fitter, else nothing, climbing through every parent that lays out its children. Rects
/// set by layout itself mark nothing.</para>
/// </summary>
public static class LayoutSystem
{
    /// <summary>
    /// Scratch lists used as a stack: s_Depth is the index of the next free one, so every Rent
    /// needs its Return in reverse order.
    /// </summary>
    static readonly List<List<RectTransform>> s_ChildLists = new();
    static int s_Depth;
    /// <summary>
    /// A counter rather than a flag, so a nested Rebuild doesn't lift the block on marking before
    /// the outer one ends.
    /// </summary>
    static int s_Running;
    static bool s_All;
    /// <summary>
    /// Holds a rect only while its m_LayoutPending flag stands for it, which keeps duplicates out.
    /// </summary>
    static readonly List<RectTransform> s_Pending = new();
    static readonly List<LayoutComponent> s_Watched = new();

    /// <summary>The subtree roots the last layout step relaid out (a look into the dirty flags).</summary>
    internal static readonly List<RectTransform> s_LastRebuilt = new();

    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    /// <summary>Asks the next layout step to lay out the subtree this object's layout belongs to.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => MarkChanged(rect);

    /// <summary>Every tree is laid out again at the next step (the text measurer changed).</summary>
    internal static void MarkAll() => s_All = true;

    /// <summary>
    /// Climbs while the direct parent has an enabled group and keeps the last one reached. A text
    /// in a column inside a row on a plain panel marks the row. With no controller on the rect and
    /// no group directly above it, nothing is queued.
    /// </summary>
    internal static void MarkChanged(RectTransform rt)
    {
        if (s_Running > 0) return;
        RectTransform? top = rt.m_LayoutControllers > 0 ? rt : null;
        for (var p = rt.parentRect; p is not null && p.m_LayoutGroups > 0; p = p.parentRect) top = p;
        if (top is null || top.m_LayoutPending) return;
        top.m_LayoutPending = true;
        s_Pending.Add(top);
    }

    internal static void Watch(LayoutComponent c)
    {
        if (c.m_WatchSlot >= 0) return;
        c.m_WatchSlot = s_Watched.Count;
        s_Watched.Add(c);
    }

    /// <summary>
    /// Moves the last entry into the freed slot and updates that entry's index, so removal is
    /// constant time but the list keeps no order. Removing A from A, B, C leaves C, B, with C at
    /// slot 0.
    /// </summary>
    internal static void Unwatch(LayoutComponent c)
    {
        int i = c.m_WatchSlot;
        if (i < 0) return;
        int last = s_Watched.Count - 1;
        if (i != last) { s_Watched[i] = s_Watched[last]; s_Watched[i].m_WatchSlot = i; }
        s_Watched.RemoveAt(last);
        c.m_WatchSlot = -1;
    }

    internal static void Reset()
    {
        // The flags on the objects have to go along with the lists: a leftover pending flag would
        // make MarkChanged ignore the rect, and a leftover slot would make Watch do the same to
        // the component.
        foreach (var rt in s_Pending) rt.m_LayoutPending = false;
        s_Pending.Clear();
        foreach (var c in s_Watched) c.m_WatchSlot = -1;
        s_Watched.Clear();
        s_LastRebuilt.Clear();
        s_All = false;
    }

    /// <summary>The frame's layout step: lays out the marked subtrees (every tree under the roots when all are marked).</summary>
    internal static void Flush(List<Canvas> roots)
    {
        s_LastRebuilt.Clear();
        // Polling comes before both branches, so edits join this step's work and the stored
        // fingerprints are current even when everything is rebuilt.
        for (int i = 0; i < s_Watched.Count; i++)
        {
            var c = s_Watched[i];
            int now = c.Settings();
            if (now == c.m_Settings) continue;
            c.m_Settings = now;
            if (c.rect is { } rt) MarkChanged(rt);
        }
        if (s_All)
        {
            s_All = false;
            // Rebuilding the roots replaces the individual marks, but their flags still have to be
            // lowered so that later changes can be queued.
            for (int i = 0; i < s_Pending.Count; i++) s_Pending[i].m_LayoutPending = false;
            s_Pending.Clear();
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].transform is RectTransform rt && Rebuild(rt)) s_LastRebuilt.Add(rt);
            return;
        }
        // A marked subtree inside another marked one is laid out with it.
        for (int i = 0; i < s_Pending.Count; i++)
        {
            var rt = s_Pending[i];
            rt.m_LayoutPending = false;
            // A rect can be destroyed between its marking and this step.
            if (rt.IsDestroyed || HasPendingAncestor(rt)) continue;
            if (Rebuild(rt)) s_LastRebuilt.Add(rt);
        }
        s_Pending.Clear();
    }

    /// <summary>
    /// Looks at every ancestor, not just those with groups, because plain rects may lie between two
    /// marked subtrees.
    /// </summary>
    static bool HasPendingAncestor(RectTransform rt)
    {
        for (var p = rt.parentRect; p is not null; p = p.parentRect)
            if (p.m_LayoutPending) return true;
        return false;
    }

    /// <summary>
    /// Returns false, touching nothing, for a plain Transform or an inactive object. Width is both
    /// gathered and applied before height is gathered, so wrapped text is measured at its new
    /// width.
    /// </summary>
    internal static bool Rebuild(Transform root)
    {
        if (root is not RectTransform rt || !rt.gameObject.activeInHierarchy) return false;
        s_Running++;
        try
        {
            for (int axis = 0; axis < 2; axis++)
            {
                Gather(rt, axis);
                Apply(rt, axis);
            }
        }
        finally { s_Running--; }
        return true;
    }

    static List<RectTransform> Rent()
    {
        if (s_Depth >= s_ChildLists.Count) s_ChildLists.Add(new List<RectTransform>());
        var l = s_ChildLists[s_Depth++];
        l.Clear();
        return l;
    }

    static void Return() => s_Depth--;

    /// <summary>
    /// Collects the direct children a group should place. Those left out through ignoreLayout are
    /// still visited by Gather and Apply, so groups inside them keep working.
    /// </summary>
    static void LayoutChildren(RectTransform t, List<RectTransform> into)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c || !c.gameObject.activeInHierarchy) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le is not null && le.enabled && le.ignoreLayout) continue;
            into.Add(c);
        }
    }

    /// <summary>
    /// Children go first because a group reads the totals of nested groups through GetSizes.
    /// </summary>
    static void Gather(RectTransform t, int axis)
    {
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform c && c.gameObject.activeInHierarchy) Gather(c, axis);
        var g = t.gameObject.GetComponent<LayoutGroup>();
        if (g is null || !g.enabled) return;
        var list = Rent();
        LayoutChildren(t, list);
        g.CalculateInput(axis, list);
        Return();
    }

    /// <summary>
    /// The order is fitter, group, children: the group divides the size the fitter has just set,
    /// and children see the rects the group gave them. A fitter on a child therefore replaces the
    /// size its parent's group assigned.
    /// </summary>
    static void Apply(RectTransform t, int axis)
    {
        var fitter = t.gameObject.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.enabled)
        {
            var mode = axis == 0 ? fitter.horizontalFit : fitter.verticalFit;
            if (mode != ContentSizeFitter.FitMode.Unconstrained)
            {
                if (axis == 1) Gather(t, 1); // heights may depend on the width just set
                GetSizes(t, axis, out float min, out float pref, out _);
                t.SetSizeWithCurrentAnchors(axis, mode == ContentSizeFitter.FitMode.MinSize ? min : pref);
            }
        }
        var g = t.gameObject.GetComponent<LayoutGroup>();
        if (g is not null && g.enabled)
        {
            var list = Rent();
            LayoutChildren(t, list);
            if (axis == 1) g.CalculateInput(1, list);
            g.SetChildren(axis, list);
            Return();
        }
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform c && c.gameObject.activeInHierarchy) Apply(c, axis);
    }

    /// <summary>The min, preferred and flexible size of an object along an axis, as a layout group reads it.</summary>
    public static void GetSizes(RectTransform t, int axis, out float min, out float preferred, out float flexible)
    {
        // An enabled group decides first, then a text, then a simple or filled image; other
        // content counts as zero. An enabled LayoutElement then overrides value by value, with 0
        // counting as set.
        min = 0; preferred = 0; flexible = 0;
        var go = t.gameObject;
        var g = go.GetComponent<LayoutGroup>();
        if (g is not null && g.enabled)
        {
            min = axis == 0 ? g.m_Min.X : g.m_Min.Y;
            preferred = axis == 0 ? g.m_Preferred.X : g.m_Preferred.Y;
            flexible = axis == 0 ? g.m_Flexible.X : g.m_Flexible.Y;
        }
        else
        {
            var text = go.GetComponent<Text>();
            if (text is not null && text.enabled) preferred = axis == 0 ? text.preferredWidth : text.preferredHeight;
            else
            {
                var img = go.GetComponent<Image>();
                if (img is not null && img.enabled && img.type is Image.Type.Simple or Image.Type.Filled) preferred = axis == 0 ? img.preferredWidth : img.preferredHeight;
            }
        }
        var le = go.GetComponent<LayoutElement>();
        if (le is not null && le.enabled)
        {
            float lmin = axis == 0 ? le.minWidth : le.minHeight;
            float lpref = axis == 0 ? le.preferredWidth : le.preferredHeight;
            float lflex = axis == 0 ? le.flexibleWidth : le.flexibleHeight;
            if (lmin >= 0) min = lmin;
            if (lpref >= 0) preferred = lpref;
            if (lflex >= 0) flexible = lflex;
        }
        // Preferred never falls below the minimum: a minWidth of 120 with preferredWidth 80 yields
        // 120.
        preferred = MathF.Max(min, preferred);
    }

    /// <summary>
    /// For an uncontrolled child the current rect size serves as both minimum and preferred, so its
    /// cell can't shrink below it. Flexibility still counts and widens the cell, not the child.
    /// Force expand lifts it to at least 1: 0 becomes 1, while 3 stays 3.
    /// </summary>
    internal static void GetChildSizes(RectTransform child, int axis, bool control, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.rect.width : child.rect.height;
            preferred = min;
            GetSizes(child, axis, out _, out _, out flexible);
        }
        else GetSizes(child, axis, out min, out preferred, out flexible);
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}
