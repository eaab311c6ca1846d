/*
 * Holds one night difficulty step with its parameter lists and success and failure values.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A night difficulty step, keyed by (DiffID, Diff).</summary>
public sealed class DataTable_NightParam : DataRow<DataTable_NightParam>
{
    /// <summary>
    /// Needs Diff beside it to pick one step: (2, 1) and (2, 3) are different rows.
    /// </summary>
    public int DiffID { get; private set; }
    public int Diff { get; private set; }
    public TableList<int>? ParamCount { get; private set; }
    public TableList<int>? ParamPoint { get; private set; }
    public TableList<int>? ParamPass { get; private set; }
    public string Con { get; private set; } = string.Empty;
    public int SuccN { get; private set; }
    public int FailN { get; private set; }
}
