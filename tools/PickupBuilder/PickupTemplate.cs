using System.Numerics;
using System.Text;
using System.Text.Json;
using Ashveil.Engine;

namespace Ashveil.PickupBuilder;

/// <summary>
/// A pick-up document: a trigger sphere on the pick-up layer carrying <see cref="Pickable"/>, a small
/// flat-coloured primitive whose shape tells the kind of item and whose colour is its icon's face, a ground disc
/// shown once it has landed, and over it the card the pick-up shows its item's icon on (hidden until it does).
/// Written field by field, so the template holds only what it sets and the loader's defaults do the rest.
/// </summary>
public static class PickupTemplate
{
    /// <summary>The look of one item kind: primitive, model scale, tilt and colour.</summary>
    readonly record struct Look(PrimitiveType Shape, Vector3 Scale, Vector3 Euler, string Colour);

    static readonly Look Weapon = new(PrimitiveType.Cube, new Vector3(0.16f, 0.16f, 0.8f), new Vector3(0, 30, 0), "#4A4F57FF");
    static readonly Look Ammunition = new(PrimitiveType.Cube, new Vector3(0.3f, 0.22f, 0.22f), new Vector3(0, 15, 0), "#C9A23AFF");
    static readonly Look Consumable = new(PrimitiveType.Cylinder, new Vector3(0.22f, 0.16f, 0.22f), Vector3.Zero, "#C8443CFF");
    static readonly Look Buff = new(PrimitiveType.Sphere, new Vector3(0.3f, 0.3f, 0.3f), Vector3.Zero, "#5CC46AFF");
    static readonly Look Material = new(PrimitiveType.Cube, new Vector3(0.36f, 0.36f, 0.36f), new Vector3(0, 20, 0), "#9C7A4EFF");
    static readonly Look Equipment = new(PrimitiveType.Capsule, new Vector3(0.26f, 0.2f, 0.26f), new Vector3(0, 0, 90), "#4F7FB8FF");
    static readonly Look Element = new(PrimitiveType.Cube, new Vector3(0.42f, 0.2f, 0.42f), new Vector3(0, 10, 0), "#D07A2EFF");
    static readonly Look Other = new(PrimitiveType.Sphere, new Vector3(0.3f, 0.3f, 0.3f), Vector3.Zero, "#B8B8B8FF");

    const string LandedColour = "#FFE08A66";
    const float TriggerRadius = 0.6f;
    const float TriggerHeight = 0.3f;
    // The icon card: above the tallest model, about as wide as the landed disc's radius.
    const float IconHeight = 0.8f, IconSize = 0.5f;

    /// <summary>The model's colour: its icon's face where the item has an icon, else its kind's.</summary>
    public static string ColourOf(PickupItemRow row)
    {
        if (row.ItemIcon.Length == 0) return LookOf(row).Colour;
        var (r, g, b) = Ashveil.IconBuilder.IconFace.Item(row.Id);
        return $"#{r:X2}{g:X2}{b:X2}FF";
    }

    /// <summary>The look of a row by ItemType: 1 weapon, 2 ammunition, 3 consumable, 4 material, 5 placeable element, 6 used on the spot, 7 equipment.</summary>
    static Look LookOf(PickupItemRow row) => row.ItemType switch
    {
        1 => Weapon,
        2 => Ammunition,
        3 => Consumable,
        4 => Material,
        5 => Element,
        6 => row.ItemType2 == 3 ? Ammunition : Buff,
        7 => Equipment,
        _ => Other,
    };

    /// <summary>Height of a model resting on the ground: the primitives are centred, the cylinder 2 tall, a capsule lying on its side as tall as its x scale.</summary>
    static float Height(Look look) => look.Shape switch
    {
        PrimitiveType.Cylinder => 2f * look.Scale.Y,
        PrimitiveType.Capsule when look.Euler.Z == 90 => look.Scale.X,
        PrimitiveType.Capsule => 2f * look.Scale.Y,
        _ => look.Scale.Y,
    };

    public static string Write(PickupItemRow row)
    {
        var look = LookOf(row);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("objects");

            Begin(w, 1, null, row.PickupItem, Vector3.Zero, Vector3.Zero, Vector3.One);
            w.WriteStartObject();
            w.WriteString("type", typeof(SphereCollider).FullName);
            Vec(w, "m_Center", new Vector3(0, TriggerHeight, 0));
            w.WriteNumber("m_Radius", TriggerRadius);
            w.WriteBoolean("m_IsTrigger", true);
            w.WriteEndObject();
            w.WriteStartObject();
            w.WriteString("type", typeof(Pickable).FullName);
            w.WriteStartObject("m_Effect");
            w.WriteNumber("ref", 3);
            w.WriteEndObject();
            w.WriteStartObject("m_Icon");
            w.WriteNumber("ref", 4);
            w.WriteEndObject();
            w.WriteEndObject();
            End(w);

            Begin(w, 2, 1, "Model", new Vector3(0, Height(look) / 2f, 0), look.Euler, look.Scale);
            Shape(w, look.Shape, ColourOf(row));
            End(w);

            // Shown by the pick-up once it has landed, so a dropped item reads as one that can be taken.
            Begin(w, 3, 1, "Landed", new Vector3(0, 0.01f, 0), Vector3.Zero, new Vector3(0.9f, 0.005f, 0.9f));
            Shape(w, PrimitiveType.Cylinder, LandedColour);
            End(w);

            // The pick-up puts its item's icon on this card and turns it to the camera as it appears.
            Begin(w, 4, 1, "Icon", new Vector3(0, IconHeight, 0), Vector3.Zero, new Vector3(IconSize, IconSize, 1), active: false);
            Shape(w, PrimitiveType.Quad, "#FFFFFFFF", shadows: false);
            End(w);

            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    static void Begin(Utf8JsonWriter w, int id, int? parent, string name, Vector3 position, Vector3 euler, Vector3 scale, bool active = true)
    {
        w.WriteStartObject();
        w.WriteNumber("id", id);
        if (parent is int p) w.WriteNumber("parent", p);
        w.WriteString("name", name);
        if (!active) w.WriteBoolean("active", false);
        w.WriteNumber("layer", Layers.Pickup);
        Vec(w, "position", position);
        Vec(w, "rotation", euler);
        Vec(w, "scale", scale);
        w.WriteStartArray("components");
    }

    static void End(Utf8JsonWriter w)
    {
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void Shape(Utf8JsonWriter w, PrimitiveType shape, string colour, bool shadows = true)
    {
        w.WriteStartObject();
        w.WriteString("type", typeof(MeshFilter).FullName);
        w.WriteString("primitive", shape.ToString());
        w.WriteEndObject();
        w.WriteStartObject();
        w.WriteString("type", typeof(MeshRenderer).FullName);
        w.WriteString("color", colour);
        if (!shadows) w.WriteString("shadowCastingMode", nameof(ShadowCastingMode.Off));
        w.WriteEndObject();
    }

    static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 4));
        w.WriteNumberValue(Math.Round(v.Y, 4));
        w.WriteNumberValue(Math.Round(v.Z, 4));
        w.WriteEndArray();
    }
}
