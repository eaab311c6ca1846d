namespace Ashveil.Framework;

/// <summary>The scene component of the data-table manager.</summary>
public sealed class DataTableComponent : GameFrameworkComponent
{
    public DataTableManager Manager { get; } = new();

    public int Count => Manager.Count;
    public DataTable<T>? GetDataTable<T>(string? name = null) where T : DataRowBase => Manager.GetDataTable<T>(name);
    public bool HasDataTable<T>(string? name = null) where T : DataRowBase => Manager.HasDataTable<T>(name);
}
