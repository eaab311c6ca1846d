using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ashveil.Engine.Navigation;

// The connected regions: which walkable cells can reach which, labelled once a build.
internal sealed partial class NavGrid
{
    readonly Dictionary<int, int> m_RegionSizes = new();

    /// <summary>
    /// Labels the cells by which can reach which, so a search can tell at once that a target is cut off
    /// instead of flooding everything it can reach.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BuildRegions(bool shortcuts)
    {
        int nodes = 0;
        foreach (var c in m_Chunks)
        {
            if (c == null) continue;
            c.NodeBase = nodes;
            nodes += c.Heights == null ? 1 : ChunkSize * ChunkSize;
        }
        if (nodes == 0) return;
        var parent = new int[nodes];
        for (int i = 0; i < nodes; i++) parent[i] = i;

        for (int ci = 0; ci < m_Chunks.Length; ci++)
        {
            var c = m_Chunks[ci];
            if (c == null) continue;
            int cx = ci % m_ChunksX, cz = ci / m_ChunksX;
            if (c.Heights == null)
            {
                // A single-height chunk is one piece; it joins single-height neighbours it can step to, and
                // per-cell neighbours join it from their side.
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        // Sides only: a corner-to-corner touch is no way through.
                        int nx = cx + dx, nz = cz + dz;
                        if ((dx != 0) == (dz != 0) || (uint)nx >= (uint)m_ChunksX || (uint)nz >= (uint)m_ChunksZ) continue;
                        var n = m_Chunks[nz * m_ChunksX + nx];
                        if (n == null || n.Heights != null) continue;
                        if (CanStep(c.UniformHeight, n.UniformHeight, CellSize)) Union(parent, c.NodeBase, n.NodeBase);
                    }
                continue;
            }
            int x0 = cx << ChunkShift, z0 = cz << ChunkShift;
            for (int lz = 0; lz < ChunkSize; lz++)
                for (int lx = 0; lx < ChunkSize; lx++)
                {
                    if (shortcuts && lx > 0 && lz > 0 && lx < ChunkMask && lz < ChunkMask) { JoinInner(parent, c, lx, lz); continue; }
                    int x = x0 + lx, z = z0 + lz;
                    if (!TryGetHeight(x, z, out float h)) continue;
                    int a = NodeOf(x, z);
                    for (int dz = -1; dz <= 1; dz++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            if ((dx | dz) == 0) continue;
                            if (!CanMove(x, z, h, dx, dz, out _)) continue;
                            Union(parent, a, NodeOf(x + dx, z + dz));
                        }
                }
        }

        // Counted a run of cells of one region at a time: neighbouring cells are nearly always in the same one.
        int runRegion = -1, run = 0;
        for (int ci = 0; ci < m_Chunks.Length; ci++)
        {
            var c = m_Chunks[ci];
            if (c == null) continue;
            if (c.Heights == null)
            {
                c.UniformRegion = Find(parent, c.NodeBase);
                Count(c.UniformRegion, ChunkSize * ChunkSize);
                continue;
            }
            c.Regions = new int[ChunkSize * ChunkSize];
            for (int i = 0; i < c.Regions.Length; i++)
            {
                if (float.IsNaN(c.Heights[i])) { c.Regions[i] = -1; continue; }
                int r = Find(parent, c.NodeBase + i);
                c.Regions[i] = r;
                if (r == runRegion) run++;
                else
                {
                    if (run > 0) Count(runRegion, run);
                    runRegion = r;
                    run = 1;
                }
            }
        }
        if (run > 0) Count(runRegion, run);
    }

    void Count(int region, int n) => m_RegionSizes[region] = m_RegionSizes.TryGetValue(region, out int k) ? k + n : n;

    /// <summary>
    /// The joins of a cell away from its chunk's border, read straight from the chunk: the ways to the cells
    /// after it (each way once, in either direction, as <see cref="CanMove"/> allows it), and the diagonal ways
    /// back to border cells, whose own joins go only from their side.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void JoinInner(int[] parent, Chunk c, int lx, int lz)
    {
        var hs = c.Heights!;
        int i = lz * ChunkSize + lx;
        float h = hs[i];
        if (float.IsNaN(h)) return;
        float orth = Settings.agentClimb + m_SlopeTan * CellSize + 1e-4f;
        float diag = Settings.agentClimb + m_SlopeTan * (CellSize * 1.41421356f) + 1e-4f;
        int a = c.NodeBase + i;
        // Sideways: the same test from both ends.
        float hx = hs[i + 1];
        if (!float.IsNaN(hx) && MathF.Abs(hx - h) <= orth) Union(parent, a, a + 1);
        float hz = hs[i + ChunkSize];
        if (!float.IsNaN(hz) && MathF.Abs(hz - h) <= orth) Union(parent, a, a + ChunkSize);
        // Diagonally forward: the corners are tested against the height of either end.
        for (int dx = -1; dx <= 1; dx += 2)
        {
            int j = i + ChunkSize + dx;
            float h1 = hs[j];
            if (float.IsNaN(h1) || !(MathF.Abs(h1 - h) <= diag)) continue;
            float ha = hs[i + dx], hb = hs[i + ChunkSize];
            if (float.IsNaN(ha) || float.IsNaN(hb)) continue;
            bool fromA = MathF.Abs(ha - h) <= orth && MathF.Abs(hb - h) <= orth;
            bool fromB = MathF.Abs(ha - h1) <= orth && MathF.Abs(hb - h1) <= orth;
            if (fromA || fromB) Union(parent, a, c.NodeBase + j);
        }
        // Diagonally back to a border cell: only this end's test is missing.
        if (lz - 1 > 0 && lx - 1 > 0 && lx + 1 < ChunkMask) return;
        for (int dx = -1; dx <= 1; dx += 2)
        {
            int bl = lx + dx;
            if (lz - 1 > 0 && bl > 0 && bl < ChunkMask) continue;
            int j = i - ChunkSize + dx;
            float h1 = hs[j];
            if (float.IsNaN(h1) || !(MathF.Abs(h1 - h) <= diag)) continue;
            float ha = hs[i + dx], hb = hs[i - ChunkSize];
            if (float.IsNaN(ha) || float.IsNaN(hb)) continue;
            if (MathF.Abs(ha - h) <= orth && MathF.Abs(hb - h) <= orth) Union(parent, a, c.NodeBase + j);
        }
    }

    int NodeOf(int ix, int iz)
    {
        var c = m_Chunks[(iz >> ChunkShift) * m_ChunksX + (ix >> ChunkShift)]!;
        return c.Heights == null ? c.NodeBase : c.NodeBase + (iz & ChunkMask) * ChunkSize + (ix & ChunkMask);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Find(int[] parent, int i)
    {
        int r = i;
        while (parent[r] != r) r = parent[r];
        while (parent[i] != r) { int n = parent[i]; parent[i] = r; i = n; }
        return r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a); b = Find(parent, b);
        if (a == b) return;
        if (a < b) parent[b] = a; else parent[a] = b;
    }

    /// <summary>The connected region of a walkable cell; −1 when the cell is blocked or outside.</summary>
    public int RegionOf(int ix, int iz)
    {
        if (!InGrid(ix, iz)) return -1;
        var c = m_Chunks[(iz >> ChunkShift) * m_ChunksX + (ix >> ChunkShift)];
        if (c == null) return -1;
        return c.Regions == null ? c.UniformRegion : c.Regions[(iz & ChunkMask) * ChunkSize + (ix & ChunkMask)];
    }

    /// <summary>Number of cells in a region.</summary>
    public int RegionSize(int region) => m_RegionSizes.TryGetValue(region, out int n) ? n : 0;

    /// <summary>
    /// The cell of <paramref name="region"/> nearest to <paramref name="p"/> across the ground, searched in rings
    /// around the point's cell (at most <paramref name="maxRings"/> of them).
    /// </summary>
    public bool NearestInRegion(Vector3 p, int region, int maxRings, out int bx, out int bz)
    {
        bx = bz = 0;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        float best = float.PositiveInfinity;
        // A point off the grid starts at the first ring that reaches it.
        int startRing = Math.Max(0, Math.Max(Math.Max(-cx, cx - (Width - 1)), Math.Max(-cz, cz - (Depth - 1))));
        int limit = Math.Min(startRing + maxRings, startRing + Math.Max(Width, Depth) + 1);
        for (int r = startRing; r <= limit; r++)
        {
            if ((r - 1) * CellSize > best) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int step = dz == -r || dz == r ? 1 : Math.Max(1, 2 * r);
                for (int dx = -r; dx <= r; dx += step)
                {
                    int ix = cx + dx, iz = cz + dz;
                    if (RegionOf(ix, iz) != region) continue;
                    var c = PointXZ(ix, iz);
                    float ddx = c.X - p.X, ddz = c.Y - p.Z;
                    float d = MathF.Sqrt(ddx * ddx + ddz * ddz);
                    if (d < best) { best = d; bx = ix; bz = iz; }
                }
            }
        }
        return !float.IsPositiveInfinity(best);
    }
}
