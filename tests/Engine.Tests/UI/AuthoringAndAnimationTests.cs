/*
 * Checks that a UI form built in code survives conversion to a document and back, and that clips
 * and tweens bring UI values to the expected numbers. The form test goes from node builder to
 * document, template and instantiated copy, and makes its assertions on the copy. The animation
 * tests move time on by stepping Host and read the components in between, so each expected value
 * depends on the steps taken before it.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.UI;

public class AuthoringAndAnimationTests : UITestBase
{
    [Fact]
    public void A_built_form_round_trips_through_a_template_document()
    {
        var form = UINode.Wrap(new GameObject("TestForm", rect: true));
        form.Stretch();
        var tabs = form.Child("Tabs").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -40).Size(600, 100).Horizontal(spacing: 10);
        var group = tabs.Add<ToggleGroup>();
        tabs.Child("WorkshopPage").Size(290, 100).Image(Color.gray).Toggle(group, isOn: true).Label("工坊");
        tabs.Child("WeaponPage").Size(290, 100).Image(Color.gray).Toggle(group).Label("武器");
        form.Child("Hp").Size(300, 30).Image(Color.red).Filled(Image.FillMethod.Horizontal, 0.25f);
        form.Child("Rich").Size(300, 80).Text("剩余<color=red>4</color>", 40);
        var json = form.ToDocument();

        var template = DocumentLoader.LoadTemplate(json, "Assets/Res/UIForms/TestForm.prefab");
        Assert.NotNull(template);
        var canvas = NewCanvas();
        var copy = template!.Instantiate(canvas.rect);
        // Layout has to run before the rect sizes are compared and before the tap, which takes its
        // screen point from where the toggle lies.
        Canvas.ForceUpdateCanvases();

        var t = copy.transform;
        var hp = t.Find("Hp")!.GetComponent<Image>()!;
        Assert.Equal(Image.Type.Filled, hp.type);
        Assert.Equal(0.25f, hp.fillAmount);
        Assert.Equal(Color.red, hp.color);
        Assert.Equal("剩余<color=red>4</color>", t.Find("Rich")!.GetComponent<Text>()!.text);
        var work = t.Find("Tabs/WorkshopPage")!.GetComponent<Toggle>()!;
        var weapon = t.Find("Tabs/WeaponPage")!.GetComponent<Toggle>()!;
        // The copied toggle must point at the copy's own group; the tap below can turn the other
        // tab off only through that link.
        Assert.Same(t.Find("Tabs")!.GetComponent<ToggleGroup>(), weapon.group);
        Assert.True(work.isOn);
        Assert.Equal(new Vector2(0, -40), ((RectTransform)t.Find("Tabs")!).anchoredPosition);
        Assert.Equal(canvas.rect.rect.size, ((RectTransform)t).rect.size);

        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(weapon.gameObject));
        Assert.True(weapon.isOn);
        Assert.False(work.isOn);
    }

    static AnimationClip FadeInClip()
    {
        var clip = new AnimationClip("Panel_In");
        // An empty path animates the object that holds the Animation, while "Bar" names its child.
        // The type is a full name here and a short one below, and the test needs both to resolve.
        clip.SetCurve("", "alpha", Curve(0, 0, 0.5f, 1), typeof(CanvasGroup).FullName);
        clip.SetCurve("Bar", "fillAmount", Curve(0, 0, 0.5f, 1), nameof(Image));
        clip.SetCurve("Bar", "anchoredPosition.y", Curve(0, -100, 0.5f, 0), nameof(RectTransform));
        clip.SetCurve("Bar", "color.a", Curve(0, 0.2f, 0.5f, 1), nameof(Image));
        return clip;
    }

    static AnimationCurve Curve(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    [Fact]
    public void A_named_clip_plays_on_ui_values_from_its_start_in_unscaled_time()
    {
        var panel = NewCanvas().Child("Panel").Size(400, 200).Group();
        panel.Child("Bar").Size(300, 20).Image(Color.white).Filled(Image.FillMethod.Horizontal, 1f);
        var anim = panel.Add<Ashveil.Engine.Animation.Animation>();
        anim.playAutomatically = false;
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.AddClip(FadeInClip(), "Panel_In");
        Time.timeScale = 0f;                                  // a paused game: UI clips still run
        Host.Step();
        var group = panel.Get<CanvasGroup>()!;
        var bar = (RectTransform)panel.rect.Find("Bar")!;
        var img = bar.GetComponent<Image>()!;

        Assert.True(anim.Play("Panel_In"));
        // No step has run since Play, so Play itself must apply the first key.
        Assert.Equal(0f, group.alpha);
        Host.StepSeconds(0.25f);
        // A quarter second is half of the 0.5 s curves: alpha and fill run from 0 to 1, giving
        // 0.5, and y runs from -100 to 0, giving -50.
        AssertNear(0.5f, group.alpha, 0.05f);
        AssertNear(0.5f, img.fillAmount, 0.05f);
        AssertNear(-50f, bar.anchoredPosition.Y, 5f);
        // The total is now 0.75 s, past the last key, so the end values must hold exactly, with no
        // tolerance.
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, img.color.a);
        Assert.Equal(0f, bar.anchoredPosition.Y);

        anim.Play("Panel_In");                                 // again: from the start
        Assert.Equal(0f, group.alpha);
        Assert.False(anim.Play("Missing"));
        Time.timeScale = 1f;
    }

    [Fact]
    public void Fill_and_alpha_tweens_reach_their_ends()
    {
        var node = NewCanvas().Child("Cast").Size(200, 20).Image(Color.white).Filled(Image.FillMethod.Horizontal, 0f).Group();
        bool done = false;
        node.Get<Image>()!.TweenFillAmount(1f, 0.5f).OnComplete(() => done = true);
        node.Get<CanvasGroup>()!.TweenAlpha(0f, 0.5f).SetUpdate(true);
        // 0.6 s runs past both 0.5 s tweens, so the exact end values can be compared.
        Host.StepSeconds(0.6f);
        Assert.True(done);
        Assert.Equal(1f, node.Get<Image>()!.fillAmount);
        Assert.Equal(0f, node.Get<CanvasGroup>()!.alpha);
    }
}
