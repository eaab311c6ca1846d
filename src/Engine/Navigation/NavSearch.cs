using System.Numerics;

namespace Ashveil.Engine;

/// <summary>
/// A* over the cells of a <see cref="NavGrid"/> (8 neighbours, octile distance, no cutting past blocked corners),
/// then string pulling by line of sight. Buffers are kept between searches; queries run on the main thread.
/// </summary>
internal static class NavSearch
{
    struct Node
    {
        public int Key, X, Z, Parent;
        public float G, F, H;
        public bool Closed;
    }

    static readonly Dictionary<int, int> s_Index = new();
    static readonly List<Node> s_Nodes = new();
    static readonly List<HeapItem> s_Heap = new();

    struct HeapItem { public float F, H; public int Node; }
    static readonly List<int> s_Cells = new();
    static readonly List<Vector3> s_Points = new();

    const float Sqrt2 = 1.41421356f;

    /// <summary>Extra cost of stepping into a narrow cell, so paths keep off walls where there is room and use such cells for doorways.</summary>
    const float NarrowPenalty = 0.5f;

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
        s_Index.Clear(); s_Nodes.Clear(); s_Heap.Clear(); s_Cells.Clear();
        int sx = g.CellX(start.X), sz = g.CellZ(start.Z);
        int tx = g.CellX(target.X), tz = g.CellZ(target.Z);
        float cs = g.CellSize;

        int startNode = AddNode(g, sx, sz, -1, 0, tx, tz);
        Push(startNode);
        int best = startNode;
        float bestDist = DistXZ(g, sx, sz, target);
        bool reached = false;
        int expanded = 0;

        while (s_Heap.Count > 0)
        {
            int ni = Pop();
            var n = s_Nodes[ni];
            if (n.Closed) continue;
            n.Closed = true;
            s_Nodes[ni] = n;
            if (targetOnMesh && n.X == tx && n.Z == tz) { best = ni; reached = true; break; }
            float d = DistXZ(g, n.X, n.Z, target);
            if (d < bestDist) { bestDist = d; best = ni; }
            if (++expanded >= maxNodes) break;

            g.TryGetHeight(n.X, n.Z, out float h0);
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    if (!g.CanMove(n.X, n.Z, h0, dx, dz, out _)) continue;
                    int x = n.X + dx, z = n.Z + dz;
                    float ng = n.G + (dx != 0 && dz != 0 ? Sqrt2 : 1f) + (g.IsNarrow(x, z) ? NarrowPenalty : 0f);
                    int key = z * g.Width + x;
                    if (s_Index.TryGetValue(key, out int mi))
                    {
                        var m = s_Nodes[mi];
                        if (m.Closed || ng >= m.G - 1e-5f) continue;
                        m.G = ng; m.F = ng + m.H; m.Parent = ni;
                        s_Nodes[mi] = m;
                        Push(mi);
                    }
                    else Push(AddNode(g, x, z, ni, ng, tx, tz));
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

    static float DistXZ(NavGrid g, int x, int z, Vector3 t)
    {
        var p = g.PointXZ(x, z);
        float dx = p.X - t.X, dz = p.Y - t.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    static Vector3 PointOf(NavGrid g, int x, int z)
    {
        g.TryGetHeight(x, z, out float h);
        var p = g.PointXZ(x, z);
        return new Vector3(p.X, h, p.Y);
    }

    static int AddNode(NavGrid g, int x, int z, int parent, float gScore, int tx, int tz)
    {
        float h = Octile(tx - x, tz - z);
        s_Nodes.Add(new Node { Key = z * g.Width + x, X = x, Z = z, Parent = parent, G = gScore, H = h, F = gScore + h });
        int i = s_Nodes.Count - 1;
        s_Index[z * g.Width + x] = i;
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
        bool narrow = g.IsNarrow(x, z);
        while ((x != ex || z != ez) && guard-- > 0)
        {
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
            if (g.IsNarrow(x, z)) narrow = true;
            h = hn;
        }
        // Near obstacles a cell is open only in part: there the line must fit at the points tried in the cell.
        return !narrow || g.FitsAlong(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    }

    // ---- binary heap on F ----

    static void Push(int node)
    {
        var nd = s_Nodes[node];
        s_Heap.Add(new HeapItem { F = nd.F, H = nd.H, Node = node });
        int i = s_Heap.Count - 1;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (Less(s_Heap[p], s_Heap[i])) break;
            (s_Heap[p], s_Heap[i]) = (s_Heap[i], s_Heap[p]);
            i = p;
        }
    }

    static int Pop()
    {
        int top = s_Heap[0].Node;
        var last = s_Heap[^1];
        s_Heap.RemoveAt(s_Heap.Count - 1);
        if (s_Heap.Count > 0)
        {
            s_Heap[0] = last;
            int i = 0, n = s_Heap.Count;
            while (true)
            {
                int l = 2 * i + 1, r = l + 1, m = i;
                if (l < n && Less(s_Heap[l], s_Heap[m])) m = l;
                if (r < n && Less(s_Heap[r], s_Heap[m])) m = r;
                if (m == i) break;
                (s_Heap[m], s_Heap[i]) = (s_Heap[i], s_Heap[m]);
                i = m;
            }
        }
        return top;
    }

    static bool Less(HeapItem a, HeapItem b)
    {
        if (a.F != b.F) return a.F < b.F;
        return a.H < b.H; // ties toward the target
    }
}
