/*
 * Ties a room's prefab name to a list of wave ids, both written by the static Schema during
 * ParseDataRow and read through properties.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A room of a random map.</summary>
public sealed class DataTable_Room : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Room> Schema = new DataRowSchema<DataTable_Room>(static (r, v) => r.m_Id = v)
        .String("RoomPrefab", static (r, v) => r.m_RoomPrefab = v)
        .IntArray("WaveID", static (r, v) => r.m_WaveID = v);

    int m_Id;
    string m_RoomPrefab = string.Empty;
    /// <summary>
    /// Null until set, so check it before looping; the prefab name starts empty instead.
    /// </summary>
    int[]? m_WaveID;

    public override int Id => m_Id;
    public string RoomPrefab => m_RoomPrefab;
    public int[]? WaveID => m_WaveID;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
