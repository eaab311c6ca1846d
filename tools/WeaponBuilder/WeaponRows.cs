using System.Globalization;

namespace Ashveil.WeaponBuilder;

/// <summary>One weapon template to write: the Weapon row, its family and the asset name of its Entity row.</summary>
public readonly record struct WeaponAsset(int Id, int Type, int Family, string Asset);

public static class WeaponRows
{
    /// <summary>
    /// Every Weapon row (content/tables/Weapon.tsv) with an Entity row of the same id; null with a reason when a
    /// table is missing, lacks a column, or a number does not read.
    /// </summary>
    public static List<WeaponAsset>? Read(string tablesDir, out string? error)
    {
        error = null;
        var weapons = Table(Path.Combine(tablesDir, "Weapon.tsv"), new[] { "Id", "Type", "WeaponType" }, out error);
        var entities = Table(Path.Combine(tablesDir, "Entity.tsv"), new[] { "Id", "AssetName" }, out var entityError);
        if (weapons == null) return null;
        if (entities == null) { error = entityError; return null; }
        var assets = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in entities) assets[e[0]] = e[1];
        var rows = new List<WeaponAsset>();
        foreach (var w in weapons)
        {
            if (!Int(w[0], out int id) || !Int(w[1], out int type) || !Int(w[2], out int family))
            {
                error = $"Weapon row '{w[0]}': Id, Type or WeaponType is not a number";
                return null;
            }
            if (!assets.TryGetValue(w[0], out var asset) || asset.Length == 0) continue;
            if (asset.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                error = $"Entity row {id}: '{asset}' cannot be a file name";
                return null;
            }
            rows.Add(new WeaponAsset(id, type, family, asset));
        }
        return rows;
    }

    /// <summary>
    /// The Role rows (content/tables/Role.tsv) that may hold a weapon: heroes, teammates and camp people, and any
    /// other row whose weapon list names a weapon; in table order. Null with a reason when the table does not read.
    /// </summary>
    public static List<int>? ArmedRoles(string tablesDir, out string? error)
    {
        var roles = Table(Path.Combine(tablesDir, "Role.tsv"), new[] { "Id", "Camp", "WeaponId" }, out error);
        if (roles == null) return null;
        var ids = new List<int>();
        foreach (var r in roles)
        {
            if (!Int(r[0], out int id) || !Int(r[1], out int camp))
            {
                error = $"Role row '{r[0]}': Id or Camp is not a number";
                return null;
            }
            if (camp is HeroCamp or NpcCamp || FirstWeapon(r[2]) > 0) ids.Add(id);
        }
        return ids;
    }

    const int HeroCamp = 1, NpcCamp = 2;

    /// <summary>The first id of a weapon list cell such as "[101001,120]"; 0 for none.</summary>
    static int FirstWeapon(string cell)
    {
        var first = cell.Trim().TrimStart('[').Split(',', ']')[0].Trim();
        return Int(first, out int id) ? id : 0;
    }

    static List<string[]>? Table(string path, string[] columns, out string? error)
    {
        error = null;
        if (!File.Exists(path)) { error = $"No table at {path}."; return null; }
        var lines = File.ReadAllLines(path);
        if (lines.Length < 2) { error = $"{path}: the table has no header and type rows"; return null; }
        var header = lines[0].Split('\t');
        var idx = columns.Select(c => Array.IndexOf(header, c)).ToArray();
        if (idx.Any(i => i < 0)) { error = $"{path}: the columns {string.Join(", ", columns)} are needed"; return null; }
        var rows = new List<string[]>();
        for (int i = 2; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split('\t');
            rows.Add(idx.Select(k => k < cells.Length ? cells[k].Trim() : string.Empty).ToArray());
        }
        return rows;
    }

    static bool Int(string text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
