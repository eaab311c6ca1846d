/*
 * Keeps one mission row, mostly as plain numbers and text, with a single integer array. The static
 * Schema pairs each column name with a setter, ParseDataRow applies it to this instance, and
 * callers then read the result through properties that have no setters of their own.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A mission of the world map.</summary>
public sealed class DataTable_RandomQuest : DataRowBase
{
    /// <summary>
    /// The setters are static lambdas, so they capture nothing and get the row to fill as their
    /// argument; that is what lets one schema serve many rows.
    /// </summary>
    public static readonly DataRowSchema<DataTable_RandomQuest> Schema = new DataRowSchema<DataTable_RandomQuest>(static (r, v) => r.m_Id = v)
        .String("Icon", static (r, v) => r.m_Icon = v)
        .String("Name", static (r, v) => r.m_Name = v)
        .Int("CampID", static (r, v) => r.m_CampID = v)
        .Int("SeriesID", static (r, v) => r.m_SeriesID = v)
        .String("Location", static (r, v) => r.m_Location = v)
        .String("Passes", static (r, v) => r.m_Passes = v)
        .String("EnemyParam", static (r, v) => r.m_EnemyParam = v)
        .String("Condition", static (r, v) => r.m_Condition = v)
        .Int("SeriesN", static (r, v) => r.m_SeriesN = v)
        .Int("SuccN", static (r, v) => r.m_SuccN = v)
        .Int("FailN", static (r, v) => r.m_FailN = v)
        .Int("QuestType", static (r, v) => r.m_QuestType = v)
        .Int("Rate", static (r, v) => r.m_Rate = v)
        .IntArray("DropShow", static (r, v) => r.m_DropShow = v);

    int m_Id;
    string m_Icon = string.Empty;
    string m_Name = string.Empty;
    int m_CampID;
    int m_SeriesID;
    string m_Location = string.Empty;
    string m_Passes = string.Empty;
    /// <summary>
    /// EnemyParam is text here but a float array in DataTable_Pass and DataTable_Road, so code
    /// written for those rows cannot take this value without converting it first.
    /// </summary>
    string m_EnemyParam = string.Empty;
    string m_Condition = string.Empty;
    int m_SeriesN;
    int m_SuccN;
    int m_FailN;
    int m_QuestType;
    int m_Rate;
    /// <summary>
    /// This is the one field that starts as null; the strings above start empty and the numbers
    /// start at 0.
    /// </summary>
    int[]? m_DropShow;

    public override int Id => m_Id;
    public string Icon => m_Icon;
    public string Name => m_Name;
    public int CampID => m_CampID;
    public int SeriesID => m_SeriesID;
    public string Location => m_Location;
    public string Passes => m_Passes;
    public string EnemyParam => m_EnemyParam;
    public string Condition => m_Condition;
    public int SeriesN => m_SeriesN;
    public int SuccN => m_SuccN;
    public int FailN => m_FailN;
    public int QuestType => m_QuestType;
    public int Rate => m_Rate;
    public int[]? DropShow => m_DropShow;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
