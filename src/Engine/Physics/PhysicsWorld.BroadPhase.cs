using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// Broad phase: every live collider has a box in its layer's tree (for queries), refitted tight after it moves
// once a query asks that layer; each step also bins the colliders that move on a grid over x and z to find the
// step's pairs (still ones, wide ones and long sweeps meet the grid from apart), pruned by the layer matrix and
// sorted by id.
internal static partial class PhysicsWorld
{
    /// <summary>The collider's box now, merged with where it sat at the last contact pass if it is moved by code.</summary>
    static JBoundingBox NeededBox(Collider c) => NeededBox(c, out _);

    static JBoundingBox NeededBox(Collider c, out bool swept)
    {
        var box = c.m_Box;
        swept = false;
        if (c.m_HasPrev && Sweeps(c))
        {
            var d = c.m_PrevPosition - c.m_Position;
            float l2 = d.LengthSquared();
            if (l2 > 0 && l2 <= MaxSweep * MaxSweep)
            {
                JVector jd = d;
                var moved = new JBoundingBox(box.Min + jd, box.Max + jd);
                box = JBoundingBox.CreateMerged(box, moved);
                swept = true;
            }
        }
        return box;
    }

    /// <summary>Boxes with a gap between them on some axis (touching is not apart), written out so hot loops inline it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Apart(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z;

    static JBoundingBox Grow(in JBoundingBox b, float by)
    {
        var e = new JVector(by, by, by);
        return new JBoundingBox(b.Min - e, b.Max + e);
    }

    static void AddToTree(Collider c)
    {
        c.m_TreeMargin = TreeMargin;
        c.m_Proxy.WorldBoundingBox = Grow(NeededBox(c, out c.m_SweptBox), TreeMargin);
        c.m_TreeLayer = c.m_Layer & 31;
        TreeOf(c.m_TreeLayer).Add(c.m_Proxy);
        c.m_InTree = true;
    }

    static void RemoveFromTree(Collider c)
    {
        s_Trees[c.m_TreeLayer]!.Remove(c.m_Proxy);
        c.m_InTree = false;
        c.m_TreeStale = false;
    }

    static readonly List<Collider> s_Stale = new();

    /// <summary>
    /// Colliders switched off and on while their layer went unasked (a gun's pooled rounds) sit in the waiting list
    /// once for every time they were fired: drop the settled entries and every entry after a collider's first, which
    /// is the one a flush acts on, so the list stays within the colliders however long the fight.
    /// </summary>
    static void DropSettledStale()
    {
        int w = 0;
        int kept = ++s_StalePrunes;
        for (int i = 0; i < s_Stale.Count; i++)
        {
            var c = s_Stale[i];
            if (!c.m_TreeStale || !c.m_InTree || c.m_StaleKept == kept) continue;
            c.m_StaleKept = kept;
            s_Stale[w++] = c;
        }
        s_Stale.RemoveRange(w, s_Stale.Count - w);
    }

    static int s_StalePrunes;

    static uint s_StaleLayers;

    /// <summary>
    /// Brings the tree boxes waiting on the mask's layers up to date. Reinserting is the dear part of a move,
    /// so it waits until a query looks at that layer: a layer nobody asks about (bullets) pays nothing.
    /// </summary>
    static void FlushTrees(int mask)
    {
        if ((s_StaleLayers & (uint)mask) == 0) return;
        int w = 0;
        for (int i = 0; i < s_Stale.Count; i++)
        {
            var c = s_Stale[i];
            if (!c.m_TreeStale || !c.m_InTree) { c.m_TreeStale = false; continue; }
            if ((mask & (1 << c.m_TreeLayer)) == 0) { s_Stale[w++] = c; continue; }
            c.m_TreeStale = false;
            c.m_Proxy.WorldBoundingBox = Grow(NeededBox(c), c.m_TreeMargin);
            s_Trees[c.m_TreeLayer]!.Update(c.m_Proxy);
        }
        if (w < s_Stale.Count) s_Stale.RemoveRange(w, s_Stale.Count - w);
        s_StaleLayers &= ~(uint)mask;
    }

    /// <summary>
    /// Refits the tree box of a collider that moved or whose box covered a path: when the needed box has
    /// outgrown it, or sits in it with more slack than the margin allows on any side (a teleport back inside
    /// an old sweep, a re-aimed bullet), so stale boxes never linger.
    /// </summary>
    static void UpdateTree(Collider c)
    {
        var need = NeededBox(c, out bool swept);
        if (!Finite(need))
        {
            if (!c.m_BadPose) Log.Warning("Collider on '{0}' has a position or size that is not a number; it takes no part in physics.", c.name);
            if (!c.m_BadPose) s_StepSyncNeeded = true;
            c.m_BadPose = true;
            RemoveFromTree(c);
            return;
        }
        if (c.m_TreeStale)
        {
            c.m_SweptBox = swept;   // already waiting: the flush fits it to where it is then
            return;
        }
        var have = c.m_Proxy.WorldBoundingBox;
        if (JBoundingBox.Contains(have, need) && Slack(have, need) <= 2f * c.m_TreeMargin)
        {
            c.m_SweptBox = swept;
            return;
        }
        // Reinserting is the dear part: a steady fast mover gets room for a few steps of its pace, still close
        // round it. The smaller of this step's and the last step's move is the pace, so a teleport gets none.
        float pace = c.m_HasPrev ? MathF.Min(MathF.Min(Vector3.Distance(c.m_Position, c.m_PrevPosition), c.m_Pace), MaxPaceMargin) : 0f;
        c.m_TreeMargin = TreeMargin + PaceSteps * pace;
        c.m_SweptBox = swept;
        c.m_TreeStale = true;
        // Full: the settled and repeated entries make room before the list grows in the middle of a fight.
        if (s_Stale.Count == s_Stale.Capacity) DropSettledStale();
        s_Stale.Add(c);
        s_StaleLayers |= 1u << c.m_TreeLayer;
    }

    const float PaceSteps = 4f;
    const float MaxPaceMargin = 2f;

    static float Slack(in JBoundingBox have, in JBoundingBox need)
    {
        var lo = need.Min - have.Min;
        var hi = have.Max - need.Max;
        return MathF.Max(MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, hi.X)), MathF.Max(hi.Y, hi.Z));
    }

    static int[] s_Stack = new int[128];

    static void Push(ref int[] stack, ref int sp, int node)
    {
        if (sp == stack.Length) Array.Resize(ref stack, sp * 2);
        stack[sp++] = node;
    }

    /// <summary>Colliders on the mask's layers whose tree boxes meet the box, in id order.</summary>
    static void Candidates(in JBoundingBox box, int mask, List<Collider> into)
    {
        into.Clear();
        FlushTrees(mask);
        for (int layer = 0; layer < 32; layer++)
        {
            if ((mask & (1 << layer)) == 0 || s_Trees[layer] is not { Root: >= 0 } tree) continue;
            TreeCandidates(tree, box, into);
        }
        if (into.Count > 1) into.Sort(s_ById);
    }

    static void TreeCandidates(QueryTree tree, in JBoundingBox box, List<Collider> into)
    {
        int root = tree.Root;
        var nodes = tree.Nodes;
        int sp = 0;
        Push(ref s_Stack, ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_Stack[--sp]];
            if (node.ExpandedBox.Disjoint(box)) continue;
            if (node.IsLeaf)
            {
                var p = node.Proxy!;
                if (!JBoundingBox.Disjoint(p.WorldBoundingBox, box)) into.Add(p.Collider);
                continue;
            }
            Push(ref s_Stack, ref sp, node.Left);
            Push(ref s_Stack, ref sp, node.Right);
        }
    }

    // A comparer object would be wrapped in a new delegate by every sort; a cached delegate is not.
    static readonly Comparison<Collider> s_ById = static (a, b) => a.m_Id.CompareTo(b.m_Id);

    // ---- the step's pairs, from a grid ----

    /// <summary>A pair the step looks at: lower id first.</summary>
    struct StepPair
    {
        public Collider Lo, Hi;
    }

    const float CellSize = 2f;
    const int MaxCellsPerAxis = 256;
    /// <summary>Colliders wider than this (the ground, long walls) skip the grid and meet the small ones by box.</summary>
    const float BigExtent = 8f * CellSize;

    static readonly List<StepPair> s_StepPairs = new();
    static readonly List<Collider> s_Big = new();
    static Collider[] s_Entries = new Collider[256];
    static JBoundingBox[] s_EntryBoxes = new JBoundingBox[256];   // as binned: grown by what its pairs must reach
    static JBoundingBox[] s_EntryNeed = new JBoundingBox[256];    // as needed: shape and sweep
    /// <summary>What the grid's pair loop reads of an entry, side by side so one look fetches it all.</summary>
    struct GridEntry
    {
        public uint Touch, Bit;   // the layers it meets, and its own
        public int X0, Z0;        // its first cell
        public int Flags;
        public int Place;         // its place in the registered list
        public int Body;          // the id of the live body it rides on, or -1
    }

    static GridEntry[] s_Grid = new GridEntry[256];
    const int EntrySeeks = 1, EntryTrigger = 2, EntryLong = 4;
    /// <summary>A sweep whose box is wider than this (a bullet fired anew across the field) is not binned: the cells along its path are asked instead.</summary>
    const float LongExtent = 2f * CellSize;
    static readonly List<int> s_Long = new(256);   // never more than the entries, and grown with them
    static int[] s_SeenBy = new int[256];   // the long sweep that last looked at an entry, plus one
    static int[] s_EntryCells = new int[1024];   // x0, x1, z0, z1 per entry
    static int[] s_CellStart = new int[1024];
    static int[] s_CellItems = new int[1024];
    static long[] s_PairKeys = new long[1024];
    static int s_PairCount;
    static float s_GridX, s_GridZ, s_Cell;
    static int s_Nx, s_Nz;

    /// <summary>
    /// Every pair of live colliders whose boxes (with the sweep of code-moved ones) come within
    /// <see cref="PushReach"/> of each other and that the layer matrix and the rules let meet, in id order.
    /// Small colliders are binned on a grid over x and z; each pair is taken once, in the first cell both cover.
    /// </summary>
    static void GatherPairs()
    {
        s_StepPairs.Clear();
        s_Big.Clear();
        s_Long.Clear();
        s_PairCount = 0;
        s_Nx = s_Nz = 0;
        int still = PrepareStill();
        int n = still;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        if (s_PlaceBits.Length < s_Colliders.Count) s_PlaceBits = new byte[Math.Max(s_Colliders.Count, s_PlaceBits.Length * 2)];
        for (int i = 0; i < s_Colliders.Count; i++)
        {
            var c = s_Colliders[i];
            if (!c.m_InTree) continue;
            c.m_Index = i;
            s_PlaceBits[i] = c.isTrigger ? PlaceTrigger : (byte)0;
            if (c.m_StillSlot >= 0) { s_Grid[c.m_StillSlot].Place = i; continue; }
            var need = NeededBox(c, out bool swept);
            NoteQuiet(c, swept);
            // Solids reach out for the push-out's pairs; triggers only need the skin.
            var box = Grow(need, c.isTrigger ? Skin * 0.5f : PushReach * 0.5f);
            float wide = MathF.Max(box.Max.X - box.Min.X, box.Max.Z - box.Min.Z);
            bool isLong = swept && wide > LongExtent;
            if (wide > BigExtent && !isLong) { s_Big.Add(c); c.m_Entry = -1; continue; }
            c.m_Entry = n;
            if (n == s_Entries.Length) GrowEntries(n * 2);
            s_Entries[n] = c;
            s_EntryBoxes[n] = box;
            s_EntryNeed[n] = need;
            s_Grid[n] = new GridEntry
            {
                Touch = s_Matrix[c.m_Layer & 31],
                Bit = 1u << (c.m_Layer & 31),
                Flags = (Seeks(c) ? EntrySeeks : 0) | (c.isTrigger ? EntryTrigger : 0) | (isLong ? EntryLong : 0),
                Place = i,
                Body = c.m_LiveBody is { } body ? body.m_Id : -1,
            };
            s_SeenBy[n] = 0;
            if (isLong) { s_Long.Add(n++); continue; }
            n++;
            if (box.Min.X < minX) minX = box.Min.X;
            if (box.Min.Z < minZ) minZ = box.Min.Z;
            if (box.Max.X > maxX) maxX = box.Max.X;
            if (box.Max.Z > maxZ) maxZ = box.Max.Z;
        }

        s_EntryCount = n;
        s_MovingFrom = still;
        if (n - still > s_Long.Count) GridPairs(still, n, minX, minZ, maxX, maxZ);
        if (still > 0) StillPairs(still);
        if (s_Long.Count > 0) LongPairs(false);
        BigPairs(n);
        SortPairs();
    }

    /// <summary>The first entry binned as moving: those before it are the still ones, in their own cells.</summary>
    static int s_MovingFrom;

    static void GridPairs(int first, int n, float minX, float minZ, float maxX, float maxZ)
    {
        s_Cell = MathF.Max(CellSize, MathF.Max(maxX - minX, maxZ - minZ) / MaxCellsPerAxis);
        s_GridX = minX;
        s_GridZ = minZ;
        s_Nx = Math.Min(MaxCellsPerAxis, (int)((maxX - minX) / s_Cell) + 1);
        s_Nz = Math.Min(MaxCellsPerAxis, (int)((maxZ - minZ) / s_Cell) + 1);
        int cells = s_Nx * s_Nz;
        if (s_CellStart.Length < cells + 1) s_CellStart = new int[Math.Max(cells + 1, s_CellStart.Length * 2)];
        Array.Clear(s_CellStart, 0, cells + 1);

        // Count, prefix-sum, fill: every cell's entries sit together, in id order.
        int refs = 0;
        for (int i = first; i < n; i++)
        {
            if ((s_Grid[i].Flags & EntryLong) != 0) { s_EntryCells[i * 4] = 1; s_EntryCells[i * 4 + 1] = 0; continue; }   // in no cell
            ref readonly var b = ref s_EntryBoxes[i];
            int x0 = CellX(b.Min.X), x1 = CellX(b.Max.X), z0 = CellZ(b.Min.Z), z1 = CellZ(b.Max.Z);
            s_EntryCells[i * 4] = x0; s_EntryCells[i * 4 + 1] = x1; s_EntryCells[i * 4 + 2] = z0; s_EntryCells[i * 4 + 3] = z1;
            s_Grid[i].X0 = x0;
            s_Grid[i].Z0 = z0;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) s_CellStart[z * s_Nx + x + 1]++;
            refs += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (int k = 0; k < cells; k++) s_CellStart[k + 1] += s_CellStart[k];
        if (s_CellItems.Length < refs) s_CellItems = new int[Math.Max(refs, s_CellItems.Length * 2)];
        for (int i = first; i < n; i++)
        {
            int x0 = s_EntryCells[i * 4], x1 = s_EntryCells[i * 4 + 1], z0 = s_EntryCells[i * 4 + 2], z1 = s_EntryCells[i * 4 + 3];
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) s_CellItems[s_CellStart[z * s_Nx + x]++] = i;
        }
        // The fill moved every start to the next cell's; shift back.
        for (int k = cells; k > 0; k--) s_CellStart[k] = s_CellStart[k - 1];
        s_CellStart[0] = 0;

        var grid = s_Grid;
        var items = s_CellItems;
        var boxes = s_EntryBoxes;
        var need = s_EntryNeed;
        for (int cz = 0; cz < s_Nz; cz++)
            for (int cx = 0; cx < s_Nx; cx++)
            {
                int cell = cz * s_Nx + cx;
                int from = s_CellStart[cell], to = s_CellStart[cell + 1];
                if (to - from > CrowdedCell && CrowdedCellPairs(from, to, cx, cz)) continue;
                for (int p = from; p < to; p++)
                {
                    int i = items[p];
                    ref readonly var ei = ref grid[i];
                    uint touch = ei.Touch;
                    int fi = ei.Flags;
                    // Taken in the first cell the two share, so a pair spanning cells is taken once.
                    bool firstX = ei.X0 == cx, firstZ = ei.Z0 == cz;
                    var skinI = Grow(need[i], Skin);
                    ref readonly var boxI = ref boxes[i];
                    for (int q = p + 1; q < to; q++)
                    {
                        int j = items[q];
                        ref readonly var ej = ref grid[j];
                        // The layer matrix and "does either side look" first: they cost a bit test each.
                        if ((touch & ej.Bit) == 0) continue;
                        int both = fi | ej.Flags;
                        if ((both & EntrySeeks) == 0) continue;
                        if (!(firstX || ej.X0 == cx) || !(firstZ || ej.Z0 == cz)) continue;
                        if ((both & EntryTrigger) != 0
                                ? Apart(skinI, need[j])
                                : Apart(boxI, boxes[j])) continue;
                        Keep(i, j);
                    }
                }
            }
    }

    /// <summary>
    /// A setting (tests raise it to compare with the plain loop): a cell holding more entries than this pairs only
    /// from its seekers, not every entry with every other.
    /// </summary>
    internal static int CrowdedCell { get; set; } = 32;
    static int[] s_CellSeekers = new int[256];

    /// <summary>
    /// The pairs of a crowded cell (a pile of walls copied onto one spot): a pair needs one side that looks, so
    /// each looking entry meets the cell's others and still ones never meet each other. The pairs and every test
    /// on them are those of the plain loop, the lower place in the cell first, so the step comes out the same.
    /// A cell where more than a quarter of the entries look (a crowd pressed together) is left to the plain loop,
    /// which halves the work and is as quick there.
    /// </summary>
    static bool CrowdedCellPairs(int from, int to, int cx, int cz)
    {
        var grid = s_Grid;
        var items = s_CellItems;
        int seekers = 0;
        if (s_CellSeekers.Length < to - from) s_CellSeekers = new int[Math.Max(to - from, s_CellSeekers.Length * 2)];
        for (int p = from; p < to; p++)
            if ((grid[items[p]].Flags & EntrySeeks) != 0) s_CellSeekers[seekers++] = p;
        if (seekers * 4 > to - from) return false;
        for (int s = 0; s < seekers; s++)
        {
            int p = s_CellSeekers[s];
            for (int q = from; q < to; q++)
            {
                if (q == p) continue;
                // Two that both look are taken once, from the lower place.
                if (q < p && (grid[items[q]].Flags & EntrySeeks) != 0) continue;
                if (q < p) CellPair(items[q], items[p], cx, cz);
                else CellPair(items[p], items[q], cx, cz);
            }
        }
        return true;
    }

    /// <summary>The plain loop's tests for one pair of a cell, <paramref name="i"/> the one placed first in it.</summary>
    static void CellPair(int i, int j, int cx, int cz)
    {
        ref readonly var ei = ref s_Grid[i];
        ref readonly var ej = ref s_Grid[j];
        if (!(ei.X0 == cx || ej.X0 == cx) || !(ei.Z0 == cz || ej.Z0 == cz)) return;
        EntryPair(i, j);
    }

    /// <summary>The grid's tests for a pair of entries wherever they sit, <paramref name="i"/> the lower place.</summary>
    static void EntryPair(int i, int j)
    {
        ref readonly var ei = ref s_Grid[i];
        ref readonly var ej = ref s_Grid[j];
        if ((ei.Touch & ej.Bit) == 0) return;
        int both = ei.Flags | ej.Flags;
        if ((both & EntrySeeks) == 0) return;
        if ((both & EntryTrigger) != 0
                ? Apart(Grow(s_EntryNeed[i], Skin), s_EntryNeed[j])
                : Apart(s_EntryBoxes[i], s_EntryBoxes[j])) return;
        Keep(i, j);
    }

    static int CellX(float x) => Math.Clamp((int)((x - s_GridX) / s_Cell), 0, s_Nx - 1);
    static int CellZ(float z) => Math.Clamp((int)((z - s_GridZ) / s_Cell), 0, s_Nz - 1);

    /// <summary>Keeps a pair the layer matrix lets meet, that one side looks for, on two different bodies, not ignored.</summary>
    static void Consider(Collider a, Collider b)
    {
        if ((s_Matrix[a.m_Layer & 31] & (1u << (b.m_Layer & 31))) == 0) return;
        if (!Seeks(a) && !Seeks(b)) return;
        if (a.m_LiveBody is not null && ReferenceEquals(a.m_LiveBody, b.m_LiveBody)) return;
        if (IsIgnored(a, b)) return;
        if (s_PairCount == s_PairKeys.Length) Array.Resize(ref s_PairKeys, s_PairCount * 2);
        // The registered list is in id order, so ordering by places in it orders by id.
        s_PairKeys[s_PairCount++] = a.m_Index < b.m_Index ? ((long)a.m_Index << 32) | (uint)b.m_Index : ((long)b.m_Index << 32) | (uint)a.m_Index;
    }

    /// <summary>
    /// Keeps a pair of two entries that the matrix lets meet and one of which looks (the caller has tested
    /// both), unless both ride on one body or the pair is ignored; it reads only the entries' records.
    /// </summary>
    static void Keep(int i, int j)
    {
        ref readonly var a = ref s_Grid[i];
        ref readonly var b = ref s_Grid[j];
        if (a.Body >= 0 && a.Body == b.Body) return;
        if (s_Ignored.Count > 0 && IsIgnored(s_Entries[i], s_Entries[j])) return;
        if (s_PairCount == s_PairKeys.Length) Array.Resize(ref s_PairKeys, s_PairCount * 2);
        s_PairKeys[s_PairCount++] = a.Place < b.Place ? ((long)a.Place << 32) | (uint)b.Place : ((long)b.Place << 32) | (uint)a.Place;
    }

    static int[] s_LoStart = new int[256];
    static long[] s_SortedKeys = new long[1024];

    /// <summary>
    /// Orders the pairs by the lower side's place, then the higher's: a counting pass on the lower side (the
    /// places are small numbers) and an insertion sort of each collider's few partners, linear in the pairs.
    /// </summary>
    static void SortPairs()
    {
        int n = s_PairCount;
        int places = s_Colliders.Count;
        if (s_LoStart.Length < places + 1) s_LoStart = new int[Math.Max(places + 1, s_LoStart.Length * 2)];
        if (s_SortedKeys.Length < n) s_SortedKeys = new long[Math.Max(n, s_SortedKeys.Length * 2)];
        var start = s_LoStart;
        Array.Clear(start, 0, places + 1);
        for (int i = 0; i < n; i++) start[(int)(s_PairKeys[i] >> 32) + 1]++;
        for (int k = 0; k < places; k++) start[k + 1] += start[k];
        var sorted = s_SortedKeys;
        for (int i = 0; i < n; i++)
        {
            long key = s_PairKeys[i];
            sorted[start[(int)(key >> 32)]++] = key;
        }
        // The fill left every start at the next one's; each run [from, start[lo]) now holds one lower side.
        int from = 0;
        for (int lo = 0; lo < places; lo++)
        {
            int to = start[lo];
            for (int i = from + 1; i < to; i++)
            {
                long key = sorted[i];
                int j = i - 1;
                while (j >= from && sorted[j] > key) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = key;
            }
            from = to;
        }
        if (s_StepPairs.Capacity < n) s_StepPairs.Capacity = Math.Max(n, s_StepPairs.Capacity * 2);
        for (int i = 0; i < n; i++)
        {
            long k = sorted[i];
            s_StepPairs.Add(new StepPair { Lo = s_Colliders[(int)(k >> 32)], Hi = s_Colliders[(int)(uint)k] });
        }
    }
}
