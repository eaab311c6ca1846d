using Ashveil.Framework;

namespace Ashveil;

/// <summary>Row lookups through the data-table component; none when the table is not loaded.</summary>
internal static class DataRows
{
    public static DataTable<T>? Table<T>() where T : DataRowBase
        => GameEntry.GetComponent<DataTableComponent>()?.GetDataTable<T>();

    public static T? Get<T>(int id) where T : DataRowBase => Table<T>()?.GetDataRow(id);
}
