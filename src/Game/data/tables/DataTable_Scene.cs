using Ashveil.Framework;

namespace Ashveil;

/// <summary>A scene asset; row 1 is the menu scene.</summary>
public sealed class DataTable_Scene : DataRow<DataTable_Scene>
{
    public string AssetName { get; private set; } = string.Empty;
}
