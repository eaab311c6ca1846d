using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The JSON form of the save modules: public fields in declaration order under their own names, enumerations as
/// integers, lists as arrays and a 3D vector as {"x","y","z"}. A float that is not finite is never written nor
/// taken from a text: the field keeps its default and the log names it.
/// </summary>
public static class SaveJson
{
    public static readonly JsonSerializerOptions Options = Create();

    static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            // Older saves may carry float fields written as integers or named with another case; both read fine.
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { GuardFloats } },
        };
        o.Converters.Add(new Vector3Converter());
        o.MakeReadOnly();
        return o;
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// The record of a text; throws <see cref="JsonException"/> on a damaged text, which the save manager logs.
    /// Members the record does not have (a newer build's, or a garbled name), members it has that the text lacks
    /// though the text's version holds them (see <see cref="ReadingVersion"/>), and nulls where a list or a record
    /// belongs are each logged in one line, as faults of the text.
    /// </summary>
    public static T Deserialize<T>(string json) where T : class
    {
        string? outer = t_Module;
        t_Module = ModuleOf(typeof(T));
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"no {typeof(T).Name} record in the text");
            var found = Survey(json, typeof(T));
            if (found.Unknown.Length > 0)
                Fault("Saved {0}: unknown members {1} are skipped; the fields they may have meant keep their defaults.", typeof(T).Name, found.Unknown);
            if (found.Missing.Length > 0)
                Fault("Saved {0}: members {1} are missing; they take their defaults.", typeof(T).Name, found.Missing);
            if (found.Nulls.Length > 0)
                Fault("Saved {0}: {1} are null; a null list starts empty and a null entry is dropped.", typeof(T).Name, found.Nulls);
            return value;
        }
        finally { t_Module = outer; }
    }

    // The record being read, named as the saved record names its text, for the lines of its fields.
    [ThreadStatic] static string? t_Module;

    [ThreadStatic] static int t_Version;

    /// <summary>
    /// The version of the saved record being read on this thread: a member marked <see cref="SaveSinceAttribute"/>
    /// with a later version may be absent from its text. Outside a <see cref="ReadAs"/> scope, this build's version.
    /// </summary>
    public static int ReadingVersion => t_Version > 0 ? t_Version : DataModuleManager.RecordVersion;

    /// <summary>Reads the texts of a record of <paramref name="version"/> until the scope is disposed.</summary>
    public static VersionScope ReadAs(int version) => new(version);

    public readonly struct VersionScope : IDisposable
    {
        readonly int m_Outer;

        internal VersionScope(int version)
        {
            m_Outer = t_Version;
            t_Version = version;
        }

        public void Dispose() => t_Version = m_Outer;
    }

    static int SinceVersion(JsonPropertyInfo p)
        => p.AttributeProvider?.GetCustomAttributes(typeof(SaveSinceAttribute), false).FirstOrDefault() is SaveSinceAttribute since ? since.Version : 1;

    static string ModuleOf(Type record) => record.Name switch
    {
        "SaveData" => "record",
        "HerosData" => "PlayerData",
        "MissionDatas" => "MissionData",
        "OpenUIDataTranslate" => "OpenUIData",
        _ => record.Name,
    };

    static string Module => t_Module ?? "record";

    [ThreadStatic] static int t_Faults;

    /// <summary>
    /// How many faults the reader has found on this thread so far; the save manager compares it around a module's
    /// read to know whether the text must be kept aside.
    /// </summary>
    public static int Faults => t_Faults;

    /// <summary>A fault of a saved text: a warning line, counted in <see cref="Faults"/>.</summary>
    public static void Fault(string format, params object?[] args)
    {
        t_Faults++;
        Log.Warning(format, args);
    }

    /// <summary>
    /// Drops the entries of a read list that play never makes (an id of 0, say), naming them in one fault line of
    /// the module's text: "Saved PlayerData field HerosData.Datas holds [1] Id 0; ...".
    /// </summary>
    public static void DropEntries<T>(string module, string field, List<T> list, Predicate<T> bad, Func<T, string> show, string why)
    {
        StringBuilder? found = null;
        for (int i = 0; i < list.Count; i++)
            if (bad(list[i])) Add(found ??= new StringBuilder(), $"[{i}] {show(list[i])}");
        if (found == null) return;
        list.RemoveAll(bad);
        Fault("Saved {0} field {1} holds {2}; {3}, so those entries are dropped.", module, field, found, why);
    }

    /// <summary>The members of a text that <paramref name="type"/> has no field for, as "a, b.c, list[2].d"; null when none.</summary>
    public static string? UnknownMembers(string json, Type type)
    {
        var u = Survey(json, type).Unknown;
        return u.Length == 0 ? null : u;
    }

    readonly record struct Findings(string Unknown, string Missing, string Nulls);

    static Findings Survey(string json, Type type)
    {
        var unknown = new StringBuilder();
        var missing = new StringBuilder();
        var nulls = new StringBuilder();
        try
        {
            using var doc = JsonDocument.Parse(json);
            Walk(doc.RootElement, type, "", unknown, missing, nulls, 0);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return new Findings("", "", ""); // the text itself is damaged, which the reader reports
        }
        return new Findings(unknown.ToString(), missing.ToString(), nulls.ToString());
    }

    static void Add(StringBuilder list, string at)
    {
        if (list.Length > 400) return;
        if (list.Length > 0) list.Append(", ");
        list.Append(at);
    }

    static readonly NullabilityInfoContext s_Nullability = new();

    /// <summary>Whether a member may be null in a sound save: a field declared nullable.</summary>
    static bool MayBeNull(JsonPropertyInfo p)
    {
        if (p.AttributeProvider is not FieldInfo f) return true;
        lock (s_Nullability) return s_Nullability.Create(f).WriteState != NullabilityState.NotNull;
    }

    static readonly string[] s_Axes = { "x", "y", "z" };

    static bool IsRecordOrList(Type t) => !t.IsValueType && t != typeof(string);

    static void Walk(JsonElement e, Type type, string path, StringBuilder unknown, StringBuilder missing, StringBuilder nulls, int depth)
    {
        if (depth > 64) return;
        var info = Options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.None when type == typeof(Vector3) && e.ValueKind == JsonValueKind.Object:
                foreach (var axis in s_Axes)
                {
                    bool present = false;
                    foreach (var p in e.EnumerateObject())
                        if (string.Equals(p.Name, axis, StringComparison.OrdinalIgnoreCase)) { present = true; break; }
                    if (!present) Add(missing, path + "." + axis);
                }
                break;
            case JsonTypeInfoKind.Object when e.ValueKind == JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    JsonPropertyInfo? match = null;
                    foreach (var candidate in info.Properties)
                        if (string.Equals(candidate.Name, p.Name, StringComparison.OrdinalIgnoreCase)) { match = candidate; break; }
                    string at = path.Length == 0 ? p.Name : path + "." + p.Name;
                    if (match == null) Add(unknown, at);
                    else if (p.Value.ValueKind == JsonValueKind.Null)
                    {
                        if (IsRecordOrList(match.PropertyType) && !MayBeNull(match)) Add(nulls, at);
                    }
                    else Walk(p.Value, match.PropertyType, at, unknown, missing, nulls, depth + 1);
                }
                int version = ReadingVersion;
                foreach (var candidate in info.Properties)
                {
                    if (candidate.Get == null || candidate.Set == null) continue; // ignored, never written
                    bool present = false;
                    foreach (var p in e.EnumerateObject())
                        if (string.Equals(candidate.Name, p.Name, StringComparison.OrdinalIgnoreCase)) { present = true; break; }
                    // A member added after the build that wrote the text is not missing from it.
                    if (!present && SinceVersion(candidate) <= version) Add(missing, path.Length == 0 ? candidate.Name : path + "." + candidate.Name);
                }
                break;
            case JsonTypeInfoKind.Enumerable when e.ValueKind == JsonValueKind.Array && info.ElementType != null:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    string at = $"{path}[{i++}]";
                    if (item.ValueKind == JsonValueKind.Null) { if (IsRecordOrList(info.ElementType)) Add(nulls, at); }
                    else Walk(item, info.ElementType, at, unknown, missing, nulls, depth + 1);
                }
                break;
            case JsonTypeInfoKind.Dictionary when e.ValueKind == JsonValueKind.Object && info.ElementType != null:
                foreach (var p in e.EnumerateObject()) Walk(p.Value, info.ElementType, $"{path}[{p.Name}]", unknown, missing, nulls, depth + 1);
                break;
        }
    }

    /// <summary>
    /// Float, double and vector fields replace a value that is not finite by their default, reading and writing.
    /// Reading, a number outside its field's <see cref="SaveRangeAttribute"/> or an enum value the game has no
    /// name for keeps the default too, a list longer than its <see cref="SaveLengthAttribute"/> keeps its first
    /// entries, and an id whose <see cref="SaveRowAttribute"/> table lacks it is logged once.
    /// </summary>
    static void GuardFloats(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            var t = p.PropertyType;
            string field = $"{info.Type.Name}.{p.Name}";
            var range = p.AttributeProvider?.GetCustomAttributes(typeof(SaveRangeAttribute), false).FirstOrDefault() as SaveRangeAttribute;
            var row = p.AttributeProvider?.GetCustomAttributes(typeof(SaveRowAttribute), false).FirstOrDefault() as SaveRowAttribute;
            var length = p.AttributeProvider?.GetCustomAttributes(typeof(SaveLengthAttribute), false).FirstOrDefault() as SaveLengthAttribute;
            bool closedEnum = t.IsEnum && !t.IsDefined(typeof(FlagsAttribute), false);
            bool guardFloat = t == typeof(float) || t == typeof(double) || t == typeof(Vector3);
            if (!guardFloat && range == null && row == null && length == null && !closedEnum) continue;
            var get = p.Get;
            var set = p.Set;
            if (get != null && guardFloat)
                p.Get = o =>
                {
                    var v = get(o);
                    if (Finite(v)) return v;
                    Log.Warning("Save field {0} is {1}, which cannot be saved; it is reset to its default.", field, v);
                    var d = Default(t);
                    set?.Invoke(o, d);
                    return d;
                };
            if (set != null)
                p.Set = (o, v) =>
                {
                    if (!Finite(v))
                    {
                        Fault("Saved {0} field {1} is {2}; it keeps its default.", Module, field, v);
                        return;
                    }
                    if (length != null && v is string text && text.Length > length.Max)
                    {
                        Fault("Saved {0} field {1} is a text of {2} characters, more than the {3} play writes; it keeps its default.", Module, field, text.Length, length.Max);
                        return;
                    }
                    if (length != null) v = Shorten(v, length.Max, field);
                    if (range != null && v is int[] entries) Clear(entries, range, field);
                    else if (range != null && v is List<int> list && range.Min <= 0 && range.Max >= 0) Clear(list, range, field);
                    else if (range != null && v is List<int> ids) Drop(ids, range, field);
                    else if (range != null && !InRange(v, range))
                    {
                        Fault("Saved {0} field {1} is {2}, outside {3} to {4}; it keeps its default.", Module, field, Text(v), range.Min, range.Max);
                        return;
                    }
                    if (closedEnum && v != null && !Enum.IsDefined(t, v))
                    {
                        Fault("Saved {0} field {1} is {2}, which names no {3}; it keeps its default.", Module, field, Convert.ToInt64(v, CultureInfo.InvariantCulture), t.Name);
                        return;
                    }
                    set(o, v);
                    if (row != null && v is int id) CheckRow(field, row.RowType, id);
                };
        }
    }

    /// <summary>A list or array longer than play makes it, cut to its first <paramref name="max"/> entries.</summary>
    static object? Shorten(object? v, int max, string field)
    {
        if (v is not System.Collections.IList list || list.Count <= max) return v;
        Fault("Saved {0} field {1} has {2} entries, more than the {3} play makes; the first {3} are kept.", Module, field, list.Count, max);
        if (v is Array array)
        {
            var cut = Array.CreateInstance(array.GetType().GetElementType()!, max);
            Array.Copy(array, cut, max);
            return cut;
        }
        while (list.Count > max) list.RemoveAt(list.Count - 1);
        return v;
    }

    /// <summary>The entries of a number array outside the range read as 0, named in one line.</summary>
    static void Clear(IList<int> entries, SaveRangeAttribute r, string field)
    {
        StringBuilder? bad = null;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] >= r.Min && entries[i] <= r.Max) continue;
            Add(bad ??= new StringBuilder(), $"[{i}] {entries[i].ToString(CultureInfo.InvariantCulture)}");
            entries[i] = 0;
        }
        if (bad != null) Fault("Saved {0} field {1} holds {2}, outside {3} to {4}; those entries are 0.", Module, field, bad, r.Min, r.Max);
    }

    /// <summary>The entries of a number list outside the range are dropped, named in one line.</summary>
    static void Drop(List<int> list, SaveRangeAttribute r, string field)
    {
        StringBuilder? bad = null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] >= r.Min && list[i] <= r.Max) continue;
            Add(bad ??= new StringBuilder(), $"[{i}] {list[i].ToString(CultureInfo.InvariantCulture)}");
        }
        if (bad == null) return;
        list.RemoveAll(x => x < r.Min || x > r.Max);
        Fault("Saved {0} field {1} holds {2}, outside {3} to {4}; those entries are dropped.", Module, field, bad, r.Min, r.Max);
    }

    static bool InRange(object? v, SaveRangeAttribute r)
    {
        static bool In(double d, SaveRangeAttribute r) => d >= r.Min && d <= r.Max;
        return v switch
        {
            int i => In(i, r),
            long l => In(l, r),
            float f => In(f, r),
            double d => In(d, r),
            Vector3 x => In(x.X, r) && In(x.Y, r) && In(x.Z, r),
            _ => true,
        };
    }

    static string Text(object? v) => v is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : v?.ToString() ?? "null";

    static readonly HashSet<(Type, int)> s_MissingRows = new();

    /// <summary>Logs, once per table and id, a saved id the loaded table has no row for; the id is kept.</summary>
    static void CheckRow(string field, Type rowType, int id)
    {
        if (id <= 0) return;
        var table = GameEntry.GetComponent<Ashveil.Framework.DataTable.DataTableComponent>()?.GetDataTable(rowType);
        if (table == null || table.HasDataRow(id)) return;
        lock (s_MissingRows)
            if (!s_MissingRows.Add((rowType, id))) return;
        Log.Warning("Saved field {0} is {1}, which no {2} row has; it is kept, as a later table may have it.", field, id, rowType.Name);
    }

    static bool Finite(object? v) => v switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        Vector3 x => float.IsFinite(x.X) && float.IsFinite(x.Y) && float.IsFinite(x.Z),
        _ => true,
    };

    static object Default(Type t) => t == typeof(float) ? 0f : t == typeof(double) ? 0d : Vector3.Zero;

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector must be an object {x, y, z}");
            var v = Vector3.Zero;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return v;
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad vector member");
                string? name = reader.GetString();
                reader.Read();
                float f = reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new JsonException("a vector member must be a number");
                switch (name)
                {
                    case "x": case "X": v.X = f; break;
                    case "y": case "Y": v.Y = f; break;
                    case "z": case "Z": v.Z = f; break;
                }
            }
            throw new JsonException("the vector is cut off");
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            // A vector outside a guarded field (in a list) still never writes a number JSON cannot hold.
            writer.WriteStartObject();
            writer.WriteNumber("x", float.IsFinite(value.X) ? value.X : 0f);
            writer.WriteNumber("y", float.IsFinite(value.Y) ? value.Y : 0f);
            writer.WriteNumber("z", float.IsFinite(value.Z) ? value.Z : 0f);
            writer.WriteEndObject();
        }
    }
}
