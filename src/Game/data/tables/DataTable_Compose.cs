/*
 * Holds one recipe; ItemID is a ready list of numbers, whereas Raw and ShowParam are unparsed text
 * that the reader must take apart.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A crafting recipe.</summary>
public sealed class DataTable_Compose : DataRow<DataTable_Compose>
{
    public TableList<int>? ItemID { get; private set; }
    public string Raw { get; private set; } = string.Empty;
    public string ShowParam { get; private set; } = string.Empty;
    public int ShowPower { get; private set; }
    public int Rate { get; private set; }
    public float TimeCost { get; private set; }
}
