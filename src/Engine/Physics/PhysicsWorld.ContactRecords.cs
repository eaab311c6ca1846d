using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Ashveil.Engine.Physics;

// The live contacts as records side by side in one array, found by walking this step's pairs (in key order)
// beside last step's keys (kept in key order too): a crowd's step then reads and writes contiguous memory
// instead of a table look-up and an object somewhere on the heap per pair. The hooks hear them in the records'
// order: a contact keeps its place from the step it began, new ones follow in pair order.
internal static partial class PhysicsWorld
{
    struct ContactRecord
    {
        public Collider A, B;   // A has the lower id
        public long Key;
        public long Stamp;
        public int GenA, GenB;
        public Vector3 Point, Normal;   // normal from B toward A
        public float Separation;
        public bool Trigger, Fresh;
        // What its hooks are handed, made with the record and kept with its place.
        public Collision ForA, ForB;
    }

    static ContactRecord[] s_Records = new ContactRecord[64];
    static int s_RecordsMade;
    static int[] s_FreeRecords = new int[64];   // a stack: the place freed last is handed out first
    static int s_FreeCount;
    static long[] s_RecordKeys = new long[64], s_NextKeys = new long[64];
    static int[] s_KeyRecords = new int[64], s_NextKeyRecords = new int[64];
    static int s_KeyCount;
    static readonly List<int> s_RecordOrder = new();
    static readonly List<int> s_RecordEnters = new();
    static readonly List<int> s_RecordStays = new();
    static readonly List<int> s_RecordReleased = new();

    /// <summary>
    /// Run dry: places for twice the contacts alive now, so a crowd whose contact count wavers round a level stops
    /// allocating once it has been there, instead of growing by one at every new peak.
    /// </summary>
    static void GrowRecords()
    {
        int alive = s_RecordOrder.Count + s_RecordReleased.Count;
        int target = Math.Max(64, 2 * alive);
        int add = target - alive;
        if (add <= 0) add = 1;
        int made = s_RecordsMade + add;
        if (s_Records.Length < made)
        {
            int size = Math.Max(made, s_Records.Length * 2);
            Array.Resize(ref s_Records, size);
            Array.Resize(ref s_FreeRecords, size);
        }
        for (int i = 0; i < add; i++)
        {
            int r = s_RecordsMade++;
            s_Records[r].ForA = new Collision();
            s_Records[r].ForB = new Collision();
            s_FreeRecords[s_FreeCount++] = r;
        }
        if (s_RecordOrder.Capacity < target) s_RecordOrder.Capacity = target;
        if (s_RecordEnters.Capacity < target) s_RecordEnters.Capacity = target;
        if (s_RecordStays.Capacity < target) s_RecordStays.Capacity = target;
        if (s_RecordReleased.Capacity < target) s_RecordReleased.Capacity = target;
        if (s_Exits.Capacity < target) s_Exits.Capacity = target;
    }

    static int TakeRecord()
    {
        if (s_FreeCount == 0) GrowRecords();
        return s_FreeRecords[--s_FreeCount];
    }

    static void ResetRecords()
    {
        // A record dropped here may still be held by a script through its collision: it gets fresh ones.
        for (int i = 0; i < s_RecordOrder.Count; i++)
        {
            int r = s_RecordOrder[i];
            s_Records[r].A = s_Records[r].B = null!;
            s_Records[r].ForA = new Collision();
            s_Records[r].ForB = new Collision();
            s_FreeRecords[s_FreeCount++] = r;
        }
        s_RecordOrder.Clear();
        s_RecordEnters.Clear();
        s_RecordStays.Clear();
        s_KeyCount = 0;
    }

    static void EnsureKeyCapacity(int n)
    {
        if (s_NextKeys.Length >= n) return;
        int size = Math.Max(n, s_NextKeys.Length * 2);
        s_NextKeys = new long[size];
        s_NextKeyRecords = new int[size];
    }

    /// <summary>This step's touching pairs matched against last step's records; then exits, enters and stays in the records' order.</summary>
    static void RecordContacts(long stamp, int n)
    {
        EnsureKeyCapacity(n);
        var keys = s_RecordKeys;
        var keyRecords = s_KeyRecords;
        var nextKeys = s_NextKeys;
        var nextRecords = s_NextKeyRecords;
        int old = s_KeyCount, o = 0, w = 0;
        long prevKey = -1;
        int prevRecord = -1;
        bool inOrder = true;
        for (int i = 0; i < n; i++)
        {
            byte t = s_Touch[i];
            if (t == NoTouch) continue;
            var pair = s_StepPairs[i];
            var lo = pair.Lo;
            var hi = pair.Hi;
            bool trigger = t == TriggerTouched;
            long key = ((long)lo.m_Id << 32) | (uint)hi.m_Id;
            int r;
            if (key == prevKey) r = prevRecord;
            else
            {
                if (inOrder && key > prevKey)
                {
                    while (o < old && keys[o] < key) o++;
                    r = o < old && keys[o] == key ? keyRecords[o] : -1;
                }
                else
                {
                    // Out of key order: looked up in full, in last step's keys and this step's so far.
                    inOrder = false;
                    int at = Array.BinarySearch(keys, 0, old, key);
                    r = at >= 0 ? keyRecords[at] : -1;
                    int seen = Array.IndexOf(nextKeys, key, 0, w);
                    if (seen >= 0) r = nextRecords[seen];
                }
                bool known = r >= 0;
                if (!known)
                {
                    r = TakeRecord();
                    ref var fresh = ref s_Records[r];
                    fresh.A = lo; fresh.B = hi; fresh.Key = key;
                    fresh.GenA = lo.m_Generation; fresh.GenB = hi.m_Generation;
                    fresh.Trigger = trigger;
                    fresh.Fresh = true;
                    s_RecordOrder.Add(r);
                }
                if (!known || inOrder || Array.IndexOf(nextKeys, key, 0, w) < 0)
                {
                    nextKeys[w] = key;
                    nextRecords[w++] = r;
                }
                prevKey = key;
                prevRecord = r;
                if (!known) { Touched(ref s_Records[r], stamp, t, i); continue; }
            }
            ref var c = ref s_Records[r];
            if (c.GenA != lo.m_Generation || c.GenB != hi.m_Generation || c.Trigger != trigger)
            {
                // Switched off and on, or turned between trigger and solid, since the last pass: a new contact.
                s_Exits.Add(new Ended { A = c.A, B = c.B, Trigger = c.Trigger });
                c.GenA = lo.m_Generation;
                c.GenB = hi.m_Generation;
                c.Trigger = trigger;
                c.Fresh = true;
            }
            else c.Fresh = false;
            Touched(ref c, stamp, t, i);
        }
        if (!inOrder) Array.Sort(nextKeys, nextRecords, 0, w);
        s_RecordKeys = nextKeys; s_NextKeys = keys;
        s_KeyRecords = nextRecords; s_NextKeyRecords = keyRecords;
        s_KeyCount = w;

        var order = CollectionsMarshal.AsSpan(s_RecordOrder);
        int kept = 0;
        for (int k = 0; k < order.Length; k++)
        {
            int r = order[k];
            ref var c = ref s_Records[r];
            if (c.Stamp != stamp)
            {
                s_Exits.Add(new Ended { A = c.A, B = c.B, Trigger = c.Trigger });
                s_RecordReleased.Add(r);
                continue;
            }
            order[kept++] = r;
            if (c.Fresh) s_RecordEnters.Add(r); else s_RecordStays.Add(r);
        }
        if (kept < s_RecordOrder.Count) s_RecordOrder.RemoveRange(kept, s_RecordOrder.Count - kept);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Touched(ref ContactRecord c, long stamp, byte touch, int i)
    {
        c.Stamp = stamp;
        if (touch == TriggerTouched)
        {
            c.Point = c.Normal = default;
            c.Separation = 0f;
        }
        else
        {
            c.Point = s_TouchPoint[i];
            c.Normal = s_TouchNormal[i];
            c.Separation = s_TouchSep[i];
        }
    }

    static void DeliverRecords()
    {
        for (int i = 0; i < s_RecordEnters.Count; i++) SendRecord(s_RecordEnters[i], Phase.Enter);
        bool ahead = Sse.IsSupported;
        // Read after the enters' hooks, which may have added the first behaviour that hears a stay. With none, each
        // stay's walk would only read both sides' hooks for this step and call nothing.
        bool deaf = Volatile.Read(ref s_StayHearersMade) == 0;
        // The list is read as it stands at each turn: a hook that resets the world empties it.
        for (int i = 0; !deaf && i < s_RecordStays.Count; i++)
        {
            if (ahead) AheadRecords(CollectionsMarshal.AsSpan(s_RecordStays), i);
            SendRecord(s_RecordStays[i], Phase.Stay);
        }
        s_RecordEnters.Clear();
        s_RecordStays.Clear();
        for (int i = 0; i < s_RecordReleased.Count; i++)
        {
            int r = s_RecordReleased[i];
            s_Records[r].A = s_Records[r].B = null!;
            s_FreeRecords[s_FreeCount++] = r;
        }
        s_RecordReleased.Clear();
    }

    /// <summary>
    /// A crowd's stays are sent in contact order, and each reads its record, colliders, their objects, hearers and
    /// collisions from all over the heap: the ones a few stays ahead are asked for early, a step down the chain at
    /// a time, so they are at hand when their turn comes. Hints only; nothing is read through them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void AheadRecords(ReadOnlySpan<int> stays, int i)
    {
        var recs = s_Records;
        if (i + 8 < stays.Length) HintRecord(ref recs[stays[i + 8]]);
        if (i + 4 < stays.Length)
        {
            ref var c4 = ref recs[stays[i + 4]];
            Hint(c4.A);
            Hint(c4.B);
        }
        AheadHeard(stays, i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool HeardStay(Collider c, byte bit) => c.m_HearsStep == s_StepCount && (c.m_Hears & bit) != 0;

    /// <summary>
    /// The objects, bodies, hearers and collisions of a stay two and one turns ahead, for a side already known this
    /// step to hear stays only: a pressed crowd's stays are nearly all heard by nobody, and asking for what they
    /// never read crowds out what the loop does read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void AheadHeard(ReadOnlySpan<int> stays, int i)
    {
        var recs = s_Records;
        if (i + 2 < stays.Length)
        {
            ref var c2 = ref recs[stays[i + 2]];
            if (c2.A is { } a2 && c2.B is { } b2)
            {
                byte bit = c2.Trigger ? TriggerBit(Phase.Stay) : CollisionBit(Phase.Stay);
                if (HeardStay(a2, bit)) { Hint(a2.m_HearObject); Hint(a2.m_HearBody); Hint(c2.ForA); }
                if (HeardStay(b2, bit)) { Hint(b2.m_HearObject); Hint(b2.m_HearBody); Hint(c2.ForB); }
            }
        }
        if (i + 1 < stays.Length)
        {
            ref var c1 = ref recs[stays[i + 1]];
            if (c1.A is { } a1 && c1.B is { } b1)
            {
                byte bit = c1.Trigger ? TriggerBit(Phase.Stay) : CollisionBit(Phase.Stay);
                if (HeardStay(a1, bit) && a1.m_HearObject is { } ga) Hint(ga.m_ContactHearers);
                if (HeardStay(b1, bit) && b1.m_HearObject is { } gb) Hint(gb.m_ContactHearers);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    // A record spans two cache lines; its collisions sit at its end.
    static void HintRecord(ref ContactRecord c) => CacheHint.Value(in c, 128);

    static void SendRecord(int r, Phase phase)
    {
        // Read out before any hook runs: a hook may reset the world.
        ref var c = ref s_Records[r];
        var a = c.A;
        var b = c.B;
        if (a is null || b is null) return;
        if (c.Trigger)
        {
            byte bit = TriggerBit(phase);
            if ((Hears(a) & bit) != 0) SendTrigger(a, b, phase);
            if ((Hears(b) & bit) != 0) SendTrigger(b, a, phase);
            return;
        }
        var point = c.Point;
        var normal = c.Normal;
        float sep = c.Separation;
        var forA = c.ForA;
        var forB = c.ForB;
        byte cbit = CollisionBit(phase);
        if ((Hears(a) & cbit) != 0)
        {
            Fill(forA, a, b, point, normal, sep, true);
            SendCollision(a, forA, phase);
        }
        if ((Hears(b) & cbit) != 0)
        {
            Fill(forB, b, a, point, -normal, sep, true);
            SendCollision(b, forB, phase);
        }
    }
}
