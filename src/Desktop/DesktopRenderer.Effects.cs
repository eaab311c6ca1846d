/*
 * Turns a snapshot's strips and particles into camera-facing quads and draws them with one small
 * textured shader. Draw walks the effects in order: AddStrip and AddParticles open a run through
 * Begin, take four corners at a time through Quad and fill them through Set. Ensure then makes the
 * shader and index buffer when first needed, Upload sends the corners, and the runs go out as
 * indexed draws. The vertex array, quad count and run list are static and refilled by each Draw,
 * so Begin has to come before Quad.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;
using EColor = Ashveil.Engine.Core.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Ashveil.Desktop;

public static unsafe partial class DesktopRenderer
{
    /// <summary>Lines, trails and particles: unlit camera-facing strips and squares, blended, without depth writes.</summary>
    static class Effects
    {
        static RlTexture s_Dot;

        static RlTexture Dot
        {
            get
            {
                // Id 0 means not made yet. Unload sets the field back to that, so the spot is made
                // again on the next use.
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

        struct Run
        {
            public uint Texture;
            public int First, Count; // quads
        }

        /// <summary>
        /// The attribute names matter: raylib binds these three to locations 0, 1 and 3 when it
        /// links a shader, and Point fills those numbers.
        /// </summary>
        const string VertexCode = """
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec4 vertexColor;
            uniform mat4 mvp;
            out vec2 fragTexCoord;
            out vec4 fragColor;
            void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
            """;

        const string FragmentCode = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            out vec4 finalColor;
            void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
            """;

        // A draw reaches its vertices through 16-bit indices: at most this many quads from one base.
        const int QuadsPerBase = 16384, RlFloat = 0x1406, RlUnsignedByte = 0x1401;
        /// <summary>
        /// Four corners a quad. The array only grows between frames, so corners past s_QuadCount *
        /// 4 are leftovers from earlier ones.
        /// </summary>
        static GlVertex[] s_Verts = new GlVertex[4096];
        static int s_QuadCount;
        // A run a texture change: room for a fight's many at once rather than grown run by run as trails and sparks alternate.
        static readonly List<Run> s_Runs = new(64);
        static readonly GlBufferRing s_Buffers = new();
        static uint s_Vao, s_Ebo;
        static Shader s_Shader;
        static int s_MvpLoc, s_TexLoc;
        static bool s_Failed;

        static bool Ensure()
        {
            if (s_Vao != 0) return true;
            if (s_Failed) return false;
            s_Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
            // On a failed compile raylib hands back its default shader rather than zero, so both
            // are tested.
            if (s_Shader.Id == 0 || s_Shader.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error("The effects shader did not compile; trails and particles are not drawn.");
                // Remembered so that a broken shader is compiled and logged once, not on every
                // frame; Unload clears it.
                s_Failed = true;
                return false;
            }
            s_MvpLoc = Raylib.GetShaderLocation(s_Shader, "mvp");
            s_TexLoc = Raylib.GetShaderLocation(s_Shader, "texture0");
            var indices = new ushort[QuadsPerBase * 6];
            for (int q = 0; q < QuadsPerBase; q++)
            {
                // Two triangles a quad, split along its first diagonal as GL's own quads were.
                int v = q * 4, o = q * 6;
                // Quad 1 has v = 4 and o = 6 and gets 4, 5, 6 and 4, 6, 7. The last quad's last
                // corner is 16383 * 4 + 3 = 65535, the largest value a ushort holds, so
                // QuadsPerBase cannot be raised.
                indices[o] = (ushort)v; indices[o + 1] = (ushort)(v + 1); indices[o + 2] = (ushort)(v + 2);
                indices[o + 3] = (ushort)v; indices[o + 4] = (ushort)(v + 2); indices[o + 5] = (ushort)(v + 3);
            }
            s_Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(s_Vao);
            // Loaded while the vertex array is bound, because the array records its index buffer;
            // Draw then binds only the array to have the indices.
            fixed (ushort* p = indices) s_Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            return true;
        }

        public static void Unload()
        {
            if (s_Dot.Id != 0) Raylib.UnloadTexture(s_Dot);
            s_Dot = default;
            s_Buffers.Unload();
            if (s_Ebo != 0) Rlgl.UnloadVertexBuffer(s_Ebo);
            if (s_Vao != 0) Rlgl.UnloadVertexArray(s_Vao);
            // After a failed compile the field can hold raylib's default shader, which raylib owns
            // and still draws with.
            if (s_Shader.Id != 0 && s_Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(s_Shader);
            s_Ebo = s_Vao = 0;
            s_Shader = default;
            s_Failed = false;
        }

        /// <summary>
        /// Every strip and particle square seen by the camera, written into one vertex stream, uploaded once and
        /// drawn in runs of one texture, in the snapshot's order.
        /// </summary>
        public static void Draw(RenderSnapshot snap, in CameraView cam, in Matrix4x4 viewProjection)
        {
            var effects = snap.Effects;
            s_QuadCount = 0;
            s_Runs.Clear();
            // Room for the whole frame at once, with a margin, so a crowd of trails growing to its size does not
            // regrow the array step by step over many frames.
            int need = 0;
            // A strip of 5 points makes 4 quads, and an empty one counts 0 rather than -1. The sum
            // is an upper bound, as it includes layers the camera skips and segments that Strip
            // drops.
            for (int i = 0; i < effects.Length; i++) need += effects[i].Kind == EffectKind.Strip ? Math.Max(effects[i].Count - 1, 0) : effects[i].Count;
            if (need * 4 > s_Verts.Length) Array.Resize(ref s_Verts, need * 4 + need * 2);
            for (int i = 0; i < effects.Length; i++)
            {
                ref readonly var e = ref effects[i];
                if (!cam.Draws(e.Layer)) continue;
                if (e.Kind == EffectKind.Strip) AddStrip(e, snap.StripPoints.Slice(e.First, e.Count), cam.Position);
                else AddParticles(e, snap.Particles.Slice(e.First, e.Count), cam);
            }
            // The count is tested first, so the shader and index buffer are not made before a
            // frame has a quad to draw.
            if (s_QuadCount == 0 || !Ensure()) return;
            Upload();
            // Flushes what raylib has queued, so that it is drawn before the effects and under the
            // state it was queued for.
            Rlgl.DrawRenderBatchActive();
            // Both faces are drawn, so the winding that Strip and AddParticles give their quads
            // does not matter.
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableShader(s_Shader.Id);
            Rlgl.SetUniformMatrix(s_MvpLoc, GlMatrices.ToRaylib(viewProjection));
            int slot = 0;
            Rlgl.SetUniform(s_TexLoc, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableVertexArray(s_Vao);
            Rlgl.EnableVertexBuffer(s_Buffers.Current);
            // No real base is -1, so the first draw sets the attributes.
            int boundBase = -1;
            for (int r = 0; r < s_Runs.Count; r++)
            {
                var run = s_Runs[r];
                Rlgl.EnableTexture(run.Texture);
                s_DrawCalls++;
                int q = run.First, end = run.First + run.Count;
                while (q < end)
                {
                    // Cuts a run where it crosses a base. A run from quad 16000 to 17000 draws 384
                    // quads from base 0, then 616 from base 16384.
                    int baseQuad = q / QuadsPerBase * QuadsPerBase, n = Math.Min(end, baseQuad + QuadsPerBase) - q;
                    // The indices restart at 0 for each base, so the attributes are moved to the
                    // base's first corner instead.
                    if (baseQuad != boundBase) { Point(baseQuad * 4 * sizeof(GlVertex)); boundBase = baseQuad; }
                    Rlgl.DrawVertexArrayElements((q - baseQuad) * 6, n * 6, null);
                    q += n;
                }
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            Rlgl.EnableBackfaceCulling();
        }

        /// <summary>
        /// Describes the vertex buffer bound at the time of the call: position at byte 0, texture
        /// coordinates at 12, colour at 20, its bytes scaled to 0..1.
        /// </summary>
        static void Point(int offset)
        {
            int stride = sizeof(GlVertex);
            Rlgl.SetVertexAttribute(0, 3, RlFloat, false, stride, offset);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, RlFloat, false, stride, offset + 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(3, 4, RlUnsignedByte, true, stride, offset + 20);
            Rlgl.EnableVertexAttribute(3);
        }

        static void Upload()
        {
            fixed (GlVertex* p = s_Verts) s_Buffers.Upload(p, s_QuadCount * 4 * sizeof(GlVertex), s_Verts.Length * sizeof(GlVertex), s_Vao);
        }

        // A new run whenever the texture changes.
        static void Begin(uint texture)
        {
            // Only neighbours are joined. Textures A, B, A make three runs, since sorting them
            // would change the blending order.
            if (s_Runs.Count > 0 && s_Runs[^1].Texture == texture) return;
            s_Runs.Add(new Run { Texture = texture, First = s_QuadCount });
        }

        static ref GlVertex Quad()
        {
            if ((s_QuadCount + 1) * 4 > s_Verts.Length) Array.Resize(ref s_Verts, s_Verts.Length * 2);
            // The list's indexer returns a copy of the struct; the span lets the count be raised
            // in place.
            var runs = CollectionsMarshal.AsSpan(s_Runs);
            runs[^1].Count++;
            // Fill all four corners before the next call: a resize there would leave this
            // reference on the old array.
            return ref s_Verts[s_QuadCount++ * 4];
        }

        static void AddStrip(in EffectDraw e, ReadOnlySpan<StripPoint> points, Vector3 eye)
        {
            var m = e.Material;
            uint tex = m?.mainTexture != null ? Textures.Resolve(m.mainTexture, out _).Id : Textures.White.Id;
            if (e.RepeatTexture && m?.mainTexture != null) Textures.UseRepeat(m.mainTexture);
            Begin(tex);
            // Each pair of neighbouring points makes one quad, so a single point draws nothing.
            for (int i = 0; i + 1 < points.Length; i++)
            {
                ref readonly var a = ref points[i];
                ref readonly var b = ref points[i + 1];
                Strip(a.Position, b.Position, eye, a.Width, b.Width, a.Color, b.Color, a.U, b.U);
            }
        }

        static void Strip(Vector3 p0, Vector3 p1, Vector3 eye, float w0, float w1, EColor c0, EColor c1, float u0, float u1)
        {
            var along = p1 - p0;
            // Perpendicular to both the segment and the line from the eye to its middle, which
            // turns the strip's flat side to the eye.
            var side = Vector3.Cross(along, (p0 + p1) * 0.5f - eye);
            // The cross product vanishes when the points coincide or the segment runs straight at
            // the eye, and normalising it would give NaN.
            if (side.LengthSquared() < 1e-12f) return;
            side = Vector3.Normalize(side);
            uint k0 = Pack(c0), k1 = Pack(c1);
            ref var v = ref Quad();
            Set(ref v, p0 - side * (w0 * 0.5f), k0, u0, 0);
            Set(ref Unsafe.Add(ref v, 1), p0 + side * (w0 * 0.5f), k0, u0, 1);
            Set(ref Unsafe.Add(ref v, 2), p1 + side * (w1 * 0.5f), k1, u1, 1);
            Set(ref Unsafe.Add(ref v, 3), p1 - side * (w1 * 0.5f), k1, u1, 0);
        }

        static void AddParticles(in EffectDraw e, ReadOnlySpan<ParticleQuad> parts, in CameraView cam)
        {
            var m = e.Material;
            uint tex = m?.mainTexture != null ? Textures.Resolve(m.mainTexture, out _).Id : Dot.Id;
            Begin(tex);
            var right = cam.Right;
            var up = cam.Up;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                // Size is the whole edge, so a particle of size 2 reaches 1 each way along the
                // camera's right and up.
                float h = p.Size * 0.5f;
                var rr = right * h; var uu = up * h;
                uint k = Pack(p.Color);
                ref var v = ref Quad();
                Set(ref v, p.Position - rr - uu, k, 0, 1);
                Set(ref Unsafe.Add(ref v, 1), p.Position + rr - uu, k, 1, 1);
                Set(ref Unsafe.Add(ref v, 2), p.Position + rr + uu, k, 1, 0);
                Set(ref Unsafe.Add(ref v, 3), p.Position - rr + uu, k, 0, 0);
            }
        }

        static void Set(ref GlVertex v, Vector3 p, uint color, float u, float w)
        {
            v.Position = p;
            v.Uv = new Vector2(u, w);
            v.Color = color;
        }

        // Bytes r, g, b, a in memory order, as the colour attribute reads them.
        static uint Pack(EColor c)
        {
            // Opaque red packs to 0xFF0000FF, which a little-endian machine stores as FF 00 00 FF.
            var rc = Draw2D.ToRl(c);
            return rc.R | (uint)rc.G << 8 | (uint)rc.B << 16 | (uint)rc.A << 24;
        }
    }
}
