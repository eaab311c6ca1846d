using Ashveil.Framework;

namespace Ashveil;

/// <summary>Something that can be placed in camp defence.</summary>
public sealed class DataTable_CampDefense : DataRow<DataTable_CampDefense>
{
    public int Type { get; private set; }
    public string PrefabPath { get; private set; } = string.Empty;
    public int ModelID { get; private set; }
    public string IconPath { get; private set; } = string.Empty;
}
