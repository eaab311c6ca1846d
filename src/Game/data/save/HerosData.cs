namespace Ashveil;

/// <summary>The player module's saved record.</summary>
[Serializable]
public sealed class HerosData
{
    /// <summary>Role id of the hero under the player's control.</summary>
    public int CtrlHero = 999;
    public int DieCount;
    public int TeammateCount;
    public int WeaponCount;
    public int BlockCount;
    public int BandageCount;
    public int CastCount;
    /// <summary>The least remaining road distance reached so far.</summary>
    public float MaxDistance = 100f;
    /// <summary>The hero team in the order gained.</summary>
    public List<HeroData> Datas = new();
    /// <summary>Worn equipment, at most one piece per body slot.</summary>
    public List<EquipData> EquipDatas = new();
    public List<DropConData> DropCons = new();
    public List<DiffData> DiffDatas = new();
}
