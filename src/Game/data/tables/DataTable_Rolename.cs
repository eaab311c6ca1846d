using Ashveil.Framework;

namespace Ashveil;

/// <summary>A name that a recruited role can draw.</summary>
public sealed class DataTable_Rolename : DataRow<DataTable_Rolename>
{
    public string Name { get; private set; } = string.Empty;
    public int NameID { get; private set; }
}
