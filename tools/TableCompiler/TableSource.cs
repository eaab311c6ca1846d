namespace Ashveil.TableCompiler;

/// <summary>
/// A table source as written in content/tables: tab-separated lines, the column names first, their
/// types second, then one line per row. Cells are taken as they stand (no quoting), so texts may not
/// hold tabs or line breaks; a line break inside a text is written as the two characters \n.
/// </summary>
public sealed class TableSource
{
    public required string[] Names { get; init; }
    public required string[] Types { get; init; }
    public required List<SourceRow> Rows { get; init; }

    public readonly record struct SourceRow(int Line, string[] Cells);

    /// <summary>Splits the text; null with an error when it has no header lines.</summary>
    public static TableSource? Parse(string text, List<string> errors)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        string[] lines = text.Split('\n');
        var content = new List<SourceRow>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            content.Add(new SourceRow(i + 1, line.Split('\t')));
        }
        if (content.Count < 2)
        {
            errors.Add("line 1: a table source needs a line of column names and a line of column types.");
            return null;
        }
        return new TableSource
        {
            Names = content[0].Cells,
            Types = content[1].Cells,
            Rows = content.GetRange(2, content.Count - 2),
        };
    }
}
