using Ashveil.Framework;

namespace Ashveil;

/// <summary>One weighted member of an enemy group; the rows of a GatherId form the group.</summary>
public sealed class DataTable_Rolegather : DataRow<DataTable_Rolegather>
{
    public int GatherId { get; private set; }
    public int RoleId { get; private set; }
    public int Weight { get; private set; }
}
