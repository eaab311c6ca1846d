using System.Numerics;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Ashveil.Desktop;

public static unsafe partial class DesktopRenderer
{
    /// <summary>
    /// The picture's batches of a small untextured mesh (a crowd's boxes) drawn as one plain draw of copies already
    /// placed in the world, with their normals and tints, by a few threads of their own while the calling thread hands
    /// the batches before them to GL. Software GL runs each copy's vertex stage and triangle set-up on the calling
    /// thread: here a copy's faces turned away from the eye (by a margin GL's own test never crosses) are left out
    /// before GL sees them, so their corners are neither shaded nor set up, and the vertex shader has no matrix of the
    /// copy's left to apply. The picture is the one GL culls down to; only the corners' placing may round differently.
    /// </summary>
    static class Placed
    {
        [StructLayout(LayoutKind.Sequential)]
        struct Vertex
        {
            public Vector3 Position, Normal;
            public Vector4 Tint;
        }

        /// <summary>Copies of one batch placed by one thread, into room for all their corners.</summary>
        struct Run
        {
            public int Batch, First, Copies, VertexStart, IndexStart;
            public int Vertices, Indices;
            // Below 2 while waiting or being placed; 2 placed, 3 failed.
            public int State;
        }

        /// <summary>A merged batch: its mesh, its runs and the buffers it draws from this pass.</summary>
        struct Plan
        {
            public RlMesh Gpu;
            public int FirstRun, RunCount, VertexStart, IndexStart, Copies;
        }

        const int MaxVertices = 64;
        // A run's copies: small enough that a few threads share a batch, large enough that its writing outweighs the hand-over.
        const int RunCopies = 96;
        const int BufferCount = 3;
        const int WorkerCount = 2;

        static Vertex[] s_Vertices = new Vertex[16384];
        static ushort[] s_Indices = new ushort[16384];
        static Run[] s_Runs = new Run[64];
        static int s_RunCount;
        // The pass's claims in one word: a number of the pass, its runs and the next run to take. A thread still
        // taking from the pass before cannot take a run of this one by mistake: its word is gone.
        static long s_Claim;
        static int s_Pass;
        static Plan[] s_Plans = new Plan[8];
        static int s_PlanCount;
        // Per batch of the set: its plan, or -1 when it draws instanced.
        static int[] s_PlanOf = new int[64];
        static MeshBuffers[][] s_Buffers = new MeshBuffers[8][];
        static int s_Turn;
        static BatchSet? s_Set;
        static Vector3 s_Eye;
        static bool s_Cull;

        static Thread[]? s_Threads;
        static readonly ManualResetEventSlim[] s_Go = new ManualResetEventSlim[WorkerCount];
        static Exception? s_Error;
        static long s_Allocated;

        static int s_Copies;
        /// <summary>Copies drawn placed since the frame began.</summary>
        public static int LastCopies => s_Copies;
        public static void BeginFrame() => s_Copies = 0;

        /// <summary>Bytes the placing threads allocated so far (none in steady frames).</summary>
        public static long Allocated => Interlocked.Read(ref s_Allocated);

        static bool Fits(in BatchSet.Batch b, in RlMesh gpu)
            => b.Count >= Merged.MinCopies && b.Material.mainTexture == null && gpu.VaoId != 0 && gpu.VertexCount <= MaxVertices
               && gpu.Colors == null && gpu.Vertices != null && gpu.Normals != null && gpu.Indices != null;

        /// <summary>
        /// Chooses the set's batches to merge and hands their copies to the placing threads; <paramref name="eye"/> is the
        /// perspective camera's position (faces turned from it are left out), null for an orthographic one.
        /// </summary>
        public static void Begin(BatchSet set, Vector3? eye)
        {
            Settle();
            var list = set.List;
            if (s_PlanOf.Length < list.Count) s_PlanOf = new int[Math.Max(list.Count, s_PlanOf.Length * 2)];
            s_PlanCount = s_RunCount = 0;
            int vertices = 0, indices = 0;
            for (int b = 0; b < list.Count; b++)
            {
                s_PlanOf[b] = -1;
                var batch = list[b];
                if (!MergedPicture || !MeshCache.TryGet(batch.Mesh, out var gpu) || !Fits(batch, gpu)) continue;
                int perCopy = gpu.VertexCount, perCopyIndices = gpu.TriangleCount * 3;
                // One draw indexes its corners with 16 bits.
                if ((long)batch.Count * perCopy > ushort.MaxValue) continue;
                if (s_PlanCount == s_Plans.Length) Array.Resize(ref s_Plans, s_Plans.Length * 2);
                s_PlanOf[b] = s_PlanCount;
                ref var plan = ref s_Plans[s_PlanCount++];
                plan = new Plan { Gpu = gpu, FirstRun = s_RunCount, VertexStart = vertices, IndexStart = indices };
                for (int first = 0; first < batch.Count; first += RunCopies)
                {
                    int copies = Math.Min(RunCopies, batch.Count - first);
                    if (s_RunCount == s_Runs.Length) Array.Resize(ref s_Runs, s_Runs.Length * 2);
                    s_Runs[s_RunCount++] = new Run { Batch = b, First = first, Copies = copies, VertexStart = vertices, IndexStart = indices };
                    vertices += copies * perCopy;
                    indices += copies * perCopyIndices;
                }
                plan.RunCount = s_RunCount - plan.FirstRun;
                plan.Copies = batch.Count;
            }
            if (s_RunCount == 0) return;
            // Room for twice the need, so a crowd wavering about a size does not grow them again and again.
            if (s_Vertices.Length < vertices) s_Vertices = new Vertex[vertices * 2];
            if (s_Indices.Length < indices) s_Indices = new ushort[indices * 2];
            s_Set = set;
            s_Eye = eye.GetValueOrDefault();
            s_Cull = eye.HasValue;
            s_Error = null;
            s_Pass = (s_Pass + 1) & 0xFFFF;
            Interlocked.Exchange(ref s_Claim, (long)s_Pass << 48 | (long)s_RunCount << 24);
            Wake();
        }

        static void Wake()
        {
            if (s_Threads == null)
            {
                var threads = new Thread[WorkerCount];
                for (int k = 0; k < WorkerCount; k++)
                {
                    s_Go[k] = new ManualResetEventSlim(false);
                    int id = k;
                    threads[k] = new Thread(() => Loop(id)) { IsBackground = true, Name = "Picture copies " + (k + 1) };
                    threads[k].Start();
                }
                s_Threads = threads;
            }
            for (int k = 0; k < WorkerCount; k++) s_Go[k].Set();
        }

        static void Loop(int id)
        {
            var go = s_Go[id];
            while (true)
            {
                go.Wait();
                go.Reset();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                while (TakeOne()) { }
                Interlocked.Add(ref s_Allocated, GC.GetAllocatedBytesForCurrentThread() - bytes);
            }
        }

        /// <summary>Takes and places the next waiting run; false when none is left.</summary>
        static bool TakeOne()
        {
            int r;
            while (true)
            {
                long word = Volatile.Read(ref s_Claim);
                r = (int)(word & 0xFFFFFF);
                if (r >= (int)(word >> 24 & 0xFFFFFF)) return false;
                if (Interlocked.CompareExchange(ref s_Claim, word + 1, word) == word) break;
            }
            ref var run = ref s_Runs[r];
            int state = 2;
            try { PlaceRun(ref run); }
            catch (Exception e) { s_Error = e; state = 3; }
            Volatile.Write(ref run.State, state);
            return true;
        }

        /// <summary>Whether batch <paramref name="batch"/> of this pass is merged (draw it with <see cref="Draw"/> and the placed shader).</summary>
        public static bool Has(int batch) => Any && batch < s_PlanOf.Length && s_PlanOf[batch] >= 0;

        /// <summary>Whether this pass merges any batch.</summary>
        public static bool Any => s_RunCount > 0 && MergedPicture;

        /// <summary>Waits for the batch's runs (placing waiting ones itself), sends them to GL and draws them; false when placing failed.</summary>
        public static bool Draw(int batch)
        {
            ref var plan = ref s_Plans[s_PlanOf[batch]];
            bool ok = true;
            for (int r = plan.FirstRun; r < plan.FirstRun + plan.RunCount; r++)
            {
                var spin = new SpinWait();
                while (Volatile.Read(ref s_Runs[r].State) < 2)
                {
                    if (!TakeOne()) spin.SpinOnce(-1);
                }
                if (s_Runs[r].State == 3) ok = false;
            }
            if (!ok)
            {
                Log.Error("Placing the picture's copies failed; they draw instanced from now on: {0}", s_Error);
                MergedPicture = false;
                return false;
            }
            int plans = s_PlanOf[batch];
            if (s_Buffers.Length <= plans) Array.Resize(ref s_Buffers, Math.Max(plans + 1, s_Buffers.Length * 2));
            var ring = s_Buffers[plans] ??= new[] { new MeshBuffers(), new MeshBuffers(), new MeshBuffers() };
            var buf = ring[s_Turn];
            int stride = sizeof(Vertex);
            int room = plan.Copies * plan.Gpu.VertexCount, indexRoom = plan.Copies * plan.Gpu.TriangleCount * 3;
            if (room * stride > buf.VertexBytes || indexRoom * sizeof(ushort) > buf.IndexBytes)
            {
                buf.Free();
                // Twice the need: the batch's copies come and go with the crowd.
                buf.VertexBytes = room * stride * 2;
                buf.IndexBytes = indexRoom * sizeof(ushort) * 2;
                buf.Vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(buf.Vao);
                buf.Vbo = Rlgl.LoadVertexBuffer(null, buf.VertexBytes, true);
                buf.Ebo = Rlgl.LoadVertexBufferElement(null, buf.IndexBytes, true);
                Rlgl.DisableVertexArray();
            }
            // Each run's corners where its room starts, its indices one after another: one draw for the batch.
            int indexCount = 0;
            for (int r = plan.FirstRun; r < plan.FirstRun + plan.RunCount; r++)
            {
                ref readonly var run = ref s_Runs[r];
                if (run.Indices == 0) continue;
                int at = run.VertexStart - plan.VertexStart;
                fixed (Vertex* p = &s_Vertices[run.VertexStart]) Rlgl.UpdateVertexBuffer(buf.Vbo, p, run.Vertices * stride, at * stride);
                fixed (ushort* p = &s_Indices[run.IndexStart]) Rlgl.UpdateVertexBufferElements(buf.Ebo, p, run.Indices * sizeof(ushort), indexCount * sizeof(ushort));
                indexCount += run.Indices;
            }
            s_Copies += plan.Copies;
            if (indexCount == 0) return true;
            Rlgl.EnableVertexArray(buf.Vao);
            Rlgl.EnableVertexBuffer(buf.Vbo);
            Rlgl.SetVertexAttribute(0, 3, RlFloatType, false, stride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 3, RlFloatType, false, stride, 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(TintLocation, 4, RlFloatType, false, stride, 24);
            Rlgl.EnableVertexAttribute(TintLocation);
            Rlgl.DrawVertexArrayElements(0, indexCount, null);
            Rlgl.DisableVertexArray();
            s_DrawCalls++;
            return true;
        }

        /// <summary>Ends the pass: every run placed, so the set may be filled again; the next pass takes the next buffers.</summary>
        public static void Settle()
        {
            if (s_RunCount == 0) return;
            for (int r = 0; r < s_RunCount; r++)
            {
                var spin = new SpinWait();
                while (Volatile.Read(ref s_Runs[r].State) < 2) if (!TakeOne()) spin.SpinOnce(-1);
            }
            s_RunCount = 0;
            Interlocked.Exchange(ref s_Claim, 0);
            s_Set = null;
            s_Turn = (s_Turn + 1) % BufferCount;
        }

        const int RlFloatType = 0x1406;
        /// <summary>Where the placed shader reads a corner's tint (the instanced one's copy colour).</summary>
        public const int TintLocation = 14;

        /// <summary>
        /// A run's copies: each corner moved and turned as the instanced shader does, its normal by the same inverse
        /// transpose (left for the shader to normalise), and only the triangles GL would not cull, with their corners.
        /// </summary>
        static void PlaceRun(ref Run run)
        {
            var set = s_Set!;
            var batch = set.List[run.Batch];
            ref readonly var plan = ref s_Plans[s_PlanOf[run.Batch]];
            var gpu = plan.Gpu;
            int perCopy = gpu.VertexCount, triangles = gpu.TriangleCount;
            float* pos = gpu.Vertices, nrm = gpu.Normals;
            ushort* src = gpu.Indices;
            Span<Vector3> world = stackalloc Vector3[MaxVertices];
            Span<int> remap = stackalloc int[MaxVertices];
            var eye = s_Eye;
            bool cull = s_Cull;
            int nv = 0, ni = 0;
            fixed (Vertex* vbase = &s_Vertices[run.VertexStart])
            fixed (ushort* ibase = &s_Indices[run.IndexStart])
            {
                for (int c = 0; c < run.Copies; c++)
                {
                    ref readonly var inst = ref set.InstanceAt(batch.First + run.First + c);
                    ref readonly var w = ref inst.World;
                    var c0 = new Vector3(w.M11, w.M12, w.M13);
                    var c1 = new Vector3(w.M21, w.M22, w.M23);
                    var c2 = new Vector3(w.M31, w.M32, w.M33);
                    var t = new Vector3(w.M41, w.M42, w.M43);
                    for (int i = 0; i < perCopy; i++)
                    {
                        world[i] = pos[i * 3] * c0 + pos[i * 3 + 1] * c1 + pos[i * 3 + 2] * c2 + t;
                        remap[i] = -1;
                    }
                    var n0 = c0 / MathF.Max(Vector3.Dot(c0, c0), 1e-12f);
                    var n1 = c1 / MathF.Max(Vector3.Dot(c1, c1), 1e-12f);
                    var n2 = c2 / MathF.Max(Vector3.Dot(c2, c2), 1e-12f);
                    var tint = inst.Color;
                    int offset = run.VertexStart - plan.VertexStart;
                    for (int k = 0; k < triangles * 3; k += 3)
                    {
                        // GL's corners run the other way round from the engine's, whose front cross(b − a, c − a) faces.
                        if (cull && SurelyBackFacing(world[src[k]], world[src[k + 2]], world[src[k + 1]], eye)) continue;
                        for (int j = 0; j < 3; j++)
                        {
                            int i = src[k + j];
                            if (remap[i] < 0)
                            {
                                remap[i] = nv;
                                ref var v = ref vbase[nv++];
                                v.Position = world[i];
                                v.Normal = nrm[i * 3] * n0 + nrm[i * 3 + 1] * n1 + nrm[i * 3 + 2] * n2;
                                v.Tint = tint;
                            }
                            ibase[ni++] = (ushort)(offset + remap[i]);
                        }
                    }
                }
            }
            run.Vertices = nv;
            run.Indices = ni;
        }

        public static void Unload()
        {
            Settle();
            foreach (var ring in s_Buffers)
                if (ring != null) foreach (var b in ring) b.Free();
        }
    }

    /// <summary>
    /// Whether GL surely culls the triangle a, b, c (its front where cross(b − a, c − a) points, as the engine winds
    /// it) seen from the eye: its back turned to the eye by a margin far above the rounding of GL's own test.
    /// </summary>
    static bool SurelyBackFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        var n = Vector3.Cross(b - a, c - a);
        var toEye = eye - a;
        float side = Vector3.Dot(n, toEye);
        // side < −|n|·(1e-3·|toEye| + 1e-3), without roots: (x + y)² ≤ 2(x² + y²).
        return side < 0 && side * side > Vector3.Dot(n, n) * 2e-6f * (Vector3.Dot(toEye, toEye) + 1f);
    }

    /// <summary>
    /// A setting: the picture's batches of small untextured meshes draw as one buffer of copies placed beside the
    /// calling thread. Off, they draw instanced, as they do where the placed shader did not compile and from the frame
    /// placing failed in on (which turns this off); tests draw that way to hold the placed copies to it.
    /// </summary>
    public static bool MergedPicture { get; set; } = true;
    /// <summary>Copies the last picture drew placed in the world (the rest drew instanced or one by one).</summary>
    public static int LastPlacedCopies => Placed.LastCopies;
}
