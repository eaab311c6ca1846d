namespace Ashveil;

/// <summary>The inventory's saved record.</summary>
[Serializable]
public sealed class InventoryData
{
    /// <summary>At most the depository's 150 stacks.</summary>
    [SaveLength(150)] public List<ItemData> ItemsInDepository = new();
    /// <summary>At most the bag's 15 stacks.</summary>
    [SaveLength(15)] public List<ItemData> ItemsInBag1Inventory = new();
    /// <summary>Kept for the save format; always empty.</summary>
    [SaveLength(0)] public List<ItemData> ItemsInBag2Inventory = new();
    /// <summary>Stored equipment (not worn): what the workshop made and the team took off.</summary>
    [SaveLength(1000)] public List<EquipData> ItemsEquip = new();
}
