namespace Ashveil.IconBuilder;

/// <summary>
/// One icon the game asks for: the folder under ICONS, the file name without ".png", the glyph kind drawn on it and
/// the item quality its frame shows (-1 for icons that are not items), and the item whose face it wears (0 for
/// icons that are not items): an item's and its weapon's icons share one face, whichever folder draws them.
/// </summary>
public readonly record struct IconName(string Folder, string Name, string Kind = "", int Quality = -1, int Item = 0)
{
    public (byte R, byte G, byte B) Face => Item > 0 ? IconFace.Item(Item) : IconFace.Color(Folder + "/" + Name);
}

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

    // The glyphs of the shipped items and weapons by id; a row not listed draws its type's glyph.
    static readonly Dictionary<int, string> s_ItemKinds = new()
    {
        [101001] = "pistol", [101002] = "rifle", [101004] = "seeker", [102001] = "crossbow", [103001] = "blades",
        [103002] = "lure", [103003] = "grenade", [104001] = "dashblade", [104002] = "heavyblade",
        [301001] = "medicine", [302001] = "missile", [401003] = "bandage", [401005] = "kit", [402001] = "ammo",
        [403001] = "battery", [501001] = "wood", [501002] = "decoy", [501003] = "cloth", [501004] = "parts",
        [501005] = "scrap", [502001] = "clamp", [502002] = "barricade", [502003] = "mine", [502004] = "firewall",
        [502005] = "mesh", [502006] = "shock", [601001] = "drink", [601002] = "ammobox", [901001] = "beeper",
    };

    static readonly string[] s_TypeKinds = { "", "pistol", "ammo", "medicine", "parts", "clamp", "drink", "vest" };
    static readonly string[] s_EquipKinds = { "vest", "helmet", "vest", "gloves", "trousers", "boots" };
    static readonly string[] s_TowerKinds = { "tower-base", "tower-base", "tower-lamp", "tower-fence", "tower-mast", "tower-store" };

    static readonly Dictionary<string, string> s_SkillKinds = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Fan"] = "skill-fan", ["Slash"] = "skill-slash", ["Lightning"] = "skill-bolt", ["Whirl"] = "skill-whirl",
        ["Beam"] = "skill-beam", ["Volley"] = "skill-volley", ["Rain"] = "skill-rain", ["Zeal"] = "skill-zeal",
        ["TurningBeams"] = "skill-cross",
    };

    /// <summary>Distinct names in table order; a missing table or column is reported in <paramref name="errors"/>.</summary>
    public static List<IconName> Collect(string tablesDir, List<string> errors)
    {
        var names = new List<IconName>();
        var seen = new HashSet<(string, string)>();
        var equipPos = Column(tablesDir, "Equip", "Pos");
        foreach (var (table, column, folder, suffixes) in s_Sources)
        {
            string path = Path.Combine(tablesDir, table + ".tsv");
            if (!File.Exists(path)) { errors.Add($"{path}: no such table"); continue; }
            var lines = File.ReadAllLines(path);
            var header = lines.Length > 0 ? lines[0].Split('\t') : Array.Empty<string>();
            int col = Array.IndexOf(header, column);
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
                var row = new Row(header, cells);
                foreach (string suffix in suffixes)
                {
                    var (kind, quality) = KindOf(table, row, suffix, equipPos);
                    var name = new IconName(folder, cell + suffix, kind, quality, table is "Item" or "Weapon" ? row.Int("Id") : 0);
                    if (seen.Add((folder, name.Name))) names.Add(name);
                }
            }
        }
        return names;
    }

    static (string Kind, int Quality) KindOf(string table, Row row, string suffix, Dictionary<int, int> equipPos)
    {
        int id = row.Int("Id");
        switch (table)
        {
            case "Weapon":
                return (s_ItemKinds.GetValueOrDefault(id, "pistol"), -1);
            case "Item":
            {
                int type = row.Int("ItemType");
                string kind = s_ItemKinds.TryGetValue(id, out var k) ? k
                    : type == 7 && equipPos.TryGetValue(id, out int pos) ? s_EquipKinds[Math.Clamp(pos, 0, s_EquipKinds.Length - 1)]
                    : s_TypeKinds[Math.Clamp(type, 0, s_TypeKinds.Length - 1)];
                return (kind, Math.Max(0, row.Int("ItemQuality")));
            }
            case "Role":
                // A role's weapon picture shows a gun; its head and card pictures a head.
                return (suffix == "_w" ? "pistol" : "head-" + (id % 4), -1);
            case "Talent":
                return ("talent", -1);
            case "Skill":
                return (s_SkillKinds.GetValueOrDefault(row.Text("Name"), "skill-zeal"), -1);
            case "SignTower":
                return (s_TowerKinds[Math.Clamp(id, 0, s_TowerKinds.Length - 1)], -1);
        }
        return ("", -1);
    }

    /// <summary>Id → an int column of a table source; empty when the table or column is missing.</summary>
    static Dictionary<int, int> Column(string tablesDir, string table, string column)
    {
        var map = new Dictionary<int, int>();
        string path = Path.Combine(tablesDir, table + ".tsv");
        if (!File.Exists(path)) return map;
        var lines = File.ReadAllLines(path);
        var header = lines[0].Split('\t');
        for (int i = 2; i < lines.Length; i++)
        {
            var row = new Row(header, lines[i].Split('\t'));
            map[row.Int("Id")] = row.Int(column);
        }
        return map;
    }

    readonly struct Row
    {
        readonly string[] m_Header, m_Cells;
        public Row(string[] header, string[] cells) { m_Header = header; m_Cells = cells; }

        public string Text(string column)
        {
            int c = Array.IndexOf(m_Header, column);
            return c >= 0 && c < m_Cells.Length ? m_Cells[c].Trim() : "";
        }

        public int Int(string column) => int.TryParse(Text(column), out int v) ? v : 0;
    }
}
