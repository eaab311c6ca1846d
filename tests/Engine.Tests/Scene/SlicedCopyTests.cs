/*
 * Compares a copy made in budgeted slices with one made by a single Instantiate, and checks that
 * an unfinished copy stays inactive and unwoken. Template builds a tree with references inside it
 * and out of it, and Describe turns a copy into text lines with those references as paths, so two
 * separate copies can be compared. SlicedCopy is driven by calling Step until it returns true, and
 * only then is Result read.
 */
namespace Ashveil.Engine.Tests.Scene;

public class SlicedCopyTests
{
    readonly HeadlessHost m_Host = new();

    /// <summary>A template with children in order, one switched off, and references across it and out of it.</summary>
    static GameObject Template()
    {
        // Not under the root, so a copy must go on pointing at this very object and not at a copy
        // of it.
        var outside = new GameObject("outside");
        var root = new GameObject("piece");
        root.transform.position = new System.Numerics.Vector3(1, 2, 3);
        // Links each gun to the one before it, also across blocks, so the references cross from
        // one subtree to another.
        Gun? last = null;
        for (int i = 0; i < 4; i++)
        {
            var block = new GameObject("block" + i);
            block.transform.SetParent(root.transform, false);
            for (int j = 0; j < 3; j++)
            {
                var part = new GameObject($"part{i}{j}");
                part.transform.SetParent(block.transform, false);
                var gun = part.AddComponent<Gun>();
                // Gives each part its own value: part 1 of block 2 gets 21.
                gun.Damage = i * 10 + j;
                gun.Partner = last;
                gun.Target = outside;
                gun.Muzzle = block.transform;
                // Puts a reference inside a nested value, so remapping has to reach deeper than
                // the component's own fields.
                gun.Kit = new Loadout { Name = part.name, Muzzle = root.transform };
                last = gun;
            }
            // Switched off only after its parts were added, so the switch has to be copied along
            // with the tree.
            if (i == 2) block.SetActive(false);
        }
        // Points from the top of the tree to its last part, so the root's component refers to an
        // object deep below it.
        root.AddComponent<Gun>().Partner = last;
        return root;
    }

    /// <summary>
    /// Names a transform by its place under the root; null, the root itself and an object outside
    /// each get a form of their own, so a reference left on the template shows as "outside:".
    /// </summary>
    static string Path(Transform? t, Transform root)
    {
        if (t == null) return "-";
        if (t == root) return "/";
        var names = new List<string>();
        for (var x = t; x != null && x != root; x = x.parent) names.Insert(0, x.name);
        return t.root == root ? string.Join("/", names) : "outside:" + t.name;
    }

    /// <summary>Every object in order with its switch and its gun's fields, references as paths inside the copy.</summary>
    static List<string> Describe(GameObject copy)
    {
        var lines = new List<string>();
        foreach (var t in copy.GetComponentsInChildren<Transform>(true))
        {
            var g = t.GetComponent<Gun>();
            // Includes the gun's Seen entries, so the hooks each gun received are compared along
            // with its data.
            lines.Add($"{Path(t, copy.transform)} {t.gameObject.activeSelf} {t.gameObject.activeInHierarchy} " +
                      (g == null ? "" : $"{g.Damage} {Path(g.Partner?.transform, copy.transform)} {g.Target?.name} {Path(g.Muzzle, copy.transform)} {g.Kit.Name} {Path(g.Kit.Muzzle, copy.transform)} {string.Join(",", g.Seen)}"));
        }
        return lines;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10000)]
    public void A_copy_made_in_slices_is_the_copy_made_at_once_and_wakes_only_at_the_end(int budget)
    {
        var template = Template();
        var whole = EngineObject.Instantiate(template);
        // Counted after the whole copy was made, so the sliced copy should add exactly one root.
        int roots = SceneManager.GetActiveScene().rootCount;

        var sliced = new SlicedCopy(template);
        // Starts at 1 because the call that returns true never enters the loop body.
        int steps = 1;
        while (!sliced.Step(budget))
        {
            steps++;
            Assert.Null(sliced.Result);
            // Half made, it is one unwoken root, out of sight of every system.
            var scene = SceneManager.GetActiveScene();
            Assert.Equal(roots + 1, scene.rootCount);
            var partial = scene.RootList[^1];
            Assert.False(partial.activeInHierarchy);
            Assert.All(partial.GetComponentsInChildren<Gun>(true), g => Assert.Empty(g.Seen));
        }
        // The template has 17 objects; the large budget must do them in one call, while 1 and 5
        // must each take more than ten.
        Assert.True(budget > 100 ? steps == 1 : steps > 10, $"{steps} steps");
        Assert.Equal(Describe(whole), Describe(sliced.Result!));
        Assert.Equal("piece(Clone)", sliced.Result!.name);
    }

    [Fact]
    public void A_template_gone_before_the_end_leaves_nothing_behind()
    {
        var template = Template();
        int roots = SceneManager.GetActiveScene().rootCount;
        var sliced = new SlicedCopy(template);
        // A budget of 4 must leave the copy unfinished, or the template would be lost too late to
        // matter.
        Assert.False(sliced.Step(4));
        EngineObject.DestroyImmediate(template);
        using var logs = new Ashveil.Engine.Tests.Assets.LogCapture();
        // True means that there is nothing left to do, not that it worked; the null Result tells a
        // failed copy apart.
        Assert.True(sliced.Step(4));
        Assert.Null(sliced.Result);
        // The count had the template in it, so one fewer means the template is gone and the
        // partial root with it.
        Assert.Equal(roots - 1, SceneManager.GetActiveScene().rootCount);
        Assert.True(logs.Has(LogLevel.Error, "lost its template"), logs.All);
    }
}
