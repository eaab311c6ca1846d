/*
 * Holds a story task as data, filled from the row bytes by a static schema and read through
 * getters. Progress is not stored here; the row only describes the task.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A story task shown on the fight screen.</summary>
public sealed class DataTable_Mission : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Mission> Schema = new DataRowSchema<DataTable_Mission>(static (r, v) => r.m_Id = v)
        .Int("Tasktype", static (r, v) => r.m_Tasktype = v)
        .Int("Nexttask", static (r, v) => r.m_Nexttask = v)
        .Int("Taskdesshow", static (r, v) => r.m_Taskdesshow = v)
        .String("Taskdes", static (r, v) => r.m_Taskdes = v)
        .Int("Beerid", static (r, v) => r.m_Beerid = v)
        .Float("TaskDistance", static (r, v) => r.m_TaskDistance = v);

    int m_Id;
    int m_Tasktype;
    /// <summary>
    /// Read without a check that such a task exists, so code that follows it must handle an id with
    /// no row.
    /// </summary>
    int m_Nexttask;
    /// <summary>
    /// An int with a column of its own, not a flag computed from m_Taskdes.
    /// </summary>
    int m_Taskdesshow;
    string m_Taskdes = string.Empty;
    int m_Beerid;
    float m_TaskDistance;

    public override int Id => m_Id;
    public int Tasktype => m_Tasktype;
    public int Nexttask => m_Nexttask;
    public int Taskdesshow => m_Taskdesshow;
    public string Taskdes => m_Taskdes;
    public int Beerid => m_Beerid;
    public float TaskDistance => m_TaskDistance;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
