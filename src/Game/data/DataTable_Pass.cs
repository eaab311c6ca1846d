/*
 * Stores one fight row as typed values for other code to read. The schema, built once for the
 * type, ties column names to field setters; ParseDataRow runs it on the current instance, and the
 * get-only properties expose what was stored.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One fight.</summary>
public sealed class DataTable_Pass : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Pass> Schema = new DataRowSchema<DataTable_Pass>(static (r, v) => r.m_Id = v)
        .Int("PassType", static (r, v) => r.m_PassType = v)
        .Int("WinType", static (r, v) => r.m_WinType = v)
        .String("PassName", static (r, v) => r.m_PassName = v)
        .FloatArray("EnemyParam", static (r, v) => r.m_EnemyParam = v)
        .Int("SceneID", static (r, v) => r.m_SceneID = v)
        .IntArray("TempWaveId", static (r, v) => r.m_TempWaveId = v)
        .StringArray("Enter", static (r, v) => r.m_Enter = v)
        .Int("NextPass", static (r, v) => r.m_NextPass = v)
        .IntArray("StoryIndex", static (r, v) => r.m_StoryIndex = v);

    int m_Id;
    int m_PassType;
    int m_WinType;
    string m_PassName = string.Empty;
    /// <summary>
    /// EnemyParam, TempWaveId, Enter and StoryIndex begin as null, not as empty arrays, so a loop
    /// over one needs a null check first.
    /// </summary>
    float[]? m_EnemyParam;
    int m_SceneID;
    int[]? m_TempWaveId;
    string[]? m_Enter;
    /// <summary>
    /// NextPass is kept as a plain number with a starting value of 0; this class does not resolve
    /// it to another row.
    /// </summary>
    int m_NextPass;
    int[]? m_StoryIndex;

    public override int Id => m_Id;
    public int PassType => m_PassType;
    public int WinType => m_WinType;
    public string PassName => m_PassName;
    public float[]? EnemyParam => m_EnemyParam;
    public int SceneID => m_SceneID;
    public int[]? TempWaveId => m_TempWaveId;
    public string[]? Enter => m_Enter;
    public int NextPass => m_NextPass;
    public int[]? StoryIndex => m_StoryIndex;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
