/*
 * Reads one beeper row, two int and bool pairs after the id, by running the shared Schema over the
 * bytes given to ParseDataRow.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The conversations of a beeper.</summary>
public sealed class DataTable_Beeper : DataRowBase
{
    /// <summary>
    /// No column varies in length, so a row needs exactly 14 bytes: 4 + 4 + 1 + 4 + 1. A longer row
    /// still parses and its extra bytes are ignored.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Beeper> Schema = new DataRowSchema<DataTable_Beeper>(static (r, v) => r.m_Id = v)
        .Int("SmallDialog", static (r, v) => r.m_SmallDialog = v)
        .Bool("LoopSmall", static (r, v) => r.m_LoopSmall = v)
        .Int("BigDialog", static (r, v) => r.m_BigDialog = v)
        .Bool("LoopBig", static (r, v) => r.m_LoopBig = v);

    int m_Id;
    int m_SmallDialog;
    bool m_LoopSmall;
    int m_BigDialog;
    bool m_LoopBig;

    public override int Id => m_Id;
    public int SmallDialog => m_SmallDialog;
    public bool LoopSmall => m_LoopSmall;
    public int BigDialog => m_BigDialog;
    public bool LoopBig => m_LoopBig;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
