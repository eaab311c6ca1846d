using Ashveil.Engine;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Ashveil.Desktop;

/// <summary>
/// Uploads engine meshes to the GPU once per change. Triangles are written with two corners swapped:
/// the z mirror of the view turns our outward (clockwise) faces into GL's counter-clockwise front faces.
/// </summary>
internal static unsafe class MeshCache
{
    sealed class GpuMesh
    {
        public RlMesh Mesh;
        public bool Valid;
        public int Version = -1;
        // Positions only, with corners shared between faces welded: what a depth pass needs, a third of a box's vertices.
        public RlMesh Depth;
        public bool DepthValid;
        public int DepthVersion = -1;
    }

    static readonly List<(Ashveil.Engine.Rendering.Mesh source, GpuMesh gpu)> s_Uploaded = new();
    static int s_SweepCountdown;

    public static bool TryGet(Ashveil.Engine.Rendering.Mesh mesh, out RlMesh gpu)
    {
        var handle = mesh.nativeHandle as GpuMesh;
        if (handle == null || handle.Version != mesh.version)
        {
            if (handle != null && handle.Valid) { Raylib.UnloadMesh(handle.Mesh); handle.Valid = false; }
            if (handle != null && handle.DepthValid) { Raylib.UnloadMesh(handle.Depth); handle.DepthValid = false; }
            handle ??= new GpuMesh();
            if (handle.Valid == false && Upload(mesh, out handle.Mesh)) handle.Valid = true;
            if (mesh.nativeHandle == null) s_Uploaded.Add((mesh, handle));
            mesh.nativeHandle = handle;
            handle.Version = mesh.version;
        }
        gpu = handle.Mesh;
        return handle.Valid;
    }

    /// <summary>The mesh for depth-only passes (shadow maps): same triangles, welded positions, no other attributes.</summary>
    public static bool TryGetDepth(Ashveil.Engine.Rendering.Mesh mesh, out RlMesh gpu)
    {
        gpu = default;
        if (!TryGet(mesh, out _)) return false;
        var handle = (GpuMesh)mesh.nativeHandle!;
        if (handle.DepthVersion != mesh.version)
        {
            if (handle.DepthValid) { Raylib.UnloadMesh(handle.Depth); handle.DepthValid = false; }
            handle.DepthValid = UploadDepth(mesh, out handle.Depth);
            handle.DepthVersion = mesh.version;
        }
        gpu = handle.DepthValid ? handle.Depth : handle.Mesh;
        return true;
    }

    /// <summary>
    /// The depth mesh if it is already on the GPU for the mesh as it stands, changing nothing: safe off the calling
    /// thread while the calling thread draws, since a copy is only replaced or freed once its mesh has changed.
    /// </summary>
    public static bool TryPeekDepth(Ashveil.Engine.Rendering.Mesh mesh, out RlMesh gpu)
    {
        gpu = default;
        int version = mesh.version;
        if (mesh.nativeHandle is not GpuMesh handle || handle.Version != version || handle.DepthVersion != version || !handle.DepthValid) return false;
        gpu = handle.Depth;
        return true;
    }

    static bool UploadDepth(Ashveil.Engine.Rendering.Mesh src, out RlMesh m)
    {
        m = default;
        var v = src.vertices;
        var tris = src.triangles;
        var index = new Dictionary<System.Numerics.Vector3, int>();
        var remap = new int[v.Length];
        var welded = new List<System.Numerics.Vector3>();
        for (int i = 0; i < v.Length; i++)
        {
            if (!index.TryGetValue(v[i], out int at)) { at = welded.Count; welded.Add(v[i]); index[v[i]] = at; }
            remap[i] = at;
        }
        m.VertexCount = welded.Count;
        m.TriangleCount = tris.Length / 3;
        m.Vertices = Raylib.New<float>((uint)(welded.Count * 3));
        m.Indices = Raylib.New<ushort>((uint)(m.TriangleCount * 3));
        for (int i = 0; i < welded.Count; i++)
        {
            m.Vertices[i * 3] = welded[i].X; m.Vertices[i * 3 + 1] = welded[i].Y; m.Vertices[i * 3 + 2] = welded[i].Z;
        }
        for (int t = 0; t < m.TriangleCount * 3; t++)
        {
            int k = tris[t];
            m.Indices[t] = (ushort)((uint)k < (uint)remap.Length ? remap[k] : 0);
        }
        Raylib.UploadMesh(ref m, false);
        return true;
    }

    static bool Upload(Ashveil.Engine.Rendering.Mesh src, out RlMesh m)
    {
        m = default;
        var v = src.vertices;
        var tris = src.triangles;
        if (v.Length == 0 || tris.Length < 3) return false;
        if (v.Length > ushort.MaxValue)
        {
            Log.Error("Mesh '{0}' has {1} vertices; the renderer takes at most {2}.", src.name, v.Length, ushort.MaxValue);
            return false;
        }
        var n = src.normals; var uv = src.uv; var col = src.colors;
        m.VertexCount = v.Length;
        m.TriangleCount = tris.Length / 3;
        m.Vertices = Raylib.New<float>((uint)(v.Length * 3));
        m.Normals = Raylib.New<float>((uint)(v.Length * 3));
        m.TexCoords = Raylib.New<float>((uint)(v.Length * 2));
        if (col.Length == v.Length) m.Colors = Raylib.New<byte>((uint)(v.Length * 4));
        m.Indices = Raylib.New<ushort>((uint)(m.TriangleCount * 3));
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z;
            var nn = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var t = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;
            // Texture rows are stored top first; our v runs up from the bottom.
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = 1f - t.Y;
            if (m.Colors != null)
            {
                var c = Draw2D.ToRl(col[i]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
        }
        for (int t = 0; t < m.TriangleCount; t++)
        {
            int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
            if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length)
            {
                Log.Error("Mesh '{0}' has a triangle index out of range.", src.name);
                a = b = c = 0;
            }
            m.Indices[t * 3] = (ushort)a;
            m.Indices[t * 3 + 1] = (ushort)c;
            m.Indices[t * 3 + 2] = (ushort)b;
        }
        Raylib.UploadMesh(ref m, false);
        return true;
    }

    /// <summary>Frees the GPU copies of destroyed meshes now and then.</summary>
    public static void Sweep()
    {
        if (--s_SweepCountdown > 0) return;
        s_SweepCountdown = 120;
        for (int i = s_Uploaded.Count - 1; i >= 0; i--)
        {
            var (src, gpu) = s_Uploaded[i];
            if (!src.IsDestroyed) continue;
            Free(gpu);
            src.nativeHandle = null;
            s_Uploaded.RemoveAt(i);
        }
    }

    static void Free(GpuMesh gpu)
    {
        if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
        if (gpu.DepthValid) Raylib.UnloadMesh(gpu.Depth);
        gpu.Valid = gpu.DepthValid = false;
    }

    public static void UnloadAll()
    {
        foreach (var (src, gpu) in s_Uploaded)
        {
            Free(gpu);
            src.nativeHandle = null;
        }
        s_Uploaded.Clear();
    }
}
