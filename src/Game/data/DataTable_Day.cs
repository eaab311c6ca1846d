/*
 * Loads the settings of one day from a byte range through a static schema, and exposes them by
 * getters that do no further work. Since the id is the day number, a row found by id needs no
 * separate day column.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One day; the id is the day number.</summary>
public sealed class DataTable_Day : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Day> Schema = new DataRowSchema<DataTable_Day>(static (r, v) => r.m_Id = v)
        .Int("QuestNUM", static (r, v) => r.m_QuestNUM = v)
        .IntArray("CampFightID", static (r, v) => r.m_CampFightID = v)
        .Int("EverydayDrop", static (r, v) => r.m_EverydayDrop = v)
        .String("StrongTips1", static (r, v) => r.m_StrongTips1 = v)
        .String("StrongTips2", static (r, v) => r.m_StrongTips2 = v)
        .String("StrongTips3", static (r, v) => r.m_StrongTips3 = v)
        .IntArray("ChangeEnemy", static (r, v) => r.m_ChangeEnemy = v);

    int m_Id;
    int m_QuestNUM;
    /// <summary>
    /// Null before a parse, as is m_ChangeEnemy, while the text fields start empty; only the arrays
    /// need a null check.
    /// </summary>
    int[]? m_CampFightID;
    int m_EverydayDrop;
    /// <summary>
    /// The three tips are separate columns with no indexed view, so a caller that picks one by
    /// number must choose the property itself.
    /// </summary>
    string m_StrongTips1 = string.Empty;
    string m_StrongTips2 = string.Empty;
    string m_StrongTips3 = string.Empty;
    int[]? m_ChangeEnemy;

    public override int Id => m_Id;
    public int QuestNUM => m_QuestNUM;
    public int[]? CampFightID => m_CampFightID;
    public int EverydayDrop => m_EverydayDrop;
    public string StrongTips1 => m_StrongTips1;
    public string StrongTips2 => m_StrongTips2;
    public string StrongTips3 => m_StrongTips3;
    public int[]? ChangeEnemy => m_ChangeEnemy;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
