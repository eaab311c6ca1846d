using System.Globalization;
using System.Text.Json.Serialization;

namespace Ashveil;

/// <summary>A stored or worn equipment piece and its wear.</summary>
[Serializable]
public class EquipData
{
    /// <summary>Equip row id.</summary>
    [SaveRow(typeof(DataTable_Equip)), SaveRange(0, 1e9)] public int EquipID;
    /// <summary>Remaining durability: at most the row's maximum, and a piece is gone once it drops to 0.</summary>
    [SaveRange(-1e4, 1e4)] public float Endure;
    /// <summary>Times repaired; picks the maximum durability.</summary>
    [SaveRange(0, 100)] public int FixTime;
    /// <summary>0 none, 1 below 40 %, 2 below 20 %.</summary>
    [SaveRange(0, 2)] public int Warning;

    public EquipData() { }

    /// <summary>A new piece at full durability.</summary>
    public static EquipData CreateNew(int equipId)
    {
        var e = new EquipData { EquipID = equipId, FixTime = 0 };
        e.Endure = e.EndureMax;
        return e;
    }

    [JsonIgnore] public DataTable_Equip? Table => DataRows.Get<DataTable_Equip>(EquipID);

    /// <summary>The equipment's Item row (type 7 whose ItemValue names this piece), or none.</summary>
    [JsonIgnore]
    public DataTable_Item? ItemTable
    {
        get
        {
            var items = DataRows.Table<DataTable_Item>();
            if (items == null) return null;
            string key = EquipID.ToString(CultureInfo.InvariantCulture);
            foreach (var row in items)
                if (row.ItemType == ItemData.EquipItemType && row.ItemValue == key) return row;
            return null;
        }
    }

    /// <summary>The maximum durability at the current repair count (the last listed one past the end).</summary>
    [JsonIgnore]
    public float EndureMax
    {
        get
        {
            var max = Table?.EndureMax;
            if (max == null || max.Length == 0) return 0f;
            return max[Math.Clamp(FixTime, 0, max.Length - 1)];
        }
    }

    /// <summary>Wears the piece by one hit; true while it is still intact.</summary>
    public bool ExpendEndure(float damage, float maxHP)
    {
        var expend = Table?.EndureExpend;
        float light = expend != null && expend.Length > 0 ? expend[0] : 0f;
        float heavy = expend != null && expend.Length > 1 ? expend[1] : light;
        Endure -= maxHP * 0.3f >= damage ? light : heavy;
        CheckWarning();
        return Endure > 0f;
    }

    /// <summary>Raises the warning level once per threshold and tells the listeners.</summary>
    public void CheckWarning()
    {
        float max = EndureMax;
        if (Endure < max * 0.2f && Warning <= 1) Warning = 2;
        else if (Endure < max * 0.4f && Warning <= 0) Warning = 1;
        else return;
        GameEvents.Fire(this, EquipsChangeEvent.Create(EquipsEvnetState.Warning));
    }
}
