/*
 * Carries one row of night settings: an id, a two-part key, three integer arrays, a string and two
 * further integers. ParseDataRow hands the row itself to the static Schema, whose setters store
 * into the private fields, and the properties read those fields back.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A night difficulty step, keyed by (DiffID, Diff).</summary>
public sealed class DataTable_NightParam : DataRowBase
{
    public static readonly DataRowSchema<DataTable_NightParam> Schema = new DataRowSchema<DataTable_NightParam>(static (r, v) => r.m_Id = v)
        .Int("DiffID", static (r, v) => r.m_DiffID = v)
        .Int("Diff", static (r, v) => r.m_Diff = v)
        .IntArray("ParamCount", static (r, v) => r.m_ParamCount = v)
        .IntArray("ParamPoint", static (r, v) => r.m_ParamPoint = v)
        .IntArray("ParamPass", static (r, v) => r.m_ParamPass = v)
        .String("Con", static (r, v) => r.m_Con = v)
        .Int("SuccN", static (r, v) => r.m_SuccN = v)
        .Int("FailN", static (r, v) => r.m_FailN = v);

    int m_Id;
    /// <summary>
    /// Id is read on its own and is not computed from DiffID and Diff, so a lookup by that pair has
    /// to compare both fields.
    /// </summary>
    int m_DiffID;
    int m_Diff;
    /// <summary>
    /// The three arrays are null until their setters run, so a reader must allow for null before
    /// indexing.
    /// </summary>
    int[]? m_ParamCount;
    int[]? m_ParamPoint;
    int[]? m_ParamPass;
    string m_Con = string.Empty;
    int m_SuccN;
    int m_FailN;

    public override int Id => m_Id;
    public int DiffID => m_DiffID;
    public int Diff => m_Diff;
    public int[]? ParamCount => m_ParamCount;
    public int[]? ParamPoint => m_ParamPoint;
    public int[]? ParamPass => m_ParamPass;
    public string Con => m_Con;
    public int SuccN => m_SuccN;
    public int FailN => m_FailN;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
