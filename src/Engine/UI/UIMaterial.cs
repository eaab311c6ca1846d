using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>
/// A UI shader effect and its named parameters. The window knows the effects by <see cref="shader"/>:
/// "UI/Spotlight" (a dark mask with a round hole: "_R" outer and "_FR" inner radius, "_X", "_Y" centre in −1..1,
/// "_F" aspect factor, "_Color" mask colour) and "UI/RangeHole" (the image with a round hole at the local point
/// "_Center" of the image's rect, radius "_Radius" in canvas units).
/// </summary>
public sealed class UIMaterial
{
    public const string Spotlight = "UI/Spotlight";
    public const string RangeHole = "UI/RangeHole";

    readonly Dictionary<string, float> m_Floats = new();
    readonly Dictionary<string, Color> m_Colors = new();
    readonly Dictionary<string, Vector4> m_Vectors = new();

    public string shader { get; set; }
    public string name { get; set; }

    public UIMaterial(string shader) { this.shader = shader; name = shader; }

    public UIMaterial(UIMaterial source)
    {
        shader = source.shader; name = source.name;
        foreach (var p in source.m_Floats) m_Floats[p.Key] = p.Value;
        foreach (var p in source.m_Colors) m_Colors[p.Key] = p.Value;
        foreach (var p in source.m_Vectors) m_Vectors[p.Key] = p.Value;
    }

    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetColor(string name, Color value) => m_Colors[name] = value;
    public Color GetColor(string name) => m_Colors.TryGetValue(name, out var v) ? v : Color.white;
    public void SetVector(string name, Vector4 value) => m_Vectors[name] = value;
    public Vector4 GetVector(string name) => m_Vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool HasProperty(string name) => m_Floats.ContainsKey(name) || m_Colors.ContainsKey(name) || m_Vectors.ContainsKey(name);
}
