using System.Numerics;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;
using EMaterial = Ashveil.Engine.Rendering.Material;
using EMesh = Ashveil.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Ashveil.Desktop;

/// <summary>
/// Draws the engine's scene into the window: every enabled camera by depth (those with a target texture
/// first), opaque meshes in render-queue order, then transparent ones back to front, then lines, trails
/// and particles; then the UI over the screen through <see cref="DrawUi"/>.
/// </summary>
public static unsafe partial class DesktopRenderer
{
    // A draw of the frame's snapshot by its place there: the lists, sorts and batches move these few bytes about
    // rather than a copy of the draw itself (a crowd has thousands of draws a pass, each a few cache lines).
    struct DrawItem
    {
        public int Index;
        public float Distance;
        public int Queue, Order;
        // The opaque order's keys, worked out once a draw rather than at every comparison of the sort.
        public long GroupKey, StateKey;
        public readonly ref readonly MeshDraw Draw => ref s_Snap!.MeshAt(Index);
    }

    // The snapshot whose draws the lists point into.
    static RenderSnapshot? s_Snap;

    // What the opaque sort moves about: a draw is several times its size, and a crowd has thousands.
    struct OpaqueKey
    {
        public long Group, State;
        public float Distance;
        public int Order, Index;
    }

    // Comparison delegates made once: sorting through an IComparer makes a new delegate on every sort.
    // Within a queue, opaque draws of one mesh and texture sit together so they batch; depth sorts them out.
    static readonly Comparison<OpaqueKey> s_OpaqueOrder = static (a, b) =>
    {
        if (a.Group != b.Group) return a.Group < b.Group ? -1 : 1;
        if (a.State != b.State) return a.State < b.State ? -1 : 1;
        // Near copies first: software GL skips shading what the depth test already hides.
        if (a.Distance != b.Distance) return a.Distance < b.Distance ? -1 : 1;
        return a.Order.CompareTo(b.Order);
    };

    /// <summary>Queue, then mesh; then texture, lit before unlit, one-sided casters before two-sided ones.</summary>
    static void OpaqueKeys(ref DrawItem item)
    {
        ref readonly var d = ref item.Draw;
        item.GroupKey = (long)d.Queue << 32 | (uint)d.Mesh.GetInstanceID();
        item.StateKey = (long)TextureKey(d.Material) << 32 | (d.Material.unlit ? 2L : 0L) | (d.Shadows == ShadowCastingMode.TwoSided ? 1L : 0L);
    }

    static int TextureKey(EMaterial m) => m.mainTexture is { } t ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) : 0;

    static readonly Comparison<DrawItem> s_TransparentOrder = static (a, b)
        => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
        : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order);

    // The picture's lists, and the shadow map's (filled off the calling thread while the picture is drawn).
    static readonly PassLists s_Picture = new(), s_ShadowPass = new();
    static List<DrawItem> s_Opaque => s_Picture.Opaque;
    static List<DrawItem> s_Transparent => s_Picture.Transparent;
    static readonly BatchSet Batches = new(), s_ShadowBatches = new();
    static readonly List<Action<Draw2D>> s_Overlays = new();

    static LitShader? s_Shader, s_Instanced, s_InstancedPlain, s_Placed;

    /// <summary>
    /// A setting: opaque meshes sharing a mesh and texture draw as one instanced batch. Off, they draw one by one (and
    /// without shadows), as they do where the instanced shader did not compile; tests and the window bench
    /// (`batching=off`) draw that way to hold the batches to it.
    /// </summary>
    public static bool InstancedDrawing { get; set; } = true;
    static long s_PrepareTicks, s_LastPrepareTicks;
    /// <summary>Time the last frame spent choosing, sorting and batching its draws (both passes), in Stopwatch ticks.</summary>
    public static long LastPrepareTicks => s_LastPrepareTicks;
    static long s_OpaqueTicks, s_TransparentTicks, s_LastOpaqueTicks, s_LastTransparentTicks;
    /// <summary>Time the last frame's pictures spent handing their opaque draws to GL (batches built and drawn), in Stopwatch ticks.</summary>
    public static long LastOpaqueTicks => s_LastOpaqueTicks;
    /// <summary>Time the last frame's pictures spent handing their transparent draws to GL, in Stopwatch ticks.</summary>
    public static long LastTransparentTicks => s_LastTransparentTicks;
    static long s_LastUiTicks;
    /// <summary>Time the last frame spent on its UI and overlays, until they were handed to GL, in Stopwatch ticks.</summary>
    public static long LastUiTicks => s_LastUiTicks;
    static int s_DrawCalls;
    static RlMaterial s_Material;
    static readonly Draw2D s_Draw = new();
    static bool s_Ready;

    /// <summary>The UI layer's drawing, after the 3D scene, over the whole window. Implemented in DesktopRenderer.Ui.cs.</summary>
    static partial void DrawUi(Draw2D draw);

    /// <summary>The 2D drawing surface (valid while the window is open).</summary>
    public static Draw2D Draw => s_Draw;

    /// <summary>Extra 2D drawers run after the UI (the host's captions, tests).</summary>
    public static void AddOverlay(Action<Draw2D> drawer) => s_Overlays.Add(drawer);
    public static void RemoveOverlay(Action<Draw2D> drawer) => s_Overlays.Remove(drawer);

    internal static void Init(TextFont? font)
    {
        s_Shader = new LitShader();
        if (!s_Shader.IsValid) Log.Error("The lit shader did not compile; meshes draw with Raylib's default shader.");
        s_Material = Raylib.LoadMaterialDefault();
        s_Material.Shader = s_Shader.Shader;
        s_Instanced = new LitShader(instanced: true);
        if (!s_Instanced.IsValid) { Log.Error("The instanced lit shader did not compile; meshes draw one at a time."); s_Instanced.Unload(); s_Instanced = null; }
        s_InstancedPlain = new LitShader(instanced: true, textured: false);
        if (!s_InstancedPlain.IsValid) { Log.Error("The untextured instanced lit shader did not compile; the textured one draws everything."); s_InstancedPlain.Unload(); s_InstancedPlain = null; }
        s_Placed = new LitShader(placed: true);
        if (!s_Placed.IsValid) { Log.Error("The lit shader for placed copies did not compile; the picture's copies draw instanced."); s_Placed.Unload(); s_Placed = null; }
        FrameFigures.FromEnvironment();
        s_Draw.SetFont(font);
        s_Ready = true;
    }

    internal static void Shutdown()
    {
        if (!s_Ready) return;
        ShadowWorker.Settle();
        s_Draw.ReleaseFonts();
        s_Draw.Unload();
        MeshCache.UnloadAll();
        Textures.UnloadAll();
        Effects.Unload();
        Batches.Unload();
        s_ShadowBatches.Unload();
        Shadows.Unload();
        s_Shader?.Unload();
        s_Shader = null;
        s_Instanced?.Unload();
        s_Instanced = null;
        s_InstancedPlain?.Unload();
        s_InstancedPlain = null;
        Placed.Unload();
        s_Placed?.Unload();
        s_Placed = null;
        Merged.Unload();
        s_Ready = false;
        s_Overlays.Clear();
    }

    /// <summary>One whole picture: targets, screen cameras, UI. Call between BeginDrawing and EndDrawing.</summary>
    internal static void RenderFrame()
    {
        if (!s_Ready) return;
        FrameFigures.BeginSubmit();
        s_DrawCalls = 0;
        Placed.BeginFrame();
        s_LastPrepareTicks = s_PrepareTicks;
        s_PrepareTicks = 0;
        s_LastOpaqueTicks = s_OpaqueTicks;
        s_LastTransparentTicks = s_TransparentTicks;
        s_OpaqueTicks = s_TransparentTicks = 0;
        s_Draw.BeginFrame();
        MeshCache.Sweep();
        Textures.Sweep();
        SyncShadowSetting();
        var snap = RenderSnapshot.Current;
        // The lists of both passes point into this snapshot.
        s_Snap = snap;
        var cams = snap.Cameras;
        int shadowCamera = ShadowCamera(snap);

        // Cameras with a target texture draw first, so screen cameras and the UI can show their pictures.
        for (int i = 0; i < cams.Length; i++)
        {
            if (cams[i].Target is not { } target) continue;
            var rt = Textures.GetTarget(target);
            Raylib.BeginTextureMode(rt);
            RenderCamera(snap, cams[i], false);
            Raylib.EndTextureMode();
        }

        bool any = false;
        for (int i = 0; i < cams.Length; i++)
        {
            if (cams[i].Target != null) continue;
            bool shadowed = i == shadowCamera && (Shadows.AheadFits(cams[i], snap.Lighting.LightDirection) || RenderShadowMap(snap, cams[i]));
            // The next frame's map is chosen and batched on another thread while this picture is drawn.
            if (i == shadowCamera && ShadowMapOnWorker && Shadows.Ready) ShadowWorker.Start(snap, cams[i]);
            if (!any && cams[i].ClearFlags != CameraClearFlags.SolidColor) Raylib.ClearBackground(Raylib_cs.Color.Black);
            RenderCamera(snap, cams[i], shadowed);
            any = true;
        }
        if (!any) Raylib.ClearBackground(Raylib_cs.Color.Black);

        // The 2D layer never tests depth: a pass that left the test on (the shadow map drawn at the end of the last
        // frame, a frame without a 3D camera) would hide the UI's and the overlays' later draws behind earlier ones.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        long uiStart = System.Diagnostics.Stopwatch.GetTimestamp();
        try { DrawUi(s_Draw); }
        catch (Exception e) { Log.Error("UI drawing failed: {0}", e); }
        for (int i = 0; i < s_Overlays.Count; i++)
        {
            // An overlay may draw through Raylib itself: what the UI gathered goes first.
            s_Draw.Flush();
            try { s_Overlays[i](s_Draw); }
            catch (Exception e) { Log.Error("Overlay drawing failed: {0}", e); }
        }
        s_Draw.EndFrame();
        Rlgl.DrawRenderBatchActive();
        s_LastUiTicks = System.Diagnostics.Stopwatch.GetTimestamp() - uiStart;
        Rlgl.EnableBackfaceCulling();
        // The next frame's shadow map, set up while software GL rasterises this picture and filled during the next
        // frame's engine work, so the picture need not wait for it: shadows trail their casters by one frame.
        bool ahead = false;
        if (ShadowWorker.Busy) ahead = ShadowWorker.Finish(out var fit) ? DrawShadowMap(fit, placed: true) : RenderShadowMap(snap, cams[shadowCamera]);
        else if (shadowCamera >= 0) ahead = RenderShadowMap(snap, cams[shadowCamera]);
        if (ahead) Shadows.MarkAhead(cams[shadowCamera], snap.Lighting.LightDirection);
        else Shadows.ForgetAhead();
        FrameFigures.EndSubmit(s_DrawCalls + s_Draw.DrawRuns);
    }

    /// <summary>Draw calls of the 3D part of the last picture (instanced batches count once) and of the UI.</summary>
    public static int LastDrawCalls => s_DrawCalls + s_Draw.DrawRuns;

    /// <summary>The player's "Shadows" switch, once the game has its settings; otherwise whatever the engine holds.</summary>
    static void SyncShadowSetting()
    {
        var setting = Ashveil.Game.Setting;
        if (setting != null) QualitySettings.shadows = setting.GetBool(Ashveil.Constant.Setting.Shadows, true);
    }

    /// <summary>The screen camera shadows are fitted to: the main one, else the first; -1 for none.</summary>
    static int ShadowCamera(RenderSnapshot snap)
    {
        var lighting = snap.Lighting;
        if (!lighting.Shadows || !lighting.HasLight || lighting.ShadowStrength <= 0f || s_Instanced == null || !InstancedDrawing) return -1;
        var cams = snap.Cameras;
        int first = -1;
        for (int i = 0; i < cams.Length; i++)
        {
            if (cams[i].Target != null) continue;
            if (cams[i].Camera.CompareTag(Camera.MainCameraTag)) return i;
            if (first < 0) first = i;
        }
        return first;
    }

    static bool RenderShadowMap(RenderSnapshot snap, in CameraView cam)
    {
        if (!Shadows.Ready) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var fit = PrepareShadowMap(snap, cam);
        s_PrepareTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        return DrawShadowMap(fit);
    }

    /// <summary>
    /// The map's fit, casters and batches, without GL and without touching what the picture reads (its lists, its
    /// batches, the fit the last map was drawn with), so it may run beside the picture's drawing.
    /// </summary>
    static ShadowFit PrepareShadowMap(RenderSnapshot snap, in CameraView cam, bool onWorker = false)
    {
        var light = snap.Lighting.LightDirection;
        var fit = Shadows.FitFor(cam, light);
        // Casters come from around the lit region, seen or not: a wall behind the camera still shades the floor. Of those,
        // only the ones whose shadow can reach the view are drawn.
        s_ShadowPass.Collect(snap, cam, ViewVolume.OfLight(fit), casters: true, reach: Shadows.Reach(snap, cam, light, fit.Radius));
        s_ShadowBatches.Fill(s_ShadowPass.Opaque);
        if (onWorker) Merged.Place(s_ShadowBatches, onWorker: true, fit.LightViewProjection);
        return fit;
    }

    static bool DrawShadowMap(in ShadowFit fit, bool placed = false)
    {
        Shadows.Use(fit);
        s_ShadowBatches.Upload();
        Shadows.Render(s_ShadowBatches, placed);
        return true;
    }

    /// <summary>
    /// A setting: the UI's triangles are drawn from one vertex stream a frame in runs of one texture. Off, they are
    /// handed to Raylib corner by corner, as they are where the stream's vertex array could not be made; tests draw
    /// that way to hold the stream to it.
    /// </summary>
    public static bool StreamedUi { get => Draw2D.Streamed; set => Draw2D.Streamed = value; }

    /// <summary>
    /// A setting: the next frame's shadow map is chosen and batched on the shadow worker while the picture is drawn.
    /// Off, it is prepared after the picture on the calling thread, as it is from the frame the worker failed in on
    /// (which turns this off); tests draw that way to hold the worker's map to it.
    /// </summary>
    public static bool ShadowMapOnWorker { get; set; } = true;
    /// <summary>Time the last frame's shadow map took to choose and batch its casters on the shadow worker, in Stopwatch ticks.</summary>
    public static long LastShadowWorkerTicks => ShadowWorker.LastTicks;
    /// <summary>Bytes the drawing allocated off the calling thread so far (the shadow worker, the picture's placing threads): steady frames add none.</summary>
    public static long AllocatedOffThread => ShadowWorker.Allocated + Placed.Allocated;

    /// <summary>
    /// The one thread that prepares the shadow map beside the picture: started once the picture's own shadow is
    /// settled, finished before the map is drawn, so the snapshot it reads stands still throughout.
    /// </summary>
    static class ShadowWorker
    {
        static Thread? s_Thread;
        static readonly ManualResetEventSlim s_Go = new(false), s_Done = new(false);
        static RenderSnapshot? s_Snapshot;
        static CameraView s_Camera;
        static ShadowFit s_Fit;
        static Exception? s_Error;

        static long s_Allocated;

        public static bool Busy { get; private set; }
        public static long LastTicks { get; private set; }
        public static long Allocated => Interlocked.Read(ref s_Allocated);

        public static void Start(RenderSnapshot snap, in CameraView cam)
        {
            if (s_Thread == null)
            {
                s_Thread = new Thread(Loop) { IsBackground = true, Name = "Shadow map casters" };
                s_Thread.Start();
            }
            Settle();
            s_Snap = snap;
            s_Snapshot = snap;
            s_Camera = cam;
            s_Error = null;
            Busy = true;
            s_Done.Reset();
            s_Go.Set();
        }

        static void Loop()
        {
            while (true)
            {
                s_Go.Wait();
                s_Go.Reset();
                long start = System.Diagnostics.Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
                try { s_Fit = PrepareShadowMap(s_Snapshot!, s_Camera, onWorker: true); }
                catch (Exception e) { s_Error = e; }
                LastTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
                Interlocked.Add(ref s_Allocated, GC.GetAllocatedBytesForCurrentThread() - bytes);
                s_Done.Set();
            }
        }

        /// <summary>Lets work left by a frame that failed before finishing its map end (before new work, or before the GL copies go).</summary>
        public static void Settle()
        {
            if (!Busy) return;
            s_Done.Wait();
            Busy = false;
            s_Snapshot = null;
        }

        /// <summary>Waits for the casters; false (the failure logged, the thread no longer used) when they must be prepared again here.</summary>
        public static bool Finish(out ShadowFit fit)
        {
            s_Done.Wait();
            Busy = false;
            s_Snapshot = null;
            fit = s_Fit;
            if (s_Error == null) return true;
            // Once is enough to know: from here on the map is prepared on the calling thread, and the log holds one line.
            ShadowMapOnWorker = false;
            Log.Error("Preparing the shadow map beside the picture failed; it is prepared after the picture from now on: {0}", s_Error);
            return false;
        }
    }

    static void RenderCamera(RenderSnapshot snap, in CameraView cam, bool shadowed)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(Draw2D.ToRl(cam.Background));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var view = GlMatrices.View(cam.View);
        var proj = GlMatrices.Projection(cam.Projection);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlMatrices.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlMatrices.ToRaylib(view));
        Rlgl.EnableDepthTest();

        s_Shader!.SetFrame(cam.Position, snap.Lighting);
        float strength = snap.Lighting.ShadowStrength, texel = 1f / Shadows.Size;
        var lightVp = Shadows.LightViewProjection;
        s_Shader.SetShadows(shadowed, lightVp, strength, texel);
        s_Material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Raylib_cs.Texture2D { Id = shadowed ? Shadows.Texture : 0, Width = Shadows.Size, Height = Shadows.Size };
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(snap, cam, ViewVolume.Of(cam));
        s_PrepareTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;

        Rlgl.EnableDepthMask();
        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (s_Instanced != null && InstancedDrawing)
        {
            start = System.Diagnostics.Stopwatch.GetTimestamp();
            Batches.Fill(s_Opaque);
            // The small meshes' copies are placed on other threads while the batches before them are drawn.
            if (s_Placed != null) Placed.Begin(Batches, cam.Orthographic ? null : cam.Position);
            Batches.Upload();
            s_PrepareTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            try { DrawBatches(snap, cam, view * proj, shadowed, lightVp, strength, texel); }
            finally { Placed.Settle(); }
            for (int i = 0; i < s_Opaque.Count; i++) if (s_Opaque[i].Draw.SeeThrough) DrawItemNow(s_Opaque[i].Draw);
        }
        else for (int i = 0; i < s_Opaque.Count; i++) DrawItemNow(s_Opaque[i].Draw);
        Rlgl.DisableDepthMask();
        DesktopHost.OpaqueSubmitted();
        long transparentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        s_OpaqueTicks += transparentStart - drawStart;
        if (s_Instanced != null && InstancedDrawing && !AnySeeThrough(s_Transparent))
        {
            // Back to front still: neighbours in that order sharing a mesh and texture (a crowd's ground discs)
            // become one draw, whose copies GL draws in their order.
            Batches.Build(s_Transparent);
            DrawBatches(snap, cam, view * proj, shadowed, lightVp, strength, texel);
        }
        else for (int i = 0; i < s_Transparent.Count; i++) DrawItemNow(s_Transparent[i].Draw);
        s_TransparentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - transparentStart;
        Effects.Draw(snap, cam, view * proj);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
    }

    static bool AnySeeThrough(List<DrawItem> items)
    {
        for (int i = 0; i < items.Count; i++) if (items[i].Draw.SeeThrough) return true;
        return false;
    }

    static void DrawBatches(RenderSnapshot snap, in CameraView cam, in Matrix4x4 viewProjection, bool shadowed, in Matrix4x4 lightVp, float strength, float texel)
    {
        var textured = s_Instanced!;
        // Untextured materials skip the texture read, a cost of every pixel in software GL.
        var plain = s_InstancedPlain ?? textured;
        Rlgl.DrawRenderBatchActive();
        textured.SetFrame(cam.Position, snap.Lighting);
        textured.SetShadows(shadowed, lightVp, strength, texel);
        if (plain != textured)
        {
            plain.SetFrame(cam.Position, snap.Lighting);
            plain.SetShadows(shadowed, lightVp, strength, texel);
        }
        if (s_Placed != null && Placed.Any)
        {
            s_Placed.SetFrame(cam.Position, snap.Lighting);
            s_Placed.SetShadows(shadowed, lightVp, strength, texel);
        }
        LitShader? current = null;
        var list = Batches.List;
        // Flat end faces every copy turns away are left out only where GL culls back faces, which the picture does.
        Rlgl.EnableBackfaceCulling();
        Vector3? eye = cam.Orthographic ? null : cam.Position;
        var vp = viewProjection;
        for (int i = 0; i < list.Count; i++)
        {
            var mat = list[i].Material;
            var tex = Textures.Resolve(mat.mainTexture, out bool flip);
            var scale = mat.mainTextureScale;
            var offset = mat.mainTextureOffset;
            if (mat.mainTexture != null && (scale != Vector2.One || offset != Vector2.Zero)) Textures.UseRepeat(mat.mainTexture);
            if (flip) { scale.Y = -scale.Y; offset.Y = 1f - offset.Y; }
            var instancedShader = mat.mainTexture == null ? plain : textured;
            if (s_Placed != null && Placed.Has(i))
            {
                Use(s_Placed);
                if (Placed.Draw(i)) continue;
                // Placing failed: this batch and the rest draw instanced.
            }
            Use(instancedShader);
            Batches.Draw(list[i], eye: eye);

            void Use(LitShader shader)
            {
                if (shader != current)
                {
                    shader.BeginInstanced(vp, shadowed ? Shadows.Texture : 0);
                    current = shader;
                }
                shader.SetMaterial(mat.unlit, scale, offset);
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(tex.Id);
            }
        }
        Rlgl.DisableShader();
    }

    /// <summary>The opaque and transparent draws in the volume: what the camera shows, or (<paramref name="casters"/>) what throws a shadow.</summary>
    static void Collect(RenderSnapshot snap, in CameraView cam, in ViewVolume volume, bool casters = false, ShadowReach? reach = null)
    {
        s_Snap = snap;
        (casters ? s_ShadowPass : s_Picture).Collect(snap, cam, volume, casters, reach);
    }

    /// <summary>
    /// One pass's draws: its opaque list in drawing order and its transparent list back to front, with the sorts'
    /// scratch. Each pass has its own, so the shadow map's can be filled on another thread while the picture is drawn.
    /// </summary>
    sealed class PassLists
    {
        public readonly List<DrawItem> Opaque = new(), OpaqueCollected = new(), Transparent = new();
        OpaqueKey[] m_OpaqueKeys = new OpaqueKey[256];
        readonly Dictionary<(long, long), int> m_Groups = new();
        readonly List<(long Group, long State)> m_GroupList = new();
        int[] m_GroupRank = new int[16];
        ulong[] m_Packed = new ulong[256];

        public void Collect(RenderSnapshot snap, in CameraView cam, in ViewVolume volume, bool casters, ShadowReach? reach)
        {
            var shade = reach.GetValueOrDefault();
            bool twice = reach.HasValue;
            OpaqueCollected.Clear();
            Transparent.Clear();
            var meshes = snap.Meshes;
            // Room for as many draws as the snapshot has: a crowd turning into view or into the light's reach would
            // otherwise grow the lists past each new peak of their own, besides the snapshot's.
            OpaqueCollected.EnsureCapacity(snap.MeshRoom);
            Transparent.EnsureCapacity(snap.MeshRoom);
            Opaque.EnsureCapacity(snap.MeshRoom);
            var eye = cam.Position;
            var forward = cam.Forward;
            bool ahead = System.Runtime.Intrinsics.X86.Sse.IsSupported;
            for (int i = 0; i < meshes.Length; i++)
            {
                // The keys read each opaque draw's material, which lies elsewhere on the heap.
                if (ahead && i + 8 < meshes.Length) Fetch(meshes[i + 8].Material);
                ref readonly var d = ref meshes[i];
                if (!cam.Draws(d.Layer) || !volume.Sees(d.Center, d.Radius) || (twice && !shade.Reaches(d.Center, d.Radius))) continue;
                if (casters ? d.Shadows == ShadowCastingMode.Off : d.Shadows == ShadowCastingMode.ShadowsOnly) continue;
                if (d.Transparent)
                {
                    // The map is drawn from opaque batches alone.
                    if (!casters) Transparent.Add(new DrawItem { Index = i, Queue = d.Queue, Order = d.Order, Distance = Vector3.Dot(d.World.Translation - eye, forward) });
                }
                else
                {
                    var item = new DrawItem { Index = i, Queue = d.Queue, Order = d.Order, Distance = Vector3.Dot(d.Center - eye, forward) };
                    OpaqueKeys(ref item);
                    OpaqueCollected.Add(item);
                }
            }
            SortOpaque();
            CollectionsMarshal.AsSpan(Transparent).Sort(s_TransparentOrder);
        }

        /// <summary>Sorts the collected opaque draws by their keys alone, then lays the draws out in that order once.</summary>
        void SortOpaque()
        {
            var items = CollectionsMarshal.AsSpan(OpaqueCollected);
            Opaque.Clear();
            if (items.Length <= ushort.MaxValue && PackedSort(items)) return;
            if (m_OpaqueKeys.Length < items.Length) m_OpaqueKeys = new OpaqueKey[Math.Max(items.Length, m_OpaqueKeys.Length * 2)];
            var keys = m_OpaqueKeys.AsSpan(0, items.Length);
            for (int i = 0; i < items.Length; i++)
                keys[i] = new OpaqueKey { Group = items[i].GroupKey, State = items[i].StateKey, Distance = items[i].Distance, Order = items[i].Order, Index = i };
            keys.Sort(s_OpaqueOrder);
            for (int i = 0; i < keys.Length; i++) Opaque.Add(items[keys[i].Index]);
        }

        /// <summary>
        /// The same order as <see cref="s_OpaqueOrder"/> with each draw's keys packed into one number (its group's rank,
        /// its distance, its place in the collection, whose order is the draws' own), sorted without a comparison
        /// delegate: a crowd has thousands of draws a pass. False when there are too many groups to pack.
        /// </summary>
        bool PackedSort(Span<DrawItem> items)
        {
            m_Groups.Clear();
            m_GroupList.Clear();
            if (m_Packed.Length < items.Length) m_Packed = new ulong[Math.Max(items.Length, m_Packed.Length * 2)];
            var packed = m_Packed.AsSpan(0, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                var key = (items[i].GroupKey, items[i].StateKey);
                if (!m_Groups.TryGetValue(key, out int id))
                {
                    id = m_GroupList.Count;
                    if (id > ushort.MaxValue) return false;
                    m_Groups.Add(key, id);
                    m_GroupList.Add(key);
                }
                packed[i] = (ulong)id << 48 | (ulong)OrderedBits(items[i].Distance) << 16 | (uint)i;
            }
            // Groups ranked by their keys, so the packed numbers sort as the comparison does.
            int groups = m_GroupList.Count;
            if (m_GroupRank.Length < groups) m_GroupRank = new int[Math.Max(groups, m_GroupRank.Length * 2)];
            if (groups > 1)
            {
                var ids = CollectionsMarshal.AsSpan(m_GroupList);
                Span<int> order = groups <= 256 ? stackalloc int[groups] : new int[groups];
                for (int g = 0; g < groups; g++) order[g] = g;
                // A pass has a handful of groups: insertion by their keys.
                for (int g = 1; g < groups; g++)
                {
                    int v = order[g], j = g - 1;
                    while (j >= 0 && (ids[order[j]].Group > ids[v].Group || (ids[order[j]].Group == ids[v].Group && ids[order[j]].State > ids[v].State))) { order[j + 1] = order[j]; j--; }
                    order[j + 1] = v;
                }
                for (int r = 0; r < groups; r++) m_GroupRank[order[r]] = r;
                for (int i = 0; i < packed.Length; i++)
                {
                    ulong p = packed[i];
                    packed[i] = (ulong)m_GroupRank[(int)(p >> 48)] << 48 | (p & 0xFFFF_FFFF_FFFFUL);
                }
            }
            packed.Sort();
            for (int i = 0; i < packed.Length; i++) Opaque.Add(items[(int)(packed[i] & 0xFFFF)]);
            return true;
        }
    }

    static void Fetch(object? o) => Ashveil.Engine.CacheHint.Object(o);

    static void Fetch<T>(ref readonly T at) where T : struct => Ashveil.Engine.CacheHint.Value(in at, 192);

    /// <summary>A float's bits turned so that unsigned order is the floats' order.</summary>
    static uint OrderedBits(float f)
    {
        uint b = BitConverter.SingleToUInt32Bits(f);
        return (b & 0x8000_0000u) != 0 ? ~b : b | 0x8000_0000u;
    }

    static void DrawItemNow(in MeshDraw item)
    {
        if (!MeshCache.TryGet(item.Mesh, out var gpu)) return;
        var mat = item.Material;
        var tex = Textures.Resolve(mat.mainTexture, out bool flip);
        var map = s_Material.Maps;
        map[(int)MaterialMapIndex.Albedo].Texture = tex;
        map[(int)MaterialMapIndex.Albedo].Color = Draw2D.ToRl(item.Color);
        var scale = mat.mainTextureScale;
        var offset = mat.mainTextureOffset;
        if (mat.mainTexture != null && (scale != Vector2.One || offset != Vector2.Zero)) Textures.UseRepeat(mat.mainTexture);
        if (flip) { scale.Y = -scale.Y; offset.Y = 1f - offset.Y; }
        s_Shader!.SetMaterial(mat.unlit, scale, offset);
        if (item.SeeThrough) Rlgl.DisableDepthTest();
        s_DrawCalls++;
        Raylib.DrawMesh(gpu, s_Material, GlMatrices.ToRaylib(item.World));
        if (item.SeeThrough) Rlgl.EnableDepthTest();
    }
}
