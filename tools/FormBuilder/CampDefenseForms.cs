/*
 * Builds the camp defence screens as node trees in code. CampFightBeginForm and CampDefenseForm
 * each start from Forms.FormRoot, attach the runtime form component, then store the nodes it works
 * with in its fields; the All table pairs them with their names. Hud differs: it returns nothing
 * and hangs its tower line and button on the HUD node it is given. Buttons reach their handlers
 * through a method name held as a string in ButtonCall, so renaming a handler means changing the
 * string here too, as the compiler does not check it.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The camp defence's screens: the day and end panels (1025), the drag-out panel of teammates and traps (1026),
/// and the HUD's tower line with its defence button.
/// </summary>
public static class CampDefenseForms
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.90f);
    static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color ButtonGo = new(0.20f, 0.42f, 0.30f, 1f);
    static readonly Color Entry = new(0.18f, 0.20f, 0.23f, 1f);
    static readonly Color BarBack = new(0.15f, 0.05f, 0.05f, 0.85f);
    static readonly Color BarFill = new(0.85f, 0.25f, 0.18f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);
    /// <summary>
    /// Alpha 0 draws nothing; the layer that uses this is there for the pointer to meet, not to be
    /// seen.
    /// </summary>
    static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// The names repeat the strings the builders pass to Forms.FormRoot, so change both together.
    /// The entries are delegates: nothing is built until a caller invokes one.
    /// </summary>
    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("CampFightBeginForm", CampFightBeginForm),
        ("CampDefenseForm", CampDefenseForm),
    };

    /// <summary>
    /// Adds this class's text colour to Forms.Label. A languageId of 0 means the caller gives no
    /// language entry, as with the "Day 1" and "Wave 1" placeholders.
    /// </summary>
    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0)
        => Forms.Label(n, text, size, align, TextColor, languageId);

    /// <summary>
    /// Returns the button's node unplaced, so the caller must chain anchor, pivot, position and
    /// size onto the result.
    /// </summary>
    static UINode CallButton(UINode parent, string name, string method, Color face, string caption, int languageId)
    {
        var b = parent.Child(name).Image(face).Button();
        b.Add<ButtonCall>().m_Method = method;
        Label(b.Child("Text").Stretch(12, 8, 12, 8), caption, 48, languageId: languageId);
        return b;
    }

    public static UINode CampFightBeginForm()
    {
        // No image on the root: the fight below keeps its taps while only the banner shows.
        var root = Forms.FormRoot("CampFightBeginForm");
        var form = root.Add<Ashveil.CampFightBeginForm>();
        // Anchor and pivot are both the top left corner, so the label's own corner lands 60 to the
        // right of and 470 below the root's.
        form.m_Day = Label(root.Child("m_Day").Anchor(0, 1).Pivot(0, 1).Pos(60, -470).Size(300, 70), "Day 1", 40, TextAnchor.MiddleLeft);
        form.m_Day.raycastTarget = false;

        // The banner is the one of the three states that starts active; m_Succ and m_Faild are
        // built hidden.
        var begin = root.Child("m_Begin").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -560).Size(800, 80).Image(Shade, raycast: false);
        Label(begin.Child("Text").Stretch(), "Defend the sign tower!", 44, languageId: 9800510);
        form.m_Begin = begin.gameObject;

        // Unlike the banner and the lost panel, this full-screen shade is not given raycast:
        // false, so it stands between the pointer and whatever lies below.
        var succ = root.Child("m_Succ").Stretch().Image(Shade).Active(false);
        var card = succ.Child("Card").Anchor(0.5f, 0.5f).Size(900, 600).Image(Panel);
        Label(card.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -80).Size(840, 140), "Camp held!", 80, languageId: 9800500);
        CallButton(card, "BackToCamp", "GotoCampProcedure", ButtonGo, "Back to camp", 9800502).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 80).Size(520, 140);
        form.m_Succ = succ.gameObject;

        // Taps go through the shade to the HUD as before; the card's button leaves the lost defence.
        var faild = root.Child("m_Faild").Stretch().Image(Shade, raycast: false).Active(false);
        // The card sits 400 above the centre and passes taps on like its shade, which leaves the
        // middle of the screen less covered than the won card does.
        var lost = faild.Child("Card").Anchor(0.5f, 0.5f).Pos(0, 400).Size(900, 460).Image(Panel, raycast: false);
        Label(lost.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -50).Size(840, 140), "The camp has fallen.", 64, languageId: 9800501);
        CallButton(lost, "BackToCamp", "GotoCampProcedure", ButtonGo, "Back to camp", 9800502).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 70).Size(520, 140);
        form.m_Faild = faild.gameObject;
        return root;
    }

    /// <summary>
    /// The order of children matters: the clear back layer comes first, the panel over it, and
    /// ShowParent over both. The teammate list is run by the form and the trap list by
    /// BagDefenseCtrl, and the two share one CanvasGroup and one ShowParent.
    /// </summary>
    public static UINode CampDefenseForm()
    {
        var root = Forms.FormRoot("CampDefenseForm");
        var form = root.Add<Ashveil.CampDefenseForm>();
        // Leaving the panel over this see-through layer fades the panel out: the drop goes to the ground.
        root.Child(Ashveil.DefenseDragItem.BackName).Stretch().Image(Clear);

        // Anchored along the whole bottom edge, so a width of 0 means the full width of the root,
        // and the panel is 700 tall.
        var panel = root.Child("Panel").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 0).Size(0, 700).Image(Panel);
        form.m_Back = panel.Add<CanvasGroup>();
        Label(panel.Child("Hint").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -10).Size(-300, 70), "Drag onto the ground", 38, languageId: 9800514);
        CallButton(panel, "CloseBtn", "CloseForm", ButtonFace, "Close", 9800515).Anchor(1, 1).Pivot(1, 1).Pos(-20, -14).Size(240, 90);

        Label(panel.Child("HeroTitle").Anchor(0, 1).Pivot(0, 1).Pos(40, -90).Size(500, 60), "Defenders", 40, TextAnchor.MiddleLeft, 9800512);
        var heroes = panel.Child("HeroList").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -150).Size(-80, 200).Horizontal(20);
        // Horizontal has just put the layout group on this node, so the lookup finds it. Left
        // alignment makes a short list start under its title.
        heroes.Get<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleLeft;
        form.m_Content1 = heroes.rect;

        Label(panel.Child("BagTitle").Anchor(0, 1).Pivot(0, 1).Pos(40, -370).Size(500, 60), "Traps", 40, TextAnchor.MiddleLeft, 9800513);
        var bagNode = panel.Child("BagDefenseCtrl").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -430).Size(-80, 200).Horizontal(20);
        bagNode.Get<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleLeft;
        // The control sits on the list node itself, so its content is its own rect.
        var bag = bagNode.Add<Ashveil.BagDefenseCtrl>();
        bag.m_Content = bagNode.rect;
        // The same CanvasGroup as the form's, so a fade started from either list acts on the whole
        // panel.
        bag.m_Back = form.m_Back;
        form.m_Bag = bag;

        // Added after the panel, so what is placed under it draws on top of the panel.
        var show = root.Child("ShowParent").Stretch();
        form.m_ShowParent = show.rect;
        bag.m_ShowParent = show.rect;

        // The parent is inactive while the templates keep their own active flag: they stay unseen
        // here, and a copy placed under an active parent shows without being switched on.
        var templates = root.Child("Templates").Active(false);
        form.m_Prefab1 = EntryTemplate(templates, "CampDefenseItem", e => e.Add<Ashveil.CampDefenseItem>());
        bag.m_Prefab = EntryTemplate(templates, "BagDefenseItem", e => e.Add<Ashveil.BagDefenseItem>());
        return root;
    }

    /// <summary>
    /// The add callback attaches the concrete item and hands it back as its base DefenseDragItem,
    /// so the shared fields are filled here once for both kinds. A new kind must derive from that
    /// base.
    /// </summary>
    static GameObject EntryTemplate(UINode templates, string name, Func<UINode, Ashveil.DefenseDragItem> add)
    {
        var e = templates.Child(name).Size(180, 180).Image(Entry);
        var item = add(e);
        item.m_Image = e.Child("Icon").Stretch(14, 14, 14, 14).Image(Color.white, raycast: false).Get<Image>();
        var number = Label(e.Child("Number").Anchor(1, 0).Pivot(1, 0).Pos(-8, 4).Size(100, 50), "0", 36, TextAnchor.MiddleRight);
        number.raycastTarget = false;
        item.m_Number = number;
        // Starts hidden, and is slightly see-through and smaller than the 180 entry.
        item.m_Show = e.Child("Show").Size(160, 160).Image(new Color(1, 1, 1, 0.8f), raycast: false).Active(false).rect;
        return e.gameObject;
    }

    // From each side edge to the tower line: past the debug opener and the small beeper (160 wide, 40 in).
    const float LineInset = 240;

    /// <summary>The HUD's tower line (bar, countdown, wave) and its defence button, both shown by the defence.</summary>
    public static void Hud(UINode normal)
    {
        // Bar on top, then wave, countdown and count on one row, centred between the debug opener on the left and the
        // small beeper on the right, whatever the window's width.
        var line = normal.Child("CampFightShow").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -170).Size(-2 * LineInset, 130).Active(false);
        var show = line.Add<Ashveil.CampFightShow>();
        // The bar takes the top 50 of the 130 high line. The row below starts at 60 and is 70
        // high, so it ends exactly at 130; a taller bar or row needs a taller line.
        var bar = line.Child("HpBar").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 50).Image(BarBack, raycast: false);
        // The fill starts full, and its inset of 4 leaves the dark back showing as a border.
        show.m_Hp = bar.Child("m_Hp").Stretch(4, 4, 4, 4).Image(BarFill, raycast: false).Filled(Image.FillMethod.Horizontal, 1f).Get<Image>();
        Label(bar.Child("Caption").Stretch(), "Tower", 32).raycastTarget = false;
        var time = line.Child("m_Time").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -60).Size(300, 70);
        var countdown = time.Add<UICutDownTimer>();
        // The two texts split the 300 width at 0.62, giving 186 and 114. The whole part is right
        // aligned and the fraction left aligned, so they meet at the split and read as one number.
        countdown.text = Label(time.Child("Whole").Anchors(0, 0, 0.62f, 1).Pos(0, 0).Size(0, 0), "00:10", 48, TextAnchor.MiddleRight);
        countdown.text.raycastTarget = false;
        countdown.fraction = Label(time.Child("Fraction").Anchors(0.62f, 0, 1, 1).Pos(0, 0).Size(0, 0), ":00", 36, TextAnchor.MiddleLeft);
        countdown.fraction.raycastTarget = false;
        countdown.AutoHide = true;
        show.m_Time = countdown;
        show.m_Wave1 = Label(line.Child("m_Wave1").Anchor(0, 1).Pivot(0, 1).Pos(20, -60).Size(200, 70), "Wave 1", 40, TextAnchor.MiddleLeft);
        show.m_Wave1.raycastTarget = false;
        show.m_Wave2 = Label(line.Child("m_Wave2").Anchor(1, 1).Pivot(1, 1).Pos(-20, -60).Size(200, 70), "1/3", 40, TextAnchor.MiddleRight);
        show.m_Wave2.raycastTarget = false;

        // A child of the HUD node and not of the line, so it has its own active flag and must be
        // shown separately.
        var button = normal.Child("CampDefense").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(40, 200).Size(240, 140).Image(ButtonFace).Button().Active(false);
        button.Add<ButtonCall>().m_Method = "OpenCampDefenseUI";
        Label(button.Child("Text").Stretch(8, 6, 8, 6), "Defence", 44, languageId: 9800516);
    }
}
