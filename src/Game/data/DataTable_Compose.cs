/*
 * Loads a crafting recipe through a static schema that mixes array, text and number columns, then
 * serves the stored values through read-only properties.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A crafting recipe.</summary>
public sealed class DataTable_Compose : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Compose> Schema = new DataRowSchema<DataTable_Compose>(static (r, v) => r.m_Id = v)
        .IntArray("ItemID", static (r, v) => r.m_ItemID = v)
        .String("Raw", static (r, v) => r.m_Raw = v)
        .String("ShowParam", static (r, v) => r.m_ShowParam = v)
        .Int("ShowPower", static (r, v) => r.m_ShowPower = v)
        .Int("Rate", static (r, v) => r.m_Rate = v)
        .Float("TimeCost", static (r, v) => r.m_TimeCost = v);

    int m_Id;
    /// <summary>
    /// Null until the schema stores an array, so a reader has to check it before indexing or
    /// looping.
    /// </summary>
    int[]? m_ItemID;
    /// <summary>
    /// Kept as one unsplit text, as is m_ShowParam; any structure inside it is left for the reader
    /// to parse.
    /// </summary>
    string m_Raw = string.Empty;
    string m_ShowParam = string.Empty;
    int m_ShowPower;
    int m_Rate;
    float m_TimeCost;

    public override int Id => m_Id;
    public int[]? ItemID => m_ItemID;
    public string Raw => m_Raw;
    public string ShowParam => m_ShowParam;
    public int ShowPower => m_ShowPower;
    public int Rate => m_Rate;
    public float TimeCost => m_TimeCost;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
