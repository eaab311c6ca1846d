/*
 * Adds the two beepers to an existing HUD root and stores them on the main fight form. Build makes
 * the small pager and its talk line under the Normal node, then the big radio panel directly under
 * the root. Anim turns clip tuples into a BeeperAnim, and Button binds a click to a method by
 * name. The visible parts start inactive with their references already set. Build has to run after
 * the controls the big panel must cover, since later siblings are drawn on top.
 */
using Ashveil.Engine;
using static Ashveil.BeeperAnim;

namespace Ashveil.FormBuilder;

/// <summary>
/// The HUD's beepers: the small pager in the top right corner (where the helicopter guide's root lies), above
/// the quick bag, with its talk shown low in the middle like a subtitle, and the radio panel over a darkened
/// screen with its talk, continue, choice, helicopter and close buttons, drawn above every other HUD control.
/// </summary>
public static class HudBeeperWidgets
{
    static readonly Color PanelSolid = new(0.07f, 0.08f, 0.10f, 1f);
    static readonly Color TalkBg = new(0.13f, 0.16f, 0.14f, 0.95f);
    static readonly Color Pager = new(0.18f, 0.20f, 0.25f, 1f);
    static readonly Color PagerScreen = new(0.62f, 0.91f, 0.44f, 1f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color CallFace = new(0.20f, 0.45f, 0.25f, 1f);
    static readonly Color Glow = new(1f, 0.85f, 0.3f, 0.45f);
    static readonly Color Dark = new(0f, 0f, 0f, 0.65f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);
    static readonly Color ScreenText = new(0.08f, 0.18f, 0.06f, 1f);

    public const float TalkTextDelay = 0.5f;
    // The small beeper's talk spans this share of the width.
    const float TalkLeft = 0.42f, TalkRight = 0.74f;

    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0, Color? color = null)
        => Forms.Label(n, text, size, align, color ?? TextColor, languageId);

    /// <summary>
    /// Copies the tuples into clips in the given order: ("In", Kind.PopIn, 0.2f) becomes a clip
    /// named In of length 0.2. The group may be null, as it is for the answer buttons.
    /// </summary>
    static BeeperAnim Anim(UINode n, CanvasGroup? group, params (string Name, Kind Kind, float Length)[] clips)
    {
        var a = n.Add<BeeperAnim>();
        a.m_Group = group;
        a.m_Clips = clips.Select(c => new BeeperAnim.Clip { name = c.Name, kind = c.Kind, length = c.Length }).ToArray();
        return a;
    }

    /// <summary>
    /// A languageId of 0 adds no CustomText; the two answers use that, with an empty caption and
    /// the text handed out for filling later.
    /// </summary>
    static UINode Button(UINode parent, string name, string method, Color face, string caption, int languageId, out Text text)
    {
        var b = parent.Child(name).Image(face).Button();
        b.Add<ButtonCall>().m_Method = method;
        text = Label(b.Child("Text").Stretch(12, 8, 12, 8), caption, 42, languageId: languageId);
        return b;
    }

    public static void Build(UINode root, Ashveil.MainFightForm form)
    {
        // Normal has to exist already: a missing child would give null here and throw.
        var normal = UINode.Wrap(root.rect.Find("Normal")!.gameObject);
        form.m_SmallBeeper = Small(normal);
        form.m_BigBeeper = Big(root);
    }

    static BeeperSmall Small(UINode normal)
    {
        // Place and size come from GuideForms, so the guide's CallPlane highlight and the pager
        // stay on the same spot.
        var n = normal.Child("BeeperSmall").Anchor(1, 1).Pivot(1, 1)
            .Pos(GuideForms.BeeperSmallX, GuideForms.BeeperSmallY).Size(GuideForms.BeeperSmallW, GuideForms.BeeperSmallH);
        var group = n.Add<CanvasGroup>();
        group.blocksRaycasts = false;
        var small = n.Add<BeeperSmall>();
        // The clip names are read from the component's own fields, so it must be added before this
        // call.
        small.m_BeeperAnimtor = Anim(n, group,
            (small.m_AnimIn, Kind.SlideIn, 0.5f), (small.m_AnimOut, Kind.Mark, 0f), (small.m_Call, Kind.Ring, BeeperSmall.RingSeconds));
        // The pager's left edge is 40 + 160 = 200 from the right side, so an offset of 420 puts it
        // wholly outside.
        small.m_BeeperAnimtor.m_SlideFrom = new System.Numerics.Vector2(420, 0);
        // Negative insets make the glow 14 larger on all sides, 188 × 120 against 160 × 92. Built
        // before Body, it shows as a rim around it.
        n.Child("Guide").Stretch(-14, -14, -14, -14).Image(Glow, raycast: false).Active(false);
        var body = n.Child("Body").Stretch(12, 4, 12, 4).Image(Pager, raycast: false);
        body.Child("Screen").Stretch(12, 26, 12, 10).Image(PagerScreen, raycast: false);
        body.Child("Key").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 6).Size(50, 14).Image(ButtonFace, raycast: false);

        // Low in the middle, between the stick's base and the fire button and above the weapon panel: the top of
        // the screen holds the task card, the count and the quick bag, and a talk there would cover one of them.
        var talk = normal.Child("BeeperTalk").Anchors(TalkLeft, 0, TalkRight, 0).Pivot(0.5f, 0).Pos(0, 215).Size(0, 150).Image(TalkBg, raycast: false);
        // The talk is a sibling of the pager, not a child, so the pager's group does not cover it,
        // and hiding the pager leaves the talk as it is.
        var talkGroup = talk.Add<CanvasGroup>();
        talkGroup.blocksRaycasts = false;
        small.m_TalkAnim = Anim(talk, talkGroup, (small.m_TalkAnimNameIn, Kind.FadeIn, 0.3f));
        small.m_TalkText = Label(talk.Child("Text").Stretch(16, 8, 16, 8), string.Empty, 32, TextAnchor.MiddleLeft, color: PagerScreen);
        small.m_TalkNode = talk.Active(false).gameObject;
        small.m_TalkTextDely = TalkTextDelay;
        n.Active(false);
        return small;
    }

    static BeeperBig Big(UINode root)
    {
        // The holder stays active but has no image, so it takes no taps while its children are
        // off. Child order matters: Black, then Mask, then Panel on top.
        var holder = root.Child("BeeperBig").Stretch();
        var big = holder.Add<BeeperBig>();
        big.m_TalkTextDely = TalkTextDelay;

        var black = holder.Child("Black").Stretch().Image(Dark, raycast: false);
        var blackGroup = black.Add<CanvasGroup>();
        blackGroup.blocksRaycasts = false;
        big.m_BlackAnimator = Anim(black, blackGroup, (big.m_BlackIn, Kind.FadeIn, 0.4f), (big.m_BlackOut, Kind.FadeOut, 0.4f));
        black.Active(false);
        // Eats every touch outside the panel while a line is being said.
        big.m_Mask = holder.Child("Mask").Stretch().Image(Color.clear).Active(false).gameObject;

        var panel = holder.Child("Panel").Anchor(0.5f, 0.5f).Size(900, 1000).Image(PanelSolid);
        var panelGroup = panel.Add<CanvasGroup>();
        big.m_BeeperAnimator = Anim(panel, panelGroup, (big.m_InAnim, Kind.PopIn, 0.25f), (big.m_OutAnim, Kind.PopOut, 0.25f));
        big.m_BeeperNode = panel.gameObject;
        // With anchors across the full width, -60 means 60 narrower than the panel: 840 of 900.
        var head = panel.Child("Head").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -30).Size(-60, 110).Image(Pager, raycast: false);
        head.Child("Screen").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(20, 0).Size(70, 70).Image(PagerScreen, raycast: false);
        Label(head.Child("Title").Stretch(110, 0, 20, 0), "Beeper", 46, TextAnchor.MiddleLeft, languageId: 9000655);

        var talk = panel.Child("Talk").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -170).Size(-60, 420).Image(TalkBg, raycast: false);
        var talkGroup = talk.Add<CanvasGroup>();
        talkGroup.blocksRaycasts = false;
        big.m_TalkAnim = Anim(talk, talkGroup, (big.m_TalkAnimNameIn, Kind.FadeIn, 0.3f));
        big.m_TalkText = Label(talk.Child("Text").Stretch(30, 20, 30, 20), string.Empty, 44, TextAnchor.UpperLeft, color: PagerScreen);
        big.m_TalkNode = talk.Active(false).gameObject;

        // Continue lies 610 to 710 below the panel's top and the answers 610 to 840, so the two
        // would overlap if shown together; both start hidden.
        big.m_NpcTalkBtn = Button(panel, "Continue", nameof(Ashveil.MainFightForm.BeeperShowNextTalk), ButtonFace, "Continue", 9100001, out _)
            .Anchor(1, 1).Pivot(1, 1).Pos(-30, -610).Size(300, 100).Active(false).gameObject;

        var choices = panel.Child("UserTalk").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 160).Size(-60, 230);
        big.m_UserTalkAnimator = Anim(choices, null, ("In", Kind.PopIn, 0.2f));
        // Runs the same method as the Plane button. The button is inactive in its own right, so it
        // and its parent both have to be activated before it shows.
        big.m_UserTalkBtn1 = Button(choices, "Btn1", nameof(Ashveil.MainFightForm.BeeperGoCamp), CallFace, string.Empty, 0, out var t1)
            .Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 108).Active(false).gameObject;
        big.m_UserTalkBtn2 = Button(choices, "Btn2", nameof(Ashveil.MainFightForm.BeeperCloseUserTalk), ButtonFace, string.Empty, 0, out var t2)
            .Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 0).Size(0, 108).Active(false).gameObject;
        big.m_UserTalkText1 = t1;
        big.m_UserTalkText2 = t2;
        big.m_UserTalk = choices.Active(false).gameObject;

        // Kept as a Button component rather than a GameObject, and left active, so it appears
        // together with the panel.
        big.m_PlaneBtn = Button(panel, "Plane", nameof(Ashveil.MainFightForm.BeeperGoCamp), CallFace, "Call the helicopter", 9000653, out _)
            .Anchor(0, 0).Pivot(0, 0).Pos(30, 30).Size(480, 110).Get<Button>();
        Button(panel, "Close", nameof(Ashveil.MainFightForm.BeeperClose), ButtonFace, "Close", 9100014, out _)
            .Anchor(1, 0).Pivot(1, 0).Pos(-30, 30).Size(300, 110);
        panel.Active(false);
        return big;
    }
}
