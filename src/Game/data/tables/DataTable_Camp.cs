using Ashveil.Framework;

namespace Ashveil;

/// <summary>A camp: its scene and lighting.</summary>
public sealed class DataTable_Camp : DataRow<DataTable_Camp>
{
    public int SceneID { get; private set; }
    public int EnvId { get; private set; }
}
