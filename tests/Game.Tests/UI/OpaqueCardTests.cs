using System.Text.Json.Nodes;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.UI;

/// <summary>A card drawn over another screen hides it: no text behind it shows through.</summary>
public class OpaqueCardTests
{
    [Theory]
    [InlineData("SignTowerForm", "Card")]           // the camp's tower parts
    [InlineData("SignTowerForm", "Confirm/Card")]   // a part's confirmation, over the parts
    [InlineData("SignTower2Form", "Card")]          // the menu's tower screen, over the menu's buttons
    [InlineData("CampUpgradeForm", "Card")]
    [InlineData("SleepComfimForm", "Card")]
    public void A_card_over_another_screen_is_opaque(string form, string path)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoPaths.Root, "Assets", "Res", "UIForms", form + ".prefab")))!;
        var objects = doc["objects"]!.AsArray().Select(o => o!.AsObject()).ToList();
        var at = objects.Single(o => o["parent"] == null);
        foreach (string name in path.Split('/'))
            at = objects.Single(o => (int?)o["parent"] == (int)at["id"]! && (string?)o["name"] == name);
        var image = at["components"]!.AsArray().Single(c => (string?)c!["type"] == "Ashveil.Engine.UI.Image")!;
        string colour = (string)image["m_Color"]!;
        Assert.True(colour.EndsWith("FF", StringComparison.OrdinalIgnoreCase), $"{form}/{path} is drawn in {colour}: what lies behind it shows through");
    }
}
