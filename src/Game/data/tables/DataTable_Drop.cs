/*
 * Holds one drop roll and exposes its nine group columns as one indexed list, which OnRead builds
 * once the columns have values.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A drop roll: single entries and nine weighted groups.</summary>
public sealed class DataTable_Drop : DataRow<DataTable_Drop>
{
    /// <summary>
    /// One shared placeholder of nine empty strings, so GroupDrop has valid indexes 0 to 8 even
    /// before OnRead runs.
    /// </summary>
    static readonly TableList<string> s_NoGroups = new(new[] { "", "", "", "", "", "", "", "", "" });

    TableList<string> m_GroupDrop = s_NoGroups;

    public string SingleDrop { get; private set; } = string.Empty;
    public string GroupDrop1 { get; private set; } = string.Empty;
    public string GroupDrop2 { get; private set; } = string.Empty;
    public string GroupDrop3 { get; private set; } = string.Empty;
    public string GroupDrop4 { get; private set; } = string.Empty;
    public string GroupDrop5 { get; private set; } = string.Empty;
    public string GroupDrop6 { get; private set; } = string.Empty;
    public string GroupDrop7 { get; private set; } = string.Empty;
    public string GroupDrop8 { get; private set; } = string.Empty;
    public string GroupDrop9 { get; private set; } = string.Empty;

    /// <summary>GroupDrop1 to GroupDrop9 by index 0 to 8, in the order the roll visits them.</summary>
    public IReadOnlyList<string> GroupDrop => m_GroupDrop;

    /// <summary>
    /// Copies the column values as they stand, so it must run after they are filled. Index is the
    /// suffix minus one: GroupDrop[0] is GroupDrop1 and GroupDrop[8] is GroupDrop9.
    /// </summary>
    protected override void OnRead()
        => m_GroupDrop = new(new[] { GroupDrop1, GroupDrop2, GroupDrop3, GroupDrop4, GroupDrop5, GroupDrop6, GroupDrop7, GroupDrop8, GroupDrop9 });
}
