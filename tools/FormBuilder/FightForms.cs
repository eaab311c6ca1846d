/*
 * Builds the node trees of the forms around a fight and hands the logic components the nodes they
 * work on. All maps a form name to a builder; the builders here create a fresh root, fill it and
 * return it. Dialogs are a full-screen mask, a card and buttons made by CallButton, while the
 * one-line announcements come from Banner, some by way of Card. The builders keep nothing between
 * calls, so their order does not matter.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>The forms around a fight: the death form, the exit question, the cards and banners, the pass list.</summary>
public static class FightForms
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.92f);
    static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    static readonly Color Strip = new(0f, 0f, 0f, 0.7f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color ButtonYes = new(0.20f, 0.42f, 0.30f, 1f);
    static readonly Color ButtonGo = new(0.78f, 0.36f, 0.16f, 1f);
    static readonly Color Dusk = new(0.55f, 0.22f, 0.10f, 0.85f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);

    /// <summary>
    /// The lambdas adapt Card, which takes arguments, to the parameterless Func the table stores;
    /// nothing is built until Build is called. A form's name is repeated as the name of its root,
    /// so change both together.
    /// </summary>
    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("MainFightForm", HudForm.MainFightForm),
        ("FightEndForm", FightEndForm),
        ("ExitConfirmForm", ExitConfirmForm),
        ("FightStartForm", () => Card<Ashveil.FightStartForm>("FightStartForm", "The fight begins", 9100027)),
        ("FightFinishForm", () => Card<Ashveil.FightFinishForm>("FightFinishForm", "The fight is over", 9100028)),
        ("BeginningForm", () => Card<Ashveil.BeginningForm>("BeginningForm", "The story begins", 9100029)),
        ("NightIsComing", NightIsComing),
        ("NextdayForm", NextdayForm),
        ("NewdayForm", NewdayForm),
        ("LocationTipsForm", LocationTipsForm),
        ("EnterNextPassNoticeForm", EnterNextPassNoticeForm),
        ("FightLevelsForm", FightLevelsForm),
    };

    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0)
        => Forms.Label(n, text, size, align, TextColor, languageId);

    /// <summary>
    /// The target is kept as a string in ButtonCall, so the compiler won't notice when a form
    /// method is renamed and the string is not. Position and size are left to the caller, which
    /// chains them on the returned node.
    /// </summary>
    static UINode CallButton(UINode parent, string name, string caption, string method, Color face, int languageId)
    {
        var b = parent.Child(name).Image(face).Button();
        b.Add<ButtonCall>().m_Method = method;
        Label(b.Child("Text").Stretch(12, 8, 12, 8), caption, 48, languageId: languageId);
        return b;
    }

    /// <summary>
    /// The card is 1180 high and filled from both ends. From the top, the title takes 60 to 200,
    /// the day row 220 to 300 and m_DieNode 340 to 670. From the bottom, New story takes 80 to 220
    /// and Home 260 to 400, which leaves 110 free under m_DieNode.
    /// </summary>
    public static UINode FightEndForm()
    {
        var root = Forms.FormRoot("FightEndForm");
        var form = root.Add<Ashveil.FightEndForm>();
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(940, 1180).Image(Panel);
        form.m_OverNode = card.Child("Over").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -60).Size(860, 140).gameObject;
        Label(UINode.Wrap(form.m_OverNode), "You died", 80, languageId: 9100035);
        var day = card.Child("Day").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -220).Size(860, 80);
        // Caption and number take half the row each and are aligned towards its middle, so they
        // read as one phrase, such as Day 0, whatever the number's length.
        Label(day.Child("Caption").Stretch(0, 0, 12, 0).Anchors(0, 0, 0.5f, 1), "Day", 48, TextAnchor.MiddleRight, 9100025);
        form.m_Day = Label(day.Child("m_Day").Stretch(12, 0, 0, 0).Anchors(0.5f, 0, 1, 1), "0", 48, TextAnchor.MiddleLeft);

        // Groups the respawn counter and the Respawn button so that m_DieNode switches both at
        // once; Home and New story hang on the card and are not affected.
        var die = card.Child("m_DieNode").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -340).Size(860, 330);
        form.m_RespawnCnt = Label(die.Child("m_RespawnCnt").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, 0).Size(860, 90), string.Empty, 44);
        CallButton(die, "Respawn", "Respawn", "Respawn", ButtonYes, 9100021).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 40).Size(560, 140);
        form.m_DieNode = die.gameObject;

        CallButton(card, "Home", "Home", "Home", ButtonFace, 9100022).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 260).Size(560, 140);
        CallButton(card, "NewStory", "New story", "NewStory", ButtonGo, 9100023).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 80).Size(560, 140);
        return root;
    }

    public static UINode ExitConfirmForm()
    {
        var root = Forms.FormRoot("ExitConfirmForm");
        root.Add<Ashveil.ExitConfirmForm>();
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(920, 640).Image(Panel);
        Label(card.Child("Info").Stretch(60, 220, 60, 60), Ashveil.ExitConfirmForm.Question, 54);
        // Two buttons 360 wide, centred 205 to either side of the middle, leave a gap of 50. Their
        // tops are at 60 + 130 = 190, under the 220 kept free below the question.
        CallButton(card, "Yes", "Yes", "OnConfirm", ButtonYes, 9100011).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-205, 60).Size(360, 130);
        CallButton(card, "No", "No", "OnCancel", ButtonFace, 9100012).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(205, 60).Size(360, 130);
        return root;
    }

    /// <summary>A strip across the screen's middle; cards never take a tap meant for the HUD.</summary>
    static UINode Banner(string name, string text, int languageId, Color color, out Text label)
    {
        var root = Forms.FormRoot(name);
        // FormRoot has already added this group. Its settings reach the whole subtree, so lines a
        // caller adds under the root afterwards let taps through as well.
        var group = root.Get<CanvasGroup>()!;
        group.blocksRaycasts = false;
        group.interactable = false;
        // Anchors from 0 to 1 with a width of 0 make the strip as wide as its parent. It covers 90
        // to 310 above the middle, so extra lines belong below 90.
        var strip = root.Child("Strip").Anchors(0, 0.5f, 1, 0.5f).Pivot(0.5f, 0.5f).Pos(0, 200).Size(0, 220).Image(color, raycast: false);
        label = Label(strip.Child("Text").Stretch(40, 10, 40, 10), text, 72, languageId: languageId);
        return root;
    }

    /// <summary>
    /// For forms that need no reference to their text: the label is discarded.
    /// </summary>
    static UINode Card<T>(string name, string text, int languageId) where T : Component, new()
    {
        var root = Banner(name, text, languageId, Strip, out _);
        root.Add<T>();
        return root;
    }

    public static UINode NightIsComing()
    {
        var root = Banner("NightIsComing", "Night is coming", 9100026, Dusk, out _);
        root.Add<Ashveil.NightIsComing>();
        return root;
    }

    /// <summary>
    /// Three blocks are stacked around the middle without touching: First from 0 to 400, Street
    /// from -190 to -10 and m_SecondNode from -710 to -290.
    /// </summary>
    public static UINode NextdayForm()
    {
        var root = Forms.FormRoot("NextdayForm");
        root.Image(new Color(0.03f, 0.03f, 0.05f, 1f));
        var form = root.Add<Ashveil.NextdayForm>();
        var first = root.Child("First").Anchor(0.5f, 0.5f).Pos(0, 200).Size(1000, 400);
        Label(first.Child("Caption").Anchor(0.5f, 1).Pivot(0.5f, 1).Size(1000, 110), "Day", 64, languageId: 9100025);
        var days = first.Child("Days").Anchor(0.5f, 0).Pivot(0.5f, 0).Size(1000, 240);
        // The numbers grow away from the arrow: yesterday's right edge is pinned at -90 and
        // today's left edge at 90, which leaves 10 on each side of the 160 wide arrow.
        form.m_Yesterday = Label(days.Child("m_Yesterday").Anchor(0.5f, 0.5f).Pivot(1, 0.5f).Pos(-90, 0).Size(360, 240), "0", 120, TextAnchor.MiddleRight);
        Label(days.Child("Arrow").Anchor(0.5f, 0.5f).Size(160, 240), "→", 100);
        form.m_Today = Label(days.Child("m_Today").Anchor(0.5f, 0.5f).Pivot(0, 0.5f).Pos(90, 0).Size(360, 240), "1", 160, TextAnchor.MiddleLeft);
        var street = root.Child("Street").Anchor(0.5f, 0.5f).Pos(0, -100).Size(1000, 180);
        form.m_Street_CN = Label(street.Child("m_Street_CN").Anchor(0.5f, 1).Pivot(0.5f, 1).Size(1000, 70), string.Empty, 48);
        form.m_Street_EN_Up = Label(street.Child("m_Street_EN_Up").Anchor(0.5f, 0.5f).Size(1000, 50), string.Empty, 36);
        form.m_Street_EN_Down = Label(street.Child("m_Street_EN_Down").Anchor(0.5f, 0).Pivot(0.5f, 0).Size(1000, 50), string.Empty, 36);
        var second = root.Child("m_SecondNode").Anchor(0.5f, 0.5f).Pos(0, -500).Size(1000, 420).Image(Panel, raycast: false)
            .Vertical(spacing: 20, padding: 30, controlWidth: true);
        form.m_SecondInof1 = Label(second.Child("m_SecondInof1").Size(940, 110), string.Empty, 44);
        form.m_SecondInof2 = Label(second.Child("m_SecondInof2").Size(940, 110), string.Empty, 44);
        form.m_SecondInof3 = Label(second.Child("m_SecondInof3").Size(940, 110), string.Empty, 44);
        form.m_SecondNode = second.Active(false).gameObject;
        return root;
    }

    public static UINode NewdayForm()
    {
        var root = Banner("NewdayForm", "A new day", 9100036, Strip, out var label);
        var form = root.Add<Ashveil.NewdayForm>();
        // The banner's own text doubles as m_Today, so writing to it replaces "A new day".
        form.m_Today = label;
        form.m_LeftDistance = Label(root.Child("m_LeftDistance").Anchor(0.5f, 0.5f).Pos(0, 40).Size(900, 70), string.Empty, 40);
        return root;
    }

    public static UINode LocationTipsForm()
    {
        var root = Banner("LocationTipsForm", "Survivors in the camp", 9100030, Strip, out _);
        var form = root.Add<Ashveil.LocationTipsForm>();
        form.m_SurvivorNum = Label(root.Child("m_SurvivorNum").Anchor(0.5f, 0.5f).Pos(0, 40).Size(600, 90), "0", 64);
        return root;
    }

    public static UINode EnterNextPassNoticeForm()
    {
        var root = Banner("EnterNextPassNoticeForm", "Entering the next pass", 9100031, Strip, out var title);
        root.Add<Ashveil.EnterNextPassNoticeForm>().Title = title;
        return root;
    }

    public static UINode FightLevelsForm()
    {
        var root = Forms.FormRoot("FightLevelsForm");
        var form = root.Add<Ashveil.FightLevelsForm>();
        root.Child("Mask").Stretch().Image(Shade);
        // Wide enough for four buttons a row: 4 × 220 + 3 × 20 = 940 of 1000. A fifth would need
        // 1180.
        var list = root.Child("List").Anchor(0.5f, 0.5f).Size(1000, 1400).Image(Panel).Grid(220, 110, 20, 20);
        form.m_LevelListNode = list.Active(false).rect;
        // The parent is inactive, not the button, so a copy placed under an active parent shows
        // without being switched on first.
        var templates = root.Child("Templates").Active(false);
        var button = templates.Child("LevelButton").Size(220, 110).Image(ButtonGo).Button();
        Label(button.Child("Text").Stretch(12, 8, 12, 8), "0", 40);
        form.m_LevelButton = button.gameObject;
        return root;
    }
}
