using System.Globalization;
using System.Text.Json.Serialization;

namespace Ashveil;

/// <summary>A counted stack of one Item row. Saved as its three fields only.</summary>
[Serializable]
public class ItemData : IComparable<ItemData>
{
    /// <summary>Item row id for equipment stacks.</summary>
    public const int EquipItemType = 7;

    // The writer lists a derived record's own fields first; the order keeps the stack's fields in front.
    [JsonPropertyOrder(-3), SaveRow(typeof(DataTable_Item)), SaveRange(0, 1e9)] public int ItemID;
    [JsonPropertyOrder(-2), SaveRange(0, 1e6)] public int Count;
    [JsonPropertyOrder(-1)] public ItemState State;

    public ItemData() { }

    public ItemData(int id, int count)
    {
        ItemID = id;
        Count = count;
    }

    [JsonIgnore] public DataTable_Item? Table => DataRows.Get<DataTable_Item>(ItemID);

    /// <summary>The skill that using the item casts (a consumable of kind 2), else -1.</summary>
    [JsonIgnore]
    public int SkillID
    {
        get
        {
            var row = Table;
            if (row == null || row.ItemType != (int)ItemType.Consumables || row.ItemType2 != 2) return -1;
            return int.TryParse(row.ItemValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : -1;
        }
    }

    /// <summary>A crafting material.</summary>
    [JsonIgnore] public bool IsSource => Table?.ItemType == (int)ItemType.Stuff;

    /// <summary>A consumable used by tapping it.</summary>
    [JsonIgnore]
    public bool CanClickUse
    {
        get
        {
            var row = Table;
            return row != null && row.ItemType == (int)ItemType.Consumables && row.ItemType2 == 1;
        }
    }

    public ItemData GetCopy() => (ItemData)MemberwiseClone();

    /// <summary>Bag order: by the rows' SortInfo, then the larger stack first; no record sorts first.</summary>
    public int CompareTo(ItemData? other)
    {
        if (other == null) return 1;
        int a = Table?.SortInfo ?? 0, b = other.Table?.SortInfo ?? 0;
        if (a != b) return a.CompareTo(b);
        return other.Count.CompareTo(Count);
    }
}
