using System.Numerics;
using System.Reflection;
using Ashveil.Engine.Navigation;

namespace Ashveil.Benchmarks;

/// <summary>
/// Fingerprints of built navigation, for telling two trees' builds apart: every cell of the grid (height, point,
/// fit mask, region, bit for bit) and the corners of a fan of paths over it. Read through reflection, as the grid
/// is the engine's own; self-contained, so the same file runs in an older tree.
/// </summary>
static class NavFingerprint
{
    const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>The grid's cells, chunk by chunk; 0 when nothing is built.</summary>
    public static ulong Grid(NavMeshData data)
    {
        var grid = typeof(NavMeshData).GetField("Grid", Any)!.GetValue(data);
        if (grid == null) return 0;
        var chunks = (Array)grid.GetType().GetField("m_Chunks", Any)!.GetValue(grid)!;
        ulong h = 14695981039346656037UL;
        void Add(ulong v) { h ^= v; h *= 1099511628211UL; }
        foreach (var c in chunks)
        {
            if (c == null) { Add(0x9e3779b97f4a7c15UL); continue; }
            var t = c.GetType();
            Add(BitConverter.SingleToUInt32Bits((float)t.GetField("UniformHeight", Any)!.GetValue(c)!));
            Add((ulong)(int)t.GetField("UniformRegion", Any)!.GetValue(c)!);
            if (t.GetField("Heights", Any)!.GetValue(c) is float[] heights) foreach (var x in heights) Add(BitConverter.SingleToUInt32Bits(x));
            if (t.GetField("Regions", Any)!.GetValue(c) is int[] regions) foreach (var x in regions) Add((ulong)x);
            if (t.GetField("Offsets", Any)!.GetValue(c) is Vector2[] offsets)
                foreach (var x in offsets) Add(BitConverter.SingleToUInt32Bits(x.X) ^ (ulong)BitConverter.SingleToUInt32Bits(x.Y) << 32);
            if (t.GetField("Fits", Any)!.GetValue(c) is ulong[] fits) foreach (var x in fits) Add(x);
        }
        return h;
    }

    /// <summary>
    /// Paths from <paramref name="from"/> to a seeded fan of points over the build box, through the registered
    /// navigation: their status and corners, and how many completed.
    /// </summary>
    public static (ulong Hash, int Complete, int Paths) Paths(Vector3 from, Bounds box, int count = 64)
    {
        var random = new System.Random(11);
        var path = new NavMeshPath();
        ulong h = 14695981039346656037UL;
        void Add(ulong v) { h ^= v; h *= 1099511628211UL; }
        int complete = 0;
        for (int i = 0; i < count; i++)
        {
            var to = new Vector3(
                box.min.X + (float)random.NextDouble() * box.size.X,
                box.center.Y,
                box.min.Z + (float)random.NextDouble() * box.size.Z);
            NavMesh.CalculatePath(from, to, path);
            Add((ulong)path.status);
            if (path.status == NavMeshPathStatus.PathComplete) complete++;
            for (int k = 0; k < path.cornerCount; k++)
            {
                var p = path.GetCorner(k);
                Add(BitConverter.SingleToUInt32Bits(p.X));
                Add(BitConverter.SingleToUInt32Bits(p.Y));
                Add(BitConverter.SingleToUInt32Bits(p.Z));
            }
        }
        return (h, complete, count);
    }
}
