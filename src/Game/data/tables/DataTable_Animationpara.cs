/*
 * Carries eighteen loosely named values as typed columns without interpreting them, so a reader
 * has only the declared types to go by.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Animation parameters; the game never loads this table.</summary>
public sealed class DataTable_Animationpara : DataRow<DataTable_Animationpara>
{
    /// <summary>
    /// P1 and P2 are whole-number lists while P5 to P7 hold fractions; these lists start null, so
    /// test for null before indexing.
    /// </summary>
    public TableList<int>? P1 { get; private set; }
    public TableList<int>? P2 { get; private set; }
    public int P3 { get; private set; }
    public string P4 { get; private set; } = string.Empty;
    public TableList<float>? P5 { get; private set; }
    public TableList<float>? P6 { get; private set; }
    public TableList<float>? P7 { get; private set; }
    /// <summary>
    /// P8 to P18 are text and start as an empty string, so test for empty rather than null.
    /// </summary>
    public string P8 { get; private set; } = string.Empty;
    public string P9 { get; private set; } = string.Empty;
    public string P10 { get; private set; } = string.Empty;
    public string P11 { get; private set; } = string.Empty;
    public string P12 { get; private set; } = string.Empty;
    public string P13 { get; private set; } = string.Empty;
    public string P14 { get; private set; } = string.Empty;
    public string P15 { get; private set; } = string.Empty;
    public string P16 { get; private set; } = string.Empty;
    public string P17 { get; private set; } = string.Empty;
    public string P18 { get; private set; } = string.Empty;
}
