using System.Numerics;
using System.Text.Json.Nodes;
using Ashveil.Engine;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.World;

/// <summary>The camera's view line to the hero with much else on it, and the layers the world's roofs are built on.</summary>
public class RoofLineTests
{
    /// <summary>
    /// Many colliders nearer the camera than the roof on its line (a crowd on its own layer, props on the roofs'
    /// own layer, a cloud of bullets): the roof is hidden still, and shown again once the hero walks out.
    /// </summary>
    [Theory]
    [InlineData(Layers.Enemy, false, 40)]
    [InlineData(Layers.Default, false, 40)]
    [InlineData(Layers.Obtacles, true, 70)]
    [InlineData(Layers.HeroProjectile, true, 70)]
    public void A_roof_behind_a_crowd_on_the_view_line_is_hidden(int layer, bool trigger, int count)
    {
        using var s = new Services.Services();
        var v = new GameObject("V0").AddComponent<VirtualCamera>();
        var cam = new GameObject("C0").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -10);
        var go = new GameObject("Cameras");
        go.SetActive(false);
        var cc = go.AddComponent<CameraController>();
        cc.m_VirtualCameras = new[] { v };
        cc.m_MainCameras = new[] { cam };
        go.SetActive(true);
        var hero = new GameObject("Hero").transform;
        cc.SetFollowTarget(hero);

        // The line from (0, 10, -10) to the hero crosses y 3 at z -3; the crowd stands on it between the camera and there.
        var roof = new GameObject("Roof") { tag = CameraController.RoofTag, layer = Layers.Obtacles };
        roof.transform.position = new Vector3(0, 3, -3);
        roof.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 4);
        var tiles = roof.AddComponent<MeshRenderer>();
        for (int i = 0; i < count; i++)
        {
            float t = 0.05f + 0.6f * i / count;
            var z = new GameObject("Z" + i) { layer = layer };
            z.transform.position = new Vector3(0, 10 - 10 * t, -10 + 10 * t);
            var c = z.AddComponent<SphereCollider>();
            c.radius = 0.05f;
            c.isTrigger = trigger;
        }
        s.Host.Step(2);
        Assert.False(tiles.enabled);
        Assert.True(cc.UnderRoof);

        hero.position = new Vector3(20, 0, 0);
        s.Host.Step(2);
        Assert.True(tiles.enabled);
        Assert.False(cc.UnderRoof);
    }

    /// <summary>Every object the world's documents tag "Roof" stands on a layer the camera's view line asks about.</summary>
    [Fact]
    public void Every_tagged_roof_stands_on_a_layer_the_view_line_asks()
    {
        var assets = Path.Combine(RepoPaths.Root, "Assets");
        var roofs = new List<string>();
        foreach (var file in Directory.EnumerateFiles(assets, "*.*", SearchOption.AllDirectories))
        {
            if (!file.EndsWith(".scene", StringComparison.Ordinal) && !file.EndsWith(".prefab", StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            if (!text.Contains("\"Roof\"", StringComparison.Ordinal)) continue;
            foreach (var o in JsonNode.Parse(text)!["objects"]!.AsArray())
            {
                if ((string?)o!["tag"] != CameraController.RoofTag) continue;
                int layer = (int)o["layer"]!;
                roofs.Add($"{Path.GetFileName(file)}/{o["name"]} {((CameraController.RoofLayers & (1 << layer)) != 0 ? "asked" : $"on layer {layer}")}");
            }
        }
        Assert.NotEmpty(roofs);
        Assert.All(roofs, r => Assert.EndsWith(" asked", r));
    }
}
