using System.Numerics;

namespace Ashveil.Engine.Rendering;

/// <summary>
/// How a surface is drawn with the lit shader: a colour (alpha blends), an optional texture, a render
/// queue and a few named properties the game's effects set. Queues from <see cref="TransparentQueue"/>
/// on are drawn after the opaque ones, back to front, without writing depth. The renderer reads three
/// named floats: "_Alpha" and "_Opacity" multiply the colour's alpha, and "_ZTest" 0 draws the surface
/// over everything (no depth test).
/// </summary>
public sealed class Material : EngineObject
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 2501;
    public const string AlphaProperty = "_Alpha";
    public const string OpacityProperty = "_Opacity";
    public const string ZTestProperty = "_ZTest";

    public Color color = Color.white;
    /// <summary>The texture sampled by the shader, or null for plain colour.</summary>
    public Texture2D? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public int renderQueue = OpaqueQueue;
    /// <summary>Draws without the light, ambient and fog (effects, lines).</summary>
    public bool unlit;
    /// <summary>A disabled material is skipped by the renderer.</summary>
    public bool enabled = true;

    readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);
    // Shader variants the game switches on; the renderer reads none of them yet.
    readonly HashSet<string> m_Keywords = new(StringComparer.Ordinal);

    public Material() => name = "Material";

    public Material(Color color) : this() => this.color = color;

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        renderQueue = source.renderQueue;
        unlit = source.unlit;
        enabled = source.enabled;
        foreach (var p in source.m_Floats) m_Floats[p.Key] = p.Value;
        m_HasFloats = m_Floats.Count > 0;
        foreach (var p in source.m_Vectors) m_Vectors[p.Key] = p.Value;
        m_Keywords.UnionWith(source.m_Keywords);
    }

    public void EnableKeyword(string keyword) { if (!string.IsNullOrEmpty(keyword)) m_Keywords.Add(keyword); }
    public void DisableKeyword(string keyword) { if (!string.IsNullOrEmpty(keyword)) m_Keywords.Remove(keyword); }
    public bool IsKeywordEnabled(string keyword) => !string.IsNullOrEmpty(keyword) && m_Keywords.Contains(keyword);

    public bool isTransparent => renderQueue >= TransparentQueue;

    public void SetFloat(string property, float value) { m_Floats[property] = value; m_HasFloats = true; }
    public float GetFloat(string property) => m_Floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasFloat(string property) => m_Floats.ContainsKey(property);
    /// <summary>Whether any float property is set: most materials have none, and the drawing asks of every one each frame.</summary>
    /// <remarks>Kept beside the table (floats are never removed), so asking does not reach into it.</remarks>
    internal bool HasFloats => m_HasFloats;
    bool m_HasFloats;

    public void SetVector(string property, Vector4 value) => m_Vectors[property] = value;
    public Vector4 GetVector(string property) => m_Vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    /// <summary>"_Color" is the material colour; other names are kept as vectors.</summary>
    public void SetColor(string property, Color value)
    {
        if (property == "_Color") color = value;
        else m_Vectors[property] = value.ToVector4();
    }

    public Color GetColor(string property)
    {
        if (property == "_Color") return color;
        var v = GetVector(property);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public bool HasProperty(string property) => property == "_Color" || m_Floats.ContainsKey(property) || m_Vectors.ContainsKey(property);

    /// <summary>"_MainTex" is the main texture's tiling.</summary>
    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property == "_MainTex") mainTextureScale = scale;
        else m_Vectors[property + "_ST"] = new Vector4(scale, GetVector(property + "_ST").Z, GetVector(property + "_ST").W);
    }
}
