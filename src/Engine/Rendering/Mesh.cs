using System.Numerics;

namespace Ashveil.Engine.Rendering;

public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Plane, Quad, Cone, Disc }

/// <summary>
/// Triangle geometry in an object's local space. Triangles are wound so that
/// cross(b − a, c − a) points out of the surface (clockwise seen from outside on our left-handed axes);
/// the renderer converts the winding for GL.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] m_Vertices = Array.Empty<Vector3>();
    Vector3[] m_Normals = Array.Empty<Vector3>();
    Vector2[] m_Uv = Array.Empty<Vector2>();
    Color[] m_Colors = Array.Empty<Color>();
    int[] m_Triangles = Array.Empty<int>();

    public Mesh() => name = "Mesh";

    public Vector3[] vertices { get => m_Vertices; set { m_Vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector3[] normals { get => m_Normals; set { m_Normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector2[] uv { get => m_Uv; set { m_Uv = value ?? Array.Empty<Vector2>(); Changed(); } }
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[] colors { get => m_Colors; set { m_Colors = value ?? Array.Empty<Color>(); Changed(); } }
    public int[] triangles { get => m_Triangles; set { m_Triangles = value ?? Array.Empty<int>(); Changed(); } }
    public int vertexCount => m_Vertices.Length;

    int m_Version;

    /// <summary>Bumped on every change so the backend uploads again.</summary>
    public int version => m_Version;
    /// <summary>The backend's own copy of the mesh (the renderer's business).</summary>
    public object? nativeHandle { get; set; }

    void Changed() => m_Version++;

    /// <summary>Marks edited arrays (changed in place) for upload.</summary>
    public void MarkChanged() => Changed();

    Bounds m_Bounds;
    int m_BoundsVersion = -1;

    /// <summary>The box around the vertices (kept until the mesh changes: the renderer reads it every frame).</summary>
    public Bounds bounds
    {
        get
        {
            if (Volatile.Read(ref m_BoundsVersion) == m_Version) return m_Bounds;
            // The box is stored before the version that says it is current: the snapshot's threads read it together.
            var bounds = default(Bounds);
            if (m_Vertices.Length > 0)
            {
                Vector3 min = m_Vertices[0], max = m_Vertices[0];
                foreach (var v in m_Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                bounds = new Bounds((min + max) * 0.5f, max - min);
            }
            m_Bounds = bounds;
            Volatile.Write(ref m_BoundsVersion, m_Version);
            return bounds;
        }
    }

    /// <summary>Normals from the triangles, averaged over shared vertices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[m_Vertices.Length];
        for (int i = 0; i + 2 < m_Triangles.Length; i += 3)
        {
            int a = m_Triangles[i], b = m_Triangles[i + 1], c = m_Triangles[i + 2];
            var f = Vector3.Cross(m_Vertices[b] - m_Vertices[a], m_Vertices[c] - m_Vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Sides of the disc: marks on the ground drawn by the hundred, round enough at the camera's distance.</summary>
    public const int DiscSides = 16;

    static readonly Dictionary<PrimitiveType, Mesh> s_Shared = new();

    /// <summary>The shared mesh of a primitive (do not edit it; build your own with <see cref="CreatePrimitive"/>).</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        lock (s_Shared)
        {
            if (!s_Shared.TryGetValue(type, out var m) || m.IsDestroyed) s_Shared[type] = m = CreatePrimitive(type);
            return m;
        }
    }

    /// <summary>
    /// A new primitive mesh: cube 1 on a side, sphere of diameter 1, capsule and cylinder 2 high with
    /// radius 0.5 (along y), plane 10 × 10 facing +y, quad 1 × 1 facing −z, cone 1 high with base radius
    /// 0.5 (apex up), disc of radius 0.5 facing +y (one face, nothing under it). All centred on the origin.
    /// </summary>
    public static Mesh CreatePrimitive(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube:
                b.Box(Vector3.One);
                break;
            case PrimitiveType.Sphere:
            {
                const int rings = 12;
                var profile = new List<(float r, float y, float nr, float ny, float v)>();
                for (int i = 0; i <= rings; i++)
                {
                    float a = -MathF.PI / 2 + MathF.PI * i / rings;
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    profile.Add((i == 0 || i == rings ? 0 : 0.5f * c, 0.5f * s, c, s, (float)i / rings));
                }
                b.Revolve(profile, 24);
                break;
            }
            case PrimitiveType.Capsule:
            {
                const int half = 6;
                var profile = new List<(float r, float y, float nr, float ny, float v)>();
                for (int i = 0; i <= half; i++)
                {
                    float a = -MathF.PI / 2 + MathF.PI / 2 * i / half;
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    profile.Add((i == 0 ? 0 : 0.5f * c, -0.5f + 0.5f * s, c, s, 0.25f * i / half));
                }
                for (int i = 0; i <= half; i++)
                {
                    float a = MathF.PI / 2 * i / half;
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    profile.Add((i == half ? 0 : 0.5f * c, 0.5f + 0.5f * s, c, s, 0.75f + 0.25f * i / half));
                }
                b.Revolve(profile, 24);
                break;
            }
            case PrimitiveType.Cylinder:
                b.Revolve(new() { (0.5f, -1f, 1f, 0f, 0f), (0.5f, 1f, 1f, 0f, 1f) }, 24);
                b.Disc(1f, 0.5f, 24, up: true);
                b.Disc(-1f, 0.5f, 24, up: false);
                break;
            case PrimitiveType.Cone:
            {
                // Side normal leans up by the slope: radius 0.5 over height 1.
                float len = MathF.Sqrt(1f + 0.25f);
                float nr = 1f / len, ny = 0.5f / len;
                b.Revolve(new() { (0.5f, -0.5f, nr, ny, 0f), (0f, 0.5f, nr, ny, 1f) }, 24);
                b.Disc(-0.5f, 0.5f, 24, up: false);
                break;
            }
            case PrimitiveType.Disc:
                b.Disc(0f, 0.5f, DiscSides, up: true);
                break;
            case PrimitiveType.Plane:
                b.Face(Vector3.Zero, Vector3.UnitY, new Vector3(0, 0, 10), new Vector3(10, 0, 0), uvSwap: true);
                break;
            case PrimitiveType.Quad:
                b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, uvSwap: true);
                break;
        }
        var mesh = b.ToMesh();
        mesh.name = type.ToString();
        return mesh;
    }
}

/// <summary>Accumulates vertices and outward-wound triangles for the primitives.</summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> m_Pos = new();
    readonly List<Vector3> m_Nrm = new();
    readonly List<Vector2> m_Uv = new();
    readonly List<int> m_Tri = new();

    int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        m_Pos.Add(p); m_Nrm.Add(Vector3.Normalize(n)); m_Uv.Add(uv);
        return m_Pos.Count - 1;
    }

    /// <summary>A rectangle centred at <paramref name="center"/> spanning u and v, with cross(u, v) along the normal.</summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 u, Vector3 v, bool uvSwap = false)
    {
        int i00 = Add(center - u * 0.5f - v * 0.5f, normal, uvSwap ? new Vector2(0, 0) : new Vector2(0, 0));
        int i10 = Add(center + u * 0.5f - v * 0.5f, normal, uvSwap ? new Vector2(0, 1) : new Vector2(1, 0));
        int i11 = Add(center + u * 0.5f + v * 0.5f, normal, uvSwap ? new Vector2(1, 1) : new Vector2(1, 1));
        int i01 = Add(center - u * 0.5f + v * 0.5f, normal, uvSwap ? new Vector2(1, 0) : new Vector2(0, 1));
        m_Tri.Add(i00); m_Tri.Add(i10); m_Tri.Add(i11);
        m_Tri.Add(i00); m_Tri.Add(i11); m_Tri.Add(i01);
    }

    public void Box(Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Pick a tangent u, then v = n × u so that u × v = n.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            Face(n * h, n, u * size, v * size);
        }
    }

    /// <summary>
    /// A surface of revolution about y from a profile listed bottom to top: radius, height, the normal's
    /// radial and vertical parts, and the v texture coordinate. A radius of 0 makes a pole.
    /// </summary>
    public void Revolve(List<(float r, float y, float nr, float ny, float v)> profile, int segments)
    {
        int cols = segments + 1;
        int start = m_Pos.Count;
        foreach (var p in profile)
            for (int j = 0; j <= segments; j++)
            {
                float a = MathF.PI * 2 * j / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                Add(new Vector3(p.r * c, p.y, p.r * s), new Vector3(p.nr * c, p.ny, p.nr * s), new Vector2((float)j / segments, p.v));
            }
        for (int i = 0; i + 1 < profile.Count; i++)
            for (int j = 0; j < segments; j++)
            {
                int lo = start + i * cols + j, up = lo + cols;
                // (lower j, upper j, lower j+1) faces outward: up × tangent is radial.
                if (profile[i].r > 0) { m_Tri.Add(lo); m_Tri.Add(up); m_Tri.Add(lo + 1); }
                if (profile[i + 1].r > 0) { m_Tri.Add(lo + 1); m_Tri.Add(up); m_Tri.Add(up + 1); }
            }
    }

    /// <summary>A flat cap at height y facing up or down.</summary>
    public void Disc(float y, float radius, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = m_Pos.Count;
        for (int j = 0; j <= segments; j++)
        {
            float a = MathF.PI * 2 * j / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            Add(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int j = 0; j < segments; j++)
        {
            int p0 = first + j, p1 = p0 + 1;
            m_Tri.Add(centre);
            if (up) { m_Tri.Add(p1); m_Tri.Add(p0); }
            else { m_Tri.Add(p0); m_Tri.Add(p1); }
        }
    }

    public Mesh ToMesh() => new()
    {
        vertices = m_Pos.ToArray(),
        normals = m_Nrm.ToArray(),
        uv = m_Uv.ToArray(),
        triangles = m_Tri.ToArray(),
    };
}
