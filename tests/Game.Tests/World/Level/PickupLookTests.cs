using System.Numerics;
using System.Text.Json.Nodes;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.Startup;
using Ashveil.Tests.UI.Bag;

namespace Ashveil.Tests.World.Level;

/// <summary>Loot on the ground shows what it is: its model wears its icon's colour, and a card over it shows the icon.</summary>
public class PickupLookTests
{
    /// <summary>What a pick-up template draws: its model's primitive and colour, and the card its icon goes on.</summary>
    sealed record Look(string Shape, string Colour, string? IconShape);

    static Look Read(string template)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoPaths.Root, "Assets", "Res", "Entity", "Pickable", template + ".prefab")))!;
        var objects = doc["objects"]!.AsArray().Select(o => o!.AsObject()).ToList();
        JsonObject? Component(JsonObject o, string type) => o["components"]!.AsArray().Select(c => c!.AsObject()).FirstOrDefault(c => (string?)c["type"] == type);
        var model = objects.Single(o => (string?)o["name"] == "Model");
        var pickable = Component(objects[0], typeof(Pickable).FullName!)!;
        var iconRef = pickable["m_Icon"]?["ref"];
        var icon = iconRef == null ? null : objects.Single(o => (int)o["id"]! == (int)iconRef);
        return new Look(
            (string)Component(model, typeof(MeshFilter).FullName!)!["primitive"]!,
            (string)Component(model, typeof(MeshRenderer).FullName!)!["color"]!,
            icon == null ? null : (string?)Component(icon, typeof(MeshFilter).FullName!)?["primitive"]);
    }

    /// <summary>
    /// Every item's pick-up wears its own icon's face colour on a card-carrying template, so two items never lie
    /// on the ground alike (wood, scrap, cloth and parts were once the same brown box).
    /// </summary>
    [Fact]
    public void Each_items_pick_up_wears_its_icons_colour_and_carries_its_icon_card()
    {
        using var h = new TableHarness(new FileDataTableAssetLoader());
        h.Manager.LoadDataTable("Item", DataTableLoadType.Binary, null);
        var looks = new Dictionary<int, Look>();
        var wrong = new List<string>();
        foreach (var row in h.Manager.GetDataTable<DataTable_Item>()!)
        {
            if (row.PickupItem.Length == 0 || row.ItemIcon.Length == 0) continue;
            var look = looks[row.Id] = Read(row.PickupItem);
            if (look.IconShape != "Quad") wrong.Add($"{row.PickupItem}: no icon card ({look.IconShape ?? "none"})");
            // The icon's face inside its frame is its hue darkened to 0.55.
            var face = IconTests.Pixel(AssetUtility.GetIconPath("Bag", row.ItemIcon), IconTests.FacePixel, IconTests.FacePixel);
            int Dark(int at) => (int)(Convert.ToByte(look.Colour.Substring(at, 2), 16) * 0.55f);
            if (Math.Abs(face.R - Dark(1)) > 1 || Math.Abs(face.G - Dark(3)) > 1 || Math.Abs(face.B - Dark(5)) > 1)
                wrong.Add($"{row.PickupItem}: model {look.Colour}, icon face {face}");
        }
        Assert.True(looks.Count >= 20);
        foreach (var same in looks.GroupBy(l => (l.Value.Shape, l.Value.Colour)).Where(g => g.Count() > 1))
            wrong.Add($"items {string.Join(", ", same.Select(l => l.Key))} look alike: {same.Key}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>The medicine and missiles laid in the first yard are copies of their templates: the same model and card.</summary>
    [Fact]
    public void The_yards_laid_pick_ups_look_as_their_templates_do()
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoPaths.Root, "Assets", "Scene", "Zombie_FightScene1001.scene")))!;
        var objects = doc["objects"]!.AsArray().Select(o => o!.AsObject()).ToList();
        var byId = objects.ToDictionary(o => (int)o["id"]!);
        string? Field(JsonObject o, string type, string field)
            => (string?)o["components"]!.AsArray().FirstOrDefault(c => (string?)c!["type"] == type)?[field];
        int laid = 0;
        foreach (var root in objects)
        {
            var pickable = root["components"]!.AsArray().FirstOrDefault(c => (string?)c!["type"] == typeof(Pickable).FullName);
            if (pickable?["ItemData"] == null) continue;
            laid++;
            var template = Read("Pickup_" + (int)pickable["ItemData"]!["ItemID"]!);
            var model = objects.Single(o => (int?)o["parent"] == (int)root["id"]! && (string?)o["name"] == "Model");
            Assert.Equal(template.Colour, Field(model, typeof(MeshRenderer).FullName!, "color"));
            var icon = pickable["m_Icon"]?["ref"];
            Assert.True(icon != null, $"{root["name"]} has no icon card");
            Assert.Equal(template.IconShape, Field(byId[(int)icon!], typeof(MeshFilter).FullName!, "primitive"));
        }
        Assert.Equal(5, laid);
    }

    /// <summary>
    /// In the first fight, loot dropped by the game's own helper shows over it the bag icon of its own item on a
    /// card turned to the camera; the picture is one per item, whichever copy shows it.
    /// </summary>
    [Fact]
    [Trait("Scenario", "PickupLooks")]
    public void Loot_dropped_in_a_fight_shows_its_items_icon_turned_to_the_camera()
    {
        using var launch = new LaunchRig();
        launch.EnterFirstFight();
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        int[] items = { 501001, 501005, 301001, 101001, 703001 };
        var dropped = new List<ItemData>();
        for (int i = 0; i < items.Length; i++)
        {
            var row = Game.DataTable.GetDataTable<DataTable_Item>()!.GetDataRow(items[i])!;
            var data = Tools.MakeDropRecord(row, 1)!;
            dropped.Add(data);
            Tools.CreatePickable(hero.CachedTransform.position + new Vector3(-4 + 2 * i, 0, 5), data, false);
        }
        // A second wood, to see that copies of one item share one picture.
        var wood2 = new ItemData(501001, 1);
        Tools.CreatePickable(hero.CachedTransform.position + new Vector3(0, 0, 8), wood2, false);
        dropped.Add(wood2);
        List<Pickable> Lying() => EngineObject.FindObjectsOfType<Pickable>().Where(p => dropped.Any(d => ReferenceEquals(d, p.ItemData))).ToList();
        Assert.True(launch.Host.StepUntil(() => Lying().Count == dropped.Count && Lying().All(p => p.m_Icon?.sharedMaterial is { enabled: true }), 120), launch.AllLogs);

        var camera = CameraController.Instance!.m_MainCamera!;
        var pictures = new Dictionary<int, Texture2D>();
        foreach (var p in Lying())
        {
            var row = p.ItemData!.Table!;
            var icon = p.m_Icon!;
            Assert.True(icon.gameObject.activeInHierarchy, row.ItemIcon);
            var material = icon.sharedMaterial!;
            Assert.True(material.unlit);
            var texture = Assert.IsType<Texture2D>(material.mainTexture);
            Assert.Equal(AssetUtility.GetIconPath("Bag", row.ItemIcon), texture.path);
            if (pictures.TryGetValue(row.Id, out var seen)) Assert.Same(seen, texture);
            pictures[row.Id] = texture;
            // The card's face (its -z side) looks back along the camera's view.
            Assert.InRange(Vector3.Dot(icon.transform.forward, camera.transform.forward), 0.999f, 1.001f);
        }
        Assert.Equal(items.Length, pictures.Values.Distinct().Count());

        // The camera turned (a level's own angle set after its loot was laid): the lying cards turn with it.
        var rig = CameraController.Instance!.m_VirtualCamera!;
        var before = camera.transform.forward;
        rig.transform.rotation = Rotation.Euler(35f, 70f, 0f);
        launch.Host.Step(10);
        Assert.True(Vector3.Dot(before, camera.transform.forward) < 0.95f, "the camera did not turn");
        foreach (var p in Lying())
            Assert.InRange(Vector3.Dot(p.m_Icon!.transform.forward, camera.transform.forward), 0.999f, 1.001f);
        Assert.DoesNotContain(launch.Logs, l => l.Level >= LogLevel.Warning && l.Text.Contains("icon", StringComparison.OrdinalIgnoreCase));
    }
}
