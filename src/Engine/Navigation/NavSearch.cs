using System.Numerics;

namespace Ashveil.Engine.Navigation;

/// <summary>
/// A* over the cells of a <see cref="NavGrid"/> (8 neighbours, octile distance slightly weighted, no cutting past
/// blocked corners), then string pulling by line of sight. A search can run whole or a slice of steps at a time
/// (the path queue spreads one over frames); each searcher keeps its buffers between searches and its own
/// scratch in the grid, so a search left half-done is not disturbed by others. Main thread only.
/// </summary>
internal sealed class NavSearch
{
    struct Node
    {
        public int X, Z, Parent;
        public float G, F, H;
        public bool Closed;
    }

    struct HeapItem { public float F, H; public int Node; }

    /// <summary>The searcher of immediate queries.</summary>
    public static readonly NavSearch Immediate = new(0);
    /// <summary>The path queue's searcher, whose search may be left half-done between frames.</summary>
    public static readonly NavSearch Queued = new(1);

    /// <summary>How many searchers keep scratch in a grid.</summary>
    public const int SearcherCount = 2;

    readonly int m_Id;
    // Grown to the largest search so far and reused; which cell has which node is kept in the grid's per-chunk
    // scratch, stamped by search, so nothing is cleared or looked up by hashing.
    Node[] m_Nodes = new Node[1024];
    int m_NodeCount;
    HeapItem[] m_Heap = new HeapItem[1024];
    int m_HeapCount;
    readonly List<int> m_Cells = new();
    readonly List<Vector3> m_Points = new();

    // The search under way.
    NavGrid? m_Grid;
    Vector3 m_Start, m_Target;
    bool m_TargetOnMesh, m_Reached, m_Done;
    int m_Stamp, m_Tx, m_Tz, m_Best, m_Expanded, m_MaxNodes;
    float m_BestDist;

    NavSearch(int id) { m_Id = id; }

    const float Sqrt2 = 1.41421356f;

    /// <summary>Extra cost of stepping into a narrow cell, so paths keep off walls where there is room and use such cells for doorways.</summary>
    const float NarrowPenalty = 0.5f;

    /// <summary>
    /// The distance still to go counts a little more than the distance walked: searches around obstacles expand
    /// about half the cells for paths under half a percent longer (and never more than this factor).
    /// </summary>
    const float HeuristicWeight = 1.2f;

    static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx); dz = Math.Abs(dz);
        return dx > dz ? (dx - dz) + Sqrt2 * dz : (dz - dx) + Sqrt2 * dx;
    }

    /// <summary>The grid of the search under way, or null when there is none.</summary>
    public NavGrid? grid => m_Done ? null : m_Grid;

    /// <summary>
    /// Finds corners from <paramref name="start"/> (already on the grid) toward <paramref name="target"/> at once.
    /// Returns true when the target cell was reached; otherwise the corners lead to the reached cell closest to it.
    /// </summary>
    public static bool FindPath(NavGrid g, Vector3 start, Vector3 target, bool targetOnMesh, int maxNodes, List<Vector3> corners)
    {
        var s = Immediate;
        s.Begin(g, start, target, targetOnMesh, maxNodes);
        s.Step(int.MaxValue);
        return s.Finish(corners);
    }

    /// <summary>Starts a search; <see cref="Step"/> then runs it.</summary>
    public void Begin(NavGrid g, Vector3 start, Vector3 target, bool targetOnMesh, int maxNodes)
    {
        m_Grid = g; m_Start = start; m_Target = target; m_TargetOnMesh = targetOnMesh;
        m_MaxNodes = maxNodes;
        m_NodeCount = 0; m_HeapCount = 0;
        m_Stamp = g.BeginSearch(m_Id);
        int sx = g.CellX(start.X), sz = g.CellZ(start.Z);
        m_Tx = g.CellX(target.X); m_Tz = g.CellZ(target.Z);
        m_Best = AddNode(g, sx, sz, -1, 0);
        Push(m_Best);
        m_BestDist = DistSqXZ(g, sx, sz, target);
        m_Reached = false; m_Done = false;
        m_Expanded = 0;
    }

    /// <summary>Expands up to <paramref name="steps"/> cells; true once the search has ended.</summary>
    public bool Step(int steps)
    {
        if (m_Done) return true;
        var g = m_Grid!;
        float cs = g.CellSize, diag = cs * Sqrt2;
        Span<float> hs = stackalloc float[9];
        Span<bool> open = stackalloc bool[9];
        Span<bool> narrow = stackalloc bool[9];
        int stamp = m_Stamp, tx = m_Tx, tz = m_Tz;

        while (m_HeapCount > 0)
        {
            if (steps-- <= 0) return false;
            int ni = Pop();
            ref var n = ref m_Nodes[ni];
            if (n.Closed) continue;
            n.Closed = true;
            int nx = n.X, nz = n.Z;
            float nG = n.G;
            if (m_TargetOnMesh && nx == tx && nz == tz) { m_Best = ni; m_Reached = true; break; }
            float d = DistSqXZ(g, nx, nz, m_Target);
            if (d < m_BestDist) { m_BestDist = d; m_Best = ni; }
            if (++m_Expanded >= m_MaxNodes) break;

            // The 3 × 3 around the cell, looked up once: the same moves as NavGrid.CanMove, which the regions use.
            for (int k = 0; k < 9; k++)
                open[k] = g.TryGetCell(nx + k % 3 - 1, nz + k / 3 - 1, out hs[k], out narrow[k]);
            float h0 = hs[4];
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int k = (dz + 1) * 3 + dx + 1;
                    if (!open[k]) continue;
                    if (dx != 0 && dz != 0)
                    {
                        int ka = 4 + dx, kb = 4 + 3 * dz;
                        if (!g.CanStep(h0, hs[k], diag) || !open[ka] || !g.CanStep(h0, hs[ka], cs) || !open[kb] || !g.CanStep(h0, hs[kb], cs)) continue;
                    }
                    else if (!g.CanStep(h0, hs[k], cs)) continue;
                    int x = nx + dx, z = nz + dz;
                    float ng = nG + (dx != 0 && dz != 0 ? Sqrt2 : 1f) + (narrow[k] ? NarrowPenalty : 0f);
                    var slots = g.SearchSlots(m_Id, x, z, out int si);
                    if (slots[si] == stamp)
                    {
                        int mi = slots[si + 1];
                        ref var m = ref m_Nodes[mi];
                        if (m.Closed || ng >= m.G - 1e-5f) continue;
                        m.G = ng; m.F = ng + m.H; m.Parent = ni;
                        Push(mi);
                    }
                    else Push(AddNode(g, x, z, ni, ng));
                }
        }
        m_Done = true;
        return true;
    }

    /// <summary>Writes the ended search's corners; true when it reached the target cell.</summary>
    public bool Finish(List<Vector3> corners)
    {
        corners.Clear();
        var g = m_Grid!;
        m_Done = true;
        m_Cells.Clear();
        for (int i = m_Best; i >= 0; i = m_Nodes[i].Parent) m_Cells.Add(i);
        m_Cells.Reverse();

        // Points: the start, the points of the cells between, and the end.
        m_Points.Clear();
        m_Points.Add(m_Start);
        for (int i = 1; i < m_Cells.Count - 1; i++)
        {
            var c = m_Nodes[m_Cells[i]];
            m_Points.Add(PointOf(g, c.X, c.Z));
        }
        if (m_Cells.Count > 1)
        {
            var c = m_Nodes[m_Cells[^1]];
            if (m_Reached) m_Points.Add(m_Target);
            else m_Points.Add(PointOf(g, c.X, c.Z));
        }
        else if (m_Reached && Vector3.DistanceSquared(m_Start, m_Target) > 1e-8f) m_Points.Add(m_Target);

        // String pulling: keep a point only where the straight line from the last kept one is blocked.
        corners.Add(m_Points[0]);
        int anchor = 0;
        for (int i = 2; i < m_Points.Count; i++)
        {
            if (LineWalkable(g, m_Points[anchor], m_Points[i])) continue;
            corners.Add(m_Points[i - 1]);
            anchor = i - 1;
        }
        if (m_Points.Count > 1) corners.Add(m_Points[^1]);
        m_Grid = null;
        return m_Reached;
    }

    /// <summary>Drops the search under way.</summary>
    public void Abandon() { m_Done = true; m_Grid = null; }

    static float DistSqXZ(NavGrid g, int x, int z, Vector3 t)
    {
        float dx = g.CenterX(x) - t.X, dz = g.CenterZ(z) - t.Z;
        return dx * dx + dz * dz;
    }

    static Vector3 PointOf(NavGrid g, int x, int z)
    {
        g.TryGetHeight(x, z, out float h);
        var p = g.PointXZ(x, z);
        return new Vector3(p.X, h, p.Y);
    }

    int AddNode(NavGrid g, int x, int z, int parent, float gScore)
    {
        float h = Octile(m_Tx - x, m_Tz - z) * HeuristicWeight;
        if (m_NodeCount == m_Nodes.Length) Array.Resize(ref m_Nodes, m_Nodes.Length * 2);
        int i = m_NodeCount++;
        m_Nodes[i] = new Node { X = x, Z = z, Parent = parent, G = gScore, H = h, F = gScore + h };
        var slots = g.SearchSlots(m_Id, x, z, out int si);
        slots[si] = m_Stamp;
        slots[si + 1] = i;
        return i;
    }

    /// <summary>Whether the straight segment crosses only walkable cells with steppable height changes.</summary>
    public static bool LineWalkable(NavGrid g, Vector3 a, Vector3 b)
    {
        float cs = g.CellSize;
        float ax = (a.X - g.OriginX) / cs, az = (a.Z - g.OriginZ) / cs;
        float bx = (b.X - g.OriginX) / cs, bz = (b.Z - g.OriginZ) / cs;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!g.TryGetHeight(x, z, out float h)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0 ? ((dx > 0 ? x + 1 - ax : ax - x) * tDeltaX) : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? ((dz > 0 ? z + 1 - az : az - z) * tDeltaZ) : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        // Near obstacles a cell is open only in part: where the line crosses such a cell it must fit at the
        // points tried in it.
        float tIn = 0;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            float tOut = MathF.Min(MathF.Min(tMaxX, tMaxZ), 1f);
            if (!PortionFits(g, x, z, a, b, tIn, tOut)) return false;
            tIn = tOut;
            float hn;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Passing exactly through a corner: both side cells must be open.
                if (!g.TryGetHeight(x + stepX, z, out float h1) || !g.CanStep(h, h1, cs)) return false;
                if (!g.TryGetHeight(x, z + stepZ, out float h2) || !g.CanStep(h, h2, cs)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                if (!g.TryGetHeight(x, z, out hn) || !g.CanStep(h, hn, cs * 1.41421356f)) return false;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX; tMaxX += tDeltaX;
                if (!g.TryGetHeight(x, z, out hn) || !g.CanStep(h, hn, cs)) return false;
            }
            else
            {
                z += stepZ; tMaxZ += tDeltaZ;
                if (!g.TryGetHeight(x, z, out hn) || !g.CanStep(h, hn, cs)) return false;
            }
            h = hn;
        }
        return PortionFits(g, x, z, a, b, tIn, 1f);
    }

    static bool PortionFits(NavGrid g, int x, int z, Vector3 a, Vector3 b, float t0, float t1)
    {
        if (!g.IsNarrow(x, z)) return true;
        var a2 = new Vector2(a.X, a.Z);
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        return g.FitsAlong(a2 + d * t0, a2 + d * t1);
    }

    // ---- binary heap on F ----

    void Push(int node)
    {
        ref var nd = ref m_Nodes[node];
        if (m_HeapCount == m_Heap.Length) Array.Resize(ref m_Heap, m_Heap.Length * 2);
        var item = new HeapItem { F = nd.F, H = nd.H, Node = node };
        int i = m_HeapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (Less(m_Heap[p], item)) break;
            m_Heap[i] = m_Heap[p];
            i = p;
        }
        m_Heap[i] = item;
    }

    int Pop()
    {
        int top = m_Heap[0].Node;
        int n = --m_HeapCount;
        if (n > 0)
        {
            var last = m_Heap[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && Less(m_Heap[r], m_Heap[l]) ? r : l;
                if (!Less(m_Heap[m], last)) break;
                m_Heap[i] = m_Heap[m];
                i = m;
            }
            m_Heap[i] = last;
        }
        return top;
    }

    static bool Less(in HeapItem a, in HeapItem b)
    {
        if (a.F != b.F) return a.F < b.F;
        return a.H < b.H; // ties toward the target
    }
}
