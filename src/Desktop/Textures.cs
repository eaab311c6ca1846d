using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;
using ETexture = Ashveil.Engine.Assets.Texture2D;

namespace Ashveil.Desktop;

/// <summary>GPU textures and render targets behind the engine's texture objects.</summary>
internal static unsafe class Textures
{
    sealed class Target
    {
        public RenderTexture2D Rt;
    }

    sealed class Gpu
    {
        public RlTexture Texture;
        public bool Repeat;
    }

    static readonly List<(RenderTexture source, Target target)> s_Targets = new();
    static readonly List<ETexture> s_Uploaded = new();
    static RlTexture s_White;
    static bool s_Hooked;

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
    /// The GPU texture of an engine texture object (<see cref="ETexture"/> or <see cref="RenderTexture"/>),
    /// or white. <paramref name="flipY"/> tells that the texture's rows run bottom-up (render targets), so a
    /// draw must flip it.
    /// </summary>
    public static RlTexture Resolve(object? texture, out bool flipY)
    {
        flipY = false;
        switch (texture)
        {
            case ETexture tex:
                return Get(tex);
            case RenderTexture rt when rt != null:
                flipY = true;
                return GetTarget(rt).Texture;
            default:
                return White;
        }
    }

    /// <summary>Decodes and uploads a texture on first use; a texture that cannot be decoded draws white (logged once).</summary>
    public static RlTexture Get(ETexture tex)
    {
        if (tex.NativeHandle is Gpu g) return g.Texture.Id != 0 ? g.Texture : White;
        if (!s_Hooked) { ResourceLoader.AssetUnloaded += OnAssetUnloaded; s_Hooked = true; }
        g = new Gpu();
        tex.NativeHandle = g;
        s_Uploaded.Add(tex);
        Image img = default;
        if (tex.FileBytes != null)
        {
            var type = ".png\0"u8;
            fixed (byte* t = type)
            fixed (byte* data = tex.FileBytes)
                img = Raylib.LoadImageFromMemory((sbyte*)t, data, tex.FileBytes.Length);
        }
        else if (tex.Pixels != null)
        {
            // Our pixel rows run bottom to top; images run top to bottom.
            img = Raylib.GenImageColor(tex.width, tex.height, Raylib_cs.Color.Blank);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int row = tex.width * 4;
            for (int y = 0; y < tex.height; y++)
                Marshal.Copy(tex.Pixels, (tex.height - 1 - y) * row, (IntPtr)((byte*)img.Data + y * row), row);
        }
        if (img.Data == null)
        {
            Log.Error("Texture '{0}' could not be decoded.", tex.path);
            return White;
        }
        g.Texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(g.Texture, TextureFilter.Bilinear);
        // Clamped, so sprite edges do not bleed into each other; tiling materials switch to repeat.
        Raylib.SetTextureWrap(g.Texture, TextureWrap.Clamp);
        return g.Texture;
    }

    /// <summary>Lets a texture tile (a material scales or shifts it); it stays that way.</summary>
    public static void UseRepeat(ETexture tex)
    {
        if (tex.NativeHandle is not Gpu g || g.Repeat || g.Texture.Id == 0) return;
        Raylib.SetTextureWrap(g.Texture, TextureWrap.Repeat);
        g.Repeat = true;
    }

    static void OnAssetUnloaded(string path, object asset)
    {
        if (asset is not ETexture tex || tex.NativeHandle is not Gpu g) return;
        if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        tex.NativeHandle = null;
        s_Uploaded.Remove(tex);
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
        foreach (var tex in s_Uploaded)
            if (tex.NativeHandle is Gpu g)
            {
                if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
                tex.NativeHandle = null;
            }
        s_Uploaded.Clear();
        if (s_White.Id != 0) Raylib.UnloadTexture(s_White);
        s_White = default;
    }
}
