/*
 * Writes small JSON documents with WriteAsset and loads them back through AnimationAssets and
 * ResourceLoader, to check how controllers, override controllers and templates find one another.
 * Two text builders supply the documents: a base controller with the clips Idle and Reload1, and
 * an override that points at a controller and replaces Reload1. WriteAsset returns the path that
 * the loaders take and that other documents refer to, so a test writes the base first and puts its
 * path into the dependent document.
 */
using Ashveil.Engine.Tests.Assets;

namespace Ashveil.Engine.Tests.Animation;

public class AnimationAssetTests : AssetTestBase
{
    /// <summary>
    /// Reload1 has no curves, so its stated 1.5 is all that gives it a length. The override states
    /// 2.5, and the two numbers tell a test which clip answered.
    /// </summary>
    const string Controller = """
    { "name": "Zombie",
      "clips": [ { "name": "Idle", "wrapMode": "Loop", "curves": [ { "path": "Arm", "property": "localPosition.x", "keys": [[0, 1], [1, 1]] } ] },
                 { "name": "Reload1", "length": 1.5, "curves": [] } ],
      "layers": [ { "name": "Base", "defaultState": "Idle", "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Reload1", "clip": "Reload1" } ] } ] }
    """;

    /// <summary>
    /// With two dollar signs only the double braces are a hole, so the JSON's single braces stay
    /// literal. The argument may be an asset path or the name of a registered controller.
    /// </summary>
    static string Override(string controller) => $$"""
    { "name": "999_3", "controller": "{{controller}}",
      "overrides": { "Reload1": { "name": "Reload1_Rifle", "length": 2.5, "curves": [] } } }
    """;

    [Fact]
    public void OverrideDocumentLoadsItsControllerByPathOnce()
    {
        var ctlPath = WriteAsset("Res/Entity/Animator/Zombie.controller", Controller);
        var ovPath = WriteAsset("Res/Entity/Animator/999/3.overrideController", Override(ctlPath));

        var o = AnimationAssets.LoadOverrideController(ovPath)!;
        Assert.NotNull(o);
        Assert.Equal(2.5f, o.GetClipLength("Reload1"));
        // A second load of the base path returns the instance the override already holds, so the
        // base was read once and shared.
        Assert.Same(AnimationAssets.LoadController(ctlPath), o.runtimeAnimatorController);
        Assert.Same(o, AnimationAssets.LoadOverrideController(ovPath));
        Assert.Same(o, AnimationAssets.FindController(ovPath));
    }

    [Fact]
    public void OverrideDocumentCanNameACodeBuiltController()
    {
        // Registration comes before the load, because the document names "Humanoid", which is not
        // a file path.
        AnimationAssets.RegisterController("Humanoid", HumanoidClips.CreateController());
        var ovPath = WriteAsset("Res/Entity/Animator/1/2.overrideController", Override("Humanoid"));
        var o = AnimationAssets.LoadOverrideController(ovPath)!;
        Assert.Equal(2.5f, o.GetClipLength("Reload1"));
        // Walk is not in the overrides, so its length must fall through to the base controller.
        Assert.Equal(HumanoidClips.CreateController().GetClipLength("Walk"), o.GetClipLength("Walk"));
    }

    [Fact]
    public void BadReferencesAreLoggedAndGiveNothingOrAPlainOverride()
    {
        Assert.Null(AnimationAssets.LoadController("Assets/Res/Entity/Animator/Missing.controller"));
        // The document needs its own path inside it before WriteAsset has returned that path, so
        // it is spelled out here. It must match the relative name in the first argument.
        var self = WriteAsset("Res/Entity/Animator/Self.overrideController", Override("Assets/Res/Entity/Animator/Self.overrideController"));
        var o = AnimationAssets.LoadOverrideController(self);
        Assert.NotNull(o);                      // the document itself is fine …
        Assert.Null(o!.runtimeAnimatorController); // … but it cannot override itself
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("refers to itself"));
        var broken = WriteAsset("Res/Entity/Animator/Broken.controller", "{ nope");
        Assert.Null(AnimationAssets.LoadController(broken));
    }

    [Fact]
    public void TemplateAnimatorFindsItsControllerByPath()
    {
        var ctlPath = WriteAsset("Res/Entity/Animator/Zombie.controller", Controller);
        // The Arm child matches the curve path "Arm" under the Animator's object. Without that
        // child the Idle clip would have nothing to move.
        var prefab = WriteAsset("Res/Entity/Role/Zombie.prefab", $$"""
        { "objects": [
            { "id": 1, "name": "Zombie", "components": [ { "type": "Ashveil.Engine.Animation.Animator", "controllerPath": "{{ctlPath}}", "m_Speed": 2 } ] },
            { "id": 2, "name": "Arm", "parent": 1 } ] }
        """);
        var t = ResourceLoader.Load<Template>(prefab)!;
        Assert.NotNull(t);
        var go = t.Instantiate();
        var an = go.GetComponent<Animator>()!;
        Assert.Equal(2f, an.speed);
        Host.Step();
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Both Idle keys are 1, so x is 1 whatever the frame length or the animator's speed of 2.
        Assert.Equal(1f, go.transform.Find("Arm")!.localPosition.X);
        Assert.Equal(1.5f, an.GetClipLength("Reload1"));
    }

    [Fact]
    public void AsyncLoadAnswersInALaterFrame()
    {
        var ctlPath = WriteAsset("Res/Entity/Animator/Zombie.controller", Controller);
        RuntimeAnimatorController? got = null;
        string? failed = null;
        AnimationAssets.LoadControllerAsync(ctlPath, 32, (_, c) => got = c);
        // The missing file is reported through the second callback, which receives the path and
        // the error.
        AnimationAssets.LoadControllerAsync("Assets/Res/Entity/Animator/Nope.overrideController", 32, (_, _) => { }, (p, e) => failed = p);
        // Nothing is delivered inside the call itself; within two frames both the result and the
        // failure have arrived.
        Assert.Null(got);
        Host.Step(2);
        Assert.NotNull(got);
        Assert.Equal("Zombie", got!.name);
        Assert.NotNull(failed);
    }
}
