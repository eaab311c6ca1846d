using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Fight;

public class SceneControllerTests
{
    /// <summary>A random-rooms pass whose scene lacks the room driver runs on without its rooms, said once, instead of leaving the fight.</summary>
    [Fact]
    public void A_room_pass_without_its_room_driver_skips_the_rooms_and_stays()
    {
        using var s = new Services.Services(1f / 60f);
        s.PutTable("Pass", TableRows.Compile("Pass", (1001, TableRows.Cells("Id", "9101", "PassType", "1"))));
        var root = new GameObject("Root") { tag = SceneController.RootTag };
        var scene = new SceneController(null);
        scene.Initialize(9101, false);
        Assert.Single(s.LogLines, l => l.Level == LogLevel.Error && l.Text == "Pass 9101 is of random rooms, but its scene has no root with a MapRandomCtrl; it runs without its rooms.");
        Assert.DoesNotContain(s.LogLines, l => l.Text.Contains("leave for the menu", StringComparison.Ordinal));
        Assert.Same(root, scene.Root);
        scene.OnRelease();
    }
}
