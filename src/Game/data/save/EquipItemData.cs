namespace Ashveil;

/// <summary>A dropped equipment piece: one item carrying its equipment record.</summary>
[Serializable]
public class EquipItemData : ItemData
{
    public EquipData? Equip;

    public EquipItemData() { }

    public EquipItemData(int id, EquipData equip) : base(id, 1) => Equip = equip;
}
