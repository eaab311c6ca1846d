/*
 * Describes one road piece or building floor as a flat row: its place in a road, prefab, links,
 * music, enemy settings and drops. ParseDataRow passes the instance to the shared Schema, which
 * fills the private fields through its setters, and the properties return those fields unchanged.
 * Nothing is looked up or cross-checked here, so ids and asset names remain raw values for the
 * caller to resolve.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One piece of a road or one floor of a building.</summary>
public sealed class DataTable_Road : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Road> Schema = new DataRowSchema<DataTable_Road>(static (r, v) => r.m_Id = v)
        .Int("RoadID", static (r, v) => r.m_RoadID = v)
        .Int("Number", static (r, v) => r.m_Number = v)
        .Int("PassID", static (r, v) => r.m_PassID = v)
        .Float("Distance_miles", static (r, v) => r.m_Distance_miles = v)
        .String("Prefab", static (r, v) => r.m_Prefab = v)
        .Bool("Rotation", static (r, v) => r.m_Rotation = v)
        .String("Upstairs", static (r, v) => r.m_Upstairs = v)
        .String("Downstairs", static (r, v) => r.m_Downstairs = v)
        .IntArray("TP", static (r, v) => r.m_TP = v)
        .StringArray("TP_H", static (r, v) => r.m_TP_H = v)
        .IntArray("Music_Day", static (r, v) => r.m_Music_Day = v)
        .IntArray("Music_Dusk", static (r, v) => r.m_Music_Dusk = v)
        .IntArray("Music_Night", static (r, v) => r.m_Music_Night = v)
        .FloatArray("EnemyParam", static (r, v) => r.m_EnemyParam = v)
        .StringArray("Itemlist", static (r, v) => r.m_Itemlist = v)
        .IntArray("Droplist", static (r, v) => r.m_Droplist = v)
        .Int("Event1WaveID", static (r, v) => r.m_Event1WaveID = v)
        .Int("Dropcon1", static (r, v) => r.m_Dropcon1 = v)
        .Int("Dropcon2", static (r, v) => r.m_Dropcon2 = v)
        .Int("Dropcon3", static (r, v) => r.m_Dropcon3 = v)
        .Int("Dropcon4", static (r, v) => r.m_Dropcon4 = v)
        .Int("Dropcon9", static (r, v) => r.m_Dropcon9 = v)
        .IntArray("NextRoad", static (r, v) => r.m_NextRoad = v);

    int m_Id;
    /// <summary>
    /// RoadID and Number are stored apart from Id, so code that wants the pieces of one road in
    /// sequence must select by RoadID and order by Number itself.
    /// </summary>
    int m_RoadID;
    int m_Number;
    int m_PassID;
    float m_Distance_miles;
    string m_Prefab = string.Empty;
    bool m_Rotation;
    /// <summary>
    /// Upstairs and Downstairs are text, unlike the integer array NextRoad, and both start as empty
    /// strings, so test them for empty and not for 0.
    /// </summary>
    string m_Upstairs = string.Empty;
    string m_Downstairs = string.Empty;
    /// <summary>
    /// TP and TP_H are separate arrays of different types; their lengths are not compared here, so
    /// check both before using one index for the two.
    /// </summary>
    int[]? m_TP;
    string[]? m_TP_H;
    /// <summary>
    /// Day, dusk and night each have their own array, and a null one is not replaced by another
    /// here; a fallback is up to the reader.
    /// </summary>
    int[]? m_Music_Day;
    int[]? m_Music_Dusk;
    int[]? m_Music_Night;
    float[]? m_EnemyParam;
    string[]? m_Itemlist;
    int[]? m_Droplist;
    int m_Event1WaveID;
    /// <summary>
    /// The numbering jumps from 4 to 9, and each value is a separate member, so these cannot be
    /// walked with an index as an array could.
    /// </summary>
    int m_Dropcon1;
    int m_Dropcon2;
    int m_Dropcon3;
    int m_Dropcon4;
    int m_Dropcon9;
    int[]? m_NextRoad;

    public override int Id => m_Id;
    public int RoadID => m_RoadID;
    public int Number => m_Number;
    public int PassID => m_PassID;
    public float Distance_miles => m_Distance_miles;
    public string Prefab => m_Prefab;
    public bool Rotation => m_Rotation;
    public string Upstairs => m_Upstairs;
    public string Downstairs => m_Downstairs;
    public int[]? TP => m_TP;
    public string[]? TP_H => m_TP_H;
    public int[]? Music_Day => m_Music_Day;
    public int[]? Music_Dusk => m_Music_Dusk;
    public int[]? Music_Night => m_Music_Night;
    public float[]? EnemyParam => m_EnemyParam;
    public string[]? Itemlist => m_Itemlist;
    public int[]? Droplist => m_Droplist;
    public int Event1WaveID => m_Event1WaveID;
    public int Dropcon1 => m_Dropcon1;
    public int Dropcon2 => m_Dropcon2;
    public int Dropcon3 => m_Dropcon3;
    public int Dropcon4 => m_Dropcon4;
    public int Dropcon9 => m_Dropcon9;
    public int[]? NextRoad => m_NextRoad;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
