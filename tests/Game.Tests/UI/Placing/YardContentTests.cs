/*
 * Checks shipped content, not behaviour: one test loads the first yard's scene and counts what
 * lies in it, the other walks the item table and looks for the template files it names. Both read
 * from the repository root, so edits to the scene, the table or the prefabs can break them without
 * a code change.
 */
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
        // The host is created for its effect on the engine and the object itself is not needed; it
        // comes before the scene is made.
        _ = new HeadlessHost(1f / 60f);
        string path = Path.Combine(RepoPaths.Root, "Assets", "Scene", "Zombie_FightScene1001.scene");
        var scene = SceneManager.CreateScene("Yard");
        Assert.True(DocumentLoader.LoadInto(scene, File.ReadAllText(path), path));
        var pickups = new List<Pickable>();
        var grids = new List<ZGrid>();
        foreach (var root in scene.GetRootGameObjects())
        {
            // Passing true takes in inactive objects as well, so pick-ups and grids that start
            // switched off are counted.
            pickups.AddRange(root.GetComponentsInChildren<Pickable>(true));
            grids.AddRange(root.GetComponentsInChildren<ZGrid>(true));
        }
        // Adds up the amounts per item, not the number of pick-ups: one holding 1 and another
        // holding 2 of the same id make 3. An id that is absent reads as 0 below.
        var counts = pickups.Where(p => p.ItemData != null).GroupBy(p => p.ItemData!.ItemID).ToDictionary(g => g.Key, g => g.Sum(p => p.ItemData!.Count));
        Assert.Equal(2, counts.GetValueOrDefault(301001));
        Assert.Equal(3, counts.GetValueOrDefault(302001));
        var grid = Assert.Single(grids);
        Assert.Equal(Layers.Grid, grid.gameObject.layer);
        Assert.NotNull(grid.CellPrefab);
        Assert.Equal("GridCell", grid.CellPrefab!.name);
        Assert.NotNull(grid.GetGridCell(new IntVector2(0, 0)));
    }

    [Fact]
    public void Every_item_dragged_into_the_world_with_a_preview_names_a_shipped_template()
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.Root, "content", "tables", "Item.tsv"));
        var head = lines[0].Split('\t');
        // Columns are found by their header names, so they may be reordered; a renamed one gives
        // -1 and the row lookup then throws.
        int id = Array.IndexOf(head, "Id"), type = Array.IndexOf(head, "ItemType"), type2 = Array.IndexOf(head, "ItemType2"), prefab = Array.IndexOf(head, "PrefabPath");
        var missing = new List<string>();
        int checkedRows = 0;
        foreach (var line in lines.Skip(2).Where(l => l.Length > 0 && !l.StartsWith('#')))
        {
            var c = line.Split('\t');
            // Elements are built from their template; medicine packs show theirs where the finger points.
            bool element = c[type] == "5" && c[type2] == "1", medicine = c[type] == "3" && c[type2] == "1";
            if (!element && !medicine) continue;
            checkedRows++;
            string path = Path.Combine(RepoPaths.Root, string.Format(DragItem.ElementPathFormat, c[prefab]));
            if (c[prefab].Length == 0 || !File.Exists(path)) missing.Add($"{c[id]} '{c[prefab]}'");
        }
        // Without this, a table in which no row matched the two kinds would pass with nothing
        // checked.
        Assert.True(checkedRows > 0);
        Assert.Empty(missing);
    }
}
