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
    /// <summary>The highest ability a Role row may roll.</summary>
    public const int MaxAbility = 100;

    /// <summary>Role row id.</summary>
    [SaveRow(typeof(DataTable_Role)), SaveRange(0, 1e9)] public int Id;
    [SaveRange(0, 1e6)] public int MaxHp;
    [SaveRange(0, 1e6)] public int CurHp;
    /// <summary>Item id of the weapon in hand; -1 or 0 when bare-handed.</summary>
    [SaveRow(typeof(DataTable_Item)), SaveRange(-1, 1e9)] public int CurWeaponItemID;
    /// <summary>Text id of the hero's name.</summary>
    [SaveRange(0, 1e9)] public int NameID;
    /// <summary>Buffs the hero keeps; given again each time the hero is shown. Each workbench opened adds its own.</summary>
    [SaveLength(1000), SaveRange(1, 1e9)] public List<int> Buffs = new();
    /// <summary>Rolled from the Role row's (minimum, maximum) pairs, which stay within 0 to 100.</summary>
    [SaveLength(4), SaveRange(0, MaxAbility)] public int[] Ability = new int[4];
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
