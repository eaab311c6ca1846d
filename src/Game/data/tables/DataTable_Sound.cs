/*
 * Holds one sound's asset name and playback settings as a table row that other code can read but
 * not set.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A sound asset and how it plays.</summary>
public sealed class DataTable_Sound : DataRow<DataTable_Sound>
{
    public string AssetName { get; private set; } = string.Empty;
    public int Priority { get; private set; }
    public bool Loop { get; private set; }
    public float Volume { get; private set; }
    public float SpatialBlend { get; private set; }
    public float MaxDistance { get; private set; }
}
