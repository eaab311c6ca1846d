using System.Numerics;

namespace Ashveil.Engine;

/// <summary>
/// The built navigation data: a height field of walkable cells over a box, stored in chunks of 32 × 32 cells.
/// Chunks no walkable box touches are not stored, and a chunk wholly covered by one flat ground box is a
/// single height, so a 2000 m square road costs memory only where something stands on it.
/// </summary>
internal sealed class NavGrid
{
    public const int ChunkShift = 5;
    public const int ChunkSize = 1 << ChunkShift;
    const int ChunkMask = ChunkSize - 1;

    sealed class Chunk
    {
        public float UniformHeight;
        public float[]? Heights; // NaN = not walkable; null = every cell walkable at UniformHeight
    }

    public readonly NavMeshBuildSettings Settings;
    public readonly Bounds Bounds;
    public readonly float CellSize;
    public readonly float OriginX, OriginZ, MinY, MaxY;
    public readonly int Width, Depth;
    readonly int m_ChunksX, m_ChunksZ;
    readonly Chunk?[] m_Chunks;
    readonly float m_SlopeTan;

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
    }

    /// <summary>Largest grid a build accepts (cells per side); beyond it the cell size is raised.</summary>
    public const int MaxCellsPerSide = 16384;

    // ---- build ----

    struct Box
    {
        public Vector3 C, AX, AY, AZ, E; // centre, world directions of the local axes, half extents
        public float MinX, MaxX, MinZ, MaxZ;
        public bool Walkable, AxisAligned;

        /// <summary>Vertical extent of the box on the column through (x, z), if the column meets it.</summary>
        public bool Column(float x, float z, out float lo, out float hi)
        {
            lo = float.NegativeInfinity; hi = float.PositiveInfinity;
            var o = new Vector3(x, 0, z) - C;
            if (!Slab(Vector3.Dot(o, AX), AX.Y, E.X, ref lo, ref hi)) return false;
            if (!Slab(Vector3.Dot(o, AY), AY.Y, E.Y, ref lo, ref hi)) return false;
            if (!Slab(Vector3.Dot(o, AZ), AZ.Y, E.Z, ref lo, ref hi)) return false;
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

    public static NavGrid Build(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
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
        grid.Rasterize(sources);
        return grid;
    }

    void Rasterize(IReadOnlyList<NavMeshBuildSource> sources)
    {
        float slopeCos = MathF.Cos(Settings.agentSlope * Mathf.Deg2Rad);
        var boxes = new List<Box>(sources.Count);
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
            if (!b.Walkable)
            {
                // Grow obstacles by the agent radius across the ground.
                b.E.X += Settings.agentRadius * Horizontal(b.AX);
                b.E.Y += Settings.agentRadius * Horizontal(b.AY);
                b.E.Z += Settings.agentRadius * Horizontal(b.AZ);
            }
            b.AxisAligned = MathF.Abs(b.AX.X - 1) < 1e-5f && MathF.Abs(b.AY.Y - 1) < 1e-5f && MathF.Abs(b.AZ.Z - 1) < 1e-5f;
            var r = new Vector3(
                MathF.Abs(b.AX.X) * b.E.X + MathF.Abs(b.AY.X) * b.E.Y + MathF.Abs(b.AZ.X) * b.E.Z,
                MathF.Abs(b.AX.Y) * b.E.X + MathF.Abs(b.AY.Y) * b.E.Y + MathF.Abs(b.AZ.Y) * b.E.Z,
                MathF.Abs(b.AX.Z) * b.E.X + MathF.Abs(b.AY.Z) * b.E.Y + MathF.Abs(b.AZ.Z) * b.E.Z);
            b.MinX = b.C.X - r.X; b.MaxX = b.C.X + r.X;
            b.MinZ = b.C.Z - r.Z; b.MaxZ = b.C.Z + r.Z;
            // Boxes wholly above or below the build box play no part.
            if (b.C.Y - r.Y > MaxY + Settings.agentHeight || b.C.Y + r.Y < MinY) continue;
            boxes.Add(b);
        }

        // Which boxes touch which chunk.
        var perChunk = new List<int>?[m_Chunks.Length];
        var hasGround = new bool[m_Chunks.Length];
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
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

        for (int ci = 0; ci < m_Chunks.Length; ci++)
        {
            if (!hasGround[ci]) continue;
            var list = perChunk[ci]!;
            int cx = ci % m_ChunksX, cz = ci / m_ChunksX;
            int x0 = cx << ChunkShift, z0 = cz << ChunkShift;
            var chunk = new Chunk();
            if (list.Count == 1 && CoversFlat(boxes[list[0]], x0, z0, out float top))
            {
                chunk.UniformHeight = top;
                m_Chunks[ci] = chunk;
                WalkableChunkCount++;
                continue;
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
                        h = CellHeight(boxes, list, x, z);
                    }
                    heights[lz * ChunkSize + lx] = h;
                    if (!float.IsNaN(h)) any = true;
                }
            }
            if (!any) continue;
            chunk.Heights = heights;
            m_Chunks[ci] = chunk;
            WalkableChunkCount++;
        }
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

    float CellHeight(List<Box> boxes, List<int> list, float x, float z)
    {
        float h = float.NegativeInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var b = boxes[list[i]];
            if (!b.Walkable) continue;
            if (x < b.MinX || x > b.MaxX || z < b.MinZ || z > b.MaxZ) continue;
            if (!b.Column(x, z, out _, out float hi)) continue;
            if (hi < MinY || hi > MaxY) continue;
            if (hi > h) h = hi;
        }
        if (float.IsNegativeInfinity(h)) return float.NaN;
        float clearLo = h + 0.02f, clearHi = h + Settings.agentHeight;
        for (int i = 0; i < list.Count; i++)
        {
            var b = boxes[list[i]];
            if (b.Walkable) continue;
            if (x < b.MinX || x > b.MaxX || z < b.MinZ || z > b.MaxZ) continue;
            if (!b.Column(x, z, out float lo, out float hi)) continue;
            if (hi > clearLo && lo < clearHi) return float.NaN;
        }
        return h;
    }

    // ---- cells ----

    public bool InGrid(int ix, int iz) => (uint)ix < (uint)Width && (uint)iz < (uint)Depth;

    /// <summary>Height of a walkable cell; false when the cell is outside or blocked.</summary>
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
                    float x0 = OriginX + ix * CellSize, z0 = OriginZ + iz * CellSize;
                    float e = CellSize * 0.001f;
                    var q = new Vector3(Math.Clamp(p.X, x0 + e, x0 + CellSize - e), h, Math.Clamp(p.Z, z0 + e, z0 + CellSize - e));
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
