using System.Numerics;
using System.Text.Json;

namespace Ashveil.Engine.UI;

/// <summary>
/// A movie made of stills: each shot shows one image for its seconds, zooming and panning from its start scale
/// and offset to its end ones, fading in from black and out to black. Read from our JSON document
/// <c>Assets/Res/Movies/&lt;Name&gt;.movie</c>: <c>{ "shots": [ { "image": "Res/Movies/x.png", "seconds": 1.6,
/// "startScale": 1, "endScale": 1.1, "startOffset": [0, 0], "endOffset": [0.05, 0], "fadeIn": 0.3, "fadeOut": 0.3 } ] }</c>.
/// Offsets are fractions of the image; a scale above 1 zooms in.
/// </summary>
public sealed class MovieClip
{
    public sealed class Shot
    {
        public string Image = string.Empty;
        public float Seconds;
        public float StartScale = 1f, EndScale = 1f;
        public Vector2 StartOffset, EndOffset;
        public float FadeIn, FadeOut;
        public Texture2D? Texture;
    }

    public string Name { get; }
    public IReadOnlyList<Shot> Shots => m_Shots;
    public float length { get; }

    readonly List<Shot> m_Shots;

    MovieClip(string name, List<Shot> shots)
    {
        Name = name;
        m_Shots = shots;
        foreach (var s in shots) length += s.Seconds;
    }

    public static string PathOf(string name) => "Assets/Res/Movies/" + name + ".movie";

    /// <summary>The clip of that name with its images loaded; none, and the reason, when any part is missing or damaged.</summary>
    public static MovieClip? Load(string name, out string? error)
    {
        var text = ResourceLoader.Load<string>(PathOf(name));
        if (text == null) { error = $"no movie '{PathOf(name)}'"; return null; }
        var clip = Parse(name, text, out error);
        if (clip == null) return null;
        foreach (var shot in clip.m_Shots)
        {
            shot.Texture = ResourceLoader.Load<Texture2D>(shot.Image);
            if (shot.Texture == null) { error = $"movie '{name}' names image '{shot.Image}', which cannot be loaded"; return null; }
        }
        return clip;
    }

    /// <summary>Reads the document; images are not loaded.</summary>
    public static MovieClip? Parse(string name, string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("shots", out var shots) || shots.ValueKind != JsonValueKind.Array)
            {
                error = $"movie '{name}' has no list of shots";
                return null;
            }
            var list = new List<Shot>();
            foreach (var s in shots.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("image", out var image) || image.ValueKind != JsonValueKind.String)
                {
                    error = $"movie '{name}': shot {list.Count} names no image";
                    return null;
                }
                var shot = new Shot
                {
                    Image = image.GetString()!,
                    Seconds = Number(s, "seconds", 0f),
                    StartScale = Number(s, "startScale", 1f),
                    EndScale = Number(s, "endScale", 1f),
                    StartOffset = Pair(s, "startOffset"),
                    EndOffset = Pair(s, "endOffset"),
                    FadeIn = Number(s, "fadeIn", 0f),
                    FadeOut = Number(s, "fadeOut", 0f),
                };
                if (!(shot.Seconds > 0f) || float.IsInfinity(shot.Seconds) || !(shot.StartScale > 0f) || !(shot.EndScale > 0f))
                {
                    error = $"movie '{name}': shot {list.Count} needs positive seconds and scales";
                    return null;
                }
                list.Add(shot);
            }
            if (list.Count == 0) { error = $"movie '{name}' has no shots"; return null; }
            return new MovieClip(name, list);
        }
        catch (JsonException e)
        {
            error = $"movie '{name}' is not a readable document ({e.Message})";
            return null;
        }
        catch (InvalidOperationException e)
        {
            error = $"movie '{name}' holds a value of the wrong kind ({e.Message})";
            return null;
        }
    }

    static float Number(JsonElement o, string key, float fallback)
        => o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    static Vector2 Pair(JsonElement o, string key)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) return Vector2.Zero;
        return new Vector2(v[0].GetSingle(), v[1].GetSingle());
    }

    /// <summary>The shot at a time and how far into it, in seconds.</summary>
    public Shot? ShotAt(float time, out float into)
    {
        into = time;
        for (int i = 0; i < m_Shots.Count; i++)
        {
            if (into < m_Shots[i].Seconds) return m_Shots[i];
            into -= m_Shots[i].Seconds;
        }
        into = 0f;
        return null;
    }
}
