using Ashveil.Engine;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Ashveil.Desktop;

/// <summary>GPU textures and render targets behind the engine's texture objects.</summary>
internal static class Textures
{
    sealed class Target
    {
        public RenderTexture2D Rt;
    }

    static readonly List<(RenderTexture source, Target target)> s_Targets = new();
    static RlTexture s_White;

    /// <summary>A 1 × 1 white texture for untextured draws.</summary>
    public static RlTexture White
    {
        get
        {
            if (s_White.Id == 0)
            {
                var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                s_White = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return s_White;
        }
    }

    /// <summary>
    /// The GPU texture of an engine texture object (a render texture for now), or white. <paramref name="flipY"/>
    /// tells that the texture's rows run bottom-up (render targets), so a draw must flip it.
    /// </summary>
    public static RlTexture Resolve(object? texture, out bool flipY)
    {
        flipY = false;
        switch (texture)
        {
            case RenderTexture rt when rt != null:
                flipY = true;
                return GetTarget(rt).Texture;
            default:
                return White;
        }
    }

    public static RenderTexture2D GetTarget(RenderTexture rt)
    {
        var t = rt.nativeHandle as Target;
        if (t == null || rt.nativeVersion != rt.version)
        {
            if (t != null && t.Rt.Id != 0) Raylib.UnloadRenderTexture(t.Rt);
            if (t == null) { t = new Target(); s_Targets.Add((rt, t)); }
            t.Rt = Raylib.LoadRenderTexture(rt.width, rt.height);
            Raylib.SetTextureFilter(t.Rt.Texture, TextureFilter.Bilinear);
            rt.nativeHandle = t;
            rt.nativeVersion = rt.version;
        }
        return t.Rt;
    }

    public static void Sweep()
    {
        for (int i = s_Targets.Count - 1; i >= 0; i--)
        {
            var (rt, t) = s_Targets[i];
            if (!rt.IsDestroyed) continue;
            if (t.Rt.Id != 0) Raylib.UnloadRenderTexture(t.Rt);
            rt.nativeHandle = null;
            s_Targets.RemoveAt(i);
        }
    }

    public static void UnloadAll()
    {
        foreach (var (rt, t) in s_Targets)
        {
            if (t.Rt.Id != 0) Raylib.UnloadRenderTexture(t.Rt);
            rt.nativeHandle = null;
        }
        s_Targets.Clear();
        if (s_White.Id != 0) Raylib.UnloadTexture(s_White);
        s_White = default;
    }
}
