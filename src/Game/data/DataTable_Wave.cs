/*
 * Holds one wave row whose values are stored by the setters in the static Schema. ParseDataRow
 * hands the row and its byte range to that schema, the setters fill the private fields, and the
 * get-only properties expose them. Until a row is parsed, its numbers are 0, its flag is false and
 * its arrays are null.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One enemy wave.</summary>
public sealed class DataTable_Wave : DataRowBase
{
    /// <summary>
    /// One schema serves all rows: the static lambdas capture nothing and receive the target row as
    /// r, so no row state lives here.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Wave> Schema = new DataRowSchema<DataTable_Wave>(static (r, v) => r.m_Id = v)
        .Int("RefreshType", static (r, v) => r.m_RefreshType = v)
        .Float("RefreshParam", static (r, v) => r.m_RefreshParam = v)
        .StringArray("RefreshNode", static (r, v) => r.m_RefreshNode = v)
        .IntArray("EnemyID", static (r, v) => r.m_EnemyID = v)
        .IntArray("EnemyCount", static (r, v) => r.m_EnemyCount = v)
        .Float("RefreshInt", static (r, v) => r.m_RefreshInt = v)
        .Float("RefreshDelay", static (r, v) => r.m_RefreshDelay = v)
        .Int("DefaultActive", static (r, v) => r.m_DefaultActive = v)
        .Bool("Backtoborn", static (r, v) => r.m_Backtoborn = v)
        .Int("DayTime", static (r, v) => r.m_DayTime = v)
        .Int("NightBirth", static (r, v) => r.m_NightBirth = v)
        .Int("FakeDeath", static (r, v) => r.m_FakeDeath = v);

    int m_Id;
    int m_RefreshType;
    float m_RefreshParam;
    string[]? m_RefreshNode;
    /// <summary>
    /// Filled by a separate setter from m_EnemyCount; the lengths are not compared here, so code
    /// indexing both must respect both bounds.
    /// </summary>
    int[]? m_EnemyID;
    int[]? m_EnemyCount;
    float m_RefreshInt;
    float m_RefreshDelay;
    int m_DefaultActive;
    bool m_Backtoborn;
    int m_DayTime;
    int m_NightBirth;
    int m_FakeDeath;

    public override int Id => m_Id;
    public int RefreshType => m_RefreshType;
    public float RefreshParam => m_RefreshParam;
    public string[]? RefreshNode => m_RefreshNode;
    public int[]? EnemyID => m_EnemyID;
    public int[]? EnemyCount => m_EnemyCount;
    public float RefreshInt => m_RefreshInt;
    public float RefreshDelay => m_RefreshDelay;
    public int DefaultActive => m_DefaultActive;
    public bool Backtoborn => m_Backtoborn;
    public int DayTime => m_DayTime;
    public int NightBirth => m_NightBirth;
    public int FakeDeath => m_FakeDeath;

    /// <summary>
    /// The result is the schema's own; userData is not used.
    /// </summary>
    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
