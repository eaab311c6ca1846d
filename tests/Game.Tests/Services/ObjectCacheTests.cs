/*
 * Exercises ObjectCache, which hands out copies of one template and reuses those that were
 * switched off. A copy counts as free when it is inactive, so SetActive(false) is how a caller
 * returns it. With an asset path the template arrives a frame later and requests wait in a queue;
 * with a template passed in, copies are available at once. Keyed requests use the copy's name as
 * the key.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.Services;

public class ObjectCacheTests
{
    const string Path = "Assets/Res/UIForms/HpBar.prefab";

    /// <summary>
    /// The template has a child so that a test can tell a full copy from a bare object. The caller
    /// owns the returned fixture and must dispose it.
    /// </summary>
    static (Services s, Transform root) Setup()
    {
        var s = new Services();
        var template = new GameObject("HpBar");
        new GameObject("Fill").transform.SetParent(template.transform, false);
        s.Resources.Add(Path, template);
        return (s, new GameObject("Bars").transform);
    }

    [Fact]
    public void Requests_before_the_template_loads_are_served_in_order_each_with_its_own_copy()
    {
        var (s, root) = Setup();
        using var _ = s;
        var cache = new ObjectCache(Path, 50, root);
        var served = new List<(int order, GameObject go)>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable among its closures, so without this local each
            // callback would record 3.
            int order = i;
            cache.ShowObject(go => served.Add((order, go)));
        }
        Assert.Empty(served);

        s.Host.Step(2);

        Assert.Equal(new[] { 0, 1, 2 }, served.Select(x => x.order));
        Assert.Equal(3, served.Select(x => x.go).Distinct().Count());
        Assert.All(served, x => Assert.True(x.go.activeSelf));
        Assert.All(served, x => Assert.Same(root, x.go.transform.parent));
        // Three waiting requests lead to a single load, made with the priority given to the
        // constructor.
        Assert.Equal((Path, 50), Assert.Single(s.Resources.Requests));
    }

    [Fact]
    public void Keyed_requests_refresh_the_active_copy_and_rename_a_free_one_once_it_is_returned()
    {
        var (s, root) = Setup();
        using var _ = s;
        var cache = new ObjectCache(Path, 50, root);
        var log = new List<string>();
        // A keyed request calls refresh if a copy with that key is active, and init if a copy has
        // just been given the key.
        ObjectCache.ObjectCacheCallback refresh = go => log.Add("refresh " + go.name);
        ObjectCache.ObjectCacheCallback init = go => log.Add("init " + go.name);

        cache.ShowObject(7, refresh, init);
        cache.ShowObject(8, refresh, init);
        s.Host.Step(2);
        Assert.Equal(new[] { "init 7", "init 8" }, log);

        cache.ShowObject(7, refresh, init);
        Assert.Equal("refresh 7", log[^1]);
        Assert.Equal(2, cache.Copies.Count);

        // Frees copy 8 while 7 stays active. Key 9 then takes over that copy and renames it, so
        // the count remains 2 and the name 8 is no longer found.
        cache.GetByName("8")!.SetActive(false);
        cache.ShowObject(9, refresh, init);
        Assert.Equal("init 9", log[^1]);
        Assert.Equal(2, cache.Copies.Count);
        Assert.Null(cache.GetByName("8"));
    }

    [Fact]
    public void Get_reuses_a_returned_copy_before_making_a_new_one()
    {
        var (s, root) = Setup();
        using var _ = s;
        var template = new GameObject("Tip");
        var cache = new ObjectCache(template, root);
        var copies = Enumerable.Range(0, 5).Select(_ => cache.Get()!).ToList();
        copies[2].SetActive(false);

        // Get also activates the copy it returns. That is why the next call finds nothing free and
        // makes a sixth.
        Assert.Same(copies[2], cache.Get());
        Assert.Equal(5, cache.Copies.Count);
        Assert.NotSame(copies[0], cache.Get());
        Assert.Equal(6, cache.Copies.Count);

        cache.HideAll();
        Assert.All(cache.Copies, c => Assert.False(c.activeSelf));
    }

    /// <summary>
    /// Reserve(4) is a total, not an addition: one copy is in use, so three hidden ones are made.
    /// The burst of three takes exactly those and the count stays 4.
    /// </summary>
    [Theory]
    [InlineData(false)]   // asked before the template is in: made once it loads, after the waiting requests
    [InlineData(true)]    // asked with the template in, one copy out
    public void Reserved_copies_are_made_hidden_and_a_burst_takes_them_without_making_more(bool loaded)
    {
        var (s, root) = Setup();
        using var _ = s;
        var cache = new ObjectCache(Path, 50, root);
        GameObject? first = null;
        cache.ShowObject(go => first = go);
        // In the loaded case the first request is served before Reserve runs; in the other it is
        // still waiting and must not be counted twice.
        if (loaded) s.Host.Step(2);
        cache.Reserve(4);
        s.Host.Step(2);
        Assert.Equal(4, cache.Copies.Count);
        Assert.Equal(1, cache.Copies.Count(c => c.activeSelf));
        Assert.True(first!.activeSelf);
        Assert.All(cache.Copies, c => Assert.Same(root, c.transform.parent));

        var burst = Enumerable.Range(0, 3).Select(_ => cache.Get()!).ToList();
        Assert.All(burst, go => Assert.Contains(go, cache.Copies));
        Assert.Equal(4, cache.Copies.Count);
        // Reserved copies carry the template's children too.
        Assert.NotNull(burst[2].transform.Find("Fill"));
    }

    [Fact]
    public void A_failed_load_is_logged_and_leaves_requests_waiting()
    {
        var (s, root) = Setup();
        using var _ = s;
        var cache = new ObjectCache("Assets/Res/UIForms/Nope.prefab", 50, root);
        int served = 0;
        cache.ShowObject(_ => served++);
        s.Host.Step(2);
        // A request made after the failure waits like the one before it; its callback is not run
        // with null.
        cache.ShowObject(_ => served++);

        Assert.Equal(0, served);
        Assert.True(s.Logged(LogLevel.Error, "no Asset path = Assets/Res/UIForms/Nope.prefab"));
        // With no template to copy, Get answers null.
        Assert.Null(cache.Get());
    }

    [Fact]
    public void Release_unloads_the_loaded_asset_once_and_keeps_the_copies()
    {
        var (s, root) = Setup();
        using var _ = s;
        var cache = new ObjectCache(Path, 50, root);
        cache.ShowObject(_ => { });
        s.Host.Step(2);

        cache.Release();
        // The second call must not unload again, since the asset was given back by the first.
        cache.Release();

        Assert.Single(s.Resources.Unloaded);
        Assert.Single(cache.Copies);
        // After Release the existing copy is still active, so Get has to supply another one.
        Assert.NotNull(cache.Get());
    }
}
