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
internal sealed class NavGrid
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

    // ---- build ----

    struct Box
    {
        public Vector3 C, AX, AY, AZ, E; // centre, world directions of the local axes, half extents
        public Vector3 EI;               // half extents grown by the agent radius (how the box blocks)
        public float MinX, MaxX, MinZ, MaxZ;
        public bool Walkable, AxisAligned;
        /// <summary>Turned about the vertical only: its sides stand straight and its top is level.</summary>
        public bool Upright;

        /// <summary>Vertical extent of the box on the column through (x, z), if the column meets it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public readonly bool Column(float x, float z, bool grown, out float lo, out float hi)
        {
            lo = float.NegativeInfinity; hi = float.PositiveInfinity;
            var e = grown ? EI : E;
            var o = new Vector3(x, 0, z) - C;
            if (!Slab(Vector3.Dot(o, AX), AX.Y, e.X, ref lo, ref hi)) return false;
            if (!Slab(Vector3.Dot(o, AY), AY.Y, e.Y, ref lo, ref hi)) return false;
            if (!Slab(Vector3.Dot(o, AZ), AZ.Y, e.Z, ref lo, ref hi)) return false;
            return lo <= hi;
        }

        static bool Slab(float o, float d, float e, ref float lo, ref float hi)
        {
            if (MathF.Abs(d) < 1e-7f) return MathF.Abs(o) <= e;
            float t1 = (-e - o) / d, t2 = (e - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > lo) lo = t1;
            if (t2 < hi) hi = t2;
            return lo <= hi;
        }
    }

    /// <summary>How a build runs; the defaults are the fast ones, and every choice gives the same grid.</summary>
    internal struct BuildOptions
    {
        /// <summary>Chunks rasterised on several threads.</summary>
        public bool Parallel;
        /// <summary>A cell blocked at its centre by a box that surely blocks the whole cell skips its inner points.</summary>
        public bool Shortcuts;

        public static BuildOptions Fast => new() { Parallel = true, Shortcuts = true };
        /// <summary>Every point of every cell tested, on the calling thread: the plain build the fast one must equal.</summary>
        public static BuildOptions Plain => default;
    }

    /// <summary>Threads a parallel build uses at most: the machine also runs the game's own frame.</summary>
    internal static int MaxBuildThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    // The build's loops are compiled in full at their first call (AggressiveOptimization): a road rebuilds a few
    // times a session, too seldom for the runtime's tiers to reach them before the player's first crossings, and
    // those ran their first, unoptimised code at two to five times the time.
    public static NavGrid Build(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
        => Build(settings, sources, bounds, BuildOptions.Fast);

    internal static NavGrid Build(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds, BuildOptions options)
    {
        settings = settings.Validated();
        float side = MathF.Max(MathF.Abs(bounds.size.X), MathF.Abs(bounds.size.Z));
        if (side / settings.cellSize > MaxCellsPerSide)
        {
            float cs = side / MaxCellsPerSide;
            Log.Warning("Navigation box {0} is too large for cell size {1}; using {2}.", bounds.size, settings.cellSize, cs);
            settings.cellSize = cs;
        }
        var grid = new NavGrid(settings, bounds);
        grid.Rasterize(sources, options);
        grid.BuildRegions(options.Shortcuts);
        return grid;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Rasterize(IReadOnlyList<NavMeshBuildSource> sources, BuildOptions options)
    {
        float slopeCos = MathF.Cos(Settings.agentSlope * Mathf.Deg2Rad);
        var boxList = new List<Box>(sources.Count);
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!float.IsFinite(s.center.X + s.center.Y + s.center.Z + s.size.X + s.size.Y + s.size.Z)) continue;
            var q = s.rotation;
            if (!(q.LengthSquared() > 1e-8f)) q = Quaternion.Identity;
            q = Quaternion.Normalize(q);
            var b = new Box
            {
                C = s.center,
                AX = Vector3.Transform(Vector3.UnitX, q),
                AY = Vector3.Transform(Vector3.UnitY, q),
                AZ = Vector3.Transform(Vector3.UnitZ, q),
                E = Vector3.Abs(s.size) * 0.5f,
                Walkable = s.kind == NavMeshSourceKind.Walkable,
            };
            if (b.Walkable)
            {
                // The face most facing up is the walking surface; too steep and the box only blocks.
                float up = MathF.Max(MathF.Abs(b.AX.Y), MathF.Max(MathF.Abs(b.AY.Y), MathF.Abs(b.AZ.Y)));
                if (up < slopeCos - 1e-5f) b.Walkable = false;
            }
            // Where a box blocks, it blocks grown by the agent radius across the ground.
            // A millimetre more, so that an agent exactly as wide as a gap counts as not fitting wherever the gap
            // lies on the grid, rather than fitting or not by rounding.
            b.EI = b.E + (Settings.agentRadius + Clearance) * new Vector3(Horizontal(b.AX), Horizontal(b.AY), Horizontal(b.AZ));
            b.AxisAligned = MathF.Abs(b.AX.X - 1) < 1e-5f && MathF.Abs(b.AY.Y - 1) < 1e-5f && MathF.Abs(b.AZ.Z - 1) < 1e-5f;
            b.Upright = MathF.Abs(b.AX.Y) < 1e-7f && MathF.Abs(b.AZ.Y) < 1e-7f && MathF.Abs(b.AY.X) < 1e-4f && MathF.Abs(b.AY.Z) < 1e-4f;
            var r = new Vector3(
                MathF.Abs(b.AX.X) * b.EI.X + MathF.Abs(b.AY.X) * b.EI.Y + MathF.Abs(b.AZ.X) * b.EI.Z,
                MathF.Abs(b.AX.Y) * b.EI.X + MathF.Abs(b.AY.Y) * b.EI.Y + MathF.Abs(b.AZ.Y) * b.EI.Z,
                MathF.Abs(b.AX.Z) * b.EI.X + MathF.Abs(b.AY.Z) * b.EI.Y + MathF.Abs(b.AZ.Z) * b.EI.Z);
            b.MinX = b.C.X - r.X; b.MaxX = b.C.X + r.X;
            b.MinZ = b.C.Z - r.Z; b.MaxZ = b.C.Z + r.Z;
            // Boxes wholly above or below the build box play no part.
            if (b.C.Y - r.Y > MaxY + Settings.agentHeight || b.C.Y + r.Y < MinY) continue;
            boxList.Add(b);
        }
        var boxes = boxList.ToArray();

        // Which boxes touch which chunk.
        var perChunk = new List<int>?[m_Chunks.Length];
        var hasGround = new bool[m_Chunks.Length];
        for (int i = 0; i < boxes.Length; i++)
        {
            ref readonly var b = ref boxes[i];
            ChunkRange(b.MinX, b.MaxX, OriginX, m_ChunksX, out int cx0, out int cx1);
            ChunkRange(b.MinZ, b.MaxZ, OriginZ, m_ChunksZ, out int cz0, out int cz1);
            for (int cz = cz0; cz <= cz1; cz++)
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    int ci = cz * m_ChunksX + cx;
                    (perChunk[ci] ??= new List<int>(2)).Add(i);
                    if (b.Walkable) hasGround[ci] = true;
                }
        }

        var todo = new List<int>();
        for (int ci = 0; ci < m_Chunks.Length; ci++) if (hasGround[ci]) todo.Add(ci);
        // Each chunk is worked out from the boxes alone and written only into its own slot, so the threads share
        // nothing they write and the grid is the one a single thread builds.
        bool shortcuts = options.Shortcuts;
        if (options.Parallel && MaxBuildThreads > 1 && todo.Count > 1)
            System.Threading.Tasks.Parallel.For(0, todo.Count, new ParallelOptions { MaxDegreeOfParallelism = MaxBuildThreads },
                k => m_Chunks[todo[k]] = RasterizeChunk(todo[k], boxes, perChunk[todo[k]]!.ToArray(), shortcuts));
        else
            foreach (int ci in todo) m_Chunks[ci] = RasterizeChunk(ci, boxes, perChunk[ci]!.ToArray(), shortcuts);
        foreach (var c in m_Chunks) if (c != null) WalkableChunkCount++;
    }

    /// <summary>One chunk's cells; null when none of them is walkable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Chunk? RasterizeChunk(int ci, Box[] boxes, int[] list, bool shortcuts)
    {
        int cx = ci % m_ChunksX, cz = ci / m_ChunksX;
        int x0 = cx << ChunkShift, z0 = cz << ChunkShift;
        var chunk = new Chunk();
        if (list.Length == 1 && CoversFlat(boxes[list[0]], x0, z0, out float top))
        {
            chunk.UniformHeight = top;
            return chunk;
        }
        var heights = new float[ChunkSize * ChunkSize];
        bool any = false;
        for (int lz = 0; lz < ChunkSize; lz++)
        {
            int iz = z0 + lz;
            for (int lx = 0; lx < ChunkSize; lx++)
            {
                int ix = x0 + lx;
                float h = float.NaN;
                if (ix < Width && iz < Depth)
                {
                    float x = OriginX + (ix + 0.5f) * CellSize, z = OriginZ + (iz + 0.5f) * CellSize;
                    h = CellHeight(boxes, list, x, z, out int blocker);
                    if (blocker >= 0 && !(shortcuts && BlocksWholeCell(boxes[blocker], x, z)))
                    {
                        // Too close to something at the centre: the agent may still fit elsewhere in the cell.
                        ulong fits = 0;
                        for (int k = m_SubPoints.Length - 1; k >= 0; k--)
                        {
                            var o = m_SubPoints[k];
                            float hk = CellHeight(boxes, list, x + o.X, z + o.Y, out _);
                            if (float.IsNaN(hk)) continue;
                            fits |= 1UL << m_SubBits[k];
                            h = hk; // the last found is the point nearest the centre
                            (chunk.Offsets ??= new Vector2[ChunkSize * ChunkSize])[lz * ChunkSize + lx] = o;
                        }
                        if (fits != 0) (chunk.Fits ??= new ulong[ChunkSize * ChunkSize])[lz * ChunkSize + lx] = fits;
                    }
                }
                heights[lz * ChunkSize + lx] = h;
                if (!float.IsNaN(h)) any = true;
            }
        }
        if (!any) return null;
        chunk.Heights = heights;
        return chunk;
    }

    /// <summary>
    /// Whether a box that blocks a cell's centre blocks every point tried in the cell too, whatever ground lies
    /// under them: an upright obstacle that holds the cell's whole square (by a margin far above rounding) and
    /// reaches over the highest ground the build box takes and under the headroom of the lowest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool BlocksWholeCell(in Box b, float x, float z)
    {
        const float Margin = 1e-2f;
        if (b.Walkable || !b.Upright) return false;
        if (!b.Column(x, z, true, out float lo, out float hi)) return false;
        if (!(hi > MaxY + 0.02f + Margin) || !(lo < MinY + Settings.agentHeight - Margin)) return false;
        float s = m_SubHalf * SubSpacing;
        // The box's own tilt, under 1e-7, still moves its sides by that much of its height off the ground.
        float slack = Margin + MathF.Abs(b.C.Y) * 2e-7f;
        float ex = b.EI.X - slack, ez = b.EI.Z - slack;
        for (int k = 0; k < 4; k++)
        {
            float dx = x + ((k & 1) == 0 ? -s : s) - b.C.X, dz = z + ((k & 2) == 0 ? -s : s) - b.C.Z;
            if (!(MathF.Abs(dx * b.AX.X + dz * b.AX.Z) <= ex) || !(MathF.Abs(dx * b.AZ.X + dz * b.AZ.Z) <= ez)) return false;
        }
        return true;
    }

    static float Horizontal(Vector3 axis) => MathF.Sqrt(axis.X * axis.X + axis.Z * axis.Z);

    void ChunkRange(float min, float max, float origin, int chunks, out int c0, out int c1)
    {
        float span = CellSize * ChunkSize;
        c0 = Math.Clamp((int)MathF.Floor((min - origin) / span), 0, chunks - 1);
        c1 = Math.Clamp((int)MathF.Floor((max - origin) / span), 0, chunks - 1);
    }

    bool CoversFlat(in Box b, int x0, int z0, out float top)
    {
        top = b.C.Y + b.E.Y;
        if (!b.Walkable || !b.AxisAligned || top < MinY || top > MaxY) return false;
        int x1 = Math.Min(x0 + ChunkSize, Width), z1 = Math.Min(z0 + ChunkSize, Depth);
        float cx0 = OriginX + (x0 + 0.5f) * CellSize, cx1 = OriginX + (x1 - 0.5f) * CellSize;
        float cz0 = OriginZ + (z0 + 0.5f) * CellSize, cz1 = OriginZ + (z1 - 0.5f) * CellSize;
        if (x1 < x0 + ChunkSize || z1 < z0 + ChunkSize) return false; // edge chunks keep per-cell data
        return cx0 >= b.C.X - b.E.X && cx1 <= b.C.X + b.E.X && cz0 >= b.C.Z - b.E.Z && cz1 <= b.C.Z + b.E.Z;
    }

    /// <summary>
    /// Height of the ground the agent can stand on at (x, z); NaN where there is none, or where there is ground
    /// but no room, and then <paramref name="blocker"/> is the box in the way (−1 otherwise).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float CellHeight(Box[] boxes, int[] list, float x, float z, out int blocker)
    {
        blocker = -1;
        float h = float.NegativeInfinity;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var b = ref boxes[list[i]];
            if (!b.Walkable) continue;
            if (x < b.MinX || x > b.MaxX || z < b.MinZ || z > b.MaxZ) continue;
            if (!b.Column(x, z, false, out _, out float hi)) continue;
            if (hi < MinY || hi > MaxY) continue;
            if (hi > h) h = hi;
        }
        if (float.IsNegativeInfinity(h)) return float.NaN;
        float clearLo = h + 0.02f, clearHi = h + Settings.agentHeight;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var b = ref boxes[list[i]];
            if (x < b.MinX || x > b.MaxX || z < b.MinZ || z > b.MaxZ) continue;
            if (!b.Column(x, z, true, out float lo, out float hi)) continue;
            // Obstacles block; so does ground that rises out of the build box (a wall given as ground).
            if (b.Walkable && !(b.Column(x, z, false, out _, out float top) ? top > MaxY : hi > MaxY)) continue;
            if (hi > clearLo && lo < clearHi) { blocker = list[i]; return float.NaN; }
        }
        return h;
    }

    /// <summary>
    /// The first difference between two builds, cell by cell (height, point, fit mask, region), or null when
    /// they are the same grid.
    /// </summary>
    public string? FirstDifference(NavGrid other)
    {
        if (Width != other.Width || Depth != other.Depth || OriginX != other.OriginX || OriginZ != other.OriginZ || CellSize != other.CellSize)
            return $"grids differ: {Width} × {Depth} at ({OriginX}, {OriginZ}) by {CellSize} against {other.Width} × {other.Depth} at ({other.OriginX}, {other.OriginZ}) by {other.CellSize}";
        if (WalkableChunkCount != other.WalkableChunkCount) return $"{WalkableChunkCount} walkable chunks against {other.WalkableChunkCount}";
        for (int iz = 0; iz < Depth; iz++)
            for (int ix = 0; ix < Width; ix++)
            {
                bool a = TryGetHeight(ix, iz, out float ha), b = other.TryGetHeight(ix, iz, out float hb);
                if (a != b || BitConverter.SingleToInt32Bits(ha) != BitConverter.SingleToInt32Bits(hb))
                    return $"cell ({ix}, {iz}): height {(a ? ha : float.NaN)} against {(b ? hb : float.NaN)}";
                if (PointXZ(ix, iz) != other.PointXZ(ix, iz)) return $"cell ({ix}, {iz}): point {PointXZ(ix, iz)} against {other.PointXZ(ix, iz)}";
                if (FitsOf(ix, iz) != other.FitsOf(ix, iz)) return $"cell ({ix}, {iz}): fits {FitsOf(ix, iz):X} against {other.FitsOf(ix, iz):X}";
                if (RegionOf(ix, iz) != other.RegionOf(ix, iz)) return $"cell ({ix}, {iz}): region {RegionOf(ix, iz)} against {other.RegionOf(ix, iz)}";
                if (RegionSize(RegionOf(ix, iz)) != other.RegionSize(RegionOf(ix, iz))) return $"cell ({ix}, {iz}): region of {RegionSize(RegionOf(ix, iz))} cells against {other.RegionSize(RegionOf(ix, iz))}";
            }
        return null;
    }

    ulong FitsOf(int ix, int iz)
    {
        var c = m_Chunks[(iz >> ChunkShift) * m_ChunksX + (ix >> ChunkShift)];
        return c?.Fits == null ? 0 : c.Fits[(iz & ChunkMask) * ChunkSize + (ix & ChunkMask)];
    }

    // ---- connected regions ----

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
