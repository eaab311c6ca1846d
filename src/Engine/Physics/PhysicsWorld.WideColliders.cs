using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// Wide colliders (the ground, fences, house blocks, a wide zone) are not binned: each meets the step's entries by
// box, asking only the grid cells under it where those hold few of the entries.
internal static partial class PhysicsWorld
{
    // Each wide collider's boxes are worked out once a gather, not once per collider it is tested against.
    static JBoundingBox[] s_BigBoxes = new JBoundingBox[64];
    static void BigPairs(int n)
    {
        var half = PushReach * 0.5f;
        if (s_BigBoxes.Length < s_Big.Count) s_BigBoxes = new JBoundingBox[s_Big.Count * 2];
        for (int k = 0; k < s_Big.Count; k++) s_BigBoxes[k] = Grow(NeededBox(s_Big[k]), half);
        for (int k = 0; k < s_Big.Count; k++)
        {
            var big = s_Big[k];
            var need = NeededBox(big);
            var box = big.isTrigger ? Grow(need, Skin * 0.5f) : s_BigBoxes[k];
            var skin = Grow(need, Skin);
            uint bit = 1u << (big.m_Layer & 31);
            bool seeks = Seeks(big);
            if (!BigCellPairs(big, in skin, in box, bit, seeks, n))
                for (int i = 0; i < n; i++) BigMeets(big, in skin, in box, bit, seeks, i);
            else BigStill(big, in skin, in box, bit, seeks);
            for (int m = k + 1; m < s_Big.Count; m++)
                if (!JBoundingBox.Disjoint(box, s_BigBoxes[m])) Consider(big, s_Big[m]);
        }
    }

    /// <summary>
    /// A setting (tests set 0 to ask the cells always, or more than the entries to walk the entries): a wide collider
    /// asks the cells under it while they hold under 1 / this of the entries.
    /// </summary>
    internal static int BigCellShare { get; set; } = 4;
    static int[] s_BigSeen = new int[256];   // the wide collider that last looked at an entry, by a running stamp
    static int s_BigStamp;

    /// <summary>
    /// A wide collider (a house block, a fence) asks only the grid cells under its box, and the long sweeps,
    /// instead of every entry: an entry that can meet it is binned in a cell its box covers. The pairs are the
    /// same (they are sorted after the gather), each taken once. Where its cells hold more than a quarter as many
    /// entries as there are (the ground under everything, a fence through the crowd) it returns false and the
    /// caller walks the entries in order.
    /// </summary>
    static bool BigCellPairs(Collider big, in JBoundingBox skin, in JBoundingBox box, uint bit, bool seeks, int n)
    {
        if (s_Nx == 0) return false;
        // The reach of both tests: the skin box for a trigger side, the pair box for solids.
        float minX = MathF.Min(skin.Min.X, box.Min.X), maxX = MathF.Max(skin.Max.X, box.Max.X);
        float minZ = MathF.Min(skin.Min.Z, box.Min.Z), maxZ = MathF.Max(skin.Max.Z, box.Max.Z);
        if (maxX < s_GridX || maxZ < s_GridZ || minX > s_GridX + s_Nx * s_Cell || minZ > s_GridZ + s_Nz * s_Cell)
        {
            // Beside the grid: only the long sweeps, which sit in no cell, can reach it.
            for (int k = 0; k < s_Long.Count; k++) BigMeets(big, in skin, in box, bit, seeks, s_Long[k]);
            return true;
        }
        int x0 = CellX(minX), x1 = CellX(maxX), z0 = CellZ(minZ), z1 = CellZ(maxZ);
        // A row's cells sit together in the cell list, so what lies under the box is counted a row at a time.
        // Picking entries out of cells costs more each than walking them in order: worth it only well under half.
        int refs = 0;
        for (int cz = z0; cz <= z1; cz++) refs += s_CellStart[cz * s_Nx + x1 + 1] - s_CellStart[cz * s_Nx + x0];
        if (refs * BigCellShare > n) return false;
        if (s_BigSeen.Length < n) s_BigSeen = new int[Math.Max(n, s_BigSeen.Length * 2)];
        if (++s_BigStamp == int.MaxValue) { Array.Clear(s_BigSeen); s_BigStamp = 1; }
        int stamp = s_BigStamp;
        var seen = s_BigSeen;
        for (int cz = z0; cz <= z1; cz++)
            for (int p = s_CellStart[cz * s_Nx + x0], to = s_CellStart[cz * s_Nx + x1 + 1]; p < to; p++)
            {
                int i = s_CellItems[p];
                if (seen[i] == stamp) continue;
                seen[i] = stamp;
                BigMeets(big, in skin, in box, bit, seeks, i);
            }
        for (int k = 0; k < s_Long.Count; k++) BigMeets(big, in skin, in box, bit, seeks, s_Long[k]);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void BigMeets(Collider big, in JBoundingBox skin, in JBoundingBox box, uint bit, bool seeks, int i)
    {
        if ((s_Grid[i].Touch & bit) == 0 || !seeks && (s_Grid[i].Flags & EntrySeeks) == 0) return;
        if (big.isTrigger || (s_Grid[i].Flags & EntryTrigger) != 0
                ? JBoundingBox.Disjoint(skin, s_EntryNeed[i])
                : JBoundingBox.Disjoint(box, s_EntryBoxes[i])) return;
        Consider(big, s_Entries[i]);
    }
}
