using System.Globalization;
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>One entry of a drop text: {item, least, greatest, chance or weight}.</summary>
public readonly struct DropEntry
{
    public readonly int ItemId;
    public readonly int Min;
    public readonly int Max;
    /// <summary>Chance in ten-thousandths for single drops, weight for groups.</summary>
    public readonly int Value;

    public DropEntry(int itemId, int min, int max, int value)
    {
        ItemId = itemId;
        Min = min;
        Max = max;
        Value = value;
    }
}

public static partial class Tools
{
    /// <summary>The weighted pool of a group roll, reused by every roll.</summary>
    public static readonly List<int> temp = new(10000);

    static readonly List<DropEntry> s_Entries = new();
    static readonly List<(int Id, int Count)> s_Dropped = new();
    static readonly List<Vector3> s_Candidates = new(36);
    static readonly List<int> s_Shuffled = new(10000);

    static readonly string[] s_LandingLayers = { "Ground", "Obtacles", "SpecialWall", "HeroWall", "EnemyWall" };
    static int s_LandingMask = -1;
    static readonly Vector3 s_RayBox = new(2.05f, 0.02f, 2.05f);
    static readonly Collider[] s_Blocking = new Collider[8];
    static readonly (Vector3 Min, Vector3 Max)[] s_BlockingBoxes = new (Vector3, Vector3)[8];
    static readonly Vector3 s_Margin = new(0.01f);

    /// <summary>True when val is at least a draw from 0 to 10000, both included.</summary>
    public static bool TenThousandChance(int val) => val >= Ashveil.Engine.Core.Random.Range(0, 10001);

    /// <summary>
    /// Reads "{id,min,max,value}{...}" into entries (cleared first); a damaged entry is logged and left out.
    /// Returns whether the text was read without damage.
    /// </summary>
    public static bool ParseDropEntries(string? text, List<DropEntry> entries)
    {
        entries.Clear();
        if (string.IsNullOrWhiteSpace(text)) return true;
        bool ok = true;
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            if (open < 0)
            {
                if (!text.AsSpan(i).IsWhiteSpace()) ok = false;
                break;
            }
            if (!text.AsSpan(i, open - i).IsWhiteSpace()) ok = false;
            int close = text.IndexOf('}', open + 1);
            if (close < 0) { ok = false; break; }
            if (TryEntry(text.AsSpan(open + 1, close - open - 1), out var entry)) entries.Add(entry);
            else ok = false;
            i = close + 1;
        }
        if (!ok) Log.Warning("Bad drop text '{0}'; its damaged entries are left out.", text);
        return ok;
    }

    // Read in place: a zombie's death rolls its drop text, and that must not make garbage.
    static bool TryEntry(ReadOnlySpan<char> text, out DropEntry entry)
    {
        entry = default;
        Span<int> v = stackalloc int[4];
        for (int f = 0; f < 4; f++)
        {
            int comma = text.IndexOf(',');
            if ((comma < 0) != (f == 3)) return false;
            var field = comma < 0 ? text : text[..comma];
            if (!int.TryParse(field.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v[f])) return false;
            if (comma >= 0) text = text[(comma + 1)..];
        }
        entry = new DropEntry(v[0], v[1], v[2], v[3]);
        return true;
    }

    static bool TryInt(string s, out int v) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// Rolls a Drop row and lays its items out as pick-ups, each stack at most MaxStack, a weapon as one pick-up
    /// per weapon. Returns the records made (empty when nothing dropped), or none without the row.
    /// </summary>
    public static List<ItemData>? CreatePickableByDropTable(Vector3 origin, int dropId, bool findPlace, Transform? parent = null, IItemSpawnPoint? point = null)
    {
        var result = new List<ItemData>();
        return DropByTable(origin, dropId, findPlace, result, parent, point) ? result : null;
    }

    /// <summary>As <see cref="CreatePickableByDropTable"/>, adding the records made to result when given; false without the row.</summary>
    public static bool DropByTable(Vector3 origin, int dropId, bool findPlace, List<ItemData>? result, Transform? parent = null, IItemSpawnPoint? point = null)
    {
        var row = DataRows.Get<DataTable_Drop>(dropId);
        if (row == null)
        {
            Log.Error("Drop 表没有 id {0}", dropId);
            return false;
        }

        s_Dropped.Clear();
        ParseDropEntries(row.SingleDrop, s_Entries);
        foreach (var e in s_Entries)
        {
            int draw = Ashveil.Engine.Core.Random.Range(0, 10001);
            if (e.Value >= draw && e.ItemId > 0) s_Dropped.Add((e.ItemId, Ashveil.Engine.Core.Random.Range(e.Min, e.Max + 1)));
        }

        for (int g = 0; g < row.GroupDrop.Count; g++)
        {
            string text = row.GroupDrop[g];
            if (string.IsNullOrWhiteSpace(text)) continue;
            ParseDropEntries(text, s_Entries);
            temp.Clear();
            for (int k = 0; k < s_Entries.Count; k++)
                for (int w = 0; w < s_Entries[k].Value; w++) temp.Add(k);
            if (temp.Count == 0)
            {
                // Nothing to pick from: a group whose weights are all 0 (or less) drops nothing.
                Log.Warning("Drop {0} group {1} has no positive weight; it drops nothing.", dropId, g + 1);
                continue;
            }
            // The same shuffle as RandomSort, draw for draw, into a reused pool.
            s_Shuffled.Clear();
            foreach (int k in temp) s_Shuffled.Insert(Ashveil.Engine.Core.Random.Range(0, s_Shuffled.Count), k);
            var picked = s_Entries[s_Shuffled[Ashveil.Engine.Core.Random.Range(0, s_Shuffled.Count)]];
            if (picked.ItemId != 0) s_Dropped.Add((picked.ItemId, Ashveil.Engine.Core.Random.Range(picked.Min, picked.Max + 1)));
        }

        foreach (var (id, count) in s_Dropped) AddDropRecords(result, origin, id, count, findPlace, parent, point);
        return true;
    }

    /// <summary>Cuts a count into pick-up records: stacks of at most MaxStack, and one weapon per stack.</summary>
    static void AddDropRecords(List<ItemData>? result, Vector3 origin, int id, int count, bool findPlace, Transform? parent, IItemSpawnPoint? point)
    {
        var item = DataRows.Get<DataTable_Item>(id);
        if (item == null)
        {
            Log.Error("Item {0} has no row in DataTable_Item; it does not drop.", id);
            return;
        }
        int maxStack = Math.Max(1, item.MaxStack);
        for (int left = count; left > 0; left -= maxStack)
        {
            int size = Math.Min(left, maxStack);
            // A stack nobody keeps a list of (a zombie's loot) may take back a record its pick-up freed.
            var record = result == null && item.ItemType != (int)ItemType.Weapon && item.ItemType != ItemData.EquipItemType
                ? PickupPool.DropRecord(item, size)
                : MakeDropRecord(item, size);
            if (record == null) return;
            CreatePickable(origin, record, findPlace, parent, point);
            result?.Add(record);
        }
    }

    public static ItemData? MakeDropRecord(DataTable_Item item, int size)
    {
        if (item.ItemType == (int)ItemType.Weapon)
        {
            int weaponId = TryInt(item.ItemValue, out int w) ? w : 0;
            var weapon = DataRows.Get<DataTable_Weapon>(weaponId);
            if (weapon == null)
            {
                Log.Error("Weapon item {0} names Weapon row {1}, which does not exist; it does not drop.", item.Id, item.ItemValue);
                return null;
            }
            int initial = weapon.WeaponTypeB == 3 ? 0 : weapon.InitialBullet;
            return new WeaponItemData(item.Id, 1, weapon.ClipBullet, initial - weapon.ClipBullet);
        }
        if (item.ItemType == ItemData.EquipItemType)
            return new EquipItemData(item.Id, EquipData.CreateNew(item.Id));
        return new ItemData(item.Id, size);
    }

    /// <summary>
    /// Makes one pick-up of a record: with findPlice it appears at origin and jumps to a free spot nearby; otherwise
    /// it lies at the spawn point's next place, or at origin.
    /// </summary>
    public static void CreatePickable(Vector3 origin, ItemData data, bool findPlice, Transform? parent = null, IItemSpawnPoint? point = null)
    {
        var item = data?.Table;
        if (data == null || item == null)
        {
            Log.Error("Pick-up of item {0} has no row in DataTable_Item; nothing is made.", data?.ItemID ?? 0);
            return;
        }
        Vector3 position, to;
        if (findPlice)
        {
            position = origin;
            if (s_LandingMask < 0) s_LandingMask = LayerMask.GetMask(s_LandingLayers);
            to = FindArriveablePlace(origin, s_LandingMask);
        }
        else
        {
            position = point != null ? point.RandomPosition : origin;
            to = position;
        }
        GameServices.Pickups.Create(new PickupRequest(item.PickupItem, data, position, to, findPlice, parent));
    }

    /// <summary>
    /// A spot 2 m away in one of 36 headings whose ray, cast 0.1 above origin, meets nothing; origin when every
    /// heading is blocked.
    /// </summary>
    public static Vector3 FindArriveablePlace(Vector3 origin, int mask)
    {
        s_Candidates.Clear();
        var raised = origin + new Vector3(0f, 0.1f, 0f);
        // Every ray lies inside this flat box, a little larger than their reach: only what the box meets can
        // stop one. So one overlap query comes first; a ray whose path misses the box round each thing found
        // cannot meet it, and only the others are cast. With nothing found (most deaths are out in the open) no
        // ray is cast at all. More things found than kept: every ray is cast.
        int found = Physics.OverlapBoxNonAlloc(raised, s_RayBox, s_Blocking, Quaternion.Identity, mask);
        int near = found == s_Blocking.Length ? -1 : found;
        for (int i = 0; i < found; i++)
        {
            if (near > 0)
            {
                var b = s_Blocking[i].bounds;
                s_BlockingBoxes[i] = (b.min - s_Margin, b.max + s_Margin);
            }
            s_Blocking[i] = null!;   // held no longer than the search
        }
        for (int heading = -180; heading < 180; heading += 10)
        {
            float rad = heading * (MathF.PI / 180f);
            var dir = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            bool mayMeet = near < 0 || PathMeetsAny(raised, dir * 2f, near);
            if (!mayMeet || !Physics.Raycast(raised, dir, 2f, mask)) s_Candidates.Add(origin + dir * 2f);
        }
        if (s_Candidates.Count == 0) return origin;
        return s_Candidates[Ashveil.Engine.Core.Random.Range(0, s_Candidates.Count - 1)];
    }

    /// <summary>Whether the segment from a along path enters any of the first n boxes found round the search.</summary>
    static bool PathMeetsAny(Vector3 a, Vector3 path, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var (min, max) = s_BlockingBoxes[i];
            float t0 = 0f, t1 = 1f;
            if (Slab(a.X, path.X, min.X, max.X, ref t0, ref t1) && Slab(a.Y, path.Y, min.Y, max.Y, ref t0, ref t1) && Slab(a.Z, path.Z, min.Z, max.Z, ref t0, ref t1))
                return true;
        }
        return false;
    }

    static bool Slab(float from, float path, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(path) < 1e-9f) return from >= lo && from <= hi;
        float a = (lo - from) / path, b = (hi - from) / path;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>
    /// A story reward: puts the items into the bag in MaxStack stacks, announces what the bag took, and leaves
    /// what did not fit as a pick-up at pos. A weapon becomes a weapon pick-up there, as a dropped one would.
    /// Always true: the reward is given one way or the other, and story callers rely on that.
    /// </summary>
    public static bool TryAddBagItem(int id, int count, Vector3 pos) => TryAddBagItem(id, count, pos, out _);

    /// <summary>As <see cref="TryAddBagItem(int, int, Vector3)"/>; <paramref name="received"/> is how many went into the bag.</summary>
    public static bool TryAddBagItem(int id, int count, Vector3 pos, out int received)
    {
        received = 0;
        var item = DataRows.Get<DataTable_Item>(id);
        if (item == null)
        {
            Log.Error("Item {0} has no row in DataTable_Item; the reward is not given.", id);
            return true;
        }
        if (count <= 0) return true;
        var parent = GameServices.SceneRoot.FightSceneRoot;
        if (item.ItemType == (int)ItemType.Weapon)
        {
            AddDropRecords(null, pos, id, count, true, parent, null);
            return true;
        }

        var inventory = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (inventory == null) Log.Error("No inventory module; the reward of item {0} is left on the ground.", id);
        else
        {
            int take = Math.Min(count, inventory.GetBagRoom(id));
            if (take > 0 && inventory.AddBagItem(id, take)) received = take;
            if (received < count) GameServices.Toasts.FightTip(FightTipBagFull);
        }

        if (received > 0)
            GameServices.Toasts.Tip(null, string.Format(CultureInfo.InvariantCulture, AimTools.GetItemTipsFormat,
                GetText(AimTools.GameTipBase + 11), GetText(item.ItemName), received));
        if (received < count) CreatePickable(pos, new ItemData(id, count - received), true, parent, null);
        return true;
    }
}
