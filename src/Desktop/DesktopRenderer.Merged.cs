using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Ashveil.Desktop;

public static unsafe partial class DesktopRenderer
{
    /// <summary>A vertex array with its vertex and index buffers, and the room each was made with.</summary>
    sealed class MeshBuffers
    {
        public uint Vao, Vbo, Ebo;
        public int VertexBytes, IndexBytes;

        public void Free()
        {
            if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
            if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
            if (Ebo != 0) Rlgl.UnloadVertexBuffer(Ebo);
            Vao = Vbo = Ebo = 0;
            VertexBytes = IndexBytes = 0;
        }
    }

    /// <summary>
    /// The shadow map's batches of a small mesh (a rig's boxes) drawn as one plain draw of their copies already placed
    /// in the world: the copies' corners are moved and turned here, written into one buffer a pass, and the vertex
    /// shader has nothing left but the light's matrix. Software GL runs its vertex stage and triangle set-up on the
    /// calling thread; for eight welded corners a box this costs it less than the instanced draw's per-copy matrix
    /// does, and the triangles turned away on the map, which GL would cull, are left out of the indices. The picture's
    /// copies are placed apart, on threads of their own (see Placed).
    /// </summary>
    static class Merged
    {
        /// <summary>Meshes of at most this many corners are merged (a box has 24, its welded shadow copy 8).</summary>
        public const int MaxVertices = 64;
        /// <summary>Fewer copies than this draw instanced: the buffer writing would cost more than it saves.</summary>
        public const int MinCopies = 4;
        // One draw indexes at most this many corners with 16-bit indices.
        const int MaxRunVertices = ushort.MaxValue;

        /// <summary>A draw of whole copies: its first corner in the buffer and its indices.</summary>
        struct Run
        {
            public int Batch, BaseVertex, FirstIndex, IndexCount;
        }

        static Vector3[] s_Positions = new Vector3[4096];
        static ushort[] s_Indices = new ushort[8192];
        static readonly List<Run> s_Runs = new();
        // Per batch: its first run, or -1 when it draws instanced.
        static int[] s_FirstRun = new int[64];
        const int BufferCount = 3;
        static readonly MeshBuffers[] s_Depth = { new(), new(), new() };
        static int s_Current;
        static MeshBuffers? s_Bound;

        /// <summary>Whether a batch of this mesh is worth merging.</summary>
        public static bool Fits(in RlMesh gpu, int copies) => copies >= MinCopies && gpu.VertexCount <= MaxVertices && gpu.VaoId != 0;

        static int s_PlacedVertices, s_PlacedIndices;

        /// <summary>Writes the mergeable batches of <paramref name="set"/> into the shadow pass's buffer as welded positions.</summary>
        public static void Build(BatchSet set)
        {
            Place(set, onWorker: false, Shadows.LightViewProjection);
            UploadPlaced();
        }

        /// <summary>
        /// The placing alone, without GL. <paramref name="onWorker"/> (on the shadow worker): only meshes whose depth copy
        /// is already on the GPU are merged; a batch of a mesh seen for the first time draws instanced this once.
        /// </summary>
        public static void Place(BatchSet set, bool onWorker, in Matrix4x4 lightViewProjection)
        {
            var lightVp = lightViewProjection;
            Span<Vector2> clip = stackalloc Vector2[MaxVertices];
            s_Runs.Clear();
            var list = set.List;
            // A batch makes a run or more: room for one a batch the set has room for, not one more at every new peak.
            s_Runs.EnsureCapacity(list.Capacity);
            if (s_FirstRun.Length < list.Count) s_FirstRun = new int[Math.Max(list.Count, s_FirstRun.Length * 2)];
            int vertices = 0, indices = 0;
            for (int b = 0; b < list.Count; b++)
            {
                s_FirstRun[b] = -1;
                var batch = list[b];
                RlMesh gpu = default;
                if (!MergedShadows || !(onWorker ? MeshCache.TryPeekDepth(batch.Mesh, out gpu) : MeshCache.TryGetDepth(batch.Mesh, out gpu)) || !Fits(gpu, batch.Count)) continue;
                if (gpu.Vertices == null || gpu.Indices == null) continue;
                s_FirstRun[b] = s_Runs.Count;
                int perCopy = gpu.VertexCount, perCopyIndices = gpu.TriangleCount * 3;
                int copiesPerRun = MaxRunVertices / perCopy;
                for (int first = 0; first < batch.Count; first += copiesPerRun)
                {
                    int copies = Math.Min(copiesPerRun, batch.Count - first);
                    s_Runs.Add(new Run { Batch = b, BaseVertex = vertices, FirstIndex = indices, IndexCount = copies * perCopyIndices });
                    Grow(ref s_Indices, indices + copies * perCopyIndices);
                    Grow(ref s_Positions, vertices + copies * perCopy);
                    int runIndices = indices;
                    for (int c = 0; c < copies; c++)
                    {
                        ref readonly var inst = ref set.InstanceAt(batch.First + first + c);
                        int at = vertices + c * perCopy;
                        Place(gpu, inst.World, s_Positions.AsSpan(at, perCopy));
                        ushort offset = (ushort)(c * perCopy);
                        ushort* src = gpu.Indices;
                        bool cull = !batch.TwoSided;
                        if (cull)
                            for (int i = 0; i < perCopy; i++)
                            {
                                var q = Vector4.Transform(new Vector4(s_Positions[at + i], 1f), lightVp);
                                clip[i] = new Vector2(q.X, q.Y) / q.W;
                            }
                        for (int k = 0; k < perCopyIndices; k += 3)
                        {
                            if (cull && TurnedAway(clip[src[k]], clip[src[k + 1]], clip[src[k + 2]])) continue;
                            s_Indices[runIndices++] = (ushort)(src[k] + offset);
                            s_Indices[runIndices++] = (ushort)(src[k + 1] + offset);
                            s_Indices[runIndices++] = (ushort)(src[k + 2] + offset);
                        }
                    }
                    var last = s_Runs[^1];
                    last.IndexCount = runIndices - indices;
                    s_Runs[^1] = last;
                    vertices += copies * perCopy;
                    indices = runIndices;
                }
            }
            s_PlacedVertices = vertices;
            s_PlacedIndices = indices;
        }

        /// <summary>
        /// Whether GL surely culls the triangle a, b, c (in the light's clip space, as GL is handed them): wound clockwise
        /// on the map by a margin far above the rounding of GL's own test.
        /// </summary>
        static bool TurnedAway(Vector2 a, Vector2 b, Vector2 c)
        {
            Vector2 e1 = b - a, e2 = c - a;
            float area = e1.X * e2.Y - e2.X * e1.Y;
            return area < -1e-3f * (e1.LengthSquared() + e2.LengthSquared());
        }

        /// <summary>Sends the last <see cref="Place"/> to GL (the calling thread).</summary>
        public static void UploadPlaced()
        {
            if (s_Runs.Count > 0) Upload(s_PlacedVertices, s_PlacedIndices);
        }


        // Grown to twice the need, so a crowd whose count wavers about a size does not grow them again and again.
        static void Grow<T>(ref T[] array, int count)
        {
            if (array.Length < count) Array.Resize(ref array, Math.Max(count * 2, array.Length * 2));
        }

        /// <summary>A copy's corners in the world, as the instanced shader places them.</summary>
        static void Place(in RlMesh gpu, in Matrix4x4 w, Span<Vector3> dst)
        {
            var r0 = new Vector3(w.M11, w.M12, w.M13);
            var r1 = new Vector3(w.M21, w.M22, w.M23);
            var r2 = new Vector3(w.M31, w.M32, w.M33);
            var t = new Vector3(w.M41, w.M42, w.M43);
            float* p = gpu.Vertices;
            for (int i = 0; i < dst.Length; i++) dst[i] = p[i * 3] * r0 + p[i * 3 + 1] * r1 + p[i * 3 + 2] * r2 + t;
        }

        static void Upload(int vertices, int indices)
        {
            s_Current = (s_Current + 1) % BufferCount;
            var buf = s_Depth[s_Current];
            int stride = sizeof(Vector3);
            int vbytes = vertices * stride, ibytes = indices * sizeof(ushort);
            if (vbytes > buf.VertexBytes || ibytes > buf.IndexBytes)
            {
                buf.Free();
                buf.VertexBytes = Math.Max(vbytes, s_Positions.Length * stride);
                buf.IndexBytes = Math.Max(ibytes, s_Indices.Length * sizeof(ushort));
                buf.Vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(buf.Vao);
                buf.Vbo = Rlgl.LoadVertexBuffer(null, buf.VertexBytes, true);
                buf.Ebo = Rlgl.LoadVertexBufferElement(null, buf.IndexBytes, true);
                Rlgl.DisableVertexArray();
            }
            fixed (Vector3* p = s_Positions) Rlgl.UpdateVertexBuffer(buf.Vbo, p, vbytes, 0);
            fixed (ushort* p = s_Indices) Rlgl.UpdateVertexBufferElements(buf.Ebo, p, ibytes, 0);
            s_Bound = buf;
        }

        /// <summary>Whether batch <paramref name="batch"/> of this pass was merged (draw it with <see cref="Draw"/> and the merged shader).</summary>
        public static bool Has(int batch) => batch < s_FirstRun.Length && s_FirstRun[batch] >= 0 && s_Bound != null;

        /// <summary>Draws a merged batch with its shader already set up.</summary>
        public static void Draw(int batch)
        {
            var buf = s_Bound!;
            Rlgl.EnableVertexArray(buf.Vao);
            Rlgl.EnableVertexBuffer(buf.Vbo);
            int stride = sizeof(Vector3);
            for (int r = s_FirstRun[batch]; r < s_Runs.Count && s_Runs[r].Batch == batch; r++)
            {
                var run = s_Runs[r];
                int start = run.BaseVertex * stride;
                Rlgl.SetVertexAttribute(0, 3, RlFloatType, false, stride, start);
                Rlgl.EnableVertexAttribute(0);
                Rlgl.DrawVertexArrayElements(run.FirstIndex, run.IndexCount, null);
                s_DrawCalls++;
            }
            Rlgl.DisableVertexArray();
        }

        const int RlFloatType = 0x1406;

        public static void Unload()
        {
            for (int i = 0; i < BufferCount; i++) s_Depth[i].Free();
            s_Bound = null;
            s_Runs.Clear();
        }
    }

    /// <summary>
    /// A setting: the shadow map's batches of small meshes draw as one buffer of placed copies. Off, they draw
    /// instanced, as they do where the placed copies' depth shader did not compile; tests draw that way to hold the
    /// placed copies to it.
    /// </summary>
    public static bool MergedShadows { get; set; } = true;
}
