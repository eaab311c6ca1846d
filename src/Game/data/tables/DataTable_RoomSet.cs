using Ashveil.Framework;

namespace Ashveil;

/// <summary>One room set entry; the rows of a RoomSetId form the set.</summary>
public sealed class DataTable_RoomSet : DataRow<DataTable_RoomSet>
{
    public int RoomSetId { get; private set; }
    public TableList<int>? RoomId { get; private set; }
    public int SearchDropRate { get; private set; }
    public int SearchDropGroup { get; private set; }
    public TableList<int>? ItemDrop { get; private set; }
    public int EnemyDropID { get; private set; }
}
