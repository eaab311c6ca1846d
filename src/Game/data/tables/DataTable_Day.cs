/*
 * Holds the settings of one day, found directly by day number as the row id.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One day; the id is the day number.</summary>
public sealed class DataTable_Day : DataRow<DataTable_Day>
{
    public int QuestNUM { get; private set; }
    /// <summary>
    /// This list and ChangeEnemy start null, while the three tips start as empty text.
    /// </summary>
    public TableList<int>? CampFightID { get; private set; }
    public int EverydayDrop { get; private set; }
    public string StrongTips1 { get; private set; } = string.Empty;
    public string StrongTips2 { get; private set; } = string.Empty;
    public string StrongTips3 { get; private set; } = string.Empty;
    public TableList<int>? ChangeEnemy { get; private set; }
}
