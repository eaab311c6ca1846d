using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// Colliders that stand still (walls, lying loot, roof triggers, zones) are kept apart from the step's grid: they
// hold the first grid entries and a grid of their own, built when the set of them changes, with the pairs they
// make among themselves. A step bins only what moves; each still entry asks the moving cells under it, and long
// sweeps, wide colliders and the pairs asked again after a far push ask the still ones' cells. A
// pair is kept by the same tests either way (the cells only narrow the search, and the pairs are sorted after),
// so a step meets exactly the pairs the one grid gives.
internal static partial class PhysicsWorld
{
    /// <summary>Steps a collider without a moving body must keep its box to count as still.</summary>
    const int QuietSteps = 8;

    static readonly List<Collider> s_Still = new();
    static readonly List<long> s_StillPairs = new();   // entry pairs of two still ones, lower first
    static JBoundingBox[] s_StillBox = new JBoundingBox[64];   // its box when the set was built
    static int[] s_StillLayer = new int[64];
    static bool[] s_StillTrigger = new bool[64];
    static bool s_StillDirty = true;
    static int s_StillNew;   // colliders found still during the last gather that the set does not hold yet
    static int s_StillCount;
    static float s_StillX, s_StillZ, s_StillCell;
    static int s_StillNx, s_StillNz;
    static int[] s_StillStart = new int[1024], s_StillItems = new int[256], s_StillSeen = new int[64];
    static int s_StillStamp;

    /// <summary>How many colliders the still set holds now (the tests read it).</summary>
    internal static int StillCount => s_StillCount;

    static void ForgetStill()
    {
        for (int i = 0; i < s_Still.Count; i++) s_Still[i].m_StillSlot = -1;
        s_Still.Clear();
        s_StillPairs.Clear();
        s_StillCount = 0;
        s_StillNx = s_StillNz = 0;
        s_StillDirty = true;
        s_StillNew = 0;
        s_StillDropped = 0;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool SameBox(in JBoundingBox a, in JBoundingBox b) => a.Min == b.Min && a.Max == b.Max;

    /// <summary>
    /// Before the gather: the still ones checked (a move, a switch, a new body, layer or trigger flag, or a
    /// changed layer matrix marks the set for rebuilding), and the set rebuilt when marked or when others have
    /// come to rest. Returns how many entries the still ones hold.
    /// </summary>
    static int PrepareStill()
    {
        for (int k = 0; k < s_Still.Count && !s_StillDirty; k++)
        {
            var c = s_Still[k];
            if (c.m_StillSlot != k) continue;   // dropped already
            if (c.IsDestroyed || !c.m_InTree || c.m_LiveBody is not null || !c.m_HasPrev || c.m_PrevPosition != c.m_Position
                || c.m_Layer != s_StillLayer[k] || c.isTrigger != s_StillTrigger[k] || !SameBox(c.m_Box, s_StillBox[k]))
            {
                DropStill(k, c);
                c.m_QuietSteps = 0;
                c.m_QuietBox = c.m_Box;
            }
        }
        if (s_StillDirty || s_StillNew > 0 || 2 * s_StillDropped > s_StillCount) BuildStill();
        s_StillNew = 0;
        return s_StillCount;
    }

    static int s_StillDropped;

    /// <summary>
    /// A still one that moved or changed leaves the set without a rebuild: it is binned as moving from now on, and
    /// its old entry meets nothing (no layer of its own, none it touches, no flags).
    /// </summary>
    static void DropStill(int k, Collider c)
    {
        c.m_StillSlot = -1;
        s_Grid[k].Touch = s_Grid[k].Bit = 0;
        s_Grid[k].Flags = 0;
        s_StillDropped++;
    }

    static bool IsQuiet(Collider c) =>
        c.m_InTree && !c.IsDestroyed && c.m_LiveBody is null && c.m_HasPrev && c.m_PrevPosition == c.m_Position
        && c.m_QuietSteps >= QuietSteps && SameBox(c.m_Box, c.m_QuietBox);

    /// <summary>In the gather, for a collider binned as moving: whether it has kept its box long enough to join the still ones.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void NoteQuiet(Collider c, bool swept)
    {
        if (swept || c.m_LiveBody is not null) { c.m_QuietSteps = 0; return; }
        if (SameBox(c.m_Box, c.m_QuietBox))
        {
            if (++c.m_QuietSteps == QuietSteps) s_StillNew++;
        }
        else
        {
            c.m_QuietBox = c.m_Box;
            c.m_QuietSteps = 0;
        }
    }

    /// <summary>How many times the still set was built (the benches read it).</summary>
    internal static long s_StillBuilds;

    static void BuildStill()
    {
        s_StillBuilds++;
        for (int i = 0; i < s_Still.Count; i++) s_Still[i].m_StillSlot = -1;
        s_Still.Clear();
        s_StillPairs.Clear();
        s_StillDirty = false;
        s_StillDropped = 0;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < s_Colliders.Count; i++)
        {
            var c = s_Colliders[i];
            if (!IsQuiet(c)) continue;
            var need = c.m_Box;
            var box = Grow(need, c.isTrigger ? Skin * 0.5f : PushReach * 0.5f);
            if (MathF.Max(box.Max.X - box.Min.X, box.Max.Z - box.Min.Z) > BigExtent) continue;   // wide ones meet by box
            int k = s_Still.Count;
            if (k == s_Entries.Length) GrowEntries(k * 2);
            if (k == s_StillBox.Length)
            {
                Array.Resize(ref s_StillBox, k * 2);
                Array.Resize(ref s_StillLayer, k * 2);
                Array.Resize(ref s_StillTrigger, k * 2);
                Array.Resize(ref s_StillSeen, k * 2);
            }
            s_Still.Add(c);
            c.m_StillSlot = k;
            c.m_Entry = k;
            s_StillBox[k] = c.m_Box;
            s_StillLayer[k] = c.m_Layer;
            s_StillTrigger[k] = c.isTrigger;
            s_StillSeen[k] = 0;
            s_Entries[k] = c;
            s_EntryNeed[k] = need;
            s_EntryBoxes[k] = box;
            s_SeenBy[k] = 0;
            s_Grid[k] = new GridEntry
            {
                Touch = s_Matrix[c.m_Layer & 31],
                Bit = 1u << (c.m_Layer & 31),
                Flags = c.isTrigger ? EntrySeeks | EntryTrigger : 0,
                Place = i,
                Body = -1,
            };
            if (box.Min.X < minX) minX = box.Min.X;
            if (box.Min.Z < minZ) minZ = box.Min.Z;
            if (box.Max.X > maxX) maxX = box.Max.X;
            if (box.Max.Z > maxZ) maxZ = box.Max.Z;
        }
        int n = s_StillCount = s_Still.Count;
        s_StillNx = s_StillNz = 0;
        if (n == 0) return;

        s_StillCell = MathF.Max(CellSize, MathF.Max(maxX - minX, maxZ - minZ) / MaxCellsPerAxis);
        s_StillX = minX;
        s_StillZ = minZ;
        s_StillNx = Math.Min(MaxCellsPerAxis, (int)((maxX - minX) / s_StillCell) + 1);
        s_StillNz = Math.Min(MaxCellsPerAxis, (int)((maxZ - minZ) / s_StillCell) + 1);
        int cells = s_StillNx * s_StillNz;
        if (s_StillStart.Length < cells + 1) s_StillStart = new int[Math.Max(cells + 1, s_StillStart.Length * 2)];
        Array.Clear(s_StillStart, 0, cells + 1);
        int refs = 0;
        for (int k = 0; k < n; k++)
        {
            StillCells(in s_EntryBoxes[k], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) s_StillStart[z * s_StillNx + x + 1]++;
            refs += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (int c = 0; c < cells; c++) s_StillStart[c + 1] += s_StillStart[c];
        if (s_StillItems.Length < refs) s_StillItems = new int[Math.Max(refs, s_StillItems.Length * 2)];
        for (int k = 0; k < n; k++)
        {
            StillCells(in s_EntryBoxes[k], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) s_StillItems[s_StillStart[z * s_StillNx + x]++] = k;
        }
        for (int c = cells; c > 0; c--) s_StillStart[c] = s_StillStart[c - 1];
        s_StillStart[0] = 0;

        StillPairsBySeekers(n);
    }

    /// <summary>
    /// The pairs the still ones make among themselves, by the grid's tests; kept (or not) again every step. A pair
    /// needs one side that looks, so only those walk the cells: a pile of plain boxes on one spot would otherwise
    /// test every box against every other (seconds at tens of thousands) for no pair.
    /// </summary>
    static void StillPairsBySeekers(int n)
    {
        for (int k = 0; k < n; k++)
        {
            if ((s_Grid[k].Flags & EntrySeeks) == 0) continue;
            int stamp = NextStillStamp();
            var reach = Grow(s_EntryBoxes[k], Skin);
            if (!StillCells(in reach, out int x0, out int x1, out int z0, out int z1)) continue;
            for (int z = z0; z <= z1; z++)
                for (int p = s_StillStart[z * s_StillNx + x0], to = s_StillStart[z * s_StillNx + x1 + 1]; p < to; p++)
                {
                    int j = s_StillItems[p];
                    // Two that look meet from the lower one's walk.
                    if (j == k || s_StillSeen[j] == stamp || j < k && (s_Grid[j].Flags & EntrySeeks) != 0) continue;
                    s_StillSeen[j] = stamp;
                    if (EntriesMeet(k, j)) s_StillPairs.Add(j < k ? ((long)j << 32) | (uint)k : ((long)k << 32) | (uint)j);
                }
        }
    }

    /// <summary>The still grid's cells under the box, clamped; false when the box lies wholly beside that grid.</summary>
    static bool StillCells(in JBoundingBox b, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = x1 = z0 = z1 = 0;
        if (s_StillNx == 0) return false;
        if (b.Max.X < s_StillX || b.Max.Z < s_StillZ || b.Min.X > s_StillX + s_StillNx * s_StillCell || b.Min.Z > s_StillZ + s_StillNz * s_StillCell) return false;
        x0 = StillX(b.Min.X); x1 = StillX(b.Max.X); z0 = StillZ(b.Min.Z); z1 = StillZ(b.Max.Z);
        return true;
    }

    static int StillX(float x) => Math.Clamp((int)((x - s_StillX) / s_StillCell), 0, s_StillNx - 1);
    static int StillZ(float z) => Math.Clamp((int)((z - s_StillZ) / s_StillCell), 0, s_StillNz - 1);

    static int NextStillStamp()
    {
        if (++s_StillStamp == int.MaxValue)
        {
            Array.Clear(s_StillSeen);
            s_StillStamp = 1;
        }
        return s_StillStamp;
    }

    /// <summary>The grid's tests of two entries short of the body and ignore checks: the matrix, one side looking, the boxes.</summary>
    static bool EntriesMeet(int i, int j)
    {
        ref readonly var ei = ref s_Grid[i];
        ref readonly var ej = ref s_Grid[j];
        if ((ei.Touch & ej.Bit) == 0) return false;
        int both = ei.Flags | ej.Flags;
        if ((both & EntrySeeks) == 0) return false;
        return (both & EntryTrigger) != 0
            ? !Apart(Grow(s_EntryNeed[i], Skin), s_EntryNeed[j])
            : !Apart(s_EntryBoxes[i], s_EntryBoxes[j]);
    }

    /// <summary>The still ones' pairs among themselves, and each moving entry's with the still ones under its box.</summary>
    static void StillPairs(int from)
    {
        for (int i = 0; i < s_StillPairs.Count; i++)
        {
            long k = s_StillPairs[i];
            int a = (int)(k >> 32), b = (int)(uint)k;
            if (s_Grid[a].Bit != 0 && s_Grid[b].Bit != 0) Keep(a, b);
        }
        // The still ones are fewer than the moving ones in a fight: each asks the moving cells under it (the long
        // sweeps sit in no cell and ask the still cells along their paths).
        if (s_Nx == 0) return;
        float gx = s_GridX + s_Nx * s_Cell, gz = s_GridZ + s_Nz * s_Cell;
        var seen = s_RegatherSeen;
        for (int j = 0; j < from; j++)
        {
            if (s_Grid[j].Bit == 0) continue;   // dropped
            var q = Grow(s_EntryBoxes[j], Skin);
            if (q.Max.X < s_GridX || q.Max.Z < s_GridZ || q.Min.X > gx || q.Min.Z > gz) continue;
            int x0 = CellX(q.Min.X), x1 = CellX(q.Max.X), z0 = CellZ(q.Min.Z), z1 = CellZ(q.Max.Z);
            int stamp = NextStamp();
            for (int cz = z0; cz <= z1; cz++)
                for (int p = s_CellStart[cz * s_Nx + x0], to = s_CellStart[cz * s_Nx + x1 + 1]; p < to; p++)
                {
                    int i = s_CellItems[p];
                    if (seen[i] == stamp) continue;
                    seen[i] = stamp;
                    EntryPair(j, i);
                }
        }
    }

    /// <summary>Each still entry under the box met once with <paramref name="self"/>, as the walk's mode says.</summary>
    static void ForStill(in JBoundingBox box, int self)
    {
        if (!StillCells(in box, out int x0, out int x1, out int z0, out int z1)) return;
        int stamp = NextStillStamp();
        for (int z = z0; z <= z1; z++)
            for (int p = s_StillStart[z * s_StillNx + x0], to = s_StillStart[z * s_StillNx + x1 + 1]; p < to; p++)
            {
                int j = s_StillItems[p];
                if (s_StillSeen[j] == stamp) continue;
                s_StillSeen[j] = stamp;
                StillMet(self, j);
            }
    }

    // What a caller of ForStill does with each still entry it meets: set before the walk.
    static int s_StillMode;
    const int StillAsEntry = 0, StillAsLong = 1, StillAsBig = 2;

    static void StillMet(int self, int j)
    {
        switch (s_StillMode)
        {
            case StillAsEntry:
                EntryPair(Math.Min(self, j), Math.Max(self, j));
                break;
            case StillAsLong:
                LongMeets(self, j, s_LongTouch, s_LongFlags, in s_LongSkin, s_LongFrom, s_LongPath, s_LongHalf);
                break;
            default:
                BigMeets(s_BigNow!, in s_BigSkin, in s_BigBox, s_BigBit, s_BigSeeks, j);
                break;
        }
    }

    // The long sweep or wide collider a still walk is for.
    static uint s_LongTouch;
    static int s_LongFlags;
    static JBoundingBox s_LongSkin;
    static System.Numerics.Vector3 s_LongFrom, s_LongPath, s_LongHalf;
    static Collider? s_BigNow;
    static JBoundingBox s_BigSkin, s_BigBox;
    static uint s_BigBit;
    static bool s_BigSeeks;

    /// <summary>A long sweep's pairs with the still ones under the whole box of its path (its corridor test decides).</summary>
    static void LongStill(int l, uint touch, int fl, in JBoundingBox skinL, System.Numerics.Vector3 from, System.Numerics.Vector3 path, System.Numerics.Vector3 half)
    {
        if (s_StillNx == 0) return;
        s_LongTouch = touch; s_LongFlags = fl; s_LongSkin = skinL; s_LongFrom = from; s_LongPath = path; s_LongHalf = half;
        s_StillMode = StillAsLong;
        ForStill(Grow(s_EntryBoxes[l], Skin), l);
        s_StillMode = StillAsEntry;
    }

    /// <summary>A wide collider's pairs with the still ones under its boxes.</summary>
    static void BigStill(Collider big, in JBoundingBox skin, in JBoundingBox box, uint bit, bool seeks)
    {
        if (s_StillNx == 0) return;
        s_BigNow = big; s_BigSkin = skin; s_BigBox = box; s_BigBit = bit; s_BigSeeks = seeks;
        s_StillMode = StillAsBig;
        ForStill(JBoundingBox.CreateMerged(skin, box), -1);
        s_StillMode = StillAsEntry;
        s_BigNow = null;
    }

    static void GrowEntries(int size)
    {
        Array.Resize(ref s_Entries, size);
        Array.Resize(ref s_EntryBoxes, size);
        Array.Resize(ref s_EntryNeed, size);
        Array.Resize(ref s_Grid, size);
        Array.Resize(ref s_EntryCells, size * 4);
        Array.Resize(ref s_SeenBy, size);
        Array.Resize(ref s_EntryMark, size);
        Array.Resize(ref s_RegatherSeen, size);
        s_Long.Capacity = Math.Max(s_Long.Capacity, size);
    }
}
