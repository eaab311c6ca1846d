using System.Numerics;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;
using EMaterial = Ashveil.Engine.Material;
using EMesh = Ashveil.Engine.Mesh;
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
        public MeshDraw Draw;
        public float Distance;
    }

    // Comparison delegates made once: sorting through an IComparer makes a new delegate on every sort.
    static readonly Comparison<DrawItem> s_OpaqueOrder = static (a, b)
        => a.Draw.Queue != b.Draw.Queue ? a.Draw.Queue.CompareTo(b.Draw.Queue) : a.Draw.Order.CompareTo(b.Draw.Order);

    static readonly Comparison<DrawItem> s_TransparentOrder = static (a, b)
        => a.Draw.Queue != b.Draw.Queue ? a.Draw.Queue.CompareTo(b.Draw.Queue)
        : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Draw.Order.CompareTo(b.Draw.Order);

    static readonly List<DrawItem> s_Opaque = new(), s_Transparent = new();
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
        var snap = RenderSnapshot.Current;
        var cams = snap.Cameras;

        // Cameras with a target texture draw first, so screen cameras and the UI can show their pictures.
        for (int i = 0; i < cams.Length; i++)
        {
            if (cams[i].Target is not { } target) continue;
            var rt = Textures.GetTarget(target);
            Raylib.BeginTextureMode(rt);
            RenderCamera(snap, cams[i]);
            Raylib.EndTextureMode();
        }

        bool any = false;
        for (int i = 0; i < cams.Length; i++)
        {
            if (cams[i].Target != null) continue;
            if (!any && cams[i].ClearFlags != CameraClearFlags.SolidColor) Raylib.ClearBackground(Raylib_cs.Color.Black);
            RenderCamera(snap, cams[i]);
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

    static void RenderCamera(RenderSnapshot snap, in CameraView cam)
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
        Collect(snap, cam);

        Rlgl.EnableDepthMask();
        for (int i = 0; i < s_Opaque.Count; i++) DrawItemNow(s_Opaque[i].Draw);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < s_Transparent.Count; i++) DrawItemNow(s_Transparent[i].Draw);
        Effects.Draw(snap, cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
    }

    static void Collect(RenderSnapshot snap, in CameraView cam)
    {
        s_Opaque.Clear();
        s_Transparent.Clear();
        var meshes = snap.Meshes;
        var eye = cam.Position;
        var forward = cam.Forward;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var d = ref meshes[i];
            if (!cam.Draws(d.Layer)) continue;
            if (d.Transparent) s_Transparent.Add(new DrawItem { Draw = d, Distance = Vector3.Dot(d.World.Translation - eye, forward) });
            else s_Opaque.Add(new DrawItem { Draw = d });
        }
        CollectionsMarshal.AsSpan(s_Opaque).Sort(s_OpaqueOrder);
        CollectionsMarshal.AsSpan(s_Transparent).Sort(s_TransparentOrder);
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
        Raylib.DrawMesh(gpu, s_Material, GlMatrices.ToRaylib(item.World));
        if (item.SeeThrough) Rlgl.EnableDepthTest();
    }
}
