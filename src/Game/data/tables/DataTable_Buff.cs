/*
 * Describes one buff as plain values, leaving it to the reader to decide what the numbered
 * parameters mean.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One buff.</summary>
public sealed class DataTable_Buff : DataRow<DataTable_Buff>
{
    public int BuffType { get; private set; }
    public int Effect { get; private set; }
    public TableList<int>? BadEffectType { get; private set; }
    public float Time { get; private set; }
    public int Repeat { get; private set; }
    /// <summary>
    /// The types alternate: P1, P3 and P5 are whole numbers, P2 and P4 keep fractions, and P6 is
    /// text, so values cannot be swapped between them freely.
    /// </summary>
    public int P1 { get; private set; }
    public float P2 { get; private set; }
    public int P3 { get; private set; }
    public float P4 { get; private set; }
    public int P5 { get; private set; }
    public string P6 { get; private set; } = string.Empty;
    public int LoopEffectID { get; private set; }
    public string BesideBuff { get; private set; } = string.Empty;
    public int DeathEffect { get; private set; }
    public int Source { get; private set; }
}
