/*
 * Holds one upgrade, with its level and its row and column on the screen.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>An upgrade of the sign-tower screen.</summary>
public sealed class DataTable_SignTower : DataRow<DataTable_SignTower>
{
    public string Name { get; private set; } = string.Empty;
    public string Des { get; private set; } = string.Empty;
    public int Level { get; private set; }
    public int Row { get; private set; }
    public int Col { get; private set; }
    public string Icon { get; private set; } = string.Empty;
    public string Effect { get; private set; } = string.Empty;
    /// <summary>
    /// Unparsed text here, whereas DataTable_SignTower2 has its Cost as a number list, so the two
    /// need different reading code.
    /// </summary>
    public string Cost { get; private set; } = string.Empty;
}
