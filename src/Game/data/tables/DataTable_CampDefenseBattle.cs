/*
 * Describes one wave step, mixing single values with lists that start null.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One wave step of a camp defence.</summary>
public sealed class DataTable_CampDefenseBattle : DataRow<DataTable_CampDefenseBattle>
{
    public int Number { get; private set; }
    public TableList<int>? Wave { get; private set; }
    public int TotalMonster { get; private set; }
    public int WaveTime { get; private set; }
    /// <summary>
    /// The entries are floats despite the name, so code that needs a whole-number id must convert
    /// them first.
    /// </summary>
    public TableList<float>? IDS { get; private set; }
    public TableList<float>? Para { get; private set; }
    public float Mass { get; private set; }
    public float MoveSpeedPara { get; private set; }
    public float AnimSpeedPara { get; private set; }
}
