using System.Numerics;
using Ashveil.Engine;
using Raylib_cs;

namespace Ashveil.Desktop;

public static unsafe partial class DesktopRenderer
{
    /// <summary>
    /// The directional light's shadow map: the opaque batches drawn for depth only from the light, over a sphere
    /// around the near part of the main camera's view. Sized for software GL: one 1024² map over 40 m,
    /// read with one lookup a pixel (each extra lookup costs software GL as much as the rest of the picture).
    /// </summary>
    internal static Matrix4x4 ShadowLightViewProjection => Shadows.LightViewProjection;
    internal static float ShadowRadius => Shadows.Radius;
    internal static float ShadowDepthScale => Shadows.DepthScale;

    /// <summary>The light's clip matrix over the map, half the lit region's width and clip depth per metre along the light.</summary>
    internal readonly record struct ShadowFit(Matrix4x4 LightViewProjection, float Radius, float DepthScale);

    static class Shadows
    {
        public const int Size = 1024;
        public const float Distance = 40f;
        // Casters up to this far behind the lit region towards the light still throw their shadow into it.
        const float CasterReach = 60f;

        const string DepthVertex = """
            #version 330
            in vec3 vertexPosition;
            layout(location = 10) in mat4 instanceTransform;
            uniform mat4 lightViewProjection;
            void main() { gl_Position = lightViewProjection * instanceTransform * vec4(vertexPosition, 1.0); }
            """;

        // Copies already placed in the world (see Merged).
        const string MergedDepthVertex = """
            #version 330
            in vec3 vertexPosition;
            uniform mat4 lightViewProjection;
            void main() { gl_Position = lightViewProjection * vec4(vertexPosition, 1.0); }
            """;

        const string DepthFragment = """
            #version 330
            out vec4 finalColor;
            void main() { finalColor = vec4(1.0); }
            """;

        static uint s_Fbo, s_Depth;
        static Shader s_Shader, s_MergedShader;
        static int s_LightVpLoc, s_MergedLightVpLoc;
        static bool s_Failed;

        public static Matrix4x4 LightViewProjection { get; private set; }
        public static uint Texture => s_Depth;

        static bool Ensure()
        {
            if (s_Fbo != 0) return true;
            if (s_Failed) return false;
            s_Shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
            s_LightVpLoc = Raylib.GetShaderLocation(s_Shader, "lightViewProjection");
            s_MergedShader = Raylib.LoadShaderFromMemory(MergedDepthVertex, DepthFragment);
            s_MergedLightVpLoc = Raylib.GetShaderLocation(s_MergedShader, "lightViewProjection");
            if (s_MergedShader.Id == Rlgl.GetShaderIdDefault()) { Log.Error("The depth shader for placed copies did not compile; shadows draw instanced."); s_MergedShader = default; }
            s_Fbo = Rlgl.LoadFramebuffer();
            s_Depth = Rlgl.LoadTextureDepth(Size, Size, false);
            Rlgl.FramebufferAttach(s_Fbo, s_Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (s_Fbo == 0 || s_Depth == 0 || !Rlgl.FramebufferComplete(s_Fbo) || s_Shader.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error("The shadow map could not be made on this GPU; shadows are off.");
                Unload();
                s_Failed = true;
                return false;
            }
            return true;
        }

        /// <summary>Whether the map can be drawn (made on first use).</summary>
        public static bool Ready => Ensure();

        /// <summary>Draws the casters into the map fitted by <see cref="Fit"/>.</summary>
        public static void Render(BatchSet set, bool placed = false)
        {
            var casters = set.List;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(s_Fbo);
            Rlgl.Viewport(0, 0, Size, Size);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            bool merging = s_MergedShader.Id != 0;
            if (merging)
            {
                if (placed) Merged.UploadPlaced();
                else Merged.Build(set);
                Rlgl.EnableShader(s_MergedShader.Id);
                Rlgl.SetUniformMatrix(s_MergedLightVpLoc, GlMatrices.ToRaylib(LightViewProjection));
            }
            Rlgl.EnableShader(s_Shader.Id);
            Rlgl.SetUniformMatrix(s_LightVpLoc, GlMatrices.ToRaylib(LightViewProjection));
            uint current = s_Shader.Id;
            // Only faces towards the light: of a closed shape those are the ones the depth test keeps, and
            // software GL then sets up half the triangles.
            Rlgl.EnableBackfaceCulling();
            bool culling = true;
            for (int i = 0; i < casters.Count; i++)
            {
                if (casters[i].TwoSided == culling)
                {
                    culling = !casters[i].TwoSided;
                    if (culling) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                }
                bool merged = merging && Merged.Has(i);
                uint shader = merged ? s_MergedShader.Id : s_Shader.Id;
                if (shader != current) { Rlgl.EnableShader(shader); current = shader; }
                if (merged) Merged.Draw(i);
                else set.Draw(casters[i], depthOnly: true);
            }
            Rlgl.DisableShader();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Rlgl.DisableDepthTest();
        }

        /// <summary>Half the width of the lit region, and clip depth per metre along the light.</summary>
        public static float Radius { get; private set; }
        public static float DepthScale { get; private set; }

        /// <summary>Fits the light's view over a sphere around the camera's near view, snapped to texels so edges do not crawl.</summary>
        public static void Fit(in CameraView cam, Vector3 lightDirection) => Use(FitFor(cam, lightDirection));

        /// <summary>The fit made the map's own: the picture drawn after it reads the map through it.</summary>
        public static void Use(in ShadowFit fit)
        {
            LightViewProjection = fit.LightViewProjection;
            Radius = fit.Radius;
            DepthScale = fit.DepthScale;
        }

        /// <summary>The fit alone, changing nothing (the map of the next frame is prepared while this one's picture still reads the last).</summary>
        public static ShadowFit FitFor(in CameraView cam, Vector3 lightDirection)
        {
            float far = MathF.Min(cam.FarClip, Distance), near = cam.NearClip;
            // The sphere around the view slice: centred on the view axis, through the far corners.
            float ty = cam.Orthographic ? 0 : MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
            float farHalfH = cam.Orthographic ? cam.OrthographicSize : far * ty, farHalfW = farHalfH * cam.Aspect;
            float mid = (near + far) * 0.5f;
            var center = cam.Position + cam.Forward * mid;
            float radius = MathF.Sqrt((far - mid) * (far - mid) + farHalfH * farHalfH + farHalfW * farHalfW);
            radius = MathF.Max(radius, 1f);

            var f = Vector3.Normalize(lightDirection);
            var up = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            var r = Vector3.Normalize(Vector3.Cross(up, f));
            var u = Vector3.Cross(f, r);

            float texel = 2f * radius / Size;
            float cx = MathF.Floor(Vector3.Dot(center, r) / texel) * texel;
            float cy = MathF.Floor(Vector3.Dot(center, u) / texel) * texel;
            float cz = Vector3.Dot(center, f);
            float zmin = -radius - CasterReach, zmax = radius;
            float s = 2f / (zmax - zmin), t = -zmin * s - 1f;
            var m = new Matrix4x4(
                r.X / radius, u.X / radius, f.X * s, 0,
                r.Y / radius, u.Y / radius, f.Y * s, 0,
                r.Z / radius, u.Z / radius, f.Z * s, 0,
                -cx / radius, -cy / radius, -cz * s + t, 1);
            return new ShadowFit(m, radius, s);
        }

        // How far the view may move and turn between a map drawn ahead and the picture that uses it (see AheadFits): the
        // caster test is widened by what that moves at the caster's distance from the camera.
        const float AheadMove = 0.25f, AheadTurn = 0.0317f;
        // And what a receiver or caster may move in one frame (a running zombie, a thrown body).
        const float CrowdMove = 0.5f;

        /// <summary>
        /// The casters' test for this camera: the box around every lit mesh the camera shows (its own box turned into
        /// the world, not its sphere: a floor slab is thin), and the view, both widened by what a frame may move.
        /// </summary>
        public static ShadowReach Reach(RenderSnapshot snap, in CameraView cam, Vector3 lightDirection, float radius)
        {
            float margin = AheadMove + AheadTurn * MathF.Min(cam.FarClip, Distance + 2f * radius) + CrowdMove;
            var view = ViewVolume.Of(cam);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var meshes = snap.Meshes;
            for (int i = 0; i < meshes.Length; i++)
            {
                ref readonly var d = ref meshes[i];
                if (d.Shadows == ShadowCastingMode.ShadowsOnly || d.Material.unlit || !cam.Draws(d.Layer) || !view.Sees(d.Center, d.Radius + margin)) continue;
                var b = d.Mesh.bounds;
                var w = d.World;
                var c = Vector3.Transform(b.center, w);
                var x = b.extents;
                var ext = new Vector3(
                    MathF.Abs(w.M11) * x.X + MathF.Abs(w.M21) * x.Y + MathF.Abs(w.M31) * x.Z,
                    MathF.Abs(w.M12) * x.X + MathF.Abs(w.M22) * x.Y + MathF.Abs(w.M32) * x.Z,
                    MathF.Abs(w.M13) * x.X + MathF.Abs(w.M23) * x.Y + MathF.Abs(w.M33) * x.Z);
                min = Vector3.Min(min, c - ext);
                max = Vector3.Max(max, c + ext);
            }
            return new ShadowReach(view, min, max, Vector3.Normalize(lightDirection) * (2f * radius + CasterReach), margin,
                cam.Position, AheadMove + CrowdMove, AheadTurn);
        }

        static int s_AheadFrame = -1;
        static Camera? s_AheadCamera;
        static Vector3 s_AheadPosition, s_AheadForward, s_AheadLight;

        /// <summary>The map was drawn at the end of the last frame, for this camera.</summary>
        public static void MarkAhead(in CameraView cam, Vector3 lightDirection)
        {
            s_AheadFrame = Time.frameCount;
            s_AheadCamera = cam.Camera;
            s_AheadPosition = cam.Position;
            s_AheadForward = cam.Forward;
            s_AheadLight = lightDirection;
        }

        public static void ForgetAhead() { s_AheadFrame = -1; s_AheadCamera = null; }

        /// <summary>
        /// Whether the map drawn at the end of the last frame serves this one: drawn the frame just before, for the
        /// same camera and light, and the view has not jumped (a cut or a new scene draws its map before its picture).
        /// </summary>
        public static bool AheadFits(in CameraView cam, Vector3 lightDirection)
        {
            if (s_AheadFrame < 0 || Time.frameCount != s_AheadFrame + 1 || !ReferenceEquals(s_AheadCamera, cam.Camera) || s_Fbo == 0) return false;
            return Vector3.DistanceSquared(cam.Position, s_AheadPosition) < 0.25f * 0.25f
                && Vector3.Dot(cam.Forward, s_AheadForward) > 0.9995f
                && Vector3.Dot(Vector3.Normalize(lightDirection), Vector3.Normalize(s_AheadLight)) > 0.99999f;
        }

        public static void Unload()
        {
            ForgetAhead();
            if (s_Fbo != 0) Rlgl.UnloadFramebuffer(s_Fbo);
            if (s_Depth != 0) Rlgl.UnloadTexture(s_Depth);
            if (s_Shader.Id != 0 && s_Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(s_Shader);
            if (s_MergedShader.Id != 0 && s_MergedShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(s_MergedShader);
            s_MergedShader = default;
            s_Fbo = s_Depth = 0;
            s_Shader = default;
        }
    }
}
