using System.Numerics;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;
using EMesh = Ashveil.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Ashveil.Desktop;

public static unsafe partial class DesktopRenderer
{
    /// <summary>
    /// Opaque meshes drawn many at a time: draws that share a mesh, texture and texture tiling become one
    /// instanced draw whose copies carry their own world matrix and colour (a crowd's rigs each have their own
    /// materials, so grouping by material alone would batch nothing). The picture and the shadow map each keep a
    /// set: the shadow map's is filled off the calling thread while the picture is drawn.
    /// </summary>
    sealed class BatchSet
    {
        const int InstanceLocation = 10, ColorLocation = 14, RlFloat = 0x1406;

        [StructLayout(LayoutKind.Sequential)]
        public struct Instance
        {
            public Matrix4x4 World;
            public Vector4 Color;
        }

        public struct Batch
        {
            public EMesh Mesh;
            public Ashveil.Engine.Rendering.Material Material;
            public int First, Count;
            /// <summary>Throws its shadow from back faces too (open shapes such as single quads).</summary>
            public bool TwoSided;
        }

        Instance[] s_Instances = new Instance[1024];
        int s_InstanceCount;
        readonly List<Batch> s_List = new();
        readonly GlBufferRing s_Buffers = new();

        public List<Batch> List => s_List;

        /// <summary>Copy <paramref name="i"/> of the last build (a batch's copies run from its First).</summary>
        public ref readonly Instance InstanceAt(int i) => ref s_Instances[i];

        /// <summary>Groups the opaque draws (sorted so that equal keys sit together within a queue) and uploads their copies.</summary>
        public void Build(List<DrawItem> opaque)
        {
            Fill(opaque);
            Upload();
        }

        /// <summary>The grouping alone, without GL: safe off the calling thread while nothing else fills this set.</summary>
        public void Fill(List<DrawItem> opaque)
        {
            s_List.Clear();
            s_InstanceCount = 0;
            var items = CollectionsMarshal.AsSpan(opaque);
            // At most a batch and a copy a draw, and room for as many as the list of draws has: back-to-front draws
            // split into more batches as the crowd moves, and would grow the batches past each new peak.
            s_List.EnsureCapacity(opaque.Capacity);
            if (s_Instances.Length < opaque.Capacity) Array.Resize(ref s_Instances, opaque.Capacity);
            bool ahead = System.Runtime.Intrinsics.X86.Sse.IsSupported;
            for (int i = 0; i < items.Length; i++)
            {
                // Sorted, the draws are read out of their order in the snapshot, and their materials from all over the heap.
                if (ahead && i + 8 < items.Length) Fetch(in items[i + 8].Draw);
                if (ahead && i + 4 < items.Length) Fetch(items[i + 4].Draw.Material);
                ref readonly var d = ref items[i].Draw;
                if (d.SeeThrough) continue;
                if (s_List.Count == 0 || !SameBatch(s_List[^1], d)) s_List.Add(new Batch { Mesh = d.Mesh, Material = d.Material, First = s_InstanceCount, TwoSided = d.Shadows == ShadowCastingMode.TwoSided });
                if (s_InstanceCount == s_Instances.Length) Array.Resize(ref s_Instances, s_Instances.Length * 2);
                var c = d.Color;
                s_Instances[s_InstanceCount++] = new Instance
                {
                    World = d.World,
                    Color = new Vector4(Math.Clamp(c.r, 0, 1), Math.Clamp(c.g, 0, 1), Math.Clamp(c.b, 0, 1), Math.Clamp(c.a, 0, 1)),
                };
                var span = CollectionsMarshal.AsSpan(s_List);
                span[^1].Count++;
            }
        }

        static bool SameBatch(in Batch b, in MeshDraw d)
        {
            var a = b.Material;
            var m = d.Material;
            return ReferenceEquals(b.Mesh, d.Mesh) && b.TwoSided == (d.Shadows == ShadowCastingMode.TwoSided) && ReferenceEquals(a.mainTexture, m.mainTexture) && a.unlit == m.unlit
                && a.renderQueue == m.renderQueue && a.mainTextureScale == m.mainTextureScale && a.mainTextureOffset == m.mainTextureOffset;
        }

        /// <summary>Sends the copies of the last <see cref="Fill"/> to GL (the calling thread).</summary>
        public void Upload()
        {
            int bytes = s_InstanceCount * sizeof(Instance);
            if (bytes == 0) return;
            fixed (Instance* p = s_Instances) s_Buffers.Upload(p, bytes, s_Instances.Length * sizeof(Instance));
        }

        /// <summary>
        /// Draws one batch with the shader already set up; false when the mesh has no GPU copy. With the eye of a
        /// perspective camera (back faces culled), a flat run of faces the mesh's triangles start or end with is left
        /// out when every copy shows it its back: GL would cull each of its triangles, so the picture is the same.
        /// </summary>
        public bool Draw(in Batch b, bool depthOnly = false, Vector3? eye = null)
        {
            RlMesh gpu;
            if (!(depthOnly ? MeshCache.TryGetDepth(b.Mesh, out gpu) : MeshCache.TryGet(b.Mesh, out gpu)) || gpu.VaoId == 0) return false;
            if (!Rlgl.EnableVertexArray(gpu.VaoId)) return false;
            Rlgl.EnableVertexBuffer(s_Buffers.Current);
            int stride = sizeof(Instance), start = b.First * stride;
            for (int c = 0; c < 4; c++)
            {
                Rlgl.SetVertexAttribute((uint)(InstanceLocation + c), 4, RlFloat, false, stride, start + c * 16);
                Rlgl.EnableVertexAttribute((uint)(InstanceLocation + c));
                Rlgl.SetVertexAttributeDivisor((uint)(InstanceLocation + c), 1);
            }
            Rlgl.SetVertexAttribute(ColorLocation, 4, RlFloat, false, stride, start + 64);
            Rlgl.EnableVertexAttribute(ColorLocation);
            Rlgl.SetVertexAttributeDivisor(ColorLocation, 1);
            if (gpu.Colors == null && !depthOnly)
            {
                // A mesh without colours reads the attribute's constant value: make it white.
                var white = Vector4.One;
                Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
            }
            int first = 0, count = gpu.TriangleCount;
            if (eye is { } e && !depthOnly)
            {
                var ends = MeshCache.EndsOf(b.Mesh);
                if (ends.TailTriangles > 0 && AllShowBack(b, ends.TailA, ends.TailB, ends.TailC, e)) count -= ends.TailTriangles;
                if (ends.HeadTriangles > 0 && AllShowBack(b, ends.HeadA, ends.HeadB, ends.HeadC, e)) { first = ends.HeadTriangles; count -= first; }
            }
            Rlgl.DrawVertexArrayElementsInstanced(first * 3, count * 3, null, b.Count);
            for (int c = 0; c <= 4; c++)
            {
                Rlgl.SetVertexAttributeDivisor((uint)(InstanceLocation + c), 0);
                Rlgl.DisableVertexAttribute((uint)(InstanceLocation + c));
            }
            Rlgl.DisableVertexArray();
            s_DrawCalls++;
            return true;
        }

        /// <summary>
        /// Whether the eye lies behind the plane of the mesh triangle (a, b, c, as the engine winds it: its front is
        /// where cross(b − a, c − a) points) in every copy of the batch, by a margin no rounding of GL's own test crosses.
        /// </summary>
        bool AllShowBack(in Batch batch, Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
        {
            for (int i = batch.First, end = batch.First + batch.Count; i < end; i++)
            {
                ref readonly var w = ref s_Instances[i].World;
                if (!SurelyBackFacing(Vector3.Transform(a, w), Vector3.Transform(b, w), Vector3.Transform(c, w), eye)) return false;
            }
            return true;
        }

        public void Unload()
        {
            s_Buffers.Unload();
            s_List.Clear();
        }
    }
}
