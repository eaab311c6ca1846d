/*
 * Pairs a small and a big dialog number, each with its own loop flag that is set independently.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The conversations of a beeper.</summary>
public sealed class DataTable_Beeper : DataRow<DataTable_Beeper>
{
    public int SmallDialog { get; private set; }
    public bool LoopSmall { get; private set; }
    public int BigDialog { get; private set; }
    public bool LoopBig { get; private set; }
}
