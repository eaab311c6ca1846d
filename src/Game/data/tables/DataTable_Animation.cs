using Ashveil.Framework;

namespace Ashveil;

/// <summary>An animation of a role; a role's rows are its id × 100 + 1, + 2, ... up to the first gap.</summary>
public sealed class DataTable_Animation : DataRow<DataTable_Animation>
{
    public string BaseLayer { get; private set; } = string.Empty;
    public string UpBody { get; private set; } = string.Empty;
    public string UpBodyOverride { get; private set; } = string.Empty;
    public int HardType { get; private set; }
    public TableList<float>? HardTime { get; private set; }
    public float TotalTime { get; private set; }
}
