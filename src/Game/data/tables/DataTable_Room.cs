using Ashveil.Framework;

namespace Ashveil;

/// <summary>A room of a random map.</summary>
public sealed class DataTable_Room : DataRow<DataTable_Room>
{
    public string RoomPrefab { get; private set; } = string.Empty;
    public TableList<int>? WaveID { get; private set; }
}
