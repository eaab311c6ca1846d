/*
 * Links a music row id to the asset name to load.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A music asset.</summary>
public sealed class DataTable_Music : DataRow<DataTable_Music>
{
    public string AssetName { get; private set; } = string.Empty;
}
