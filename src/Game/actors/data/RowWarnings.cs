using Ashveil.Engine;

namespace Ashveil;

/// <summary>Damaged table cells are reported once per column and row, not on every use.</summary>
public static class RowWarnings
{
    static readonly HashSet<(string, int)> s_Seen = new();

    public static void Once(string column, int rowId, string format, params object?[] args)
    {
        lock (s_Seen)
            if (!s_Seen.Add((column, rowId))) return;
        Log.Warning(format, args);
    }
}
