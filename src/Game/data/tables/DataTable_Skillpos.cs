using Ashveil.Framework;

namespace Ashveil;

/// <summary>One entry of a melee combo (id = role id × 1000 + weapon kind × 10 + number).</summary>
public sealed class DataTable_Skillpos : DataRow<DataTable_Skillpos>
{
    public int Roleid { get; private set; }
    public int WeaponType { get; private set; }
    public int Number { get; private set; }
    public TableList<int>? Distance { get; private set; }
    public int Percent { get; private set; }
    public TableList<int>? SkillPercent { get; private set; }
    public float PowerTime { get; private set; }
}
