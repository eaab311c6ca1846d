using System.Numerics;

namespace Ashveil.Engine.Rendering;

/// <summary>A directional light: it shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>0 no shadow, 1 full shadow (kept for the scenes; the renderer draws no shadows yet).</summary>
    public float shadowStrength = 1f;

    static readonly List<Light> s_Live = new();

    static Light() => EngineLoop.Resetting += () => s_Live.Clear();

    protected internal override void OnEnable() => s_Live.Add(this);
    protected internal override void OnDisable() => s_Live.Remove(this);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The light the renderer uses: the first enabled one, or null (ambient only).</summary>
    public static Light? main => s_Live.Count > 0 ? s_Live[0] : null;
}
