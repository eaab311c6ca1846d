/*
 * Stores a map place with its name and the ids and type that go with it, read from bytes by a
 * static schema.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A place on the world map.</summary>
public sealed class DataTable_Location : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Location> Schema = new DataRowSchema<DataTable_Location>(static (r, v) => r.m_Id = v)
        .String("Name", static (r, v) => r.m_Name = v)
        .Int("RoadId", static (r, v) => r.m_RoadId = v)
        .Int("PassType", static (r, v) => r.m_PassType = v)
        .Int("EnvId", static (r, v) => r.m_EnvId = v)
        .Int("TransRoadId", static (r, v) => r.m_TransRoadId = v);

    int m_Id;
    string m_Name = string.Empty;
    /// <summary>
    /// Kept as a bare id, like m_EnvId and m_TransRoadId. Nothing here checks that a matching row
    /// exists, so a lookup has to cope with a missing one.
    /// </summary>
    int m_RoadId;
    int m_PassType;
    int m_EnvId;
    int m_TransRoadId;

    public override int Id => m_Id;
    public string Name => m_Name;
    public int RoadId => m_RoadId;
    public int PassType => m_PassType;
    public int EnvId => m_EnvId;
    public int TransRoadId => m_TransRoadId;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
