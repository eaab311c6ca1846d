/*
 * Holds one drawable name with its numeric NameID. The shared Schema sets the fields when
 * ParseDataRow runs, and the properties only read them.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A name that a recruited role can draw.</summary>
public sealed class DataTable_Rolename : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Rolename> Schema = new DataRowSchema<DataTable_Rolename>(static (r, v) => r.m_Id = v)
        .String("Name", static (r, v) => r.m_Name = v)
        .Int("NameID", static (r, v) => r.m_NameID = v);

    int m_Id;
    string m_Name = string.Empty;
    /// <summary>
    /// Stored separately from Id, so the two numbers should not be used interchangeably.
    /// </summary>
    int m_NameID;

    public override int Id => m_Id;
    public string Name => m_Name;
    public int NameID => m_NameID;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
