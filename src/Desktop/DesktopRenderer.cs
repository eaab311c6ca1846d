using System.Numerics;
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
    struct DrawItem
    {
        public Matrix4x4 World;
        public EMaterial Material;
        public EMesh Mesh;
        public int Queue;
        public float Distance;
        public int Order;
    }

    sealed class OpaqueOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Order.CompareTo(b.Order);
    }

    sealed class TransparentOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
            => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order);
    }

    static readonly List<DrawItem> s_Opaque = new(), s_Transparent = new();
    static readonly OpaqueOrder s_OpaqueOrder = new();
    static readonly TransparentOrder s_TransparentOrder = new();
    static readonly List<Camera> s_Cameras = new();
    static readonly List<Action<Draw2D>> s_Overlays = new();

    static LitShader? s_Shader;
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
        s_Draw.SetFont(font);
        s_Ready = true;
    }

    internal static void Shutdown()
    {
        if (!s_Ready) return;
        s_Draw.ReleaseFonts();
        MeshCache.UnloadAll();
        Textures.UnloadAll();
        Effects.Unload();
        s_Shader?.Unload();
        s_Shader = null;
        s_Ready = false;
        s_Overlays.Clear();
    }

    /// <summary>One whole picture: targets, screen cameras, UI. Call between BeginDrawing and EndDrawing.</summary>
    internal static void RenderFrame()
    {
        if (!s_Ready) return;
        MeshCache.Sweep();
        Textures.Sweep();

        // Cameras with a target texture draw first, so screen cameras and the UI can show their pictures.
        s_Cameras.Clear();
        var live = Camera.LiveByDepth;
        for (int i = 0; i < live.Count; i++) if (live[i].targetTexture != null) s_Cameras.Add(live[i]);
        for (int i = 0; i < s_Cameras.Count; i++)
        {
            var rt = Textures.GetTarget(s_Cameras[i].targetTexture!);
            Raylib.BeginTextureMode(rt);
            RenderCamera(s_Cameras[i]);
            Raylib.EndTextureMode();
        }

        bool any = false;
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i].targetTexture != null) continue;
            if (!any && live[i].clearFlags != CameraClearFlags.SolidColor) Raylib.ClearBackground(Raylib_cs.Color.Black);
            RenderCamera(live[i]);
            any = true;
        }
        if (!any) Raylib.ClearBackground(Raylib_cs.Color.Black);

        Rlgl.DisableBackfaceCulling();
        try { DrawUi(s_Draw); }
        catch (Exception e) { Log.Error("UI drawing failed: {0}", e); }
        for (int i = 0; i < s_Overlays.Count; i++)
        {
            try { s_Overlays[i](s_Draw); }
            catch (Exception e) { Log.Error("Overlay drawing failed: {0}", e); }
        }
        s_Draw.EndFrame();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void RenderCamera(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(Draw2D.ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var view = GlMatrices.View(cam);
        var proj = GlMatrices.Projection(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlMatrices.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlMatrices.ToRaylib(view));
        Rlgl.EnableDepthTest();

        var eye = cam.transform.position;
        var forward = cam.transform.forward;
        s_Shader!.SetFrame(eye);
        Collect(cam, eye, forward);

        Rlgl.EnableDepthMask();
        for (int i = 0; i < s_Opaque.Count; i++) DrawItemNow(s_Opaque[i]);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < s_Transparent.Count; i++) DrawItemNow(s_Transparent[i]);
        Effects.Draw(cam, eye);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
    }

    static void Collect(Camera cam, Vector3 eye, Vector3 forward)
    {
        s_Opaque.Clear();
        s_Transparent.Clear();
        var all = Renderer.s_Live;
        int order = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer mr) continue;
            if ((cam.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
            var mesh = mr.mesh;
            if (mesh == null) continue;
            var mats = mr.MaterialsRaw;
            for (int m = 0; m < mats.Length; m++)
            {
                var mat = mats[m];
                if (mat == null || !mat.enabled) continue;
                Add(new DrawItem { World = mr.transform.localToWorldMatrix, Material = mat, Mesh = mesh, Queue = mat.renderQueue, Order = order++ }, eye, forward);
            }
        }
        var queued = Graphics.s_Queued;
        for (int i = 0; i < queued.Count; i++)
        {
            var q = queued[i];
            if (q.Mesh == null || q.Material == null || !q.Material.enabled) continue;
            if ((cam.cullingMask & (1 << q.Layer)) == 0) continue;
            Add(new DrawItem { World = q.Matrix, Material = q.Material, Mesh = q.Mesh, Queue = q.Material.renderQueue, Order = order++ }, eye, forward);
        }
        s_Opaque.Sort(s_OpaqueOrder);
        s_Transparent.Sort(s_TransparentOrder);
    }

    static void Add(DrawItem item, Vector3 eye, Vector3 forward)
    {
        if (item.Material.isTransparent)
        {
            item.Distance = Vector3.Dot(item.World.Translation - eye, forward);
            s_Transparent.Add(item);
        }
        else s_Opaque.Add(item);
    }

    static void DrawItemNow(in DrawItem item)
    {
        if (!MeshCache.TryGet(item.Mesh, out var gpu)) return;
        var mat = item.Material;
        var tex = Textures.Resolve(mat.mainTexture, out bool flip);
        var map = s_Material.Maps;
        map[(int)MaterialMapIndex.Albedo].Texture = tex;
        var color = mat.color;
        // Fades set by the game's effects scale the alpha.
        if (mat.HasFloat(EMaterial.AlphaProperty)) color.a *= mat.GetFloat(EMaterial.AlphaProperty);
        if (mat.HasFloat(EMaterial.OpacityProperty)) color.a *= mat.GetFloat(EMaterial.OpacityProperty);
        map[(int)MaterialMapIndex.Albedo].Color = Draw2D.ToRl(color);
        var scale = mat.mainTextureScale;
        var offset = mat.mainTextureOffset;
        if (mat.mainTexture != null && (scale != Vector2.One || offset != Vector2.Zero)) Textures.UseRepeat(mat.mainTexture);
        if (flip) { scale.Y = -scale.Y; offset.Y = 1f - offset.Y; }
        s_Shader!.SetMaterial(mat.unlit, scale, offset);
        bool seeThrough = mat.HasFloat(EMaterial.ZTestProperty) && mat.GetFloat(EMaterial.ZTestProperty) == 0f;
        if (seeThrough) Rlgl.DisableDepthTest();
        Raylib.DrawMesh(gpu, s_Material, GlMatrices.ToRaylib(item.World));
        if (seeThrough) Rlgl.EnableDepthTest();
    }
}
