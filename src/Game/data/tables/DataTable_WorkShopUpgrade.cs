using Ashveil.Framework;

namespace Ashveil;

/// <summary>What raising the workshop to the level of the row's id costs: item id, count pairs.</summary>
public sealed class DataTable_WorkShopUpgrade : DataRow<DataTable_WorkShopUpgrade>
{
    public TableList<int>? Need { get; private set; }
}
