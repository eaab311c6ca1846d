using System.Numerics;
using System.Runtime.CompilerServices;
using Ashveil.Engine;
using Raylib_cs;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop;

/// <summary>
/// A cheap fingerprint of everything a frame would put on the screen, so the window can leave a picture that
/// cannot have changed on screen instead of rasterising it again: software GL spends most of a still menu's
/// core redrawing the same pixels.
/// </summary>
public static partial class DesktopRenderer
{
    static readonly UIMesh s_PrintMesh = new();

    /// <summary>
    /// Folds cameras, meshes, effects, lighting, the UI draw list, the caret, the start-up band and the window
    /// size into one number. Equal numbers mean the same picture; a rare collision costs at most the wait for
    /// the next forced redraw.
    /// </summary>
    internal static ulong PictureFingerprint()
    {
        SyncShadowSetting();
        var snap = RenderSnapshot.Current;
        var h = new Fingerprint();
        h.Add(Raylib.GetScreenWidth()); h.Add(Raylib.GetScreenHeight());
        h.Add(InstancedDrawing);

        var cams = snap.Cameras;
        h.Add(cams.Length);
        for (int i = 0; i < cams.Length; i++)
        {
            ref readonly var c = ref cams[i];
            h.Add(c.Camera); h.Add(c.View); h.Add(c.Projection); h.Add(c.Position);
            h.Add((int)c.ClearFlags); h.Add(c.Background); h.Add(c.CullingMask); h.Add(c.Target);
        }

        var meshes = snap.Meshes;
        h.Add(meshes.Length);
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var d = ref meshes[i];
            h.Add(d.Mesh); h.Add(d.Mesh.version); h.Add(d.World); h.Add(d.Color); h.Add(d.Queue); h.Add(d.Layer);
            h.Add(d.SeeThrough); h.Add((int)d.Shadows);
            var m = d.Material;
            h.Add(m); h.Add(m.mainTexture); h.Add(m.mainTextureScale); h.Add(m.mainTextureOffset); h.Add(m.unlit);
        }

        var effects = snap.Effects;
        h.Add(effects.Length);
        for (int i = 0; i < effects.Length; i++)
        {
            ref readonly var e = ref effects[i];
            h.Add((int)e.Kind); h.Add(e.Material); h.Add(e.Material?.mainTexture); h.Add(e.Layer); h.Add(e.First); h.Add(e.Count); h.Add(e.RepeatTexture);
        }
        var points = snap.StripPoints;
        for (int i = 0; i < points.Length; i++) { h.Add(points[i].Position); h.Add(points[i].Width); h.Add(points[i].Color); h.Add(points[i].U); }
        var particles = snap.Particles;
        for (int i = 0; i < particles.Length; i++) { h.Add(particles[i].Position); h.Add(particles[i].Size); h.Add(particles[i].Color); }

        var l = snap.Lighting;
        h.Add(l.HasLight); h.Add(l.LightDirection); h.Add(l.LightColor); h.Add(l.LightIntensity); h.Add(l.ShadowStrength);
        h.Add(l.Shadows); h.Add(l.AmbientSky); h.Add(l.AmbientEquator); h.Add(l.Fog); h.Add(l.FogColor); h.Add(l.FogStart); h.Add(l.FogEnd);

        AddUi(ref h, snap);

        // The caret blinks twice a second while a field has focus.
        var field = InputField.focused;
        if (field is not null && field && field.isActiveAndEnabled) { h.Add(field); h.Add((int)(Time.unscaledTime * 2f) & 1); }
        h.Add(Ashveil.StartupStatus.Message);
        h.Add(s_Overlays.Count);
        return h.Value;
    }

    static void AddUi(ref Fingerprint h, RenderSnapshot snap)
    {
        h.Add(UISystem.drawListVersion);
        var items = snap.Ui;
        h.Add(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            var it = items[i].Item;
            var g = it.graphic;
            h.Add(g); h.Add(items[i].Camera); h.Add(it.alpha); h.Add(it.clipped); h.Add(it.clipRect);
            if (g is null || !g) continue;
            h.Add(g.color); h.Add(g.tint); h.Add(g.mainTexture);
            var rt = g.rectTransform;
            h.Add(rt.localToWorldMatrix);
            var r = rt.rect;
            h.Add(new Vector4(r.x, r.y, r.width, r.height));
            if (g is Text text)
            {
                h.Add(text.text); h.Add(text.layoutVersion); h.Add(text.font);
                continue;
            }
            if (g.material is { } mat)
            {
                h.Add(mat);
                h.Add(mat.GetFloat("_X")); h.Add(mat.GetFloat("_Y")); h.Add(mat.GetFloat("_R")); h.Add(mat.GetFloat("_FR"));
                h.Add(mat.GetFloat("_Radius")); h.Add(mat.GetColor("_Color")); h.Add(mat.GetVector("_Center"));
                continue;
            }
            // The graphic's own mesh carries fills, sprites and slicing, whatever kind of graphic it is.
            try
            {
                g.PopulateMesh(s_PrintMesh);
                var p = s_PrintMesh;
                h.Add(p.indices.Count);
                for (int v = 0; v < p.positions.Count; v++) { h.Add(p.positions[v]); h.Add(p.uvs[v]); h.Add(p.colors[v]); }
            }
            catch (Exception e)
            {
                // Drawing logs the failure; a graphic that cannot build its mesh never holds the picture still.
                h.Add(Time.frameCount);
                _ = e;
            }
        }
    }

    /// <summary>A 64-bit multiply-and-rotate hash, fed field by field without boxing.</summary>
    struct Fingerprint
    {
        ulong m_Value;

        public readonly ulong Value => m_Value;

        public void Add(ulong v) => m_Value = BitOperations.RotateLeft((m_Value ^ v) * 0x9E3779B97F4A7C15UL, 31);
        public void Add(int v) => Add((ulong)(uint)v);
        public void Add(bool v) => Add(v ? 1UL : 2UL);
        public void Add(float v) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(v));
        public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }
        public void Add(EColor c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
        public void Add(Ashveil.Engine.UI.Rect r) { Add(r.x); Add(r.y); Add(r.width); Add(r.height); }
        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14); Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34); Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
        }
        /// <summary>Which object, not its contents: a swapped texture or string is a new picture.</summary>
        public void Add(object? o) => Add(o is null ? 0 : RuntimeHelpers.GetHashCode(o));
    }
}
