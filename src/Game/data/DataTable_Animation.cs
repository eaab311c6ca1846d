/*
 * Reads one animation row through the static Schema: the id, three strings, an int, a float list
 * and a closing float. Row size varies, because the strings and the list carry their own lengths.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>An animation of a role; a role's rows are its id × 100 + 1, + 2, ... up to the first gap.</summary>
public sealed class DataTable_Animation : DataRowBase
{
    /// <summary>
    /// Must stay public, static and named Schema: DataRowSchema.Of looks it up by reflection and
    /// gives null otherwise.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Animation> Schema = new DataRowSchema<DataTable_Animation>(static (r, v) => r.m_Id = v)
        .String("BaseLayer", static (r, v) => r.m_BaseLayer = v)
        .String("UpBody", static (r, v) => r.m_UpBody = v)
        .String("UpBodyOverride", static (r, v) => r.m_UpBodyOverride = v)
        .Int("HardType", static (r, v) => r.m_HardType = v)
        .FloatArray("HardTime", static (r, v) => r.m_HardTime = v)
        .Float("TotalTime", static (r, v) => r.m_TotalTime = v);

    int m_Id;
    string m_BaseLayer = string.Empty;
    string m_UpBody = string.Empty;
    string m_UpBodyOverride = string.Empty;
    int m_HardType;
    /// <summary>
    /// Null when the stored count is 0 or less, so check before indexing; two entries take 4 + 8 =
    /// 12 bytes.
    /// </summary>
    float[]? m_HardTime;
    float m_TotalTime;

    public override int Id => m_Id;
    public string BaseLayer => m_BaseLayer;
    public string UpBody => m_UpBody;
    public string UpBodyOverride => m_UpBodyOverride;
    public int HardType => m_HardType;
    public float[]? HardTime => m_HardTime;
    public float TotalTime => m_TotalTime;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
