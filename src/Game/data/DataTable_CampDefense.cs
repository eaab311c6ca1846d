/*
 * Binds each column of a placeable object to a private field through one static schema;
 * ParseDataRow runs that schema over a byte range, and the getters then return what was stored.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Something that can be placed in camp defence.</summary>
public sealed class DataTable_CampDefense : DataRowBase
{
    public static readonly DataRowSchema<DataTable_CampDefense> Schema = new DataRowSchema<DataTable_CampDefense>(static (r, v) => r.m_Id = v)
        .Int("Type", static (r, v) => r.m_Type = v)
        .String("PrefabPath", static (r, v) => r.m_PrefabPath = v)
        .Int("ModelID", static (r, v) => r.m_ModelID = v)
        .String("IconPath", static (r, v) => r.m_IconPath = v);

    int m_Id;
    int m_Type;
    /// <summary>
    /// Starts as an empty string so that the non-nullable getter has a value to return before a
    /// parse.
    /// </summary>
    string m_PrefabPath = string.Empty;
    int m_ModelID;
    string m_IconPath = string.Empty;

    public override int Id => m_Id;
    public int Type => m_Type;
    public string PrefabPath => m_PrefabPath;
    public int ModelID => m_ModelID;
    public string IconPath => m_IconPath;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
