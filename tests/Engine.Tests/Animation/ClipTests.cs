/*
 * Checks keyframe curves alone, then clips that write curve values into live objects. The curve
 * tests call Evaluate directly, with and without a cursor. The playback tests first build a
 * HeadlessHost with a 0.1 s frame, then the objects, the clips and either an Animator with a
 * controller or the legacy Animation component. Time passes only through host.Step, so an expected
 * value is the curve read at steps times 0.1 s, after wrapping or clamping. TestMask supplies
 * members of several kinds for a clip to bind to.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Animation;

/// <summary>A spotlight mask whose radii a clip drives (the guide form reads them).</summary>
public class TestMask : Behaviour
{
    public float m_MaxR;
    /// <summary>
    /// Private on purpose of the binding check: the clip must reach it by field name, and MinR only
    /// reads it back. The start value 7 differs from the 30 and 0 asserted later, so an unbound
    /// curve would show.
    /// </summary>
    [SerializeField] float m_MinR = 7;
    public float MinR => m_MinR;
    public int Steps { get; set; }
    public bool Lit;
    public Vector2 Offset;
}

public class ClipTests
{
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(CurveInterpolation.Constant, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Hermite, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 9f, 10f)]
    public void CurvesInterpolateBetweenKeysAndHoldOutside(CurveInterpolation mode, float t, float expected)
    {
        var c = new AnimationCurve(mode, new Keyframe(1, 10), new Keyframe(0, 0)); // unsorted on purpose
        // With equal slopes at both ends the tangent terms cancel at the midpoint, leaving (0 +
        // 10) / 2 = 5.
        if (mode == CurveInterpolation.Hermite) c.SmoothTangents();
        Assert.Equal(expected, c.Evaluate(t), 3);
    }

    [Theory]
    [InlineData(new[] { 0.1f, 0.5f, 1.2f, 2.9f, 3.5f })]            // forward, a key a frame or several
    [InlineData(new[] { 3.5f, 2.9f, 1.0f, 0.05f })]                // backward (a ping-pong or a state played anew)
    [InlineData(new[] { 0.5f, 3.9f, 0.5f, 2.0f, 2.0f, 4.5f, -1f, 1.5f })] // jumps, keys met exactly, outside both ends
    public void A_curve_sampled_on_from_its_last_keys_gives_what_a_fresh_search_gives(float[] times)
    {
        // Two keys at 2 s: the jump there must come out the same either way.
        var keys = new[] { new Keyframe(0, 0), new Keyframe(1, 4), new Keyframe(2, 1), new Keyframe(2, 6), new Keyframe(3, -2), new Keyframe(4, 3) };
        foreach (var mode in new[] { CurveInterpolation.Linear, CurveInterpolation.Hermite, CurveInterpolation.Constant })
        {
            var c = new AnimationCurve(mode, keys);
            if (mode == CurveInterpolation.Hermite) c.SmoothTangents();
            // One cursor lives through the whole list of times, so each lookup starts from where
            // the previous one ended; a new cursor per time would test nothing but the first
            // search.
            var cursor = default(AnimationCurve.Cursor);
            // Compared without a tolerance: both overloads must give the very same float, also at
            // 2 s where two keys meet.
            foreach (float t in times) Assert.Equal(c.Evaluate(t), c.Evaluate(t, ref cursor));
            // Fewer keys put in while a player holds a cursor past them.
            c.keys = new[] { new Keyframe(0, 1), new Keyframe(1, 2) };
            // The cursor still refers to the six-key curve here, so the lookup must cope with a
            // stale position and not index beyond the two new keys.
            Assert.Equal(c.Evaluate(0.5f), c.Evaluate(0.5f, ref cursor));
        }
    }

    [Fact]
    public void HermiteUsesTangents()
    {
        // Flat ends make an ease: slow start, the midpoint at half, symmetric.
        var ease = new AnimationCurve(CurveInterpolation.Hermite, new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        // With flat ends the curve is 3t² - 2t³, which at 0.1 gives 0.028, well under the straight
        // line's 0.1.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        // A slope of 1 on both ends is a straight line.
        var line = new AnimationCurve(CurveInterpolation.Hermite, new Keyframe(0, 0, 1, 1), new Keyframe(2, 2, 1, 1));
        Assert.Equal(0.3f, line.Evaluate(0.3f), 4);
        // Smooth tangents pass through each key and take the slope of the neighbours in between.
        var s = AnimationCurve.Smooth((0, 0), (1, 5), (2, 10));
        Assert.Equal(5f, s.Evaluate(1), 4);
        // The middle slope comes from the outer keys: (10 - 0) / (2 - 0) = 5.
        Assert.Equal(5f, s[1].outTangent, 4);
        // Flat slopes at the keys would give only 5.14 here, so this fails if the smoothed tangent
        // is stored but not used.
        Assert.True(s.Evaluate(1.1f) > 5.4f);
    }

    [Fact]
    public void ClipDrivesComponentFieldsPropertiesAndActiveFlags()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("GuideTips");
        var maskGo = new GameObject("Mask");
        maskGo.transform.SetParent(go.transform, false);
        var mask = maskGo.AddComponent<TestMask>();
        var tip = new GameObject("Tip");
        tip.transform.SetParent(go.transform, false);
        // Starts inactive, so the clip has to find and switch on a child that is off.
        tip.SetActive(false);

        var clip = new AnimationClip("Mask") { wrapMode = WrapMode.Once };
        clip.SetCurve("Mask", "m_MaxR", AnimationCurve.Linear((0, 100), (1, 200)), "TestMask");
        // Names the component by its full type name, while the neighbouring curves use the short
        // one; both forms must resolve.
        clip.SetCurve("Mask", "m_MinR", AnimationCurve.Linear((0, 50), (1, 0)), typeof(TestMask).FullName);
        clip.SetCurve("Mask", "Steps", AnimationCurve.Linear((0, 0), (1, 10)), "TestMask");
        // A bool is driven by numbers: 0 reads as false and 1 as true, with the change at the 0.5
        // s key.
        clip.SetCurve("Mask", "Lit", new AnimationCurve(CurveInterpolation.Constant, new Keyframe(0, 0), new Keyframe(0.5f, 1)), "TestMask");
        // Drives one part of the vector, in lower case although the .NET field is Y; X must keep
        // its 0.
        clip.SetCurve("Mask", "Offset.y", AnimationCurve.Linear((0, 0), (1, -4)), "TestMask");
        // No component type is given, since activeSelf belongs to the GameObject itself.
        clip.SetCurve("Tip", "activeSelf", new AnimationCurve(CurveInterpolation.Constant, new Keyframe(0, 0), new Keyframe(0.3f, 1)));
        clip.SetCurve("Mask", "NoSuchField", AnimationCurve.Constant(1), "TestMask");   // skipped with a warning
        clip.SetCurve("Nowhere", "m_MaxR", AnimationCurve.Constant(1), "TestMask");     // path missing: skipped

        var ctl = new AnimatorController("Guide");
        ctl.AddLayer("Base").AddState("Mask", clip);
        ctl.layers[0].defaultState = "Mask";
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = ctl;

        host.Step(4); // 0.4 s
        // At 0.4 s: 100 + 0.4 × 100 = 140, and likewise 50 - 20 = 30 for MinR. These also show
        // that the two unbindable curves did not stop the others.
        Assert.Equal(140f, mask.m_MaxR, 3);
        Assert.Equal(30f, mask.MinR, 3);
        Assert.Equal(4, mask.Steps);
        Assert.False(mask.Lit);
        Assert.Equal(-1.6f, mask.Offset.Y, 3);
        Assert.Equal(0f, mask.Offset.X);
        Assert.True(tip.activeSelf);
        host.Step(2);
        Assert.True(mask.Lit);
        // Reaches 1.6 s, past the 1 s end, where a clip played once must hold its last values
        // rather than rewind.
        host.Step(10);
        Assert.Equal(200f, mask.m_MaxR, 3);
        Assert.Equal(0f, mask.MinR, 3);
    }

    [Fact]
    public void UiClipDrivesRectTransformParts()
    {
        var host = new HeadlessHost(0.1f);
        var canvas = new GameObject("Canvas", rect: true);
        var panel = new GameObject("TimePanel", rect: true);
        panel.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)panel.transform;
        rt.anchoredPosition = new Vector2(5, 300);
        var clip = new AnimationClip("TimeLine_In");
        clip.SetCurve("TimePanel", "anchoredPosition.y", AnimationCurve.Linear((0, 300), (0.5f, 0)), "RectTransform");
        var ctl = new AnimatorController("Hud");
        var l = ctl.AddLayer("Base");
        l.AddState("TimeLine_In", clip);
        l.AddState("Idle", null);
        // The default state has no clip, so the panel is left alone until Play is called.
        l.defaultState = "Idle";
        var an = canvas.AddComponent<Animator>();
        an.runtimeAnimatorController = ctl;
        // Needed because timeScale is 0 below: on scaled time the state would never advance.
        an.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0; // the HUD animates while the fight is paused
        an.Play("TimeLine_In", 0, 0);
        host.Step(2);
        // 0.2 s into a 0.5 s slide is 40%, so y = 300 - 120 = 180, while x keeps the 5 set by
        // hand.
        Assert.Equal(new Vector2(5, 180), rt.anchoredPosition);
        host.Step(5);
        Assert.Equal(new Vector2(5, 0), rt.anchoredPosition);
    }

    [Fact]
    public void SameClipOnManyObjectsBindsEachOnce()
    {
        var host = new HeadlessHost(0.1f);
        var clip = new AnimationClip("Spin") { wrapMode = WrapMode.Loop };
        clip.SetCurve("", "localEulerAngles.y", AnimationCurve.Linear((0, 0), (1, 90)));
        clip.SetCurve("", "localScale.x", AnimationCurve.Linear((0, 1), (1, 3)));
        var ctl = new AnimatorController();
        ctl.AddLayer("Base").AddState("Spin", clip);
        ctl.layers[0].defaultState = "Spin";
        var objs = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var g = new GameObject("G" + i);
            // The three objects share one controller and one clip, yet each must get the values on
            // its own transform; the empty path means the object holding the Animator.
            g.AddComponent<Animator>().runtimeAnimatorController = ctl;
            objs.Add(g);
        }
        host.Step(5);
        foreach (var g in objs)
        {
            // Halfway through the 1 s clip: 90 / 2 = 45 degrees, and an x scale of 1 + 2 / 2 = 2.
            // The y scale has no curve and stays 1.
            Assert.Equal(45f, g.transform.localEulerAngles.Y, 2);
            Assert.Equal(2f, g.transform.localScale.X, 3);
            Assert.Equal(1f, g.transform.localScale.Y, 3);
        }
    }

    [Fact]
    public void LegacyPlayerPlaysClipsByNameWithWrapModes()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("Weapon");
        // Written in full because plain Animation would resolve to this test's own namespace.
        var a = go.AddComponent<Ashveil.Engine.Animation.Animation>();
        var broken = new AnimationClip("Broken") { wrapMode = WrapMode.Once };
        broken.SetCurve("", "localPosition.y", AnimationCurve.Linear((0, 0), (0.5f, -1)));
        var spin = new AnimationClip("Spin") { wrapMode = WrapMode.Loop };
        spin.SetCurve("", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (1, 100)));
        a.AddClip(broken, "Broken");
        a.AddClip(spin, "Spin");

        // Adding clips starts nothing, and an unknown name makes Play return false instead of
        // throwing.
        Assert.False(a.isPlaying);
        Assert.False(a.Play("Missing"));
        Assert.True(a.Play("Broken"));
        Assert.True(a.IsPlaying("Broken"));
        host.Step(3);
        Assert.Equal(-0.6f, go.transform.localPosition.Y, 3);
        host.Step(3);
        Assert.False(a.isPlaying, "a clip played once stops at its end");
        Assert.Equal(-1f, go.transform.localPosition.Y, 3);

        Assert.True(a.Play("Spin"));
        host.Step(15);
        Assert.True(a.isPlaying);
        // 1.5 s wraps in the 1 s loop to 0.5 s, hence 50.
        Assert.Equal(50f, go.transform.localEulerAngles.Z, 2);
        Assert.Equal(-1f, go.transform.localPosition.Y, 3); // what the stopped clip left stays
        a.Stop();
        host.Step(2);
        // Stop freezes the pose where it was; it does not return the object to its start.
        Assert.Equal(50f, go.transform.localEulerAngles.Z, 2);

        // The player's mode must win over the clip's own Loop: after 1.5 s looping would read 50,
        // clamping reads 100 and still counts as playing.
        a.wrapMode = WrapMode.ClampForever;
        a.Play("Spin");
        host.Step(15);
        Assert.True(a.isPlaying);
        Assert.Equal(100f, go.transform.localEulerAngles.Z, 2);
        Assert.Equal(2, a.GetClipCount());
        Assert.Null(a.GetClip("Nope"));
    }

    [Fact]
    public void LegacyPlayerStartsItsDefaultClip()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("Prop");
        // Kept inactive while the component is added, so the default clip is already assigned when
        // activation starts playback.
        go.SetActive(false);
        var a = go.AddComponent<Ashveil.Engine.Animation.Animation>();
        var c = new AnimationClip("Idle") { wrapMode = WrapMode.Loop };
        c.SetCurve("", "localPosition.x", AnimationCurve.Linear((0, 0), (1, 1)));
        a.clip = c;
        go.SetActive(true);
        host.Step(3);
        Assert.True(a.IsPlaying("Idle"));
        // The curve moves one unit a second, so x equals the played time; the range accepts 0.2 as
        // well as 0.3, leaving room for a start one frame late.
        Assert.InRange(go.transform.localPosition.X, 0.15f, 0.35f);
    }
}
