/*
 * Describes one talent that can be offered: the buff it names, its display texts and icon, and the
 * numbers that govern target, repeats and prerequisite. ParseDataRow fills the row through the
 * static Schema, and the properties expose the result; the offering rules themselves are applied
 * elsewhere.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A talent offered by the talent choice during a fight.</summary>
public sealed class DataTable_Talent : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Talent> Schema = new DataRowSchema<DataTable_Talent>(static (r, v) => r.m_Id = v)
        .Int("BuffID", static (r, v) => r.m_BuffID = v)
        .String("NameShow", static (r, v) => r.m_NameShow = v)
        .String("DesShow", static (r, v) => r.m_DesShow = v)
        .String("TalentIcon", static (r, v) => r.m_TalentIcon = v)
        .Int("TalentTarget", static (r, v) => r.m_TalentTarget = v)
        .Int("RepeatCount", static (r, v) => r.m_RepeatCount = v)
        .Int("PreTalentID", static (r, v) => r.m_PreTalentID = v);

    int m_Id;
    /// <summary>
    /// BuffID is distinct from the talent's own Id, while PreTalentID names a talent, so the two
    /// must not be looked up in the same table.
    /// </summary>
    int m_BuffID;
    string m_NameShow = string.Empty;
    string m_DesShow = string.Empty;
    string m_TalentIcon = string.Empty;
    int m_TalentTarget;
    int m_RepeatCount;
    int m_PreTalentID;

    public override int Id => m_Id;
    public int BuffID => m_BuffID;
    public string NameShow => m_NameShow;
    public string DesShow => m_DesShow;
    public string TalentIcon => m_TalentIcon;
    public int TalentTarget => m_TalentTarget;
    public int RepeatCount => m_RepeatCount;
    public int PreTalentID => m_PreTalentID;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
