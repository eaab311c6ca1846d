namespace Ashveil;

/// <summary>The player module's saved record.</summary>
[Serializable]
public sealed class HerosData
{
    /// <summary>Role id of the hero under the player's control.</summary>
    [SaveRow(typeof(DataTable_Role)), SaveRange(1, 1e9)] public int CtrlHero = 999;
    [SaveRange(0, 1e7)] public int DieCount;
    [SaveRange(0, 1e7)] public int TeammateCount;
    [SaveRange(0, 1e7)] public int WeaponCount;
    [SaveRange(0, 1e7)] public int BlockCount;
    [SaveRange(0, 1e7)] public int BandageCount;
    [SaveRange(0, 1e7)] public int CastCount;
    /// <summary>The least remaining road distance reached so far: it starts at 100 and only drops.</summary>
    [SaveRange(-1e5, 100)] public float MaxDistance = 100f;
    /// <summary>The hero team in the order gained; the road stops adding survivors at five living heroes.</summary>
    [SaveLength(16)] public List<HeroData> Datas = new();
    /// <summary>Worn equipment, at most one piece per body slot.</summary>
    [SaveLength(16)] public List<EquipData> EquipDatas = new();
    /// <summary>One entry per drop-condition group.</summary>
    [SaveLength(256)] public List<DropConData> DropCons = new();
    /// <summary>One entry per night-difficulty group.</summary>
    [SaveLength(256)] public List<DiffData> DiffDatas = new();
}
