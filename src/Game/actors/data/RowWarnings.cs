using Ashveil.Engine;

namespace Ashveil;

/// <summary>Damaged table cells are reported once per column and row, not on every use.</summary>
public static class RowWarnings
{
    static readonly HashSet<(string, int)> s_Seen = new();

    public static void Once(string column, int rowId, string format, params object?[] args)
    {
        if (First(column, rowId)) Log.Warning(format, args);
    }

    // The row's id and a count, as most callers report: boxed only when the warning is written, so a damaged
    // row met on every hit or shot costs nothing after its first report.
    public static void Once<T1, T2>(string column, int rowId, string format, T1 a, T2 b)
    {
        if (First(column, rowId)) Log.Warning(format, a, b);
    }

    static bool First(string column, int rowId)
    {
        lock (s_Seen) return s_Seen.Add((column, rowId));
    }
}
