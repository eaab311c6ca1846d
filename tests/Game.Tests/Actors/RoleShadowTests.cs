/*
 * Loads four role prefabs from the repository, instantiates them and measures the BlobShadow
 * child: it must use the shared Disc primitive, be black at 0.35 alpha, lie level and face up.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Actors;

/// <summary>The blob shadow of the shipped role templates, read as the game reads them.</summary>
public class RoleShadowTests
{
    [Theory]
    [InlineData("Zombie_Walker")]
    [InlineData("Zombie_Charger")]
    [InlineData("Hero")]
    [InlineData("Survivor_Cole")]
    public void A_role_template_lays_a_flat_dark_disc_under_its_feet(string asset)
    {
        // Built for its side effects alone; nothing below refers to it.
        new HeadlessHost();
        string path = "Assets/Res/Entity/Role/" + asset + ".prefab";
        var role = DocumentLoader.LoadTemplate(File.ReadAllText(Path.Combine(RepoPaths.Root, path)), path)!.Instantiate();
        var blob = role.transform.Find("BlobShadow")!;
        Assert.Same(blob.gameObject, role.GetComponent<RoleExtension>()!.m_Shadow);

        var mesh = blob.GetComponent<MeshFilter>()!.mesh!;
        Assert.Equal(nameof(PrimitiveType.Disc), mesh.name);
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Disc), mesh);
        var renderer = blob.GetComponent<MeshRenderer>()!;
        var c = renderer.color;
        Assert.Equal((0f, 0f, 0f), (c.r, c.g, c.b));
        Assert.Equal(0.35f, c.a, 2);

        // Where the old thin cylinder's top was: 3 cm up, 0.45 across each way, facing the sky.
        var world = blob.localToWorldMatrix;
        // Checking each vertex, not just the centre, is what proves the disc level. Subtracting
        // the role's own height makes the result independent of where the template stands.
        foreach (var v in mesh.vertices)
            Assert.Equal(0.03f, Vector3.Transform(v, world).Y - role.transform.position.Y, 4);
        // Subtracting the transformed origin removes the position and leaves the scale: 0.5
        // becoming 0.45 means a scale of 0.9.
        var rim = Vector3.Transform(new Vector3(0.5f, 0, 0), world) - Vector3.Transform(Vector3.Zero, world);
        Assert.Equal(0.45f, rim.Length(), 4);
        Assert.True(Vector3.TransformNormal(Vector3.UnitY, world).Y > 0);
        EngineObject.DestroyImmediate(role);
    }
}
