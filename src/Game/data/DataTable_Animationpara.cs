/*
 * Holds one row of eighteen animation parameters, read after the id in the order P1 to P18.
 * ParseDataRow runs the shared Schema over the row's bytes, and each setter stores one value in
 * the field behind the property of the same name.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Animation parameters; the game never loads this table.</summary>
public sealed class DataTable_Animationpara : DataRowBase
{
    /// <summary>
    /// The shortest row is 40 bytes: 16 for the id, P3 and the counts of P1 and P2, 12 for the
    /// counts of P5 to P7, and 1 for each of the twelve strings.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Animationpara> Schema = new DataRowSchema<DataTable_Animationpara>(static (r, v) => r.m_Id = v)
        .IntArray("P1", static (r, v) => r.m_P1 = v)
        .IntArray("P2", static (r, v) => r.m_P2 = v)
        .Int("P3", static (r, v) => r.m_P3 = v)
        .String("P4", static (r, v) => r.m_P4 = v)
        .FloatArray("P5", static (r, v) => r.m_P5 = v)
        .FloatArray("P6", static (r, v) => r.m_P6 = v)
        .FloatArray("P7", static (r, v) => r.m_P7 = v)
        .String("P8", static (r, v) => r.m_P8 = v)
        .String("P9", static (r, v) => r.m_P9 = v)
        .String("P10", static (r, v) => r.m_P10 = v)
        .String("P11", static (r, v) => r.m_P11 = v)
        .String("P12", static (r, v) => r.m_P12 = v)
        .String("P13", static (r, v) => r.m_P13 = v)
        .String("P14", static (r, v) => r.m_P14 = v)
        .String("P15", static (r, v) => r.m_P15 = v)
        .String("P16", static (r, v) => r.m_P16 = v)
        .String("P17", static (r, v) => r.m_P17 = v)
        .String("P18", static (r, v) => r.m_P18 = v);

    int m_Id;
    /// <summary>
    /// A list column stored with a count of 0 or less becomes null, not an empty array, so callers
    /// must test P1, P2, P5, P6 and P7.
    /// </summary>
    int[]? m_P1;
    int[]? m_P2;
    int m_P3;
    /// <summary>
    /// String columns start empty and a zero length also reads as empty, so parsing never leaves
    /// them null.
    /// </summary>
    string m_P4 = string.Empty;
    float[]? m_P5;
    float[]? m_P6;
    float[]? m_P7;
    string m_P8 = string.Empty;
    string m_P9 = string.Empty;
    string m_P10 = string.Empty;
    string m_P11 = string.Empty;
    string m_P12 = string.Empty;
    string m_P13 = string.Empty;
    string m_P14 = string.Empty;
    string m_P15 = string.Empty;
    string m_P16 = string.Empty;
    string m_P17 = string.Empty;
    string m_P18 = string.Empty;

    public override int Id => m_Id;
    public int[]? P1 => m_P1;
    public int[]? P2 => m_P2;
    public int P3 => m_P3;
    public string P4 => m_P4;
    public float[]? P5 => m_P5;
    public float[]? P6 => m_P6;
    public float[]? P7 => m_P7;
    public string P8 => m_P8;
    public string P9 => m_P9;
    public string P10 => m_P10;
    public string P11 => m_P11;
    public string P12 => m_P12;
    public string P13 => m_P13;
    public string P14 => m_P14;
    public string P15 => m_P15;
    public string P16 => m_P16;
    public string P17 => m_P17;
    public string P18 => m_P18;

    /// <summary>
    /// The range must lie inside dataRowBytes, or the MemoryStream constructor throws before the id
    /// is read.
    /// </summary>
    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
