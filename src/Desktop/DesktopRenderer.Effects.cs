using System.Numerics;
using Ashveil.Engine;
using Raylib_cs;
using EColor = Ashveil.Engine.Core.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Ashveil.Desktop;

public static partial class DesktopRenderer
{
    /// <summary>Lines, trails and particles: unlit camera-facing strips and squares, blended, without depth writes.</summary>
    static class Effects
    {
        const int RlQuads = 0x0007;
        static RlTexture s_Dot;

        static RlTexture Dot
        {
            get
            {
                if (s_Dot.Id == 0)
                {
                    // A soft round spot, so particles are not hard squares.
                    var img = Raylib.GenImageGradientRadial(32, 32, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
                    s_Dot = Raylib.LoadTextureFromImage(img);
                    Raylib.UnloadImage(img);
                    Raylib.SetTextureFilter(s_Dot, TextureFilter.Bilinear);
                }
                return s_Dot;
            }
        }

        public static void Unload()
        {
            if (s_Dot.Id != 0) Raylib.UnloadTexture(s_Dot);
            s_Dot = default;
        }

        public static void Draw(Camera cam, Vector3 eye)
        {
            var all = Renderer.s_Live;
            bool started = false;
            for (int i = 0; i < all.Count; i++)
            {
                var r = all[i];
                if (r is MeshRenderer) continue;
                if ((cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
                if (!started)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    started = true;
                }
                switch (r)
                {
                    case LineRenderer line: DrawLine(line, eye); break;
                    case TrailRenderer trail: DrawTrail(trail, eye); break;
                    case ParticleSystem ps: DrawParticles(ps, cam); break;
                }
            }
            if (started)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
            }
        }

        static uint TextureOf(Renderer r, out EColor tint)
        {
            var m = r.sharedMaterial;
            tint = m != null ? m.color : EColor.white;
            return m?.mainTexture != null ? Textures.Resolve(m.mainTexture, out _).Id : Textures.White.Id;
        }

        static void DrawLine(LineRenderer line, Vector3 eye)
        {
            int n = line.positionCount;
            if (n < 2) return;
            uint tex = TextureOf(line, out var tint);
            // The texture runs along the line, tiled by the material's scale (beams stretch it by their length).
            var mat = line.sharedMaterial;
            float su = mat != null ? mat.mainTextureScale.X : 1f, ou = mat != null ? mat.mainTextureOffset.X : 0f;
            if (mat?.mainTexture != null && (su != 1f || ou != 0f)) Textures.UseRepeat(mat.mainTexture);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(RlQuads);
            for (int i = 0; i + 1 < n; i++)
            {
                float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
                Strip(line.GetWorldPosition(i), line.GetWorldPosition(i + 1), eye,
                    Mathf.Lerp(line.startWidth, line.endWidth, t0), Mathf.Lerp(line.startWidth, line.endWidth, t1),
                    EColor.Lerp(line.startColor, line.endColor, t0) * tint, EColor.Lerp(line.startColor, line.endColor, t1) * tint, t0 * su + ou, t1 * su + ou);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        static void DrawTrail(TrailRenderer trail, Vector3 eye)
        {
            int n = trail.positionCount;
            if (n < 2) return;
            uint tex = TextureOf(trail, out var tint);
            float life = MathF.Max(trail.time, 1e-4f);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(RlQuads);
            for (int i = 0; i + 1 < n; i++)
            {
                // Age 0 at the head (start values), trail.time at the tail (end values).
                float a0 = Mathf.Clamp01(trail.GetAge(i) / life), a1 = Mathf.Clamp01(trail.GetAge(i + 1) / life);
                Strip(trail.GetPosition(i), trail.GetPosition(i + 1), eye,
                    Mathf.Lerp(trail.startWidth, trail.endWidth, a0), Mathf.Lerp(trail.startWidth, trail.endWidth, a1),
                    EColor.Lerp(trail.startColor, trail.endColor, a0) * tint, EColor.Lerp(trail.startColor, trail.endColor, a1) * tint, a0, a1);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        static void Strip(Vector3 p0, Vector3 p1, Vector3 eye, float w0, float w1, EColor c0, EColor c1, float u0, float u1)
        {
            var along = p1 - p0;
            var side = Vector3.Cross(along, (p0 + p1) * 0.5f - eye);
            if (side.LengthSquared() < 1e-12f) return;
            side = Vector3.Normalize(side);
            Vertex(p0 - side * (w0 * 0.5f), c0, u0, 0);
            Vertex(p0 + side * (w0 * 0.5f), c0, u0, 1);
            Vertex(p1 + side * (w1 * 0.5f), c1, u1, 1);
            Vertex(p1 - side * (w1 * 0.5f), c1, u1, 0);
        }

        static void DrawParticles(ParticleSystem ps, Camera cam)
        {
            var parts = ps.particles;
            if (parts.Length == 0) return;
            var m = ps.sharedMaterial;
            uint tex = m?.mainTexture != null ? Textures.Resolve(m.mainTexture, out _).Id : Dot.Id;
            var tint = m != null ? m.color : EColor.white;
            var right = cam.transform.right;
            var up = cam.transform.up;
            Rlgl.SetTexture(tex);
            Rlgl.Begin(RlQuads);
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                float h = ps.SizeOf(p) * 0.5f;
                var c = ps.ColorOf(p) * tint;
                var rr = right * h; var uu = up * h;
                Vertex(p.position - rr - uu, c, 0, 1);
                Vertex(p.position + rr - uu, c, 1, 1);
                Vertex(p.position + rr + uu, c, 1, 0);
                Vertex(p.position - rr + uu, c, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        static void Vertex(Vector3 p, EColor c, float u, float v)
        {
            var rc = Draw2D.ToRl(c);
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }
}
