using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

// The saved drop-condition chain of containers: which drop a search rolls and where the chain goes next.
public static partial class Tools
{
    public const int DropRollRange = 10000;

    /// <summary>The drop id and weight of a DropID1/DropID2 pair; a list shorter than a pair counts as none.</summary>
    public static (int Id, int Weight) DropPair(IReadOnlyList<int>? pair)
        => pair != null && pair.Count >= 2 ? (pair[0], pair[1]) : (0, 0);

    /// <summary>The drop of a roll r in 0..10000: below w1 the first, then w2 more the second, else the third.</summary>
    public static int PickDropId(DataTable_DropCon row, int r)
    {
        var (id1, w1) = DropPair(row.DropID1);
        var (id2, w2) = DropPair(row.DropID2);
        if (r < w1) return id1;
        if (r < w1 + w2) return id2;
        var third = row.DropID3;
        return third != null && third.Count >= 1 ? third[0] : 0;
    }

    /// <summary>
    /// Whether what dropped meets the condition text: alternatives split at "|", each all of its "&amp;"-joined
    /// "{type,op,value}" conditions. Empty text holds. Text that does not read does not hold and is logged.
    /// </summary>
    public static bool JudgeDropCon(string? con, IReadOnlyList<ItemData>? dropped)
    {
        if (string.IsNullOrWhiteSpace(con)) return true;
        bool any = false;
        foreach (var alternative in con.Split('|'))
        {
            bool all = true;
            foreach (var condition in alternative.Split('&'))
            {
                if (!TryReadCondition(condition, out int type, out int op, out int value))
                {
                    Log.Warning("DropCon condition '{0}' does not read; it does not hold.", con);
                    return false;
                }
                if (!Holds(type, op, value, dropped)) all = false;
            }
            if (all) any = true;
        }
        return any;
    }

    static bool TryReadCondition(string text, out int type, out int op, out int value)
    {
        type = op = value = 0;
        var parts = text.Replace("{", "").Replace("}", "").Split(',');
        return parts.Length == 3
            && int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out type)
            && int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out op)
            && int.TryParse(parts[2].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    static bool Holds(int type, int op, int value, IReadOnlyList<ItemData>? dropped)
    {
        if (type != 1 || dropped == null) return false;
        foreach (var item in dropped)
        {
            var row = item?.Table;
            if (row == null) continue;
            int q = row.ItemQuality;
            bool ok = op switch
            {
                1 => q > value,
                2 => q < value,
                3 => q == value,
                4 => q >= value,
                5 => q <= value,
                _ => false,
            };
            if (ok) return true;
        }
        return false;
    }
}
