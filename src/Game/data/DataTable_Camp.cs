/*
 * Loads a camp row by passing the raw byte range to one static column schema, whose setters write
 * the private fields that the read-only properties return.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A camp: its scene and lighting.</summary>
public sealed class DataTable_Camp : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Camp> Schema = new DataRowSchema<DataTable_Camp>(static (r, v) => r.m_Id = v)
        .Int("SceneID", static (r, v) => r.m_SceneID = v)
        .Int("EnvId", static (r, v) => r.m_EnvId = v);

    int m_Id;
    int m_SceneID;
    int m_EnvId;

    public override int Id => m_Id;
    public int SceneID => m_SceneID;
    public int EnvId => m_EnvId;

    /// <summary>
    /// The result of Schema.Parse is returned unchanged, and userData is ignored.
    /// </summary>
    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
