/*
 * Holds a tower's range and cost array, filled by the shared Schema through ParseDataRow and read
 * through properties.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A sign tower's range and cost.</summary>
public sealed class DataTable_SignTower2 : DataRowBase
{
    public static readonly DataRowSchema<DataTable_SignTower2> Schema = new DataRowSchema<DataTable_SignTower2>(static (r, v) => r.m_Id = v)
        .Float("Range", static (r, v) => r.m_Range = v)
        .IntArray("Cost", static (r, v) => r.m_Cost = v);

    int m_Id;
    float m_Range;
    /// <summary>
    /// Integers here, not text as in DataTable_SignTower, and null until the setter has run.
    /// </summary>
    int[]? m_Cost;

    public override int Id => m_Id;
    public float Range => m_Range;
    public int[]? Cost => m_Cost;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
