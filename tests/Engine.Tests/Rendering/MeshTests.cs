/*
 * Checks the built-in primitive meshes by their geometry: unit normals, winding that agrees with
 * them, size, centring and facing. Each mesh comes from Mesh.CreatePrimitive and its triangles are
 * walked three indices at a time, with the cross product of two edges giving the side a triangle
 * faces. Flat shapes skip the check against the centre, as a face in a plane through the origin
 * has no side turned away from it.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Disc)]
    public void Primitive_has_unit_normals_and_outward_winding(PrimitiveType type)
    {
        var m = Mesh.CreatePrimitive(type);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0);
        foreach (var n in m.normals) Assert.Equal(1f, n.Length(), 3);

        var tris = m.triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = m.vertices[tris[i]]; var b = m.vertices[tris[i + 1]]; var c = m.vertices[tris[i + 2]];
            // The direction follows from the order of the corners, and the length is twice the
            // area, so a length near zero means the corners have collapsed onto a line or a point.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"degenerate triangle {i / 3}");
            // Left as a sum, since only the sign of the dot product below matters.
            var avgNormal = m.normals[tris[i]] + m.normals[tris[i + 1]] + m.normals[tris[i + 2]];
            Assert.True(Vector3.Dot(face, avgNormal) > 0, $"{type} triangle {i / 3} is wound inward");
            // Closed shapes: the face also points away from the centre.
            if (type is not (PrimitiveType.Plane or PrimitiveType.Quad or PrimitiveType.Disc))
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0, $"{type} triangle {i / 3} faces the centre");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f)]
    [InlineData(PrimitiveType.Disc, 1f, 0f)]
    public void Primitive_sizes_are_centred(PrimitiveType type, float width, float height)
    {
        var b = Mesh.CreatePrimitive(type).bounds;
        // Compared at two decimals, which leaves a little room for round shapes built from flat
        // facets.
        Assert.Equal(width, b.size.X, 2);
        Assert.Equal(height, b.size.Y, 2);
        Assert.True(b.center.Length() < 1e-3f);
    }

    [Fact]
    public void Quad_faces_minus_z_and_plane_faces_up()
    {
        // An unrotated camera looks along +z, so a quad with normals along −z faces it.
        Assert.All(Mesh.CreatePrimitive(PrimitiveType.Quad).normals, n => Assert.Equal(-1f, n.Z, 4));
        Assert.All(Mesh.CreatePrimitive(PrimitiveType.Plane).normals, n => Assert.Equal(1f, n.Y, 4));
    }

    [Fact]
    public void Disc_is_one_round_face_up_with_nothing_under_it()
    {
        // Vertices may lie at the centre or 0.5 from it; the rim check leaves out the centre ones,
        // whose length is 0.
        var m = Mesh.CreatePrimitive(PrimitiveType.Disc);
        Assert.Equal("Disc", m.name);
        Assert.All(m.normals, n => Assert.Equal(1f, n.Y, 4));
        Assert.All(m.vertices, v => Assert.Equal(0f, v.Y));
        // Every rim corner on the radius, and each triangle seen from above (none from below).
        Assert.All(m.vertices.Where(v => v.LengthSquared() > 1e-6f), v => Assert.Equal(0.5f, v.Length(), 4));
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            // Both edges lie in the plane y = 0, so their cross product points straight up or down
            // and the sign of Y tells the side.
            var face = Vector3.Cross(m.vertices[m.triangles[i + 1]] - a, m.vertices[m.triangles[i + 2]] - a);
            Assert.True(face.Y > 0, $"triangle {i / 3} faces down");
        }
    }
}
