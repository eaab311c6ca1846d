/*
 * Feeds JSON text straight to AnimationDocuments and checks the controllers, clips and override
 * controllers that come out, without asset files. Reading and writing are also tested against each
 * other by sending a document through text and back. An override finds its base through a lookup
 * function passed by the test. ControllerJson is shared by three tests and packs many cases into
 * one document, so a change to it moves the counts and lengths they assert. Bad input must give
 * null or a reduced result, never an exception.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Animation;

public class AnimationDocumentTests
{
    /// <summary>
    /// The comment and the comma after the last clip are part of the test: the reader has to accept
    /// both. The text also holds a state whose clip does not exist, a transition without trigger or
    /// exit time, and a layer with no states.
    /// </summary>
    const string ControllerJson = """
    {
      // a role's controller, as authored under Assets/Res
      "name": "Zombie",
      "clips": [
        { "name": "Idle", "wrapMode": "Loop", "length": 1,
          "curves": [ { "path": "Hips/LegL", "property": "localEulerAngles.x", "keys": [[0, 0], [1, 0]] } ] },
        { "name": "Walk", "wrapMode": "Loop",
          "curves": [ { "path": "Hips/LegL", "property": "localEulerAngles.x", "interpolation": "Hermite",
                        "keys": [[0, -30], [0.5, 30], [1, -30]] } ] },
      ],
      "layers": [
        { "name": "Base", "defaultState": "Idle",
          "states": [
            { "name": "Idle", "clip": "Idle" },
            { "name": "Walk", "clip": "Walk", "speed": 2 },
            { "name": "Skill3", "clip": { "name": "Skill3", "length": 0.5, "curves": [] }, "loop": false },
            { "name": "Wait", "length": 0.75 },
            { "name": "Broken", "clip": "NotThere" }
          ],
          "transitions": [
            { "from": "Skill3", "to": "Walk", "trigger": "Skill3_Combo" },
            { "from": "Skill3", "to": "Idle", "exitTime": 1 },
            { "from": "*", "to": "Idle" }
          ] },
        { "name": "UpBody", "weight": 0.5, "mask": ["Hips/Spine"], "states": [] }
      ]
    }
    """;

    [Fact]
    public void ControllerDocumentGivesLayersStatesClipsAndTransitions()
    {
        var c = AnimationDocuments.ReadController(ControllerJson, source: "Zombie.controller")!;
        Assert.NotNull(c);
        Assert.Equal("Zombie", c.name);
        Assert.Equal(2, c.layers.Count);
        var l = c.layers[0];
        Assert.Equal("Idle", l.defaultState);
        Assert.Equal(5, l.states.Count);
        Assert.Equal(2f, l.FindState("Walk")!.speed);
        Assert.Equal(CurveInterpolation.Hermite, l.FindState("Walk")!.clip!.curves[0].curve.interpolation);
        Assert.Equal(1f, c.GetClipLength("Walk"));     // from the last key
        Assert.Equal(0.5f, c.GetClipLength("Skill3")); // inline clip
        Assert.Equal(0.75f, c.GetClipLength("Wait"));  // a timed state
        // An unknown clip name costs the state its clip, not its place: Broken is still among the
        // five states counted above.
        Assert.Null(l.FindState("Broken")!.clip);
        Assert.Equal(2, l.transitions.Count);          // the one with neither trigger nor exit time is dropped
        Assert.Equal(0.5f, c.layers[1].defaultWeight);
        Assert.Equal("Hips/Spine", Assert.Single(c.layers[1].mask));
        Assert.Null(c.layers[1].defaultState);

        // It plays: hermite keys swing the leg.
        var host = new HeadlessHost(0.05f);
        var go = new GameObject("Z");
        var hips = new GameObject("Hips"); hips.transform.SetParent(go.transform, false);
        var leg = new GameObject("LegL"); leg.transform.SetParent(hips.transform, false);
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = c;
        // Playback starts in Skill3 so that Walk can be reached only through the Skill3_Combo
        // transition.
        an.Play("Skill3", 0, 0);
        an.SetTrigger("Skill3_Combo");
        host.Step(5); // 0.25 s into Walk at speed 2 = clip time 0.5
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        float x = leg.transform.localEulerAngles.X;
        // An angle may read back as 0 to 360, so 350 is turned into -10 before the check. The key
        // at clip time 0.5 is 30; the upper bound allows only for rounding, the lower one is
        // loose.
        Assert.InRange(x > 180 ? x - 360 : x, 20f, 30.01f);
    }

    [Fact]
    public void ControllerRoundTripsThroughText()
    {
        var c = AnimationDocuments.ReadController(ControllerJson)!;
        var again = AnimationDocuments.ReadController(AnimationDocuments.WriteController(c))!;
        Assert.Equal(c.layers.Count, again.layers.Count);
        // The sequences are compared in order, so writing must keep the order of the states as
        // well as their names.
        Assert.Equal(c.layers[0].states.Select(s => s.name), again.layers[0].states.Select(s => s.name));
        Assert.Equal(c.layers[0].transitions.Count, again.layers[0].transitions.Count);
        // The four names cover the ways a length arises: stated on the clip, taken from the last
        // key, given by an inline clip, and stated on a state without a clip.
        foreach (var n in new[] { "Idle", "Walk", "Skill3", "Wait" }) Assert.Equal(c.GetClipLength(n), again.GetClipLength(n));
        var w0 = c.layers[0].FindState("Walk")!.clip!.curves[0].curve;
        var w1 = again.layers[0].FindState("Walk")!.clip!.curves[0].curve;
        // The curves are compared by sampling them, to four decimals. Both get the same t, so
        // rounding that builds up in the loop does not matter.
        for (float t = 0; t <= 1; t += 0.1f) Assert.Equal(w0.Evaluate(t), w1.Evaluate(t), 4);
    }

    [Fact]
    public void OverrideDocumentReplacesClipsOfItsController()
    {
        var baseCtl = AnimationDocuments.ReadController(ControllerJson)!;
        // Each override is a different case: a name from the document's own clip list, an inline
        // clip, a name that matches nothing, and null. Only the first two take effect, hence the
        // count of 2 below.
        const string json = """
        { "name": "Zombie_3", "controller": "Zombie",
          "clips": [ { "name": "Walk_Heavy", "length": 2, "wrapMode": "Loop", "curves": [] } ],
          "overrides": { "Walk": "Walk_Heavy", "Idle": { "name": "Idle_Heavy", "length": 3, "curves": [] },
                         "Skill3": "Missing", "Wait": null } }
        """;
        var o = AnimationDocuments.ReadOverrideController(json, n => n == "Zombie" ? baseCtl : null)!;
        Assert.NotNull(o);
        Assert.Same(baseCtl, o.runtimeAnimatorController);
        Assert.Equal(2, o.overridesCount);
        Assert.Equal(2f, o.GetClipLength("Walk"));
        Assert.Equal(3f, o.GetClipLength("Idle"));
        // The name "Missing" finds no clip, so Skill3 keeps the base's 0.5.
        Assert.Equal(0.5f, o.GetClipLength("Skill3"));
        var clips = o.animationClips.Select(c => c.name).ToList();
        Assert.Contains("Walk_Heavy", clips);
        // The clip list shows the replacement in place of the original, under the replacement's
        // own name.
        Assert.DoesNotContain("Walk", clips);

        var back = AnimationDocuments.ReadOverrideController(AnimationDocuments.WriteOverrideController(o, "Zombie"), _ => baseCtl)!;
        Assert.Equal(2f, back.GetClipLength("Walk"));
    }

    /// <summary>
    /// The cases are no text at all, text that breaks off, and valid JSON whose root is an array
    /// where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void DamagedDocumentsAreLoggedNotThrown(string text)
    {
        int errors = 0;
        void OnLog(LogLevel lv, string _) { if (lv >= LogLevel.Error) errors++; }
        // Log.Written outlives the test, so the handler is taken off in the finally block; left
        // on, it would go on counting after the test.
        Log.Written += OnLog;
        try
        {
            Assert.Null(AnimationDocuments.ReadController(text));
            Assert.Null(AnimationDocuments.ReadClip(text));
            Assert.Null(AnimationDocuments.ReadOverrideController(text, null));
        }
        finally { Log.Written -= OnLog; }
        // One error for each of the three readers: a bad document is reported once, and by each
        // reader on its own.
        Assert.Equal(3, errors);
    }

    [Fact]
    public void DamagedPartsAreSkipped()
    {
        // Of the first curve's keys only [0, 1] and [2, 3] are usable. The curve on "colour" and
        // the bare 7 are dropped, which leaves two curves. An unknown wrap mode becomes Once, and
        // an unknown interpolation does not cost the curve its place.
        var clip = AnimationDocuments.ReadClip("""
        { "name": "Bits", "wrapMode": "Sideways", "curves": [
            { "path": "A", "property": "localPosition.x", "keys": [[0, 1], ["x", 2], [1], [2, 3]] },
            { "path": "A", "property": "colour", "keys": [[0, 1]] },
            { "path": "A", "property": "localScale.y", "interpolation": "Wobbly", "keys": [{ "t": 0, "v": 1 }, { "t": 1, "v": 2 }] },
            7
        ] }
        """)!;
        Assert.NotNull(clip);
        Assert.Equal(WrapMode.Once, clip.wrapMode);
        Assert.Equal(2, clip.curves.Count);
        Assert.Equal(2, clip.curves[0].curve.length);
        // Halfway between 1 and 2 is 1.5, so the curve still blends between its keys; a stepped
        // curve would give 1 here.
        Assert.Equal(1.5f, clip.curves[1].curve.Evaluate(0.5f), 3);
        // No length is stated, so the latest key decides: the first curve ends at 2, the second at
        // 1.
        Assert.Equal(2f, clip.length);
    }
}
