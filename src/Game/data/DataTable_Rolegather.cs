/*
 * Links one role to an enemy group with a weight. ParseDataRow fills the fields through the static
 * Schema, and the properties expose them.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One weighted member of an enemy group; the rows of a GatherId form the group.</summary>
public sealed class DataTable_Rolegather : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Rolegather> Schema = new DataRowSchema<DataTable_Rolegather>(static (r, v) => r.m_Id = v)
        .Int("GatherId", static (r, v) => r.m_GatherId = v)
        .Int("RoleId", static (r, v) => r.m_RoleId = v)
        .Int("Weight", static (r, v) => r.m_Weight = v);

    int m_Id;
    int m_GatherId;
    int m_RoleId;
    /// <summary>
    /// The weight is stored unscaled; a share within the group needs the sum over the rows with the
    /// same GatherId.
    /// </summary>
    int m_Weight;

    public override int Id => m_Id;
    public int GatherId => m_GatherId;
    public int RoleId => m_RoleId;
    public int Weight => m_Weight;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
