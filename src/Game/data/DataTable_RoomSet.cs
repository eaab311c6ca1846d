/*
 * Represents one entry of a room set, with its candidate room ids and its search, item and enemy
 * drop settings. ParseDataRow lets the shared Schema write the private fields, which the
 * properties then return.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One room set entry; the rows of a RoomSetId form the set.</summary>
public sealed class DataTable_RoomSet : DataRowBase
{
    public static readonly DataRowSchema<DataTable_RoomSet> Schema = new DataRowSchema<DataTable_RoomSet>(static (r, v) => r.m_Id = v)
        .Int("RoomSetId", static (r, v) => r.m_RoomSetId = v)
        .IntArray("RoomId", static (r, v) => r.m_RoomId = v)
        .Int("SearchDropRate", static (r, v) => r.m_SearchDropRate = v)
        .Int("SearchDropGroup", static (r, v) => r.m_SearchDropGroup = v)
        .IntArray("ItemDrop", static (r, v) => r.m_ItemDrop = v)
        .Int("EnemyDropID", static (r, v) => r.m_EnemyDropID = v);

    int m_Id;
    /// <summary>
    /// Id identifies the row and RoomSetId the set, so collecting a whole set means filtering on
    /// RoomSetId.
    /// </summary>
    int m_RoomSetId;
    /// <summary>
    /// RoomId is an array despite its singular name, and like ItemDrop it is null before its setter
    /// runs.
    /// </summary>
    int[]? m_RoomId;
    int m_SearchDropRate;
    int m_SearchDropGroup;
    int[]? m_ItemDrop;
    int m_EnemyDropID;

    public override int Id => m_Id;
    public int RoomSetId => m_RoomSetId;
    public int[]? RoomId => m_RoomId;
    public int SearchDropRate => m_SearchDropRate;
    public int SearchDropGroup => m_SearchDropGroup;
    public int[]? ItemDrop => m_ItemDrop;
    public int EnemyDropID => m_EnemyDropID;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
