using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ashveil.Framework.DataTable;

/// <summary>
/// What the table compiler wrote: each table file's length and SHA-256, one line each, beside the tables. A table
/// file carries no count or checksum of its own, so a byte changed inside a value, or a row dropped or swapped at
/// a row boundary, is only told from the build's file by this list.
/// <code>
/// # comment
/// Role.bytes	1234	3f5a…(64 hex digits)
/// </code>
/// </summary>
public sealed class TableManifest
{
    public const string FileName = "DataTables.manifest";
    const int MaxChars = 1 << 20;

    public readonly record struct Entry(long Length, string Sha256);

    readonly Dictionary<string, Entry> m_Entries;

    TableManifest(Dictionary<string, Entry> entries) => m_Entries = entries;

    public int Count => m_Entries.Count;

    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The manifest text of table files, by file name, in name order.</summary>
    public static string Write(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var sb = new StringBuilder("# Data table files as the table compiler wrote them: name, length in bytes, SHA-256.\n");
        foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            sb.Append(name).Append('\t').Append(bytes.Length.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(Hash(bytes)).Append('\n');
        return sb.ToString();
    }

    /// <summary>The manifest of a text, or null with the line at fault.</summary>
    public static TableManifest? Parse(string text, out string error)
    {
        error = string.Empty;
        if (text.Length > MaxChars) { error = $"it is {text.Length} characters, more than {MaxChars}"; return null; }
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            if (cells.Length != 3 || cells[0].Length == 0
                || !long.TryParse(cells[1], NumberStyles.None, CultureInfo.InvariantCulture, out long length)
                || cells[2].Length != 64 || !cells[2].All(char.IsAsciiHexDigitLower))
            {
                error = $"line {i + 1} is not 'name, length, SHA-256'";
                return null;
            }
            if (!entries.TryAdd(cells[0], new Entry(length, cells[2])))
            {
                error = $"line {i + 1} lists '{cells[0]}' a second time";
                return null;
            }
        }
        return new TableManifest(entries);
    }

    /// <summary>Null when the file is the one the build wrote; else what differs.</summary>
    public string? Check(string fileName, ReadOnlySpan<byte> bytes)
    {
        if (!m_Entries.TryGetValue(fileName, out var entry)) return $"'{fileName}' is not in the table manifest";
        if (bytes.Length != entry.Length) return $"'{fileName}' is {bytes.Length} bytes where the build wrote {entry.Length}";
        var hash = Hash(bytes);
        if (hash != entry.Sha256) return $"'{fileName}' differs from the file the build wrote (SHA-256 {hash[..12]}… where {entry.Sha256[..12]}… was written)";
        return null;
    }
}
