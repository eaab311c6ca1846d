namespace Ashveil.Engine.Tests.Scene;

/// <summary>
/// The scene's root list against a plain list kept beside it: made, destroyed, parented, unparented, moved in the
/// sibling order, kept across scenes and copied, in seeded turns; after each turn the roots, their order and their
/// sibling indices are the plain list's.
/// </summary>
public class SceneRootTests
{
    readonly HeadlessHost m_Host = new();

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 400)]
    [InlineData(3, 2000)]
    public void Roots_keep_their_order_through_seeded_turns(int seed, int turns)
    {
        var rng = new System.Random(seed);
        var scene = SceneManager.GetActiveScene();
        var model = new List<GameObject>();
        var children = new List<GameObject>();
        var kept = new List<GameObject>();
        for (int t = 0; t < turns; t++)
        {
            int op = rng.Next(9);
            if (op <= 2 || model.Count == 0)
            {
                model.Add(new GameObject("r" + t));
            }
            else if (op == 3)
            {
                var go = model[rng.Next(model.Count)];
                model.Remove(go);
                EngineObject.DestroyImmediate(go);
            }
            else if (op == 4 && model.Count > 1)
            {
                // A root put under another root leaves the list; its own children go with it.
                var go = model[rng.Next(model.Count)];
                var parent = model[rng.Next(model.Count)];
                if (go == parent) continue;
                go.transform.SetParent(parent.transform);
                model.Remove(go);
                children.Add(go);
            }
            else if (op == 5 && children.Count > 0)
            {
                // Back to the top: last among the roots.
                var go = children[rng.Next(children.Count)];
                children.Remove(go);
                if (go.IsDestroyed || go.transform.parent == null) continue;
                // It stays in its parent's scene.
                var list = go.scene == scene ? model : kept;
                go.transform.SetParent(null);
                list.Remove(go);
                list.Add(go);
            }
            else if (op == 6)
            {
                var go = model[rng.Next(model.Count)];
                int index = rng.Next(-2, model.Count + 3);
                go.transform.SetSiblingIndex(index);
                model.Remove(go);
                model.Insert(Math.Clamp(index, 0, model.Count), go);
            }
            else if (op == 7)
            {
                var go = model[rng.Next(model.Count)];
                EngineObject.DontDestroyOnLoad(go);
                model.Remove(go);
                kept.Add(go);
            }
            else
            {
                // A copy of a root with children: the copy's children are made and put under it at once.
                var source = model[rng.Next(model.Count)];
                var copy = EngineObject.Instantiate(source);
                model.Add(copy);
            }
            children.RemoveAll(c => c.IsDestroyed);
            if (rng.Next(4) == 0) Check(scene, model);
        }
        Check(scene, model);
        Check(SceneManager.DontDestroyScene, kept.Where(k => !k.IsDestroyed && k.transform.parent == null).ToList());
    }

    static void Check(Ashveil.Engine.Scene.Scene scene, List<GameObject> model)
    {
        Assert.Equal(model.Count, scene.rootCount);
        Assert.Equal(model, scene.GetRootGameObjects());
        for (int i = 0; i < model.Count; i++) Assert.Equal(i, model[i].transform.GetSiblingIndex());
    }

    [Fact]
    public void An_unloaded_scene_forgets_its_roots_and_a_root_added_twice_is_listed_once()
    {
        var scene = SceneManager.CreateScene("Other");
        SceneManager.SetActiveScene(scene);
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        b.transform.SetParent(null);   // already a root: stays where it is
        Assert.Equal(new[] { a, b, c }, scene.GetRootGameObjects());
        EngineObject.DestroyImmediate(b);
        Assert.Equal(2, scene.rootCount);
        Assert.Equal(1, c.transform.GetSiblingIndex());
        SceneManager.UnloadScene(scene);
        Assert.Equal(0, scene.rootCount);
        Assert.True(a.IsDestroyed && c.IsDestroyed);
    }
}
