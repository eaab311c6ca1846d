/*
 * Joins the two tables on the id in their first column and returns a role for each Entity row
 * whose Role row holds a numeric camp. Read loads one column from each table through Column; a
 * null map makes the whole result null, with the reason in error.
 */
namespace Ashveil.RoleBuilder;

/// <summary>Reads the Entity and Role table sources: every Entity row with a Role row of the same id is a role template.</summary>
public static class RoleRows
{
    public static List<RoleAsset>? Read(string tableFolder, out string error)
    {
        error = string.Empty;
        var camps = Column(Path.Combine(tableFolder, "Role.tsv"), "Camp", ref error);
        var assets = Column(Path.Combine(tableFolder, "Entity.tsv"), "AssetName", ref error);
        // Both tables are read before this check, so when both fail, error tells only of
        // Entity.tsv.
        if (camps == null || assets == null) return null;
        var roles = new List<RoleAsset>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, asset) in assets)
        {
            if (!camps.TryGetValue(id, out var camp) || !int.TryParse(camp, out int c)) continue;
            if (seen.Add(asset)) roles.Add(new RoleAsset(asset, c));
        }
        return roles;
    }

    static Dictionary<string, string>? Column(string path, string column, ref string error)
    {
        if (!File.Exists(path)) { error = $"No table at {path}."; return null; }
        var lines = File.ReadAllLines(path);
        if (lines.Length < 2) { error = $"{path}: no header."; return null; }
        int i = Array.IndexOf(lines[0].Split('\t'), column);
        if (i < 0) { error = $"{path}: no column {column}."; return null; }
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Data starts at the third line, so a two-line table gives an empty map. A repeated id
        // keeps its last value.
        foreach (var line in lines.Skip(2))
        {
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            if (cells.Length > i) map[cells[0]] = cells[i];
        }
        return map;
    }
}
