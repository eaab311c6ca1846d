/*
 * Holds the lighting of one place as three parallel sets of sky, fog and light lists, one set per
 * time of day.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The lighting of a place at morning, dusk and night.</summary>
public sealed class DataTable_EnvParam : DataRow<DataTable_EnvParam>
{
    /// <summary>
    /// The entries are text, so numbers or colours in them need parsing by the reader.
    /// </summary>
    public TableList<string>? SkyParam1 { get; private set; }
    public TableList<string>? FogParam1 { get; private set; }
    public TableList<string>? LightParam1 { get; private set; }
    public TableList<string>? SkyParam2 { get; private set; }
    public TableList<string>? FogParam2 { get; private set; }
    public TableList<string>? LightParam2 { get; private set; }
    public TableList<string>? SkyParam3 { get; private set; }
    public TableList<string>? FogParam3 { get; private set; }
    public TableList<string>? LightParam3 { get; private set; }
    /// <summary>
    /// Has no numbered variants, so the three sets share it.
    /// </summary>
    public TableList<float>? CameraParam { get; private set; }
}
