/*
 * Gives a quality level its colour by running a one-column schema over the row bytes.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The colour of a quality level (the id is the quality).</summary>
public sealed class DataTable_Color : DataRowBase
{
    /// <summary>
    /// The column is registered as Color32, so the setter receives a finished colour and the row
    /// converts nothing itself.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Color> Schema = new DataRowSchema<DataTable_Color>(static (r, v) => r.m_Id = v)
        .Color32("RGB", static (r, v) => r.m_RGB = v);

    int m_Id;
    Color32 m_RGB;

    public override int Id => m_Id;
    public Color32 RGB => m_RGB;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
