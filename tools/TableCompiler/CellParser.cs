/*
 * Converts the text of a table cell into a boxed CLR value, or into false plus an error message.
 * TryParse picks the conversion by column kind: scalars are read in place, while the three list
 * kinds share TryParseList, which differs per kind in the JSON element kind it demands and the
 * function that reads an element. Refusals go through Fail, and exceptions from the JSON and
 * colour readers are turned into the same kind of refusal.
 */
using System.Globalization;
using System.Text.Json;
using Ashveil.Framework;

namespace Ashveil.TableCompiler;

/// <summary>
/// Reads one source cell as a value of its column's kind. Scalars must be written out; an empty list
/// cell (or []) is no list; list cells are JSON arrays such as [1,2,3] or ["a","b"].
/// </summary>
public static class CellParser
{
    public static bool TryParse(DataColumnType type, string cell, out object? value, out string error)
    {
        value = null;
        error = string.Empty;
        try
        {
            switch (type)
            {
                case DataColumnType.Int:
                    // AllowLeadingSign admits neither spaces nor separators, so "-5" is read while
                    // " 5", "1,000" and an empty cell are refused.
                    if (!int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                        return Fail($"'{cell}' is not an int", out error);
                    value = i;
                    return true;
                case DataColumnType.Float:
                    if (!TryParseFloat(cell, out float f)) return Fail($"'{cell}' is not a float", out error);
                    value = f;
                    return true;
                case DataColumnType.Bool:
                    switch (cell.ToLowerInvariant())
                    {
                        case "true": case "1": value = true; return true;
                        case "false": case "0": value = false; return true;
                        default: return Fail($"'{cell}' is not a bool (true, false, 1 or 0)", out error);
                    }
                case DataColumnType.String:
                    value = cell;
                    return true;
                case DataColumnType.Color32:
                    value = DataTableExtension.ParseColor32(cell);
                    return true;
                case DataColumnType.IntArray:
                    // GetInt32 throws FormatException for a number such as 1.5 or 3000000000; the
                    // catch below turns that into a refusal.
                    return TryParseList(cell, JsonValueKind.Number, e => e.GetInt32(), out value, out error);
                case DataColumnType.FloatArray:
                    return TryParseList(cell, JsonValueKind.Number, ToFiniteFloat, out value, out error);
                case DataColumnType.StringArray:
                    return TryParseList(cell, JsonValueKind.String, e => e.GetString()!, out value, out error);
                default:
                    return Fail($"unknown column kind {type}", out error);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or JsonException or InvalidOperationException)
        {
            // These exception types mean bad cell text; any other type passes through to the
            // caller.
            return Fail($"'{cell}' is not a {DataRowSchema.TypeNameOf(type)}: {e.Message}", out error);
        }
    }

    /// <summary>
    /// Parsing "1e39" succeeds with Infinity and "NaN" parses too, so success alone is not enough
    /// and the finite check refuses both.
    /// </summary>
    static bool TryParseFloat(string cell, out float value)
        => float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // (float)1e39 is Infinity, not an overflow, so the range is checked by hand.
    static float ToFiniteFloat(JsonElement element)
    {
        float f = (float)element.GetDouble();
        return float.IsFinite(f) ? f : throw new OverflowException($"{element.GetRawText()} is out of the float range");
    }

    static bool TryParseList<T>(string cell, JsonValueKind kind, Func<JsonElement, T> read, out object? value, out string error)
    {
        // A null value together with true means no list, so callers must go by the return value
        // and not by null.
        value = null;
        error = string.Empty;
        if (cell.Length == 0) return true;
        using var doc = JsonDocument.Parse(cell);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            return Fail($"'{cell}' is not a JSON array", out error);
        var list = new List<T>();
        foreach (var element in doc.RootElement.EnumerateArray())
        {
            // A JSON null has a kind of its own, so ["a",null] is refused here and the string
            // reader never returns null.
            if (element.ValueKind != kind)
                return Fail($"'{cell}' holds {element.ValueKind} where a {kind} belongs", out error);
            // Elements must be read before the method returns, because the document they point
            // into is disposed then.
            list.Add(read(element));
        }
        // An empty array leaves value null, so [] and an empty cell give the same result.
        if (list.Count > 0) value = list.ToArray();
        return true;
    }

    static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
