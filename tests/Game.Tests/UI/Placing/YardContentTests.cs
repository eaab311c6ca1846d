using Ashveil.Engine;
using Ashveil.Engine.Assets;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.UI.Placing;

/// <summary>The first yard holds the quick slots' pick-ups and a placement grid the aim can meet.</summary>
public class YardContentTests
{
    [Fact]
    public void The_first_yard_has_medicine_missiles_and_a_marked_grid_on_the_grid_layer()
    {
        _ = new HeadlessHost(1f / 60f);
        string path = Path.Combine(RepoPaths.Root, "Assets", "Scene", "Zombie_FightScene1001.scene");
        var scene = SceneManager.CreateScene("Yard");
        Assert.True(DocumentLoader.LoadInto(scene, File.ReadAllText(path), path));
        var pickups = new List<Pickable>();
        var grids = new List<ZGrid>();
        foreach (var root in scene.GetRootGameObjects())
        {
            pickups.AddRange(root.GetComponentsInChildren<Pickable>(true));
            grids.AddRange(root.GetComponentsInChildren<ZGrid>(true));
        }
        var counts = pickups.Where(p => p.ItemData != null).GroupBy(p => p.ItemData!.ItemID).ToDictionary(g => g.Key, g => g.Sum(p => p.ItemData!.Count));
        Assert.Equal(2, counts.GetValueOrDefault(301001));
        Assert.Equal(3, counts.GetValueOrDefault(302001));
        var grid = Assert.Single(grids);
        Assert.Equal(Layers.Grid, grid.gameObject.layer);
        Assert.NotNull(grid.CellPrefab);
        Assert.Equal("GridCell", grid.CellPrefab!.name);
        Assert.NotNull(grid.GetGridCell(new IntVector2(0, 0)));
    }
}
