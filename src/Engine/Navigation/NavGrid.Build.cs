using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ashveil.Engine.Navigation;

// The build: sources rasterised into chunks of cells, then the regions labelled (NavGrid.Regions.cs).
internal sealed partial class NavGrid
{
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

    /// <summary>A setting: the threads a parallel build uses at most, as the machine also runs the game's own frame.</summary>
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
}
