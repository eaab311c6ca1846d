using Ashveil.Framework;
using Ashveil.Framework.DataTable;

namespace Ashveil.TableCompiler;

/// <summary>
/// Turns table sources into table files. A source must match its row record exactly: the same column
/// names and kinds in the same order, starting with Id of kind int. Anything else is refused with the
/// line and column at fault, and no file is written for that table.
/// </summary>
public static class Compiler
{
    public sealed class Result
    {
        public byte[]? Bytes { get; init; }
        public List<string> Errors { get; } = new();
        public bool Ok => Bytes != null && Errors.Count == 0;
    }

    /// <summary>The schema of table X (row record DataTable_X), or null when there is no such record.</summary>
    public static DataRowSchema? SchemaOf(string tableName)
    {
        var type = DataTableExtension.GetDataRowType(DataTableExtension.DataRowClassPrefixName + tableName);
        return type == null ? null : DataRowSchema.Of(type);
    }

    public static Result Compile(string tableName, string sourceText)
    {
        var result = new Result();
        var parsed = Parse(tableName, sourceText, result.Errors);
        if (parsed == null) return result;
        var encoder = new DataRowWriter();
        foreach (var row in parsed.Value.Rows) encoder.WriteRow(row.Id, parsed.Value.Schema.Columns, row.Values);
        return new Result { Bytes = encoder.ToArray() };
    }

    public readonly record struct ParsedRow(int Line, int Id, object?[] Values);
    public readonly record struct ParsedTable(DataRowSchema Schema, List<ParsedRow> Rows);

    /// <summary>Checks a source against its row record and reads every cell; null when anything is wrong.</summary>
    public static ParsedTable? Parse(string tableName, string sourceText, List<string> errors)
    {
        var schema = SchemaOf(tableName);
        if (schema == null)
        {
            errors.Add($"line 1: there is no row record '{DataTableExtension.DataRowClassPrefixName}{tableName}' for this table.");
            return null;
        }
        var source = TableSource.Parse(sourceText, errors);
        if (source == null) return null;
        if (!HeaderMatches(schema, source, errors)) return null;

        var rows = new List<ParsedRow>();
        var ids = new Dictionary<int, int>();
        int width = schema.Columns.Count + 1;
        foreach (var row in source.Rows)
        {
            if (row.Cells.Length != width)
            {
                errors.Add($"line {row.Line}: {row.Cells.Length} cells where the header has {width}.");
                continue;
            }
            bool ok = CellParser.TryParse(DataColumnType.Int, row.Cells[0], out object? idValue, out string error);
            if (!ok)
            {
                errors.Add($"line {row.Line}, column 'Id': {error}.");
                continue;
            }
            int id = (int)idValue!;
            if (ids.TryGetValue(id, out int firstLine))
                errors.Add($"line {row.Line}: id {id} is already used on line {firstLine}.");
            else ids[id] = row.Line;

            var values = new object?[schema.Columns.Count];
            for (int c = 0; c < schema.Columns.Count; c++)
            {
                var column = schema.Columns[c];
                if (!CellParser.TryParse(column.Type, row.Cells[c + 1], out values[c], out error))
                {
                    errors.Add($"line {row.Line}, column '{column.Name}': {error}.");
                    ok = false;
                }
            }
            if (ok) rows.Add(new ParsedRow(row.Line, id, values));
        }
        return errors.Count == 0 ? new ParsedTable(schema, rows) : null;
    }

    static bool HeaderMatches(DataRowSchema schema, TableSource source, List<string> errors)
    {
        var expectedNames = new List<string> { "Id" };
        var expectedTypes = new List<string> { "int" };
        foreach (var column in schema.Columns)
        {
            expectedNames.Add(column.Name);
            expectedTypes.Add(column.TypeName);
        }
        int before = errors.Count;
        if (!source.Names.SequenceEqual(expectedNames))
            errors.Add($"line 1: the column names do not match {schema.RowType.Name}. Expected: {string.Join(' ', expectedNames)}; found: {string.Join(' ', source.Names)}.");
        if (!source.Types.SequenceEqual(expectedTypes))
            errors.Add($"line 2: the column types do not match {schema.RowType.Name}. Expected: {string.Join(' ', expectedTypes)}; found: {string.Join(' ', source.Types)}.");
        return errors.Count == before;
    }

    /// <summary>
    /// Compiles every source of a folder into the output folder. Every table the game loads must have a
    /// source, and every source a row record. Returns the errors, each prefixed with its file.
    /// </summary>
    public static List<string> CompileFolder(string sourceFolder, string outputFolder)
    {
        var errors = new List<string>();
        sourceFolder = Path.GetFullPath(sourceFolder);
        outputFolder = Path.GetFullPath(outputFolder);
        if (!Directory.Exists(sourceFolder))
        {
            errors.Add($"{sourceFolder}: error TC0001: the table source folder does not exist.");
            return errors;
        }
        Directory.CreateDirectory(outputFolder);
        var present = new HashSet<string>(StringComparer.Ordinal);
        var written = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string path in Directory.GetFiles(sourceFolder, "*.tsv").OrderBy(p => p, StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            present.Add(name);
            var result = Compile(name, File.ReadAllText(path));
            if (!result.Ok)
            {
                foreach (string e in result.Errors) errors.Add(Located(path, e));
                continue;
            }
            string file = name + "." + DataTableExtension.DataTableAssetExtension;
            File.WriteAllBytes(Path.Combine(outputFolder, file), result.Bytes!);
            written[file] = result.Bytes!;
        }
        // The table bytes carry no count or checksum; the manifest beside them lets the game know the files it was built with.
        File.WriteAllText(Path.Combine(outputFolder, TableManifest.FileName), TableManifest.Write(written));
        foreach (string name in DataTableExtension.DataTableNames)
        {
            if (!present.Contains(name))
                errors.Add($"{Path.Combine(sourceFolder, name + ".tsv")}: error TC0001: the game loads table '{name}' but it has no source.");
        }
        return errors;
    }

    // "path(line): error TC0001: message", which the build shows as an error at that line.
    static string Located(string path, string error)
    {
        int line = 1;
        if (error.StartsWith("line ", StringComparison.Ordinal))
        {
            int end = 5;
            while (end < error.Length && char.IsDigit(error[end])) end++;
            if (end > 5) line = int.Parse(error.AsSpan(5, end - 5));
        }
        return $"{path}({line}): error TC0001: {error}";
    }
}
