using System.Numerics;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// The pairs again after a far push: only the pairs whose answer the push-out can have changed are asked again,
// on the grid binned at the step's start, so the step meets exactly the pairs a fresh gather would give it.
internal static partial class PhysicsWorld
{
    const byte EntryMoved = 1, EntryFar = 2, PlaceTrigger = 4;
    static byte[] s_PlaceBits = new byte[256];     // per place in the registered list: trigger, and this step's push marks
    static byte[] s_EntryMark = new byte[256];     // per entry, this step's push marks
    static int[] s_RegatherSeen = new int[256];    // the last look that met an entry
    static int s_RegatherStamp;
    static int s_EntryCount;
    static readonly List<Collider> s_Written = new();   // colliders of the bodies the step moved, as written
    static readonly List<int> s_FarEntries = new();
    /// <summary>How far a body pushed less than far can be from where it was binned, with room for the transform's rounding.</summary>
    const float MovedReach = FarPush + 1e-3f;

    /// <summary>
    /// After the push-out moved some body further than the pairs reach. A pair of two bodies each pushed less than
    /// that cannot have come within the skin, and every pair that touches now a fresh gather keeps, so the pairs
    /// asked again are those with a side pushed far, and trigger pairs with a side that moved at all (a trigger
    /// meets by its shape, not the reach). The rest keep the first gather's answer. False when a moved collider
    /// is one the grid does not hold (too wide for its cells, sweeping a long path, or gone from the world):
    /// then everything is gathered again.
    /// </summary>
    static bool RegatherFar()
    {
        int n = s_EntryCount;
        Array.Clear(s_EntryMark, 0, n);
        s_FarEntries.Clear();
        float halfReach = PushReach * 0.5f;
        for (int i = 0; i < s_Written.Count; i++)
        {
            var c = s_Written[i];
            int e = c.m_Entry;
            if (!c.m_InTree || e < 0 || e >= n || !ReferenceEquals(s_Entries[e], c) || (s_Grid[e].Flags & EntryLong) != 0) return false;
            var need = NeededBox(c, out bool swept);
            var box = Grow(need, c.isTrigger ? Skin * 0.5f : halfReach);
            float wide = MathF.Max(box.Max.X - box.Min.X, box.Max.Z - box.Min.Z);
            if (wide > BigExtent || swept && wide > LongExtent) return false;
            s_EntryNeed[e] = need;
            s_EntryBoxes[e] = box;
            var body = c.m_LiveBody;
            bool far = body is not null && body.m_FarPushStep == s_StepCount;
            if (far && s_EntryMark[e] != (EntryMoved | EntryFar)) s_FarEntries.Add(e);
            s_EntryMark[e] = far ? (byte)(EntryMoved | EntryFar) : EntryMoved;
            s_PlaceBits[c.m_Index] |= s_EntryMark[e];
        }

        // The first gather's pairs that stand, read from its sorted keys (places, lower first).
        int pairs = s_StepPairs.Count;
        if (s_PairKeys.Length < pairs) s_PairKeys = new long[Math.Max(pairs, s_PairKeys.Length * 2)];
        var sorted = s_SortedKeys;
        var bits = s_PlaceBits;
        s_PairCount = 0;
        for (int i = 0; i < pairs; i++)
        {
            long key = sorted[i];
            int both = bits[(int)(key >> 32)] | bits[(int)(uint)key];
            if ((both & EntryFar) != 0) continue;
            if ((both & EntryMoved) != 0 && (both & PlaceTrigger) != 0) continue;
            s_PairKeys[s_PairCount++] = key;
        }
        s_StepPairs.Clear();
        int kept = s_PairCount;

        float half = halfReach;
        // Every pair with a side pushed far.
        for (int k = 0; k < s_FarEntries.Count; k++)
        {
            int f = s_FarEntries[k];
            int stamp = NextStamp();
            if (s_Nx > 0) ForCells(in s_EntryBoxes[f], stamp, f, false);
            RegatherStill(in s_EntryBoxes[f], f, false);
            for (int m = k + 1; m < s_FarEntries.Count; m++)
            {
                int g = s_FarEntries[m];
                EntryPair(Math.Min(f, g), Math.Max(f, g));
            }
            for (int q = 0; q < s_Long.Count; q++)
            {
                int l = s_Long[q];
                LongSetup(l, out uint touch, out int fl, out var skinL, out var from, out var path, out var halfL);
                LongMeets(l, f, touch, fl, in skinL, from, path, halfL);
            }
            for (int b = 0; b < s_Big.Count; b++)
            {
                var big = s_Big[b];
                var need = NeededBox(big);
                BigMeets(big, in need, Grow(need, big.isTrigger ? Skin * 0.5f : half), 1u << (big.m_Layer & 31), Seeks(big), f);
            }
        }
        // Trigger pairs with a side that moved, neither pushed far.
        for (int t = 0; t < n; t++)
        {
            if ((s_Grid[t].Flags & (EntryTrigger | EntryLong)) != EntryTrigger || (s_EntryMark[t] & EntryFar) != 0) continue;
            if (s_Nx > 0) ForCells(in s_EntryBoxes[t], NextStamp(), t, true);
            if (t >= s_MovingFrom) RegatherStill(in s_EntryBoxes[t], t, true);
        }
        if (s_Long.Count > 0) LongPairs(true);
        for (int b = 0; b < s_Big.Count; b++)
        {
            var big = s_Big[b];
            var need = NeededBox(big);
            var box = Grow(need, big.isTrigger ? Skin * 0.5f : half);
            uint bit = 1u << (big.m_Layer & 31);
            bool seeks = Seeks(big);
            for (int i = 0; i < s_Written.Count; i++)
            {
                int e = s_Written[i].m_Entry;
                if (s_EntryMark[e] != EntryMoved || !big.isTrigger && (s_Grid[e].Flags & EntryTrigger) == 0) continue;
                BigMeets(big, in need, in box, bit, seeks, e);
            }
        }
        MergePairs(kept);
        return true;
    }

    /// <summary>The kept pairs (in order already) and the few asked again (sorted here) into the step's pairs, in id order.</summary>
    static void MergePairs(int kept)
    {
        var keys = s_PairKeys;
        int n = s_PairCount;
        keys.AsSpan(kept, n - kept).Sort();
        if (s_StepPairs.Capacity < n) s_StepPairs.Capacity = Math.Max(n, s_StepPairs.Capacity * 2);
        int a = 0, b = kept;
        while (a < kept || b < n)
        {
            long k = b == n || a < kept && keys[a] < keys[b] ? keys[a++] : keys[b++];
            s_StepPairs.Add(new StepPair { Lo = s_Colliders[(int)(k >> 32)], Hi = s_Colliders[(int)(uint)k] });
        }
    }

    static int NextStamp()
    {
        if (++s_RegatherStamp == int.MaxValue)
        {
            Array.Clear(s_RegatherSeen);
            s_RegatherStamp = 1;
        }
        return s_RegatherStamp;
    }

    /// <summary>
    /// The entries binned in the cells round <paramref name="box"/>, widened by a short push (a body pushed less
    /// than far is at most that far from where it was binned), each met once with <paramref name="self"/>.
    /// </summary>
    static void ForCells(in JBoundingBox box, int stamp, int self, bool triggerPass)
    {
        int x0 = CellX(box.Min.X - MovedReach), x1 = CellX(box.Max.X + MovedReach);
        int z0 = CellZ(box.Min.Z - MovedReach), z1 = CellZ(box.Max.Z + MovedReach);
        bool selfMoved = s_EntryMark[self] != 0;
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int cell = cz * s_Nx + cx;
                for (int p = s_CellStart[cell], to = s_CellStart[cell + 1]; p < to; p++)
                {
                    int j = s_CellItems[p];
                    if (j == self || s_RegatherSeen[j] == stamp) continue;
                    s_RegatherSeen[j] = stamp;
                    byte mj = s_EntryMark[j];
                    if ((mj & EntryFar) != 0) continue;   // a pair of two far ones is met from the far list
                    if (triggerPass)
                    {
                        if (!selfMoved && mj == 0) continue;
                        // Two triggers are met once, from the lower place.
                        if ((s_Grid[j].Flags & EntryTrigger) != 0 && j < self) continue;
                    }
                    EntryPair(Math.Min(self, j), Math.Max(self, j));
                }
            }
    }

    /// <summary>
    /// What <see cref="ForCells"/> does over the moving cells, over the still ones' cells: a still entry has not
    /// moved, so a moving one meets it whenever it is asked again (two triggers from the lower place, the still one).
    /// </summary>
    static void RegatherStill(in JBoundingBox box, int self, bool triggerPass)
    {
        if (s_StillNx == 0) return;
        var reach = Grow(box, MovedReach + Skin);
        if (!StillCells(in reach, out int x0, out int x1, out int z0, out int z1)) return;
        bool selfMoved = s_EntryMark[self] != 0;
        if (triggerPass && !selfMoved) return;
        int stamp = NextStillStamp();
        for (int z = z0; z <= z1; z++)
            for (int p = s_StillStart[z * s_StillNx + x0], to = s_StillStart[z * s_StillNx + x1 + 1]; p < to; p++)
            {
                int j = s_StillItems[p];
                if (s_StillSeen[j] == stamp) continue;
                s_StillSeen[j] = stamp;
                if (triggerPass && (s_Grid[j].Flags & EntryTrigger) != 0) continue;   // met from the still trigger's own pass
                EntryPair(j, self);
            }
    }

    /// <summary>Whether a long sweep's pair with entry <paramref name="j"/> is asked again: a trigger pair whose entry moved, not far.</summary>
    static bool Retested(int longFlags, int j) =>
        s_EntryMark[j] == EntryMoved && ((longFlags | s_Grid[j].Flags) & EntryTrigger) != 0;
}
