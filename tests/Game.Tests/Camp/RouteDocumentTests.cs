using Ashveil.Engine;
using Ashveil.Engine.Assets;

namespace Ashveil.Tests.Camp;

/// <summary>A camp route whose points lie beyond the world is refused with its document, as a far position is.</summary>
public class RouteDocumentTests
{
    const string Type = "Ashveil.SurvivorMovePathChild";

    [Theory]
    [InlineData("points", "[[0, 0, 0], [3, 0, 1e30]]", false)]
    [InlineData("position", "[[-2e5, 0, 0]]", false)]
    [InlineData("points", "[[0, 0, 0], [3, 0, 40]]", true)]
    public void A_route_point_beyond_the_world_refuses_its_document(string field, string points, bool loads)
    {
        _ = new HeadlessHost(1f / 60f);
        var scene = SceneManager.CreateScene("Routes");
        string json = $$"""{ "objects": [ { "id": 1, "name": "Route0", "components": [ { "type": "{{Type}}", "{{field}}": {{points}} } ] } ] }""";
        Assert.Equal(loads, DocumentLoader.LoadInto(scene, json, "Assets/Scene/Routes.scene"));
        Assert.Equal(loads ? 1 : 0, scene.rootCount);
    }
}
