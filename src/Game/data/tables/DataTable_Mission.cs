/*
 * Holds one story task, with its type, its following task and its description; Taskdesshow is a
 * number while Taskdes is the text.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A story task shown on the fight screen.</summary>
public sealed class DataTable_Mission : DataRow<DataTable_Mission>
{
    public int Tasktype { get; private set; }
    public int Nexttask { get; private set; }
    public int Taskdesshow { get; private set; }
    public string Taskdes { get; private set; } = string.Empty;
    public int Beerid { get; private set; }
    public float TaskDistance { get; private set; }
}
