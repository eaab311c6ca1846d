/*
 * Holds one step of a drop condition, with separate success and failure values.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A drop-condition step, keyed by (DropCon, N).</summary>
public sealed class DataTable_DropCon : DataRow<DataTable_DropCon>
{
    /// <summary>
    /// Not unique by itself: (5, 1) and (5, 2) are two steps of the same condition, so a lookup
    /// needs N as well.
    /// </summary>
    public int DropCon { get; private set; }
    public int N { get; private set; }
    public TableList<int>? DropID1 { get; private set; }
    public TableList<int>? DropID2 { get; private set; }
    public TableList<int>? DropID3 { get; private set; }
    public string Con { get; private set; } = string.Empty;
    public int SuccN { get; private set; }
    public int FailN { get; private set; }
    public int SuccMood { get; private set; }
    public int FailMood { get; private set; }
}
