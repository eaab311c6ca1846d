/*
 * Exercises SceneLoader, whose load and unload requests are queued and carried out when Host.Step
 * runs a frame. Level builds the text of a one-object scene document with a Probe component; the
 * tests load such files singly or additively and then inspect SceneManager. A single load replaces
 * what is open, an additive one joins it, and a failed load must leave the open scenes as they
 * were.
 */
namespace Ashveil.Engine.Tests.Assets;

using Ashveil.Engine.Scene;

public class SceneLoaderTests : AssetTestBase
{
    const string P = "Ashveil.Engine.Tests.Assets.Probe";

    /// <summary>
    /// In a $$ raw string only double braces are filled in, so the single braces stay literal JSON.
    /// </summary>
    static string Level(string name) => $$"""
    { "objects": [ { "id": 1, "name": "{{name}}", "components": [ { "type": "{{P}}", "count": 3 } ] } ] }
    """;

    [Fact]
    public void SingleLoadReplacesTheScenesButKeepsDontDestroy()
    {
        WriteAsset("Scene/Camp.scene", Level("CampRoot"));
        var old = new GameObject("Old");
        var kept = new GameObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        var progress = new List<float>();
        Scene? loaded = null;
        Scene? announced = null;
        SceneManager.sceneLoaded += s => announced = s;
        var token = new object();

        SceneLoader.LoadScene("Camp", LoadSceneMode.Single,
            (path, scene, data) => { Assert.Equal(("Assets/Scene/Camp.scene", token), (path, data)); loaded = scene; },
            (_, e, _) => Assert.Fail(e), (_, p, _) => progress.Add(p), token);
        Assert.Null(loaded);
        Host.Step();

        Assert.NotNull(loaded);
        Assert.Same(loaded, announced);
        Assert.Equal(("Camp", "Assets/Scene/Camp.scene"), (loaded!.name, loaded.path));
        Assert.Same(loaded, SceneManager.GetActiveScene());
        Assert.Equal(1, SceneManager.sceneCount);
        // The variable still refers to the object, so this holds only because the engine's own ==
        // reports a destroyed object as null; Assert.Null would look at the bare reference and
        // fail.
        Assert.True(old == null);
        Assert.False(kept == null);
        Assert.Equal(new[] { 0.5f, 1f }, progress);
        var probe = loaded.GetRootGameObjects()[0].GetComponent<Probe>()!;
        Assert.True(probe.awoken);
        Assert.Same(SceneLoader.FindLoaded("Camp"), loaded);
    }

    [Fact]
    public void AdditiveLoadKeepsTheOthersAndUnloadAnswersLater()
    {
        WriteAsset("Scene/A.scene", Level("ARoot"));
        WriteAsset("Scene/B.scene", Level("BRoot"));
        // Both requests wait for the same step and run in order: A replaces the start scene, then
        // B joins it without becoming the active one.
        SceneLoader.LoadScene("A", LoadSceneMode.Single);
        SceneLoader.LoadScene("Assets/Scene/B.scene", LoadSceneMode.Additive);
        Host.Step();
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("A", SceneManager.GetActiveScene().name);

        var b = SceneLoader.FindLoaded("B")!;
        var bRoot = b.GetRootGameObjects()[0];
        string? unloaded = null;
        SceneLoader.UnloadScene(b, (path, _) => unloaded = path);
        Assert.True(b.isLoaded);
        Host.Step();
        Assert.Equal("Assets/Scene/B.scene", unloaded);
        Assert.False(b.isLoaded);
        Assert.True(bRoot == null);
        Assert.False(SceneLoader.UnloadScene("B"));
    }

    [Theory]
    [InlineData("Missing", "not found")]
    [InlineData("Broken", "bad JSON")]
    [InlineData("Looped", "cycle")]
    public void AFailedLoadLeavesTheLoadedScenesAlone(string name, string reason)
    {
        WriteAsset("Scene/Broken.scene", "{ \"objects\": [");
        // Objects 1 and 2 name each other as parent, so the hierarchy has no root.
        WriteAsset("Scene/Looped.scene", """{ "objects": [ { "id": 1, "parent": 2 }, { "id": 2, "parent": 1 } ] }""");
        var stay = new GameObject("Stay");
        string? error = null;
        SceneLoader.LoadScene(name, LoadSceneMode.Single, (_, _, _) => Assert.Fail("loaded"), (_, e, _) => error = e);
        Host.Step();
        Assert.Contains(reason, error);
        Assert.False(stay == null);
        // A single load may drop the open scenes only once the new document has been read and its
        // hierarchy accepted; the one counted here is the scene holding Stay.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.True(Logs.Has(LogLevel.Error, name, reason), Logs.All);
    }
}
