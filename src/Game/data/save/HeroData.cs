using System.Text.Json.Serialization;

namespace Ashveil;

/// <summary>Index of a hero's ability value.</summary>
public enum AbilityType
{
    Ability1 = 0,
    Ability2 = 1,
    Ability3 = 2,
    Ability4 = 3,
}

/// <summary>One saved member of the hero team.</summary>
[Serializable]
public sealed class HeroData
{
    /// <summary>Role row id.</summary>
    [SaveRow(typeof(DataTable_Role))] public int Id;
    [SaveRange(0, 1e7)] public int MaxHp;
    [SaveRange(-1e7, 1e7)] public int CurHp;
    /// <summary>Item id of the weapon in hand; 0 or less when bare-handed.</summary>
    [SaveRow(typeof(DataTable_Item))] public int CurWeaponItemID;
    /// <summary>Text id of the hero's name.</summary>
    public int NameID;
    /// <summary>Buffs the hero keeps; given again each time the hero is shown.</summary>
    public List<int> Buffs = new();
    public int[] Ability = new int[4];
    public WeaponItemData? Weapon1;
    public WeaponItemData? Weapon2;
    public WeaponItemData? Weapon3;

    [JsonIgnore] public DataTable_Role? Table => DataRows.Get<DataTable_Role>(Id);
    [JsonIgnore] public string Name => Tools.GetText(NameID);

    public WeaponItemData? GetCurWeapon()
    {
        if (Weapon1 != null && Weapon1.ItemID == CurWeaponItemID) return Weapon1;
        if (Weapon2 != null && Weapon2.ItemID == CurWeaponItemID) return Weapon2;
        if (Weapon3 != null && Weapon3.ItemID == CurWeaponItemID) return Weapon3;
        return null;
    }

    public WeaponItemData? GetCanuseWeapon() => Weapon1 ?? Weapon2 ?? Weapon3;
}
