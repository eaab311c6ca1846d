using Ashveil.Engine;

namespace Ashveil;

public static partial class Tools
{
    /// <summary>DropCon rows by (group, step).</summary>
    public static readonly Dictionary<DropConData, DataTable_DropCon> DropConTempDic = new();

    /// <summary>NightParam rows by (group, step).</summary>
    public static readonly Dictionary<DiffData, DataTable_NightParam> NightParamTempDic = new();

    /// <summary>Builds the row caches once the tables have loaded; a key seen before keeps its first row.</summary>
    public static void InitTempData()
    {
        DropConTempDic.Clear();
        NightParamTempDic.Clear();
        var dropCons = DataRows.Table<DataTable_DropCon>();
        if (dropCons != null)
            foreach (var row in dropCons)
                if (!DropConTempDic.TryAdd(new DropConData(row.DropCon, row.N), row))
                    Log.Error("DataTable_DropCon Table Error ID :{0}", row.Id);
        var nightParams = DataRows.Table<DataTable_NightParam>();
        if (nightParams != null)
            foreach (var row in nightParams)
                if (!NightParamTempDic.TryAdd(new DiffData(row.DiffID, row.Diff), row))
                    Log.Error("DataTable_NightParam Table Error ID :{0}", row.Id);
    }

    /// <summary>The DropCon row of a group's step, or none.</summary>
    public static DataTable_DropCon? GetDropConData(DropConData key)
        => DropConTempDic.TryGetValue(key, out var row) ? row : null;

    /// <summary>The NightParam row of a group's step, or none.</summary>
    public static DataTable_NightParam? GetNightParamTable(DiffData key)
        => NightParamTempDic.TryGetValue(key, out var row) ? row : null;
}
