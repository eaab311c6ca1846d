/*
 * Holds one fight, with its type, win rule, scene and waves.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One fight.</summary>
public sealed class DataTable_Pass : DataRow<DataTable_Pass>
{
    public int PassType { get; private set; }
    public int WinType { get; private set; }
    public string PassName { get; private set; } = string.Empty;
    /// <summary>
    /// Already a float list here, but null until filled, as are the wave, enter and story lists.
    /// </summary>
    public TableList<float>? EnemyParam { get; private set; }
    public int SceneID { get; private set; }
    public TableList<int>? TempWaveId { get; private set; }
    public TableList<string>? Enter { get; private set; }
    public int NextPass { get; private set; }
    public TableList<int>? StoryIndex { get; private set; }
}
