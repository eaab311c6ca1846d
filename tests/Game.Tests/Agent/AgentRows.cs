using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Agent;

/// <summary>Role rows for the agent tests: the shipped walker's row with some cells replaced.</summary>
static class AgentRows
{
    static readonly Lazy<(string[] Header, string[] Walker)> s_Walker = new(() =>
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "Role.tsv"));
        var header = lines[0].Split('\t');
        var walker = lines.First(l => l.StartsWith("20001\t", StringComparison.Ordinal)).Split('\t');
        return (header, walker);
    });

    /// <summary>A zombie row like the walker's under a new id, with (column, cell) pairs replaced.</summary>
    public static string Zombie(int id, params (string Column, string Cell)[] cells)
    {
        var (header, walker) = s_Walker.Value;
        var row = (string[])walker.Clone();
        row[0] = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (column, cell) in cells) row[Array.IndexOf(header, column)] = cell;
        return string.Join('\t', row);
    }
}
