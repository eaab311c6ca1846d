using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The bag (15 stacks), the camp's depository (150 stacks) and the stored equipment. Weapons live with the
/// heroes and bullets with the weapons, so neither is stored here.
/// </summary>
public sealed class InventoryDataModule : BaseDataModule
{
    public VolumeData PlayerBag1Data = new(5, 3);
    public VolumeData PlayerDepositoryData = new(5, 30);

    InventoryData _inventoryData = new();
    List<ItemData> _itemsInBag1Inventory = new();
    List<ItemData> _itemsInDepositoryInventory = new();
    List<EquipData> _equipsItems = new();

    public List<ItemData> ItemsInBag1 { get => _itemsInBag1Inventory; set => _itemsInBag1Inventory = _inventoryData.ItemsInBag1Inventory = value ?? new(); }
    public List<ItemData> ItemsInDepository { get => _itemsInDepositoryInventory; set => _itemsInDepositoryInventory = _inventoryData.ItemsInDepository = value ?? new(); }
    public List<EquipData> EquipItems { get => _equipsItems; set => _equipsItems = _inventoryData.ItemsEquip = value ?? new(); }
    public int BagVolume1 => PlayerBag1Data.Capacity;
    public int DepositoryVolume => PlayerDepositoryData.Capacity;
    public PlayerDataModule? _playerData => Game.DataModule?.GetDataModule<PlayerDataModule>();

    public override void InitDefault()
    {
        _inventoryData = new InventoryData();
        InitBagData();
        InitDepositoryData();
        AddDepositoryItem(501001, 9);
        AddDepositoryItem(501005, 9);
        AddDepositoryItem(501003, 9);
        AddDepositoryItem(501004, 9);
        AddDepositoryItem(401003, 40);
        AddDepositoryItem(401005, 3);
        InitEquips();
        AddEquipItem(703001);
        AddEquipItem(703002);
        AddEquipItem(703003);
        AddEquipItem(703004);
        AddEquipItem(703005);
    }

    public override void SetDataJson(string info)
    {
        var data = SaveJson.Deserialize<InventoryData>(info);
        data.ItemsInDepository = Clean(data.ItemsInDepository, "InventoryData.ItemsInDepository");
        data.ItemsInBag1Inventory = Clean(data.ItemsInBag1Inventory, "InventoryData.ItemsInBag1Inventory");
        data.ItemsInBag2Inventory = Clean(data.ItemsInBag2Inventory, "InventoryData.ItemsInBag2Inventory");
        data.ItemsEquip ??= new();
        data.ItemsEquip.RemoveAll(e => e == null);
        SaveJson.DropEntries("InventoryData", "InventoryData.ItemsEquip", data.ItemsEquip, e => e.EquipID <= 0,
            e => "EquipID " + e.EquipID.ToString(System.Globalization.CultureInfo.InvariantCulture), "a piece is an Equip row, an id above 0");
        _inventoryData = data;
        InitBagData();
        InitDepositoryData();
        InitEquips();
    }

    static List<ItemData> Clean(List<ItemData>? list, string field)
    {
        list ??= new();
        list.RemoveAll(i => i == null);
        // A stack is an Item row held at least once: consuming the last one removes the stack.
        SaveJson.DropEntries("InventoryData", field, list, i => i.ItemID <= 0 || i.Count <= 0,
            i => string.Format(System.Globalization.CultureInfo.InvariantCulture, "ItemID {0} × Count {1}", i.ItemID, i.Count), "a stack is an id above 0 held at least once");
        return list;
    }

    public override string GetDataJson() => SaveJson.Serialize(_inventoryData);

    public void InitBagData()
    {
        PlayerBag1Data = new VolumeData(5, 3);
        _itemsInBag1Inventory = _inventoryData.ItemsInBag1Inventory;
    }

    public void InitDepositoryData()
    {
        PlayerDepositoryData = new VolumeData(5, 30);
        _itemsInDepositoryInventory = _inventoryData.ItemsInDepository;
    }

    public void InitEquips() => _equipsItems = _inventoryData.ItemsEquip;

    // ---- bag ----

    public bool AddBagItem(int id, int count) => AddBagItem(new ItemData(id, count));

    public bool AddBagItem(ItemData item)
    {
        if (!AddToStore(_itemsInBag1Inventory, BagVolume1, ItemState.InBag, item)) return false;
        OnBagDataRefresh();
        return true;
    }

    public int ConsumeBagItem(int id, int count)
    {
        int taken = ConsumeFromStore(_itemsInBag1Inventory, id, count);
        if (taken > 0) OnBagDataRefresh();
        return taken;
    }

    /// <summary>Tells the listeners the bag changed and keeps it in bag order.</summary>
    public void OnBagDataRefresh()
    {
        GameEvents.Fire(this, OnBagDataChangedEventArgs.Create());
        _itemsInBag1Inventory.Sort(CompareStacks);
    }

    static readonly Comparison<ItemData> CompareStacks = static (a, b) => a.CompareTo(b);

    // ---- depository ----

    public bool AddDepositoryItem(int id, int count) => AddDepositoryItem(new ItemData(id, count));

    public bool AddDepositoryItem(ItemData item) => AddToStore(_itemsInDepositoryInventory, DepositoryVolume, ItemState.InDepository, item);

    public int ConsumeDepositoryItem(int id, int count) => ConsumeFromStore(_itemsInDepositoryInventory, id, count);

    public void OnDepositoryDataRefresh() { }

    /// <summary>Takes from the bag first and the rest from the depository; returns what was taken in all.</summary>
    public int ConsumeItem(int id, int count)
    {
        int fromBag = ConsumeBagItem(id, count);
        if (count < 1 || fromBag >= count) return fromBag;
        return fromBag + ConsumeDepositoryItem(id, count - fromBag);
    }

    // ---- counts ----

    public int GetBag1ItemCount(int id) => CountOf(_itemsInBag1Inventory, id);
    public int GetDepositoryItemCount(int id) => CountOf(_itemsInDepositoryInventory, id);
    public int GetItemCount(int id) => GetBag1ItemCount(id) + GetDepositoryItemCount(id);

    /// <summary>The items in the bag (the sum of the counts, not the number of stacks).</summary>
    public int GetBag1Num()
    {
        int n = 0;
        foreach (var s in _itemsInBag1Inventory) n += s.Count;
        return n;
    }

    /// <summary>The distinct skills of the bag's skill items, in bag order.</summary>
    public List<int> GetItemSkills()
    {
        var skills = new List<int>();
        foreach (var s in _itemsInBag1Inventory)
        {
            int id = s.SkillID;
            if (id != -1 && !skills.Contains(id)) skills.Add(id);
        }
        return skills;
    }

    /// <summary>How many of an item the bag can still take: the room of its last stack and of the free slots.</summary>
    public int GetBagRoom(int id) => RoomIn(_itemsInBag1Inventory, BagVolume1, id);

    /// <summary>How many of an item the depository can still take, by the same rule as the bag.</summary>
    public int GetDepositoryRoom(int id) => RoomIn(_itemsInDepositoryInventory, DepositoryVolume, id);

    static int RoomIn(List<ItemData> store, int capacity, int id)
    {
        var row = DataRows.Get<DataTable_Item>(id);
        if (row == null || row.ItemType == (int)ItemType.Weapon || row.ItemType == (int)ItemType.Bullet) return 0;
        int maxStack = Math.Max(1, row.MaxStack);
        long room = (long)Math.Max(0, capacity - store.Count) * maxStack;
        if (maxStack > 1)
            for (int i = store.Count - 1; i >= 0; i--)
                if (store[i].ItemID == id) { room += Math.Max(0, maxStack - store[i].Count); break; }
        return (int)Math.Min(int.MaxValue, room);
    }

    static int CountOf(List<ItemData> store, int id)
    {
        int n = 0;
        foreach (var s in store) if (s.ItemID == id) n += s.Count;
        return n;
    }

    // ---- stored equipment ----

    /// <summary>Stores a new piece at full endurance and hands back the stored record.</summary>
    public EquipData AddEquipItem(int id)
    {
        var equip = EquipData.CreateNew(id);
        _equipsItems.Add(equip);
        return equip;
    }

    public void AddEquipItem(EquipData equip) { if (equip != null) _equipsItems.Add(equip); }
    public void UseEquipItem(EquipData equip) => _equipsItems.Remove(equip);

    // ---- store rules ----

    /// <summary>
    /// Merges into the store's last stack of the item up to MaxStack and puts the rest into new stacks of at most
    /// MaxStack each. All or nothing: when the new stacks do not fit, the store is left as it was.
    /// </summary>
    bool AddToStore(List<ItemData> store, int capacity, ItemState state, ItemData item)
    {
        bool bag = state == ItemState.InBag;
        if (item == null || item.Count <= 0) return false;
        var row = item.Table;
        if (row == null)
        {
            Log.Error("Item {0} has no row in DataTable_Item; it is not stored.", item.ItemID);
            return false;
        }
        if (row.ItemType == (int)ItemType.Weapon || row.ItemType == (int)ItemType.Bullet)
        {
            Log.Error(bag ? "武器和子弹不存在背包里了" : "武器和子弹不在存在仓库里了");
            return false;
        }

        int maxStack = Math.Max(1, row.MaxStack);
        int incoming = item.Count;
        ItemData? last = null;
        if (maxStack > 1)
            for (int i = store.Count - 1; i >= 0; i--)
                if (store[i].ItemID == item.ItemID) { last = store[i]; break; }

        int room = last != null ? Math.Max(0, maxStack - last.Count) : 0;
        int rest = incoming - Math.Min(room, incoming);
        int newStacks = (rest + maxStack - 1) / maxStack;
        if (store.Count + newStacks > capacity)
        {
            if (bag) GameServices.Toasts.FightTip(Tools.FightTipBagFull);
            return false;
        }

        if (last != null) last.Count += incoming - rest;
        bool first = true;
        while (rest > 0)
        {
            int size = Math.Min(rest, maxStack);
            // The incoming record itself becomes the first new stack; further stacks are copies of it.
            var stack = first ? item : item.GetCopy();
            first = false;
            stack.Count = size;
            stack.State = state;
            store.Add(stack);
            rest -= size;
        }
        return true;
    }

    /// <summary>Takes from the item's stacks, last stack first; -1 takes all. Returns what was taken.</summary>
    static int ConsumeFromStore(List<ItemData> store, int id, int count)
    {
        if (count == 0 || count < -1) return 0;
        int taken = 0;
        for (int i = store.Count - 1; i >= 0; i--)
        {
            var s = store[i];
            if (s.ItemID != id) continue;
            if (count == -1 || s.Count <= count - taken)
            {
                taken += s.Count;
                store.RemoveAt(i);
                if (count != -1 && taken >= count) break;
            }
            else
            {
                s.Count -= count - taken;
                taken = count;
                break;
            }
        }
        return taken;
    }
}
