/*
 * Holds one step of a drop condition as plain data: a static schema fills the fields from bytes
 * and the getters return them. Evaluating the condition and moving between steps is left to the
 * reader.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A drop-condition step, keyed by (DropCon, N).</summary>
public sealed class DataTable_DropCon : DataRowBase
{
    /// <summary>
    /// The row id is set by the constructor's lambda, apart from the DropCon and N columns. Nothing
    /// in this class checks that a (DropCon, N) pair occurs only once.
    /// </summary>
    public static readonly DataRowSchema<DataTable_DropCon> Schema = new DataRowSchema<DataTable_DropCon>(static (r, v) => r.m_Id = v)
        .Int("DropCon", static (r, v) => r.m_DropCon = v)
        .Int("N", static (r, v) => r.m_N = v)
        .IntArray("DropID1", static (r, v) => r.m_DropID1 = v)
        .IntArray("DropID2", static (r, v) => r.m_DropID2 = v)
        .IntArray("DropID3", static (r, v) => r.m_DropID3 = v)
        .String("Con", static (r, v) => r.m_Con = v)
        .Int("SuccN", static (r, v) => r.m_SuccN = v)
        .Int("FailN", static (r, v) => r.m_FailN = v)
        .Int("SuccMood", static (r, v) => r.m_SuccMood = v)
        .Int("FailMood", static (r, v) => r.m_FailMood = v);

    int m_Id;
    int m_DropCon;
    int m_N;
    /// <summary>
    /// Null until an array is stored, as are the other two, so each needs its own check.
    /// </summary>
    int[]? m_DropID1;
    int[]? m_DropID2;
    int[]? m_DropID3;
    /// <summary>
    /// Condition text as read; the row does not interpret or validate it.
    /// </summary>
    string m_Con = string.Empty;
    int m_SuccN;
    int m_FailN;
    int m_SuccMood;
    int m_FailMood;

    public override int Id => m_Id;
    public int DropCon => m_DropCon;
    public int N => m_N;
    public int[]? DropID1 => m_DropID1;
    public int[]? DropID2 => m_DropID2;
    public int[]? DropID3 => m_DropID3;
    public string Con => m_Con;
    public int SuccN => m_SuccN;
    public int FailN => m_FailN;
    public int SuccMood => m_SuccMood;
    public int FailMood => m_FailMood;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
