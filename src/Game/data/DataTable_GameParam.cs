/*
 * Offers a setting as text and as a float array, both filled from the row bytes by a static
 * schema.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A tunable value, parsed from Param by whoever reads it.</summary>
public sealed class DataTable_GameParam : DataRowBase
{
    public static readonly DataRowSchema<DataTable_GameParam> Schema = new DataRowSchema<DataTable_GameParam>(static (r, v) => r.m_Id = v)
        .String("Param", static (r, v) => r.m_Param = v)
        .FloatArray("FloatParam", static (r, v) => r.m_FloatParam = v);

    int m_Id;
    string m_Param = string.Empty;
    /// <summary>
    /// Comes from its own column and is not derived from m_Param, so changing one leaves the other
    /// as it was.
    /// </summary>
    float[]? m_FloatParam;

    public override int Id => m_Id;
    public string Param => m_Param;
    public float[]? FloatParam => m_FloatParam;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
