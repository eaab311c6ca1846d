using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The guide spotlight form: one touch root per guide, laid over the HUD control it teaches at the HUD's own
/// coordinates, the tapping finger, and the full-screen mask that draws the spotlight.
/// </summary>
public static class GuideForms
{
    static readonly Color Highlight = new(1f, 0.85f, 0.35f, 0.35f);
    static readonly Color FingerFace = new(1f, 0.93f, 0.82f, 1f);

    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("GuideTipsForm", GuideTipsForm),
    };

    public static UINode GuideTipsForm()
    {
        var root = Forms.FormRoot("GuideTipsForm");
        var form = root.Add<Ashveil.GuideTipsForm>();

        // Drawn first, so the highlighted control and its finger stay above the darkness; it eats every other tap.
        var mask = root.Child("m_Mask").Stretch().Image(Color.black);
        var image = mask.Get<Image>()!;
        image.material = new UIMaterial(UIMaterial.Spotlight);
        form.m_Mask = image;
        var maskAnim = mask.Add<SpotlightMaskAnim>();
        maskAnim.m_Form = form;
        form.m_MaskAnim = maskAnim;
        // Over the first slots of the opened bag, for the slide the finger shows.
        var slide = mask.Child("BagSlideButton").Anchor(0.5f, 0.5f).Pos(-320, 575).Size(200, 200).Image(Highlight).Button().Active(false);
        slide.Add<ButtonCall>().m_Method = "TouchGuide";

        // Same places as the HUD's backpack button, weapon panel and small beeper.
        var bag = root.Child("Bag").Anchor(0, 0).Pivot(0, 0).Pos(40, 1140).Size(130, 130).Image(Highlight).Button();
        bag.Add<ButtonCall>().m_Method = "OpenBag";
        var melee = root.Child("Melee").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 40).Size(420, 150).Image(Highlight, raycast: false);
        melee.Child("Button").Stretch().Image(Color.clear).Button().Add<ButtonCall>().m_Method = "TouchGuide";
        var plane = root.Child("CallPlane").Anchor(1, 1).Pivot(1, 1).Pos(BeeperSmallX, BeeperSmallY).Size(BeeperSmallW, BeeperSmallH).Image(Highlight).Button();
        plane.Add<ButtonCall>().m_Method = "TouchGuide";
        form.m_Roots = new[]
        {
            Root(bag, GuideType.Bag, 0.5f),
            Root(melee, GuideType.Melee, 0.3f),
            Root(plane, GuideType.CallPlane, 0.5f),
        };
        foreach (var r in new[] { bag, melee, plane }) r.Active(false);

        var finger = root.Child("Finger").Anchor(0.5f, 0.5f).Pivot(0.3f, 1f).Pos(20, -20).Size(70, 110).Image(FingerFace, raycast: false).Active(false);
        finger.Child("Tip").Anchor(0.3f, 1f).Size(34, 34).Image(new Color(0.95f, 0.55f, 0.45f, 1f), raycast: false);
        var fingerAnim = finger.Add<HudAnim>();
        fingerAnim.m_Clips.Add("Tap");
        fingerAnim.m_Clips.Add("Slide");
        form.m_Finger = finger.gameObject.transform;
        form.m_FingerAnim = fingerAnim;
        return root;
    }

    /// <summary>
    /// The small beeper's corner on the HUD: top right, between the menu button and the quick bag's first row, so
    /// a held beeper never lies over a stack.
    /// </summary>
    public const float BeeperSmallX = -40, BeeperSmallY = -184, BeeperSmallW = 160, BeeperSmallH = 92;

    static Ashveil.GuideTipsForm.stGuideTipsForm Root(UINode node, GuideType guide, float fingerDelay) => new()
    {
        touchRoot = node.gameObject.transform,
        delayShowFinger = fingerDelay,
        timeScale = 0,
        guideType = guide,
    };
}
