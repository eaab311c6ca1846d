namespace Ashveil.IconBuilder;

/// <summary>One icon the game asks for: the folder under ICONS and the file name without ".png".</summary>
public readonly record struct IconName(string Folder, string Name);

/// <summary>Every icon name the table sources give, by the folder the screens load it from.</summary>
public static class IconNames
{
    // Table, column, folder, and the suffixes the screens append to the cell.
    static readonly (string Table, string Column, string Folder, string[] Suffixes)[] s_Sources =
    {
        ("Weapon", "GunIcon", "Gun", new[] { "" }),
        ("Item", "ItemIcon", "Bag", new[] { "" }),
        ("Item", "ItemIcon", "Equip", new[] { "" }),
        ("Role", "Icon", "Role", new[] { "_b", "_w", "_s" }),
        ("Talent", "TalentIcon", "Talent", new[] { "" }),
        ("Skill", "Icon", "Skill", new[] { "" }),
        ("SignTower", "Icon", "SignTower", new[] { "" }),
    };

    /// <summary>Distinct names in table order; a missing table or column is reported in <paramref name="errors"/>.</summary>
    public static List<IconName> Collect(string tablesDir, List<string> errors)
    {
        var names = new List<IconName>();
        var seen = new HashSet<IconName>();
        foreach (var (table, column, folder, suffixes) in s_Sources)
        {
            string path = Path.Combine(tablesDir, table + ".tsv");
            if (!File.Exists(path)) { errors.Add($"{path}: no such table"); continue; }
            var lines = File.ReadAllLines(path);
            int col = lines.Length > 0 ? Array.IndexOf(lines[0].Split('\t'), column) : -1;
            if (col < 0) { errors.Add($"{path}: no column {column}"); continue; }
            for (int i = 2; i < lines.Length; i++)
            {
                var cells = lines[i].Split('\t');
                string cell = col < cells.Length ? cells[col].Trim() : "";
                if (cell.Length == 0) continue;
                if (cell.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || cell.Contains(".."))
                {
                    errors.Add($"{path} line {i + 1}: '{cell}' cannot be a file name");
                    continue;
                }
                foreach (string suffix in suffixes)
                {
                    var name = new IconName(folder, cell + suffix);
                    if (seen.Add(name)) names.Add(name);
                }
            }
        }
        return names;
    }
}
