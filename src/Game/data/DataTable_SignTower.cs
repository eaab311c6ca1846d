/*
 * Describes one upgrade: its texts, level, row and column, icon, effect and cost. The static
 * Schema writes these into private fields when ParseDataRow is called, and the properties make
 * them readable from outside.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>An upgrade of the sign-tower screen.</summary>
public sealed class DataTable_SignTower : DataRowBase
{
    public static readonly DataRowSchema<DataTable_SignTower> Schema = new DataRowSchema<DataTable_SignTower>(static (r, v) => r.m_Id = v)
        .String("Name", static (r, v) => r.m_Name = v)
        .String("Des", static (r, v) => r.m_Des = v)
        .Int("Level", static (r, v) => r.m_Level = v)
        .Int("Row", static (r, v) => r.m_Row = v)
        .Int("Col", static (r, v) => r.m_Col = v)
        .String("Icon", static (r, v) => r.m_Icon = v)
        .String("Effect", static (r, v) => r.m_Effect = v)
        .String("Cost", static (r, v) => r.m_Cost = v);

    int m_Id;
    string m_Name = string.Empty;
    string m_Des = string.Empty;
    int m_Level;
    /// <summary>
    /// Row and Col both start at 0, so an unfilled row cannot be told from a real 0, 0 by these
    /// values alone.
    /// </summary>
    int m_Row;
    int m_Col;
    string m_Icon = string.Empty;
    string m_Effect = string.Empty;
    /// <summary>
    /// Effect and Cost are unparsed text; DataTable_SignTower2 holds its Cost as an integer array,
    /// so the two need different handling.
    /// </summary>
    string m_Cost = string.Empty;

    public override int Id => m_Id;
    public string Name => m_Name;
    public string Des => m_Des;
    public int Level => m_Level;
    public int Row => m_Row;
    public int Col => m_Col;
    public string Icon => m_Icon;
    public string Effect => m_Effect;
    public string Cost => m_Cost;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
