using System.Globalization;

namespace Ashveil.PickupBuilder;

/// <summary>The Item row columns a pick-up's look depends on; the icon names the colour its model takes.</summary>
public readonly record struct PickupItemRow(int Id, string PickupItem, int ItemType, int ItemType2, string ItemIcon = "");

public static class ItemRows
{
    /// <summary>
    /// One entry per distinct PickupItem name, in row order; rows without one are skipped. Null with a reason when
    /// the table lacks a needed column or a row's number does not read.
    /// </summary>
    public static List<PickupItemRow>? Read(string[] lines, out string? error)
    {
        error = null;
        if (lines.Length < 2) { error = "the table has no header and type rows"; return null; }
        var header = lines[0].Split('\t');
        int id = Array.IndexOf(header, "Id"), pickup = Array.IndexOf(header, "PickupItem");
        int type = Array.IndexOf(header, "ItemType"), type2 = Array.IndexOf(header, "ItemType2");
        int icon = Array.IndexOf(header, "ItemIcon");
        if (id < 0 || pickup < 0 || type < 0 || type2 < 0) { error = "the columns Id, ItemType, ItemType2 and PickupItem are needed"; return null; }

        var rows = new List<PickupItemRow>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 2; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split('\t');
            string name = Cell(cells, pickup).Trim();
            if (name.Length == 0 || !seen.Add(name)) continue;
            if (!Int(Cell(cells, id), out int rowId) || !Int(Cell(cells, type), out int t) || !Int(Cell(cells, type2), out int t2))
            {
                error = $"line {i + 1}: Id, ItemType or ItemType2 is not a number";
                return null;
            }
            if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                error = $"line {i + 1}: '{name}' cannot be a file name";
                return null;
            }
            rows.Add(new PickupItemRow(rowId, name, t, t2, icon >= 0 ? Cell(cells, icon).Trim() : ""));
        }
        return rows;
    }

    static string Cell(string[] cells, int i) => i < cells.Length ? cells[i] : string.Empty;

    static bool Int(string text, out int value)
    {
        if (text.Length == 0) { value = 0; return true; }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
