namespace Ashveil;

/// <summary>The player module's saved record.</summary>
[Serializable]
public sealed class HerosData
{
    /// <summary>Role id of the hero under the player's control.</summary>
    [SaveRow(typeof(DataTable_Role))] public int CtrlHero = 999;
    [SaveRange(0, 1e9)] public int DieCount;
    [SaveRange(0, 1e9)] public int TeammateCount;
    [SaveRange(0, 1e9)] public int WeaponCount;
    [SaveRange(0, 1e9)] public int BlockCount;
    [SaveRange(0, 1e9)] public int BandageCount;
    [SaveRange(0, 1e9)] public int CastCount;
    /// <summary>The least remaining road distance reached so far.</summary>
    [SaveRange(-1e5, 1e6)] public float MaxDistance = 100f;
    /// <summary>The hero team in the order gained.</summary>
    public List<HeroData> Datas = new();
    /// <summary>Worn equipment, at most one piece per body slot.</summary>
    public List<EquipData> EquipDatas = new();
    public List<DropConData> DropCons = new();
    public List<DiffData> DiffDatas = new();
}
