/*
 * Stores one melee combo entry: its role, weapon kind, number, distances, percentages and time.
 * ParseDataRow runs the static Schema on the instance, and the properties expose the fields it
 * sets.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One entry of a melee combo (id = role id × 1000 + weapon kind × 10 + number).</summary>
public sealed class DataTable_Skillpos : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Skillpos> Schema = new DataRowSchema<DataTable_Skillpos>(static (r, v) => r.m_Id = v)
        .Int("Roleid", static (r, v) => r.m_Roleid = v)
        .Int("WeaponType", static (r, v) => r.m_WeaponType = v)
        .Int("Number", static (r, v) => r.m_Number = v)
        .IntArray("Distance", static (r, v) => r.m_Distance = v)
        .Int("Percent", static (r, v) => r.m_Percent = v)
        .IntArray("SkillPercent", static (r, v) => r.m_SkillPercent = v)
        .Float("PowerTime", static (r, v) => r.m_PowerTime = v);

    /// <summary>
    /// Read as its own value, not computed from the parts below. Role 999, kind 2 and number 1 give
    /// 999000 + 20 + 1 = 999021. Numbers must stay within 0 to 9, since kind 2 with number 10 would
    /// equal kind 3 with number 0.
    /// </summary>
    int m_Id;
    int m_Roleid;
    int m_WeaponType;
    int m_Number;
    int[]? m_Distance;
    int m_Percent;
    int[]? m_SkillPercent;
    float m_PowerTime;

    public override int Id => m_Id;
    public int Roleid => m_Roleid;
    public int WeaponType => m_WeaponType;
    public int Number => m_Number;
    public int[]? Distance => m_Distance;
    public int Percent => m_Percent;
    public int[]? SkillPercent => m_SkillPercent;
    public float PowerTime => m_PowerTime;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
