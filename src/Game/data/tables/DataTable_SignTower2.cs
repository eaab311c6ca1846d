using Ashveil.Framework;

namespace Ashveil;

/// <summary>A sign tower's range and cost.</summary>
public sealed class DataTable_SignTower2 : DataRow<DataTable_SignTower2>
{
    public float Range { get; private set; }
    public TableList<int>? Cost { get; private set; }
}
