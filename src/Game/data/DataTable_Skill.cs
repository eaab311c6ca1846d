/*
 * Defines one skill as a flat row of display texts, class and type numbers, timings, flags and
 * damage factors. ParseDataRow gives the instance to the static Schema, whose setters fill the
 * private fields, and the properties return them as stored. No skill logic runs here; code that
 * performs a skill has to interpret these values.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One skill.</summary>
public sealed class DataTable_Skill : DataRowBase
{
    /// <summary>
    /// Bool columns are bound to bool fields and Int columns to int fields, so changing a member's
    /// type means changing the schema call along with the field and property.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Skill> Schema = new DataRowSchema<DataTable_Skill>(static (r, v) => r.m_Id = v)
        .String("Name", static (r, v) => r.m_Name = v)
        .String("Describe", static (r, v) => r.m_Describe = v)
        .Int("SkillEntityId", static (r, v) => r.m_SkillEntityId = v)
        .String("Icon", static (r, v) => r.m_Icon = v)
        .Int("SkillClass", static (r, v) => r.m_SkillClass = v)
        .Int("SkillQua", static (r, v) => r.m_SkillQua = v)
        .Bool("Repeatable", static (r, v) => r.m_Repeatable = v)
        .Int("SkillType", static (r, v) => r.m_SkillType = v)
        .String("SkillParam", static (r, v) => r.m_SkillParam = v)
        .String("RangeParam", static (r, v) => r.m_RangeParam = v)
        .Float("SingingTime", static (r, v) => r.m_SingingTime = v)
        .Float("CastTime", static (r, v) => r.m_CastTime = v)
        .Float("LogicTime", static (r, v) => r.m_LogicTime = v)
        .Float("CoolingTime", static (r, v) => r.m_CoolingTime = v)
        .Bool("CanMove", static (r, v) => r.m_CanMove = v)
        .Float("DamageScale", static (r, v) => r.m_DamageScale = v)
        .Float("CoefficientMin", static (r, v) => r.m_CoefficientMin = v)
        .Float("CoefficientMax", static (r, v) => r.m_CoefficientMax = v)
        .Int("Massincrease", static (r, v) => r.m_Massincrease = v);

    int m_Id;
    string m_Name = string.Empty;
    string m_Describe = string.Empty;
    /// <summary>
    /// SkillEntityId is a separate number from the row's own Id, so pick the one that the lookup at
    /// hand expects.
    /// </summary>
    int m_SkillEntityId;
    string m_Icon = string.Empty;
    int m_SkillClass;
    int m_SkillQua;
    bool m_Repeatable;
    int m_SkillType;
    /// <summary>
    /// SkillParam and RangeParam are left as raw text, so their format is not checked when the row
    /// is parsed; a malformed value would only show up when a reader splits it.
    /// </summary>
    string m_SkillParam = string.Empty;
    string m_RangeParam = string.Empty;
    /// <summary>
    /// The four times are independent floats. None includes or is added to another here, so a total
    /// has to be worked out by the caller.
    /// </summary>
    float m_SingingTime;
    float m_CastTime;
    float m_LogicTime;
    float m_CoolingTime;
    bool m_CanMove;
    float m_DamageScale;
    /// <summary>
    /// The order of minimum and maximum is not enforced, and DamageScale is not multiplied into
    /// either one.
    /// </summary>
    float m_CoefficientMin;
    float m_CoefficientMax;
    int m_Massincrease;

    public override int Id => m_Id;
    public string Name => m_Name;
    public string Describe => m_Describe;
    public int SkillEntityId => m_SkillEntityId;
    public string Icon => m_Icon;
    public int SkillClass => m_SkillClass;
    public int SkillQua => m_SkillQua;
    public bool Repeatable => m_Repeatable;
    public int SkillType => m_SkillType;
    public string SkillParam => m_SkillParam;
    public string RangeParam => m_RangeParam;
    public float SingingTime => m_SingingTime;
    public float CastTime => m_CastTime;
    public float LogicTime => m_LogicTime;
    public float CoolingTime => m_CoolingTime;
    public bool CanMove => m_CanMove;
    public float DamageScale => m_DamageScale;
    public float CoefficientMin => m_CoefficientMin;
    public float CoefficientMax => m_CoefficientMax;
    public int Massincrease => m_Massincrease;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
