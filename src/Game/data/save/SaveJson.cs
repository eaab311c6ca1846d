using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ashveil;

/// <summary>
/// The JSON form of the save modules: public fields in declaration order under their own names, enumerations as
/// integers, lists as arrays and a 3D vector as {"x","y","z"}.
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
        };
        o.Converters.Add(new Vector3Converter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record of a text; throws <see cref="JsonException"/> on a damaged text, which the save manager logs.</summary>
    public static T Deserialize<T>(string json) where T : class
        => JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"no {typeof(T).Name} record in the text");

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
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }
}
