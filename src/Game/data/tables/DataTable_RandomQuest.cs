/*
 * Holds one world map mission, with much of its content kept as text that the reader must parse.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A mission of the world map.</summary>
public sealed class DataTable_RandomQuest : DataRow<DataTable_RandomQuest>
{
    public string Icon { get; private set; } = string.Empty;
    public string Name { get; private set; } = string.Empty;
    public int CampID { get; private set; }
    public int SeriesID { get; private set; }
    public string Location { get; private set; } = string.Empty;
    public string Passes { get; private set; } = string.Empty;
    /// <summary>
    /// Raw text here, although DataTable_Pass and DataTable_Road have a float list of the same
    /// name, so the same reading code does not fit both.
    /// </summary>
    public string EnemyParam { get; private set; } = string.Empty;
    public string Condition { get; private set; } = string.Empty;
    public int SeriesN { get; private set; }
    public int SuccN { get; private set; }
    public int FailN { get; private set; }
    public int QuestType { get; private set; }
    public int Rate { get; private set; }
    /// <summary>
    /// The only list in this row, so the only column that needs a null check.
    /// </summary>
    public TableList<int>? DropShow { get; private set; }
}
