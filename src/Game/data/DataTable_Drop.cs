/*
 * Loads a drop roll and offers its nine groups both as named properties and as an indexed list.
 * ParseDataRow first lets the static schema fill the separate text fields, then gathers the nine
 * group texts into one array, so the list is only current after a successful parse. The entries
 * stay unparsed text here.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A drop roll: single entries and nine weighted groups.</summary>
public sealed class DataTable_Drop : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Drop> Schema = new DataRowSchema<DataTable_Drop>(static (r, v) => r.m_Id = v)
        .String("SingleDrop", static (r, v) => r.m_SingleDrop = v)
        .String("GroupDrop1", static (r, v) => r.m_GroupDrop1 = v)
        .String("GroupDrop2", static (r, v) => r.m_GroupDrop2 = v)
        .String("GroupDrop3", static (r, v) => r.m_GroupDrop3 = v)
        .String("GroupDrop4", static (r, v) => r.m_GroupDrop4 = v)
        .String("GroupDrop5", static (r, v) => r.m_GroupDrop5 = v)
        .String("GroupDrop6", static (r, v) => r.m_GroupDrop6 = v)
        .String("GroupDrop7", static (r, v) => r.m_GroupDrop7 = v)
        .String("GroupDrop8", static (r, v) => r.m_GroupDrop8 = v)
        .String("GroupDrop9", static (r, v) => r.m_GroupDrop9 = v);

    int m_Id;
    /// <summary>
    /// Nine empty texts make indexes 0 to 8 valid even before a parse.
    /// </summary>
    string[] m_GroupDrop = { "", "", "", "", "", "", "", "", "" };
    string m_SingleDrop = string.Empty;
    string m_GroupDrop1 = string.Empty;
    string m_GroupDrop2 = string.Empty;
    string m_GroupDrop3 = string.Empty;
    string m_GroupDrop4 = string.Empty;
    string m_GroupDrop5 = string.Empty;
    string m_GroupDrop6 = string.Empty;
    string m_GroupDrop7 = string.Empty;
    string m_GroupDrop8 = string.Empty;
    string m_GroupDrop9 = string.Empty;

    public override int Id => m_Id;
    public string SingleDrop => m_SingleDrop;
    public string GroupDrop1 => m_GroupDrop1;
    public string GroupDrop2 => m_GroupDrop2;
    public string GroupDrop3 => m_GroupDrop3;
    public string GroupDrop4 => m_GroupDrop4;
    public string GroupDrop5 => m_GroupDrop5;
    public string GroupDrop6 => m_GroupDrop6;
    public string GroupDrop7 => m_GroupDrop7;
    public string GroupDrop8 => m_GroupDrop8;
    public string GroupDrop9 => m_GroupDrop9;

    /// <summary>GroupDrop1 to GroupDrop9 by index 0 to 8, in the order the roll visits them.</summary>
    public IReadOnlyList<string> GroupDrop => m_GroupDrop;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        // On failure the method leaves before the array is rebuilt, so GroupDrop keeps its earlier
        // contents whatever the separate fields now hold.
        if (!Schema.Parse(this, dataRowBytes, startIndex, length)) return false;
        // This must follow the parse because the array copies the current string references and
        // does not track the fields. Index is group number minus one: GroupDrop[0] is GroupDrop1
        // and GroupDrop[8] is GroupDrop9. A list obtained before this line still refers to the old
        // array.
        m_GroupDrop = new[] { m_GroupDrop1, m_GroupDrop2, m_GroupDrop3, m_GroupDrop4, m_GroupDrop5, m_GroupDrop6, m_GroupDrop7, m_GroupDrop8, m_GroupDrop9 };
        return true;
    }
}
