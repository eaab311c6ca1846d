/*
 * Builds the camp HUD and the hero switch screen as node trees and fills the fields of their form
 * components. The All table hands out the two builders by name. ChangeRoleForm makes the card with
 * its labels and Go button, then calls HeroSlots for the slot grids and the card templates, so the
 * card must exist first. Templates live under an inactive node, and most buttons name their
 * handler by a string in ButtonCall.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The camp's own forms as shells: the camp HUD a story action can open, and the hero switch screen with its
/// day line and the Go button that leaves it. Their cards and panels come with the camp.
/// </summary>
public static class CampForms
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.90f);
    static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    /// <summary>
    /// Also tints the small Use mark on the hero card, so a change here shows there too.
    /// </summary>
    static readonly Color ButtonGo = new(0.78f, 0.36f, 0.16f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);

    /// <summary>
    /// Each name must match the one its builder gives to FormRoot; the builder runs when the
    /// delegate is invoked, not when the table is made.
    /// </summary>
    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("MainCampForm", MainCampForm),
        ("ChangeRoleForm", ChangeRoleForm),
    };

    static UINode FormRoot(string name) => Forms.FormRoot(name);

    /// <summary>
    /// Fixes the text colour for this class. Leaving languageId at 0 gives the label no language
    /// entry, as for the debug captions and for the texts the form component holds.
    /// </summary>
    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0)
        => Forms.Label(n, text, size, align, TextColor, languageId);

    public static UINode MainCampForm()
    {
        var root = FormRoot("MainCampForm");
        // Only the controls take taps: the root has no image of its own, so the camp below gets the rest.
        var form = root.Add<Ashveil.MainCampForm>();
        // Covers a 620 by 900 area from the bottom left corner. It is the first child, so controls
        // added later lie above it where they overlap.
        root.Child("MoveStick").Anchor(0, 0).Pivot(0, 0).Pos(0, 0).Size(620, 900).Joystick(150);
        var def = root.Child("CampDefense").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -160).Size(620, 90).Image(Panel, raycast: false);
        form.m_DefText = Label(def.Child("Text").Stretch(), "营地防守", 42, languageId: 9300018);
        // Node name, caption, handler name and language id, listed from the bottom button upwards.
        // A new row needs a method of that exact name for ButtonCall to call.
        var buttons = new[] { ("BagBtn", "背包", "OpenInv", 9300000), ("HeroBtn", "英雄", "OpenChangeRole", 9100016), ("DefenseBtn", "防守", "OpenCampDefense", 9300019) };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, method, languageId) = buttons[i];
            // Buttons stack upwards from 120 in steps of 190: the three sit at 120, 310 and 500.
            // With a height of 160 that leaves gaps of 30.
            var b = root.Child(name).Anchor(1, 0).Pivot(1, 0).Pos(-60, 120 + i * 190).Size(260, 160).Image(new Color(0.24f, 0.27f, 0.31f, 0.95f)).Button();
            b.Add<ButtonCall>().m_Method = method;
            Label(b.Child("Text").Stretch(8, 6, 8, 6), caption, 44, languageId: languageId);
        }
        var debugBtn = root.Child("DebugBtn").Anchor(1, 1).Pivot(1, 1).Pos(-40, -300).Size(200, 100).Image(new Color(0.24f, 0.27f, 0.31f, 0.95f)).Button();
        debugBtn.Add<ButtonCall>().m_Method = "OpenDebug";
        Label(debugBtn.Child("Text").Stretch(), "调试", 36);
        var debug = root.Child("WeaponDebug").Anchor(0.5f, 0.5f).Size(800, 1300).Image(Panel).Active(false);
        // The inset of 120 at the top clears the close button, which reaches down to 110. With
        // childControlHeight off, the layout group leaves entries at their own height, 90 for the
        // template below.
        debug.Child("List").Stretch(20, 20, 20, 120).ScrollList(10).Get<VerticalLayoutGroup>()!.childControlHeight = false;
        var close = debug.Child("CloseBtn").Anchor(1, 1).Pivot(1, 1).Pos(-20, -20).Size(200, 90).Image(new Color(0.24f, 0.27f, 0.31f, 1f)).Button();
        close.Add<ButtonCall>().m_Method = "CloseDebug";
        Label(close.Child("Text").Stretch(), "关闭", 36);
        form.m_WeaponDebug = debug.gameObject;
        var templates = root.Child("Templates").Active(false);
        // Carries a Button but no ButtonCall and an empty caption, so a copy needs its text and
        // its click action set after it is made.
        var entry = templates.Child("WeaponDebugBtn").Size(760, 90).Image(new Color(0.24f, 0.27f, 0.31f, 1f)).Button();
        Label(entry.Child("Text").Stretch(20, 0, 20, 0), "", 40, TextAnchor.MiddleLeft);
        form.m_WeaponDebugBtn = entry.gameObject;
        return root;
    }

    public static UINode ChangeRoleForm()
    {
        var root = FormRoot("ChangeRoleForm");
        var form = root.Add<Ashveil.ChangeRoleForm>();
        // Added before the card, so it dims what is behind without covering the card.
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(1000, 1500).Image(Panel);
        Label(card.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -60).Size(900, 120), "Heroes", 72, languageId: 9100016);
        form.Day = Label(card.Child("Day").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -190).Size(900, 80), "Day0", 48);
        form.TeamCount = Label(card.Child("TeamCount").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -280).Size(900, 70), "", 40);
        var go = card.Child("GoBtn").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 80).Size(420, 130).Image(ButtonGo).Button();
        go.Add<ButtonCall>().m_Method = "OnGo";
        Label(go.Child("Text").Stretch(12, 8, 12, 8), "Go", 52, languageId: 9100017);
        // The form keeps the Button itself as well as being called through OnGo, so it can change
        // the button's state.
        form.GoBtn = go.Get<Button>();
        HeroSlots(root, card, form);
        return root;
    }

    /// <summary>Hero slots (3 by 3), team slots and the two card templates of the hero switch screen.</summary>
    static void HeroSlots(UINode root, UINode card, Ashveil.ChangeRoleForm form)
    {
        // The three columns take 3 * 280 + 2 * 20 = 880 of the 940 available, and three rows take
        // 3 * 220 + 2 * 20 = 700, exactly the height given. A fourth row would run out of the
        // container.
        var heroes = card.Child("AllHeros").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -370).Size(-60, 700).Grid(280, 220, 20, 20, columns: 3);
        heroes.Get<GridLayoutGroup>()!.childAlignment = TextAnchor.UpperCenter;
        // These slots have no image, so an unfilled one shows nothing, unlike the team slots
        // below.
        for (int i = 0; i < 9; i++) heroes.Child("Slot" + (i + 1));
        form.AllHerosSlotContainer = heroes.rect;
        // One row of four: 4 * 150 + 3 * 20 = 660, which fits the 940 width, so the vertical
        // spacing can be 0.
        var team = card.Child("Team").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 250).Size(-60, 160).Grid(150, 150, 20, 0, columns: 4);
        team.Get<GridLayoutGroup>()!.childAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 4; i++) team.Child("Slot" + (i + 1)).Image(new Color(0f, 0f, 0f, 0.3f), raycast: false);
        form.TeamSlotContainer = team.rect;

        var templates = root.Child("Templates").Active(false);
        // The same size as a grid cell above, so a card covers its slot; change the two together.
        // The team card below matches its 150 cell in the same way.
        var heroCard = templates.Child("RoleInfo").Size(280, 220).Image(new Color(0.18f, 0.20f, 0.23f, 1f));
        var info = heroCard.Add<Ashveil.RoleInfo>();
        info.RoleIcon = heroCard.Child("RoleIcon").Anchor(0, 1).Pivot(0, 1).Pos(14, -14).Size(140, 140).Image(Color.white, raycast: false).Get<Image>();
        info.WeaponIcon = heroCard.Child("WeaponIcon").Anchor(1, 1).Pivot(1, 1).Pos(-14, -14).Size(100, 100).Image(Color.white, raycast: false).Get<Image>();
        info.Hp = heroCard.Child("Hp").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 14).Size(-28, 14).Image(new Color(0.36f, 0.85f, 0.33f, 1f), raycast: false).Get<Image>();
        info.BulletCount = Label(heroCard.Child("BulletCount").Anchor(1, 0).Pivot(1, 0).Pos(-14, 36).Size(120, 44), "", 32);
        // Hidden until something switches the Use object on.
        var use = heroCard.Child("Use").Anchor(0, 0).Pivot(0, 0).Pos(14, 36).Size(44, 44).Image(ButtonGo, raycast: false).Active(false);
        info.Use = use.gameObject;
        form.RoleInfoObj = heroCard.gameObject;
        var teamCard = templates.Child("TeamRoleInfo").Size(150, 150).Image(new Color(0.18f, 0.20f, 0.23f, 1f));
        var member = teamCard.Add<Ashveil.TeamRoleInfo>();
        member.RoleIcon = teamCard.Child("RoleIcon").Stretch(10, 10, 10, 10).Image(Color.white, raycast: false).Get<Image>();
        form.TeamInfoObj = teamCard.gameObject;
    }
}
