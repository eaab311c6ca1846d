namespace Ashveil;

/// <summary>The inventory's saved record.</summary>
[Serializable]
public sealed class InventoryData
{
    public List<ItemData> ItemsInDepository = new();
    public List<ItemData> ItemsInBag1Inventory = new();
    /// <summary>Kept for the save format; always empty.</summary>
    public List<ItemData> ItemsInBag2Inventory = new();
    /// <summary>Stored equipment (not worn).</summary>
    public List<EquipData> ItemsEquip = new();
}
