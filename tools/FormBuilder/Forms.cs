/*
 * Builds the toast and dialog trees, and supplies FormRoot and Label, which the other form
 * builders use too. All maps a name to a builder, and calling it returns a new tree. Full-screen
 * forms begin with FormRoot, while FightTips and Notice are rows of a fixed size without a canvas.
 * Builders store node references in the logic component's fields and bind buttons by method name,
 * so a rename on either side needs a look at both.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The form templates, laid out on the 1125 × 2436 portrait reference: dark translucent panels, white text
/// in the built-in CJK-capable face. Child names are the ones the form logic looks up.
/// </summary>
public static class Forms
{
    public const string FontName = "DroidSansFallbackFull";

    /// <summary>
    /// These colours are private to this class. FightForms has its own set with other alphas (its
    /// Panel is 0.92), so a change here does not carry over.
    /// </summary>
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.90f);
    static readonly Color Strip = new(0f, 0f, 0f, 0.62f);
    static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color ButtonYes = new(0.20f, 0.42f, 0.30f, 1f);
    static readonly Color Muted = new(0.75f, 0.77f, 0.80f, 1f);
    static readonly Color Accent = new(0.96f, 0.70f, 0.20f, 1f);

    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("CommonToast", CommonToast),
        ("FightTips", FightTips),
        ("Notice", Notice),
        ("ConfirmForm", ConfirmForm),
        ("SystemNoticeForm", SystemNoticeForm),
    };

    /// <summary>A form root: a rect that fills its group, with its own canvas, group and raycaster.</summary>
    internal static UINode FormRoot(string name)
    {
        var n = UINode.Wrap(new GameObject(name, rect: true));
        n.Stretch();
        var c = n.Add<Canvas>();
        // A nested canvas inherits its parent's sorting unless this is set; the order itself is
        // not chosen here.
        c.overrideSorting = true;
        n.Add<CanvasGroup>();
        // A canvas of its own also needs its own raycaster, or the buttons below it get no taps.
        n.Add<GraphicRaycaster>();
        return n;
    }

    internal static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, int languageId = 0)
    {
        // Only a positive id attaches CustomText; with 0 the node just holds the text passed in.
        if (languageId > 0) n.Add<CustomText>().SetContent(languageId);
        n.Text(text, size, align, color ?? Color.white);
        var t = n.Get<Text>()!;
        t.fontName = FontName;
        return t;
    }

    /// <summary>A button with a caption child "Text", bound to a form method by name.</summary>
    static (UINode node, Text caption) Button(UINode parent, string name, string caption, string method, Color face, int languageId = 0)
    {
        // The caption is returned along with the node because ConfirmForm's three-way card has to
        // hand its captions to the form. The caller places the node.
        var b = parent.Child(name).Image(face).Button();
        b.Add<ButtonCall>().m_Method = method;
        var t = Label(b.Child("Text").Stretch(12, 8, 12, 8), caption, 48, languageId: languageId);
        return (b, t);
    }

    // ---- toasts ----

    public static UINode CommonToast()
    {
        var root = FormRoot("CommonToast");
        // Toasts never take a tap meant for the HUD below.
        var group = root.Get<CanvasGroup>()!;
        group.blocksRaycasts = false;
        group.interactable = false;
        var toast = root.Add<CommonToast>();

        // Pinned by its top edge 300 below the screen's top and filled downwards, so rows already
        // shown keep their place when one is added under them.
        var notices = root.Child("NoticeRoot").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -300).Size(1040, 640)
            .Vertical(spacing: 14, controlWidth: true);
        notices.Get<VerticalLayoutGroup>()!.childAlignment = TextAnchor.UpperCenter;
        // The top edge is 420 above the middle. Rows of FightTips' size, 116 high with 16 between,
        // fit seven times: 7 × 116 + 6 × 16 = 908 of 960.
        var tips = root.Child("TipsRoot").Anchor(0.5f, 0.5f).Pivot(0.5f, 1).Pos(0, 420).Size(1000, 960)
            .Vertical(spacing: 16, controlWidth: true);
        tips.Get<VerticalLayoutGroup>()!.childAlignment = TextAnchor.UpperCenter;

        toast.m_NoticeRoot = notices.rect;
        toast.m_TipsRoot = tips.rect;
        return root;
    }

    public static UINode FightTips()
    {
        // The row has no canvas of its own, so it is drawn only once it sits under one.
        var root = UINode.Wrap(new GameObject("FightTips", rect: true)).Size(1000, 116).Image(Strip, raycast: false);
        var tips = root.Add<FightTips>();
        tips.m_Group = root.Add<CanvasGroup>();
        tips.m_AnimName = "Show";
        tips.m_Text = Label(root.Child("Text").Stretch(28, 6, 28, 6), "", 44);
        return root;
    }

    public static UINode Notice()
    {
        var root = UINode.Wrap(new GameObject("Notice", rect: true)).Size(1040, 150);
        root.Add<AutoHide>().m_StayTime = 2.5f;
        var bg = root.Child("Bg").Stretch().Image(Panel, raycast: false);
        // Centred 70 from the left and 56 wide, the icon ends at 98; the text starts at 130.
        bg.Child("Icon").Anchor(0, 0.5f).Pos(70, 0).Size(56, 56).Image(Accent, raycast: false);
        Label(bg.Child("Text").Stretch(130, 10, 36, 10), "", 44, TextAnchor.MiddleLeft);
        return root;
    }

    // ---- dialogs ----

    public static UINode ConfirmForm()
    {
        // Holds three alternative cards in the same place, with YesNo active at the start. Whoever
        // shows another card has to turn the active one off, as they overlap.
        var root = FormRoot("ConfirmForm");
        var form = root.Add<ConfirmForm>();
        // Takes every tap behind the dialog.
        root.Child("Mask").Stretch().Image(Shade);

        var yesNo = root.Child("YesNo").Anchor(0.5f, 0.5f).Size(920, 640).Image(Panel);
        form.m_InfoYesNo = Label(yesNo.Child("Info").Stretch(60, 220, 60, 60), "", 50);
        Button(yesNo, "Yes", "Yes", "OnYes", ButtonYes, 9100011).node.Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-205, 60).Size(360, 130);
        Button(yesNo, "No", "No", "OnNo", ButtonFace, 9100012).node.Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(205, 60).Size(360, 130);
        form.m_YesNoNode = yesNo.gameObject;

        // "Yes" names this card and also a button in two of the cards, so look nodes up by path
        // rather than by name alone.
        var yes = root.Child("Yes").Anchor(0.5f, 0.5f).Size(920, 640).Image(Panel).Active(false);
        form.m_InfoYes = Label(yes.Child("Info").Stretch(60, 220, 60, 60), "", 50);
        Button(yes, "Yes", "OK", "OnYes", ButtonYes, 9100013).node.Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 60).Size(420, 130);
        form.m_YesNode = yes.gameObject;

        var three = root.Child("Three").Anchor(0.5f, 0.5f).Size(920, 1060).Image(Panel).Active(false);
        // The buttons start at 60, 220 and 380 and are 130 high, so the top one ends at 510 and
        // the text's bottom inset of 560 clears it by 50.
        form.m_InfoThree = Label(three.Child("Info").Stretch(60, 560, 60, 60), "", 50);
        (UINode node, Text caption) one = Button(three, "One", "", "One", ButtonFace);
        one.node.Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 380).Size(760, 130);
        var two = Button(three, "Two", "", "Two", ButtonFace);
        two.node.Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 220).Size(760, 130);
        var threeButton = Button(three, "Three", "", "Three", ButtonFace);
        threeButton.node.Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 60).Size(760, 130);
        // The three buttons are built with empty captions and no language id, so their words have
        // to come through these references.
        form.m_OnOneButtonText = one.caption;
        form.m_OnTwoButtonText = two.caption;
        form.m_OnThreeButtonText = threeButton.caption;
        form.m_ThreeNode = three.gameObject;
        return root;
    }

    public static UINode SystemNoticeForm()
    {
        var root = FormRoot("SystemNoticeForm");
        var form = root.Add<SystemNoticeForm>();
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(960, 1000).Image(Panel);
        card.Child("Bar").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 12).Image(Accent, raycast: false);
        // The bottom inset of 260 leaves 30 above Close, which ends at 110 + 120 = 230; CloseTips
        // fills 40 to 96 below it.
        form.m_Text = Label(card.Child("Text").Stretch(70, 260, 70, 90), "Notice", 50, TextAnchor.UpperLeft);
        var (close, _) = Button(card, "CloseBtn", "Close", "CloseNotice", ButtonFace, 9100014);
        close.Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 110).Size(420, 120);
        form.m_CloseBtn = close.gameObject;
        var tips = card.Child("CloseTips").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 40).Size(800, 56);
        Label(tips, "Tap Close to continue", 34, TextAnchor.MiddleCenter, Muted, 9100015);
        form.m_CloseTips = tips.gameObject;
        return root;
    }
}
