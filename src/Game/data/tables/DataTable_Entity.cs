using Ashveil.Framework;

namespace Ashveil;

/// <summary>The asset of an entity type: every shown role, weapon, bullet, effect, skill or pickable.</summary>
public sealed class DataTable_Entity : DataRow<DataTable_Entity>
{
    public string AssetName { get; private set; } = string.Empty;
    public int Preload { get; private set; }
}
