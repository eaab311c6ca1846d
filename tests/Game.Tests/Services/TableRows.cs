/*
 * Turns a few edited rows into compiled table bytes. Compile reads names and types from the first
 * two lines of the table's source, builds each row from a shipped row or from Default, lays the
 * cells paired up by Cells over it, and asserts that the compiler accepts the text.
 */
using Ashveil.Tests.DataTables;
using Ashveil.TableCompiler;

namespace Ashveil.Tests.Services;

/// <summary>Compiles rows for one table under its real header: each row starts from a shipped row or from defaults.</summary>
static class TableRows
{
    public static byte[] Compile(string table, params (int? from, Dictionary<string, string> cells)[] rows)
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, table + ".tsv"));
        var names = lines[0].Split('\t');
        var types = lines[1].Split('\t');
        var source = new List<string> { lines[0], lines[1] };
        foreach (var (from, cells) in rows)
        {
            string[] values = from.HasValue
                ? lines.Skip(2).Select(l => l.Split('\t')).First(c => c[0] == from.Value.ToString())
                : types.Select(Default).ToArray();
            // Pads a row shorter than the header, so each named column has a slot: 3 values under
            // 5 names gain two empty ones.
            values = values.Concat(Enumerable.Repeat("", Math.Max(0, names.Length - values.Length))).ToArray();
            // An unknown column name gives index -1 and throws here.
            foreach (var (name, value) in cells) values[Array.IndexOf(names, name)] = value;
            source.Add(string.Join('\t', values));
        }
        var result = Compiler.Compile(table, string.Join("\n", source) + "\n");
        Assert.True(result.Ok, string.Join("; ", result.Errors));
        return result.Bytes!;
    }

    static string Default(string type) => type switch
    {
        "int" or "float" or "long" => "0",
        "bool" => "false",
        _ => "",
    };

    public static Dictionary<string, string> Cells(params string[] pairs)
    {
        var d = new Dictionary<string, string>();
        for (int i = 0; i < pairs.Length; i += 2) d[pairs[i]] = pairs[i + 1];
        return d;
    }
}
