using System.Numerics;

namespace Ashveil.Engine;

/// <summary>
/// A* over the cells of a <see cref="NavGrid"/> (8 neighbours, octile distance slightly weighted, no cutting past blocked corners),
/// then string pulling by line of sight. Buffers are kept between searches; queries run on the main thread.
/// </summary>
internal static class NavSearch
{
    struct Node
    {
        public int X, Z, Parent;
        public float G, F, H;
        public bool Closed;
    }

    // Grown to the largest search so far and reused; which cell has which node is kept in the grid's own
    // per-chunk scratch, stamped by search, so nothing is cleared or looked up by hashing.
    static Node[] s_Nodes = new Node[1024];
    static int s_NodeCount;
    static HeapItem[] s_Heap = new HeapItem[1024];
    static int s_HeapCount;

    struct HeapItem { public float F, H; public int Node; }
    static readonly List<int> s_Cells = new();
    static readonly List<Vector3> s_Points = new();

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

    /// <summary>
    /// Finds corners from <paramref name="start"/> (already on the grid) toward <paramref name="target"/>.
    /// Returns true when the target cell was reached; otherwise the corners lead to the reached cell closest to it.
    /// </summary>
    public static bool FindPath(NavGrid g, Vector3 start, Vector3 target, bool targetOnMesh, int maxNodes, List<Vector3> corners)
    {
        corners.Clear();
        s_NodeCount = 0; s_HeapCount = 0; s_Cells.Clear();
        int stamp = g.BeginSearch();
        int sx = g.CellX(start.X), sz = g.CellZ(start.Z);
        int tx = g.CellX(target.X), tz = g.CellZ(target.Z);

        int startNode = AddNode(g, stamp, sx, sz, -1, 0, tx, tz);
        Push(startNode);
        int best = startNode;
        float bestDist = DistSqXZ(g, sx, sz, target);
        float cs = g.CellSize, diag = cs * Sqrt2;
        Span<float> hs = stackalloc float[9];
        Span<bool> open = stackalloc bool[9];
        Span<bool> narrow = stackalloc bool[9];
        bool reached = false;
        int expanded = 0;

        while (s_HeapCount > 0)
        {
            int ni = Pop();
            ref var n = ref s_Nodes[ni];
            if (n.Closed) continue;
            n.Closed = true;
            int nx = n.X, nz = n.Z;
            float nG = n.G;
            if (targetOnMesh && nx == tx && nz == tz) { best = ni; reached = true; break; }
            float d = DistSqXZ(g, nx, nz, target);
            if (d < bestDist) { bestDist = d; best = ni; }
            if (++expanded >= maxNodes) break;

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
                    var slots = g.SearchSlots(x, z, out int si);
                    if (slots[si] == stamp)
                    {
                        int mi = slots[si + 1];
                        ref var m = ref s_Nodes[mi];
                        if (m.Closed || ng >= m.G - 1e-5f) continue;
                        m.G = ng; m.F = ng + m.H; m.Parent = ni;
                        Push(mi);
                    }
                    else Push(AddNode(g, stamp, x, z, ni, ng, tx, tz));
                }
        }

        for (int i = best; i >= 0; i = s_Nodes[i].Parent) s_Cells.Add(i);
        s_Cells.Reverse();

        // Points: the start, the centres of the cells between, and the end.
        s_Points.Clear();
        s_Points.Add(start);
        for (int i = 1; i < s_Cells.Count - 1; i++)
        {
            var c = s_Nodes[s_Cells[i]];
            s_Points.Add(PointOf(g, c.X, c.Z));
        }
        if (s_Cells.Count > 1)
        {
            var c = s_Nodes[s_Cells[^1]];
            if (reached) s_Points.Add(target);
            else s_Points.Add(PointOf(g, c.X, c.Z));
        }
        else if (reached && Vector3.DistanceSquared(start, target) > 1e-8f) s_Points.Add(target);

        // String pulling: keep a point only where the straight line from the last kept one is blocked.
        corners.Add(s_Points[0]);
        int anchor = 0;
        for (int i = 2; i < s_Points.Count; i++)
        {
            if (LineWalkable(g, s_Points[anchor], s_Points[i])) continue;
            corners.Add(s_Points[i - 1]);
            anchor = i - 1;
        }
        if (s_Points.Count > 1) corners.Add(s_Points[^1]);
        return reached;
    }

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

    static int AddNode(NavGrid g, int stamp, int x, int z, int parent, float gScore, int tx, int tz)
    {
        float h = Octile(tx - x, tz - z) * HeuristicWeight;
        if (s_NodeCount == s_Nodes.Length) Array.Resize(ref s_Nodes, s_Nodes.Length * 2);
        int i = s_NodeCount++;
        s_Nodes[i] = new Node { X = x, Z = z, Parent = parent, G = gScore, H = h, F = gScore + h };
        var slots = g.SearchSlots(x, z, out int si);
        slots[si] = stamp;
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

    static void Push(int node)
    {
        ref var nd = ref s_Nodes[node];
        if (s_HeapCount == s_Heap.Length) Array.Resize(ref s_Heap, s_Heap.Length * 2);
        var item = new HeapItem { F = nd.F, H = nd.H, Node = node };
        int i = s_HeapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (Less(s_Heap[p], item)) break;
            s_Heap[i] = s_Heap[p];
            i = p;
        }
        s_Heap[i] = item;
    }

    static int Pop()
    {
        int top = s_Heap[0].Node;
        int n = --s_HeapCount;
        if (n > 0)
        {
            var last = s_Heap[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && Less(s_Heap[r], s_Heap[l]) ? r : l;
                if (!Less(s_Heap[m], last)) break;
                s_Heap[i] = s_Heap[m];
                i = m;
            }
            s_Heap[i] = last;
        }
        return top;
    }

    static bool Less(in HeapItem a, in HeapItem b)
    {
        if (a.F != b.F) return a.F < b.F;
        return a.H < b.H; // ties toward the target
    }
}
