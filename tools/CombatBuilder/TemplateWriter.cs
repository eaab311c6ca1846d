using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Ashveil.CombatBuilder;

/// <summary>
/// Writes one template document object by object, each with its components field by field, so a template
/// holds only what it sets and the loader's defaults do the rest.
/// </summary>
public sealed class TemplateWriter : IDisposable
{
    readonly MemoryStream m_Stream = new();
    readonly Utf8JsonWriter m_W;

    public TemplateWriter()
    {
        m_W = new Utf8JsonWriter(m_Stream, new JsonWriterOptions { Indented = true });
        m_W.WriteStartObject();
        m_W.WriteStartArray("objects");
    }

    public Utf8JsonWriter Json => m_W;

    public void BeginObject(int id, int? parent, string name, Vector3 position, Vector3 euler, Vector3 scale)
    {
        m_W.WriteStartObject();
        m_W.WriteNumber("id", id);
        if (parent is int p) m_W.WriteNumber("parent", p);
        m_W.WriteString("name", name);
        Vec("position", position);
        Vec("rotation", euler);
        Vec("scale", scale);
        m_W.WriteStartArray("components");
    }

    public void EndObject()
    {
        m_W.WriteEndArray();
        m_W.WriteEndObject();
    }

    public void BeginComponent(Type type)
    {
        m_W.WriteStartObject();
        m_W.WriteString("type", type.FullName);
    }

    public void EndComponent() => m_W.WriteEndObject();

    public void Vec(string name, Vector3 v)
    {
        m_W.WriteStartArray(name);
        m_W.WriteNumberValue(Math.Round(v.X, 4));
        m_W.WriteNumberValue(Math.Round(v.Y, 4));
        m_W.WriteNumberValue(Math.Round(v.Z, 4));
        m_W.WriteEndArray();
    }

    /// <summary>A reference to a component of an object of this document.</summary>
    public void Ref(int id, Type component)
    {
        m_W.WriteStartObject();
        m_W.WriteNumber("ref", id);
        m_W.WriteString("component", component.FullName);
        m_W.WriteEndObject();
    }

    public string Finish()
    {
        m_W.WriteEndArray();
        m_W.WriteEndObject();
        m_W.Flush();
        return Encoding.UTF8.GetString(m_Stream.ToArray()) + "\n";
    }

    public void Dispose()
    {
        m_W.Dispose();
        m_Stream.Dispose();
    }
}
