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
        public EndFaces Ends;
    }

    /// <summary>
    /// The flat faces a mesh's triangle list starts and ends with (a cylinder's bottom cap): whole runs of triangles in
    /// one plane facing one way, each with one of its triangles as the engine winds it. A draw whose every copy shows
    /// such a run its back leaves it out: culled anyway, its corners need not be shaded.
    /// </summary>
    public struct EndFaces
    {
        public int HeadTriangles, TailTriangles;
        public System.Numerics.Vector3 HeadA, HeadB, HeadC, TailA, TailB, TailC;
    }

    /// <summary>The flat end faces of a mesh already on the GPU (none for a mesh not uploaded).</summary>
    public static EndFaces EndsOf(Ashveil.Engine.Rendering.Mesh mesh) => mesh.nativeHandle is GpuMesh { Valid: true } h ? h.Ends : default;

    // Fewer triangles than this in a flat run are not worth a test a copy.
    const int MinEndTriangles = 4;

    static EndFaces FindEnds(System.Numerics.Vector3[] v, int[] tris)
    {
        var ends = new EndFaces();
        int count = tris.Length / 3;
        int head = FlatRun(v, tris, 0, 1, count), tail = head >= count ? 0 : FlatRun(v, tris, count - 1, -1, count - head);
        if (head >= MinEndTriangles && head < count)
        {
            ends.HeadTriangles = head;
            (ends.HeadA, ends.HeadB, ends.HeadC) = (v[tris[0]], v[tris[1]], v[tris[2]]);
        }
        if (tail >= MinEndTriangles)
        {
            ends.TailTriangles = tail;
            int t = (count - 1) * 3;
            (ends.TailA, ends.TailB, ends.TailC) = (v[tris[t]], v[tris[t + 1]], v[tris[t + 2]]);
        }
        return ends;
    }

    /// <summary>How many triangles from <paramref name="first"/> on (stepping by <paramref name="step"/>) lie in the first one's plane and face its way.</summary>
    static int FlatRun(System.Numerics.Vector3[] v, int[] tris, int first, int step, int most)
    {
        if (!TriangleOk(v, tris, first)) return 0;
        var a = v[tris[first * 3]];
        var n = System.Numerics.Vector3.Cross(v[tris[first * 3 + 1]] - a, v[tris[first * 3 + 2]] - a);
        float len = n.Length();
        if (!(len > 1e-12f)) return 0;
        n /= len;
        float size = 0;
        for (int i = 0; i < v.Length; i++) size = MathF.Max(size, MathF.Abs(v[i].X) + MathF.Abs(v[i].Y) + MathF.Abs(v[i].Z));
        float tolerance = 1e-5f * MathF.Max(size, 1e-3f);
        int run = 0;
        for (int t = first; run < most && t >= 0 && t * 3 + 2 < tris.Length; t += step, run++)
        {
            if (!TriangleOk(v, tris, t)) break;
            var p = v[tris[t * 3]];
            var m = System.Numerics.Vector3.Cross(v[tris[t * 3 + 1]] - p, v[tris[t * 3 + 2]] - p);
            float ml = m.Length();
            if (!(ml > 1e-12f) || System.Numerics.Vector3.Dot(m / ml, n) < 1f - 1e-5f) break;
            bool flat = true;
            for (int k = 0; k < 3; k++) flat &= MathF.Abs(System.Numerics.Vector3.Dot(v[tris[t * 3 + k]] - a, n)) <= tolerance;
            if (!flat) break;
        }
        return run;
    }

    static bool TriangleOk(System.Numerics.Vector3[] v, int[] tris, int t)
    {
        for (int k = 0; k < 3; k++) if ((uint)tris[t * 3 + k] >= (uint)v.Length) return false;
        return true;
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
            if (handle.Valid == false && Upload(mesh, out handle.Mesh)) { handle.Valid = true; handle.Ends = FindEnds(mesh.vertices, mesh.triangles); }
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
