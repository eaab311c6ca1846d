using System.Numerics;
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
    /// Members the record does not have (a newer build's, or a garbled name) are logged in one line.
    /// </summary>
    public static T Deserialize<T>(string json) where T : class
    {
        var value = JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"no {typeof(T).Name} record in the text");
        var unknown = UnknownMembers(json, typeof(T));
        if (unknown != null)
            Log.Warning("Saved {0}: unknown members {1} are skipped; the fields they may have meant keep their defaults.", typeof(T).Name, unknown);
        return value;
    }

    /// <summary>The members of a text that <paramref name="type"/> has no field for, as "a, b.c, list[2].d"; null when none.</summary>
    public static string? UnknownMembers(string json, Type type)
    {
        var found = new StringBuilder();
        try
        {
            using var doc = JsonDocument.Parse(json);
            Walk(doc.RootElement, type, "", found, 0);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null; // the text itself is damaged, which the reader reports
        }
        return found.Length == 0 ? null : found.ToString();
    }

    static void Walk(JsonElement e, Type type, string path, StringBuilder found, int depth)
    {
        if (depth > 64 || found.Length > 400) return;
        var info = Options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when e.ValueKind == JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    JsonPropertyInfo? match = null;
                    foreach (var candidate in info.Properties)
                        if (string.Equals(candidate.Name, p.Name, StringComparison.OrdinalIgnoreCase)) { match = candidate; break; }
                    string at = path.Length == 0 ? p.Name : path + "." + p.Name;
                    if (match == null)
                    {
                        if (found.Length > 0) found.Append(", ");
                        found.Append(at);
                    }
                    else Walk(p.Value, match.PropertyType, at, found, depth + 1);
                }
                break;
            case JsonTypeInfoKind.Enumerable when e.ValueKind == JsonValueKind.Array && info.ElementType != null:
                int i = 0;
                foreach (var item in e.EnumerateArray()) Walk(item, info.ElementType, $"{path}[{i++}]", found, depth + 1);
                break;
            case JsonTypeInfoKind.Dictionary when e.ValueKind == JsonValueKind.Object && info.ElementType != null:
                foreach (var p in e.EnumerateObject()) Walk(p.Value, info.ElementType, $"{path}[{p.Name}]", found, depth + 1);
                break;
        }
    }

    /// <summary>Float, double and vector fields replace a value that is not finite by their default, reading and writing.</summary>
    static void GuardFloats(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            var t = p.PropertyType;
            if (t != typeof(float) && t != typeof(double) && t != typeof(Vector3)) continue;
            string field = $"{info.Type.Name}.{p.Name}";
            var get = p.Get;
            var set = p.Set;
            if (get != null)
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
                        Log.Warning("Saved field {0} is {1}; it keeps its default.", field, v);
                        return;
                    }
                    set(o, v);
                };
        }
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
