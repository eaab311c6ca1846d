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

        public static void Draw(RenderSnapshot snap, in CameraView cam)
        {
            var effects = snap.Effects;
            bool started = false;
            s_LastTexture = 0;
            for (int i = 0; i < effects.Length; i++)
            {
                ref readonly var e = ref effects[i];
                if (!cam.Draws(e.Layer)) continue;
                if (!started)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    started = true;
                }
                if (e.Kind == EffectKind.Strip) DrawStrip(e, snap.StripPoints.Slice(e.First, e.Count), cam.Position);
                else DrawParticles(e, snap.Particles.Slice(e.First, e.Count), cam);
            }
            if (started)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
            }
        }

        static uint s_LastTexture;

        // The batch draws one run per texture (and per switch between strips and squares).
        static void Note(uint texture)
        {
            if (texture == s_LastTexture) return;
            s_LastTexture = texture;
            s_DrawCalls++;
        }

        static void DrawStrip(in EffectDraw e, ReadOnlySpan<StripPoint> points, Vector3 eye)
        {
            var m = e.Material;
            uint tex = m?.mainTexture != null ? Textures.Resolve(m.mainTexture, out _).Id : Textures.White.Id;
            Note(tex);
            if (e.RepeatTexture && m?.mainTexture != null) Textures.UseRepeat(m.mainTexture);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(RlQuads);
            for (int i = 0; i + 1 < points.Length; i++)
            {
                ref readonly var a = ref points[i];
                ref readonly var b = ref points[i + 1];
                Strip(a.Position, b.Position, eye, a.Width, b.Width, a.Color, b.Color, a.U, b.U);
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

        static void DrawParticles(in EffectDraw e, ReadOnlySpan<ParticleQuad> parts, in CameraView cam)
        {
            var m = e.Material;
            uint tex = m?.mainTexture != null ? Textures.Resolve(m.mainTexture, out _).Id : Dot.Id;
            Note(tex);
            var right = cam.Right;
            var up = cam.Up;
            Rlgl.SetTexture(tex);
            Rlgl.Begin(RlQuads);
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                float h = p.Size * 0.5f;
                var rr = right * h; var uu = up * h;
                Vertex(p.Position - rr - uu, p.Color, 0, 1);
                Vertex(p.Position + rr - uu, p.Color, 1, 1);
                Vertex(p.Position + rr + uu, p.Color, 1, 0);
                Vertex(p.Position - rr + uu, p.Color, 0, 0);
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
