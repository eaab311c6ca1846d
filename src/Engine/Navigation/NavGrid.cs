using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ashveil.Engine.Navigation;

/// <summary>
/// The built navigation data: a height field of walkable cells over a box, stored in chunks of 32 × 32 cells.
/// Chunks no walkable box touches are not stored, and a chunk wholly covered by one flat ground box is a
/// single height, so a 2000 m square road costs memory only where something stands on it.
/// </summary>
/// <remarks>
/// A cell is walkable where the agent's centre fits somewhere in it, not only at its centre: a cell whose centre
/// is too close to an obstacle is tried again at points a tenth of a metre or so apart, and the first that fits
/// becomes the cell's point (a "narrow" cell). So a doorway a little wider than the agent is open however it
/// lines up with the grid, and a path through it runs through the points that fit.
/// </remarks>
internal sealed partial class NavGrid
{
    public const int ChunkShift = 5;
    public const int ChunkSize = 1 << ChunkShift;
    const int ChunkMask = ChunkSize - 1;

    sealed class Chunk
    {
        public float UniformHeight;
        public float[]? Heights; // NaN = not walkable; null = every cell walkable at UniformHeight
        public int UniformRegion;
        public int[]? Regions;   // per cell, −1 where not walkable
        public Vector2[]? Offsets; // per cell, where its point lies from its centre; zero for a cell open at its centre
        public ulong[]? Fits;      // per narrow cell, which of its tried points the agent fits at (bit per point); 0 otherwise
        public int NodeBase;     // first union-find node while regions are built
    }

    public readonly NavMeshBuildSettings Settings;
    public readonly Bounds Bounds;
    public readonly float CellSize;
    public readonly float OriginX, OriginZ, MinY, MaxY;
    public readonly int Width, Depth;
    readonly int m_ChunksX, m_ChunksZ;
    readonly Chunk?[] m_Chunks;
    readonly float m_SlopeTan;
    readonly Vector2[] m_SubPoints; // tried in order of distance from a cell's centre, the centre itself left out
    readonly int[] m_SubBits;       // bit of each of them in a cell's fit mask
    readonly int m_SubHalf;

    /// <summary>Spacing of the points tried in a cell blocked at its centre.</summary>
    public readonly float SubSpacing;

    public int WalkableChunkCount { get; private set; }

    NavGrid(NavMeshBuildSettings settings, Bounds bounds)
    {
        Settings = settings;
        Bounds = bounds;
        CellSize = settings.cellSize;
        var min = bounds.min;
        OriginX = min.X; OriginZ = min.Z;
        MinY = min.Y; MaxY = bounds.max.Y;
        Width = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(bounds.size.X) / CellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(bounds.size.Z) / CellSize));
        m_ChunksX = (Width + ChunkMask) >> ChunkShift;
        m_ChunksZ = (Depth + ChunkMask) >> ChunkShift;
        m_Chunks = new Chunk?[m_ChunksX * m_ChunksZ];
        m_SlopeTan = MathF.Tan(settings.agentSlope * Mathf.Deg2Rad);

        // An odd count keeps the lattice even across cell borders: every SubSpacing, from one cell into the next.
        int n = (int)MathF.Ceiling(CellSize / MaxSubSpacing - 1e-4f);
        if ((n & 1) == 0) n++;
        n = Math.Min(n, MaxSubPointsPerSide);
        SubSpacing = CellSize / n;
        var pts = new List<(Vector2 P, int Bit)>(n * n);
        int half = m_SubHalf = n / 2;
        for (int j = -half; j <= half; j++)
            for (int i = -half; i <= half; i++)
                if ((i | j) != 0) pts.Add((new Vector2(i * SubSpacing, j * SubSpacing), (j + half) * n + i + half));
        pts.Sort(static (a, b) => a.P.LengthSquared().CompareTo(b.P.LengthSquared()));
        m_SubPoints = new Vector2[pts.Count];
        m_SubBits = new int[pts.Count];
        for (int k = 0; k < pts.Count; k++) { m_SubPoints[k] = pts[k].P; m_SubBits[k] = pts[k].Bit; }
    }

    /// <summary>
    /// Points tried inside a cell blocked at its centre are at most this far apart (on cells up to 0.7 m; coarser
    /// grids try 7 × 7), so a way wider than the agent by more than this and a millimetre each side is always found.
    /// </summary>
    public const float MaxSubSpacing = 0.1f;
    const float Clearance = 1e-3f;
    const int MaxSubPointsPerSide = 7; // 49 points: a cell's fit mask is one ulong

    /// <summary>Largest grid a build accepts (cells per side); beyond it the cell size is raised.</summary>
    public const int MaxCellsPerSide = 16384;

    // The build is in NavGrid.Build.cs, the connected regions in NavGrid.Regions.cs; what searches read is here.

    /// <summary>One step of 8-neighbour movement: the neighbour is walkable, within step height, and a diagonal clips no corner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool CanMove(int x, int z, float h0, int dx, int dz, out float h1)
    {
        if (!TryGetHeight(x + dx, z + dz, out h1)) return false;
        if (dx != 0 && dz != 0)
        {
            if (!CanStep(h0, h1, CellSize * 1.41421356f)) return false;
            if (!TryGetHeight(x + dx, z, out float ha) || !CanStep(h0, ha, CellSize)) return false;
            if (!TryGetHeight(x, z + dz, out float hb) || !CanStep(h0, hb, CellSize)) return false;
        }
        else if (!CanStep(h0, h1, CellSize)) return false;
        return true;
    }

    // ---- path search scratch ----

    // Per searcher and chunk index, two ints a cell: the search that last reached it and its node in that search.
    // Stamping by search means nothing is cleared between searches; a chunk index gets its scratch the first time
    // a search enters it. The scratch outlives the grid, and the stamp is the searcher's own count, so the grid a
    // rebuild makes starts on the old one's scratch instead of allocating its own. Each searcher has its own, so
    // one left half-done is not overwritten by another.
    static readonly List<int[]?>[] s_SearchSlots = { new(), new() };
    static readonly int[] s_SearchStamp = new int[NavSearch.SearcherCount];

    /// <summary>Starts a search of a searcher: the stamp its cells are marked with.</summary>
    public int BeginSearch(int searcher)
    {
        var slots = s_SearchSlots[searcher];
        while (slots.Count < m_Chunks.Length) slots.Add(null);
        if (++s_SearchStamp[searcher] == int.MaxValue)
        {
            foreach (var a in slots) if (a != null) Array.Clear(a);
            s_SearchStamp[searcher] = 1;
        }
        return s_SearchStamp[searcher];
    }

    /// <summary>A searcher's scratch of a cell's chunk and the cell's place in it.</summary>
    public int[] SearchSlots(int searcher, int ix, int iz, out int slot)
    {
        slot = (((iz & ChunkMask) << ChunkShift) | (ix & ChunkMask)) << 1;
        return s_SearchSlots[searcher][(iz >> ChunkShift) * m_ChunksX + (ix >> ChunkShift)] ??= new int[ChunkSize * ChunkSize * 2];
    }

    // ---- cells ----

    public bool InGrid(int ix, int iz) => (uint)ix < (uint)Width && (uint)iz < (uint)Depth;

    /// <summary>Height of a walkable cell; false when the cell is outside or blocked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryGetHeight(int ix, int iz, out float h)
    {
        h = 0;
        if (!InGrid(ix, iz)) return false;
        var c = m_Chunks[(iz >> ChunkShift) * m_ChunksX + (ix >> ChunkShift)];
        if (c == null) return false;
        if (c.Heights == null) { h = c.UniformHeight; return true; }
        h = c.Heights[(iz & ChunkMask) * ChunkSize + (ix & ChunkMask)];
        return !float.IsNaN(h);
    }

    /// <summary>Whether a walkable cell is open only away from its centre (near an obstacle).</summary>
    public bool IsNarrow(int ix, int iz)
    {
        if (!InGrid(ix, iz)) return false;
        var c = m_Chunks[(iz >> ChunkShift) * m_ChunksX + (ix >> ChunkShift)];
        return c?.Fits != null && c.Fits[(iz & ChunkMask) * ChunkSize + (ix & ChunkMask)] != 0;
    }

    /// <summary>
    /// Whether the agent fits all along the straight segment (across the ground), judged at the tried points of
    /// the narrow cells it crosses; cells open at their centre count as open throughout.
    /// </summary>
    public bool FitsAlong(Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (SubSpacing * 0.5f)));
        for (int k = 0; k <= steps; k++)
        {
            var p = Vector2.Lerp(a, b, k / (float)steps);
            int ix = CellX(p.X), iz = CellZ(p.Y);
            if (!InGrid(ix, iz)) continue;
            var c = m_Chunks[(iz >> ChunkShift) * m_ChunksX + (ix >> ChunkShift)];
            if (c?.Fits == null) continue;
            ulong fits = c.Fits[(iz & ChunkMask) * ChunkSize + (ix & ChunkMask)];
            if (fits == 0) continue;
            int n = 2 * m_SubHalf + 1;
            int i = Math.Clamp((int)MathF.Round((p.X - CenterX(ix)) / SubSpacing), -m_SubHalf, m_SubHalf);
            int j = Math.Clamp((int)MathF.Round((p.Y - CenterZ(iz)) / SubSpacing), -m_SubHalf, m_SubHalf);
            if ((fits & (1UL << ((j + m_SubHalf) * n + i + m_SubHalf))) == 0) return false;
        }
        return true;
    }

    /// <summary>The point of a cell where the agent fits: its centre, or for a narrow cell the point found in it.</summary>
    public Vector2 PointXZ(int ix, int iz)
    {
        var p = new Vector2(CenterX(ix), CenterZ(iz));
        if (!InGrid(ix, iz)) return p;
        var c = m_Chunks[(iz >> ChunkShift) * m_ChunksX + (ix >> ChunkShift)];
        return c?.Offsets == null ? p : p + c.Offsets[(iz & ChunkMask) * ChunkSize + (ix & ChunkMask)];
    }

    /// <summary>The nearest point of a walkable cell to <paramref name="p"/> across the ground: clamped into the cell, or a narrow cell's own point.</summary>
    public Vector2 NearestInCell(int ix, int iz, Vector3 p)
    {
        if (IsNarrow(ix, iz)) return PointXZ(ix, iz);
        float x0 = OriginX + ix * CellSize, z0 = OriginZ + iz * CellSize;
        float e = CellSize * 0.001f;
        return new Vector2(Math.Clamp(p.X, x0 + e, x0 + CellSize - e), Math.Clamp(p.Z, z0 + e, z0 + CellSize - e));
    }

    /// <summary><see cref="TryGetHeight(int, int, out float)"/> and <see cref="IsNarrow"/> in one look-up, for the path search.</summary>
    public bool TryGetCell(int ix, int iz, out float h, out bool narrow)
    {
        h = 0; narrow = false;
        if (!InGrid(ix, iz)) return false;
        var c = m_Chunks[(iz >> ChunkShift) * m_ChunksX + (ix >> ChunkShift)];
        if (c == null) return false;
        if (c.Heights == null) { h = c.UniformHeight; return true; }
        int i = (iz & ChunkMask) * ChunkSize + (ix & ChunkMask);
        h = c.Heights[i];
        if (float.IsNaN(h)) return false;
        narrow = c.Fits != null && c.Fits[i] != 0;
        return true;
    }

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);
    public float CenterX(int ix) => OriginX + (ix + 0.5f) * CellSize;
    public float CenterZ(int iz) => OriginZ + (iz + 0.5f) * CellSize;

    /// <summary>Whether an agent may move between two neighbouring walkable cells of these heights.</summary>
    public bool CanStep(float h0, float h1, float dist) => MathF.Abs(h1 - h0) <= Settings.agentClimb + m_SlopeTan * dist + 1e-4f;

    /// <summary>Vertical window in which a point counts as standing on a cell of height h.</summary>
    public bool VerticallyOn(float y, float h) => y >= h - Settings.agentHeight * 0.5f - Settings.agentClimb && y <= h + Settings.agentHeight;

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (straight-line distance),
    /// searched in rings of cells around the point's cell.
    /// </summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 result, out float distance)
    {
        result = default; distance = float.PositiveInfinity;
        if (!(maxDistance >= 0) || !float.IsFinite(p.X + p.Y + p.Z)) return false;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        int maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / CellSize) + 1, Math.Max(Width, Depth) + 1);
        // The point may lie off the grid: rings start at the first that can reach it.
        int startRing = Math.Max(0, Math.Max(Math.Max(-cx, cx - (Width - 1)), Math.Max(-cz, cz - (Depth - 1))));
        if (startRing > maxRing) return false;
        float best = float.PositiveInfinity;
        for (int r = startRing; r <= maxRing; r++)
        {
            if ((r - 1) * CellSize > MathF.Min(best, maxDistance)) break;
            for (int dz = -r; dz <= r; dz++)
            {
                bool edgeRow = dz == -r || dz == r;
                int step = edgeRow ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += step == 0 ? 1 : step)
                {
                    int ix = cx + dx, iz = cz + dz;
                    if (!TryGetHeight(ix, iz, out float h)) continue;
                    var xz = NearestInCell(ix, iz, p);
                    var q = new Vector3(xz.X, h, xz.Y);
                    float d = Vector3.Distance(p, q);
                    if (d < best) { best = d; result = q; }
                }
            }
        }
        if (best > maxDistance) return false;
        distance = best;
        return true;
    }
}
