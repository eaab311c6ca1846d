/*
 * Builds the fight HUD's node tree in code and stores the parts the game needs in the fields of a
 * MainFightForm component on the root. MainFightForm() works from back to front, since later
 * siblings draw over earlier ones: overhead bars, the "Normal" layer, then the menu button and the
 * widgets of the other builders. Controls, Arrow, ActionButton and WeaponPanel make the repeated
 * or larger pieces. Several of the builders called near the end find nodes by path, so those nodes
 * must exist first.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The fight HUD: overhead bars at the bottom of the draw order, then the "Normal" layer with the hit flash,
/// the task cards, the reload ring, the edge arrows and the controls under "Normal/DragHideNode", then the
/// stand-in menu button. Node names are the paths the HUD looks up.
/// </summary>
public static class HudForm
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.80f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color Fire = new(0.72f, 0.22f, 0.14f, 0.9f);
    static readonly Color Roll = new(0.22f, 0.42f, 0.62f, 0.9f);
    static readonly Color Cooling = new(0f, 0f, 0f, 0.55f);
    static readonly Color Flash = new(0.85f, 0.05f, 0.05f, 0.35f);
    static readonly Color Glow = new(1f, 0.85f, 0.3f, 0.45f);
    static readonly Color Reload = new(0.96f, 0.70f, 0.20f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);
    /// <summary>
    /// Alpha 0 shows nothing, yet the image still gives the move stick a surface that can be
    /// touched.
    /// </summary>
    static readonly Color Clear = new(0, 0, 0, 0);

    public const int RollNoticeTip = 100019;

    /// <summary>
    /// A languageId of 0 is passed for text that has no language entry, such as counters and the
    /// "II" on the pause button.
    /// </summary>
    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0)
        => Forms.Label(n, text, size, align, TextColor, languageId);

    static UINode Node(UINode parent, string name) => parent.Child(name);

    /// <summary>A button bound by name to a HUD method.</summary>
    static UINode CallButton(UINode parent, string name, string method, Color face)
    {
        var b = parent.Child(name).Image(face).Button();
        // The method is named by plain text, which the compiler does not check; renaming it in the
        // HUD class means changing the string here as well.
        b.Add<ButtonCall>().m_Method = method;
        return b;
    }

    /// <summary>The glow an unlocked control shows while it pulses.</summary>
    static void UnlockGlow(UINode n) => n.Child(Ashveil.MainFightForm.UnlockEffect).Stretch(-14, -14, -14, -14).Image(Glow, raycast: false).Active(false);

    /// <summary>
    /// Returns the finished root. Controls has to run before HudWeaponWidgets.Build, and "Normal"
    /// has to exist before the builders that look it up; moving a call also changes what draws on
    /// top.
    /// </summary>
    public static UINode MainFightForm()
    {
        var root = Forms.FormRoot("MainFightForm");
        var form = root.Add<Ashveil.MainFightForm>();
        form.m_HpRoot = root.Child("HpRoot").Stretch().rect;

        var normal = root.Child("Normal").Stretch();
        form.NormalNode = normal.rect;
        // Gets a clip but no group or length, so those two keep the component's own defaults,
        // unlike the flash and time animations below.
        var normalAnim = normal.Add<HudAnim>();
        normalAnim.m_Clips.Add(HudAnim.SkillInputEnd);
        form.NormalAnim = normalAnim;

        var flash = normal.Child("m_BeHitted").Stretch().Image(Flash, raycast: false);
        var flashAnim = flash.Add<HudAnim>();
        // The flash covers the whole layer, so its image and its group both leave touches alone;
        // otherwise a hit would block the controls while it plays.
        flashAnim.m_Group = flash.Add<CanvasGroup>();
        flashAnim.m_Group.blocksRaycasts = false;
        flashAnim.m_Clips.Add(HudAnim.BeHitted);
        flashAnim.m_Length = 0.45f;
        flash.Active(false);

        Node(normal, "HeadBG").Anchor(0, 1).Pivot(0, 1).Pos(40, -200).Size(420, 100);
        Node(normal, "TimeBG").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -60).Size(400, 100);
        // Same place and size as "TimeBG", but this is the node that carries the clock.
        var time = Node(normal, "TimeBG2").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -60).Size(400, 100);
        // One group serves both the form field and the "Anim" child's animation, so both change
        // the same alpha. It covers the clock too, because HudClock.Build adds its nodes under
        // this one.
        var timeGroup = time.Add<CanvasGroup>();
        timeGroup.blocksRaycasts = false;
        form.m_TimeCanvasGroup = timeGroup;
        var timeAnim = time.Child("Anim").Stretch().Add<HudAnim>();
        timeAnim.m_Group = timeGroup;
        timeAnim.m_Clips.Add(HudAnim.TimeLineIn);
        timeAnim.m_Length = 0.5f;
        HudClock.Build(time);
        CampDefenseForms.Hud(normal);

        var quest = Node(normal, "Quest").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -200).Size(680, 120);
        // The three cards lie on top of each other and start hidden. They have the same children
        // and differ in what is switched on: Type1 shows the name alone, Type2 adds the countdown,
        // Type3 adds the number.
        for (int type = 1; type <= 3; type++)
        {
            var card = quest.Child("Type" + type).Stretch().Active(false);
            var bg = card.Child("BG").Stretch().Image(Panel, raycast: false);
            Label(bg.Child("Name").Stretch(30, 0, 220, 0), string.Empty, 40, TextAnchor.MiddleLeft);
            var num = bg.Child("Num").Anchors(1, 0, 1, 1).Pivot(1, 0.5f).Pos(-30, 0).Size(180, 0);
            Label(num, "0", 48, TextAnchor.MiddleRight);
            num.Active(type == 3);
            var clock = bg.Child("Time").Anchors(1, 0, 1, 1).Pivot(1, 0.5f).Pos(-30, 0).Size(220, 0);
            var countdown = clock.Add<UICutDownTimer>();
            countdown.text = Label(clock, "01:00:00", 40, TextAnchor.MiddleRight);
            clock.Active(type == 2);
        }
        Node(normal, "TaskRoot").Anchor(0, 1).Pivot(0, 1).Pos(40, -340).Size(600, 300);

        var reload = Node(normal, "UIReload").Anchor(0.5f, 0.5f).Pos(0, -300).Size(150, 150).Image(Panel, raycast: false);
        // The fill starts at 0, so the ring is empty when the panel first appears.
        reload.Child("m_ReloadValue").Stretch(12, 12, 12, 12).Image(Reload, raycast: false).Filled(Image.FillMethod.Radial360, 0f, 2);
        reload.Active(false);

        // The group and the marker inside it are both off, so both have to be switched on before
        // an arrow can be seen.
        var zombies = Node(normal, "ShowZombieRoot").Stretch().Active(false);
        var marker = zombies.Child("ShowZombie").Anchor(0.5f, 0.5f).Size(60, 60).Active(false);
        var edge = marker.Add<CampEnemyGuide>();
        // Relies on Forms.FormRoot having put a Canvas on the root; Arrow does the same.
        edge.Root = root.Get<Canvas>();
        edge.Guide = marker.rect;
        var markerArrow = marker.Child("Arrow").Stretch();
        markerArrow.Child("Tip").Anchor(0.5f, 1).Pivot(0.5f, 1).Size(40, 60).Image(Fire, raycast: false);
        edge.Arrow = markerArrow.rect;

        form.m_EnemyGuide = Arrow(root, normal, "EnemyGuide", Fire);
        form.m_ShowTarget = Arrow(root, normal, "ShowTarget", Reload);
        form.m_ShowSearchGuide = Arrow(root, normal, "ShowSearchGuide", Roll);

        // Also sets form.m_CurrentWeapon and creates "Normal/DragHideNode/Weapon", which the
        // weapon widgets need further down.
        Controls(form, normal.Child("DragHideNode").Stretch());

        // Beside the debug opener, which would otherwise cover it.
        var saving = normal.Child("Saving").Anchor(1, 1).Pivot(1, 1).Pos(-215, -190).Size(240, 70).Image(Panel, raycast: false);
        Label(saving.Child("Text").Stretch(10, 4, 10, 4), "Saving", 36, languageId: 9100020);
        form.m_SavingNode = saving.Active(false).gameObject;

        var pause = CallButton(normal, "PauseButton", "OnPauseButtonClick", ButtonFace).Anchor(0, 1).Pivot(0, 1).Pos(40, -60).Size(110, 110);
        Label(pause.Child("Text").Stretch(), "II", 52);
        form.m_PauseButton = pause.Get<Button>();

        // Placed under the root, so hiding "Normal" leaves it on screen. It has no ButtonCall: the
        // form receives the Button itself and has to attach the action.
        var menu = root.Child("MenuButton").Anchor(1, 1).Pivot(1, 1).Pos(-40, -60).Size(260, 110).Image(ButtonFace).Button();
        Label(menu.Child("Text").Stretch(12, 8, 12, 8), "Menu", 44, languageId: 9100010);
        form.m_MenuButton = menu.Get<Button>();
        BagForms.HudDebug(root, form);
        HudBagWidgets.Build(root, form);
        // Reads form.m_CurrentWeapon and finds the weapon panel by path, so it cannot move above
        // Controls.
        HudWeaponWidgets.Build(root, form);
        HudPassiveWidgets.Build(root, form);
        HudCarTarget.Build(root);
        HudBeeperWidgets.Build(root, form);
        return root;
    }

    /// <summary>An edge arrow: the group sits at the clamped target point, the arrow turns toward it.</summary>
    static Guide Arrow(UINode root, UINode normal, string name, Color color)
    {
        // The Guide sits on a full-size node that stays active, while the visible "GuideObj" below
        // it starts hidden; the component can therefore keep working while no arrow shows.
        var n = normal.Child(name).Stretch();
        var guide = n.Add<Guide>();
        guide.Root = root.Get<Canvas>();
        var obj = n.Child("GuideObj").Anchor(0.5f, 0.5f).Size(90, 90).Active(false);
        var arrow = obj.Child("Arrow").Stretch();
        // The tip is centred on the top edge of "Arrow" and the dot on its middle, so turning
        // "Arrow" swings the tip around the dot.
        arrow.Child("Tip").Anchor(0.5f, 1).Pivot(0.5f, 0.5f).Size(36, 54).Image(color, raycast: false);
        arrow.Child("Dot").Anchor(0.5f, 0.5f).Size(40, 40).Image(color, raycast: false);
        guide.GuideObj = obj.rect;
        guide.Arrow = arrow.rect;
        guide.m_Width = 70;
        guide.m_Height = 90;
        return guide;
    }

    /// <summary>
    /// Builds the thumb controls under the given node and fills the matching form fields. Positions
    /// are offsets from the screen edge a control is anchored to, so a negative x means inwards
    /// from the right.
    /// </summary>
    static void Controls(Ashveil.MainFightForm form, UINode drag)
    {
        // Lets the whole set of controls be faded through one alpha.
        drag.Add<CanvasGroup>();

        // The move stick takes touches on the lower left of the screen; its base shows where the finger landed.
        var area = drag.Child("MoveJoystick").Stretch().Anchors(0, 0, 0.6f, 0.45f).Image(Clear);
        // Base and thumb ignore touches, so a finger on them still reaches the area behind, where
        // the VirtualJoystick sits.
        var stickBase = area.Child("Base").Anchor(0.5f, 0.5f).Size(320, 320).Image(new Color(1, 1, 1, 0.18f), raycast: false);
        var knob = stickBase.Child("Thumb").Anchor(0.5f, 0.5f).Size(140, 140).Image(new Color(1, 1, 1, 0.45f), raycast: false);
        var stick = area.Add<VirtualJoystick>();
        stick.background = stickBase.rect;
        stick.thumb = knob.rect;
        // Half of the 320 wide base; change both together, or the thumb's travel no longer matches
        // the drawn circle.
        stick.radius = 160;
        form.m_MoveJoystick = stick;

        var buttons = drag.Child("ControlButton").Anchor(1, 0).Pivot(1, 0).Pos(0, 0).Size(560, 760);
        // Roll covers y 140 to 360 and Fire 410 to 650, which leaves 50 between them. Both end 70
        // from the right edge although their sizes differ.
        var roll = ActionButton(buttons, "Roll", Roll, 220, -70, 250, "Roll", 9100033);
        roll.m_KeyDown = JoystickType.Roll;
        roll.m_TipsId = RollNoticeTip;
        roll.m_CD = 1f;
        form.m_RollButton = roll;
        var fire = ActionButton(buttons, "Fire", Fire, 240, -70, 530, "Fire", 9100032);
        // Fire reports press, release and drag separately, while Roll reports the press alone.
        fire.m_KeyDown = JoystickType.FireDown;
        fire.m_KeyUp = JoystickType.FireUp;
        fire.m_KeyDrag = JoystickType.FireMove;
        form.m_FireButton = fire;

        var search = drag.Child("Search").Anchor(1, 0).Pivot(1, 0).Pos(-200, 700).Size(130, 130).Image(ButtonFace);
        search.Add<SearchUI>();
        Label(search.Child("Text").Stretch(), "Search", 34, languageId: 9100034);
        form.m_Search = search.Active(false).gameObject;

        form.m_CurrentWeapon = WeaponPanel(drag);

        var lockTarget = CallButton(drag, "LockFindTarget", "LockFindTarget", ButtonFace).Anchor(1, 0).Pivot(1, 0).Pos(-40, 700).Size(130, 130);
        // The two marks fill the same square; starting with "FireOn" shown means the button first
        // appears in its on state.
        lockTarget.Child("FireOn").Stretch(20, 20, 20, 20).Image(Fire, raycast: false);
        lockTarget.Child("FireOff").Stretch(20, 20, 20, 20).Image(Cooling, raycast: false).Active(false);

        var bag = CallButton(drag, "BtnBackpack", "OpenInv", ButtonFace).Anchor(0, 0).Pivot(0, 0).Pos(40, 1140).Size(130, 130);
        // The square says what it opens; the count sits under the caption.
        Label(bag.Child("Caption").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -8).Size(-8, 56), "Bag", 32, languageId: 9300000);
        form.m_BagNum = Label(bag.Child("Num").Anchor(1, 0).Pivot(1, 0).Pos(-6, 4).Size(80, 50), "0", 34, TextAnchor.LowerRight);
        // The glow and the button are hidden separately: showing the button does not start the
        // glow. Team, health and throw work the same way.
        UnlockGlow(bag);
        form.BtnBackpack = bag.Active(false).gameObject;
        var team = CallButton(drag, "TeamGo", "OpenTeamForm", ButtonFace).Anchor(0, 0).Pivot(0, 0).Pos(40, 1290).Size(130, 130);
        // The anchors span the button's width, so a width of -8 means 8 less than the parent: 122
        // on this 130 square.
        Label(team.Child("Caption").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -8).Size(-8, 56), "Team", 32, languageId: 9300023);
        form.m_TeamMateNum = Label(team.Child("Num").Anchor(1, 0).Pivot(1, 0).Pos(-6, 4).Size(80, 50), "0", 34, TextAnchor.LowerRight);
        UnlockGlow(team);
        form.TeamGo = team.Active(false).gameObject;
        var health = drag.Child("Health").Anchor(1, 0).Pivot(1, 0).Pos(-40, 880).Size(130, 130).Image(ButtonFace);
        UnlockGlow(health);
        form.Health = health.Active(false).gameObject;
        var throwObj = drag.Child("ThrowObj").Anchor(1, 0).Pivot(1, 0).Pos(-200, 880).Size(130, 130).Image(ButtonFace);
        UnlockGlow(throwObj);
        form.ThrowObj = throwObj.Active(false).gameObject;
    }

    /// <summary>
    /// Here x is the button's right edge, not its centre. The pivot is the middle, so half the size
    /// is taken off: Roll with x -70 and size 220 is centred at -180.
    /// </summary>
    static FightFireUI ActionButton(UINode parent, string name, Color face, float size, float x, float y, string caption, int languageId)
    {
        var b = parent.Child(name).Anchor(1, 0).Pivot(0.5f, 0.5f).Pos(x - size / 2, y).Size(size, size).Image(face);
        var fire = b.Add<FightFireUI>();
        Label(b.Child("Text").Stretch(), caption, 44, languageId: languageId);
        // A dark sheet over the button that starts at fill 0, so nothing is shaded until a
        // cooldown raises it.
        fire.m_Progress = b.Child("Progress").Stretch().Image(Cooling, raycast: false).Filled(Image.FillMethod.Radial360, 0f, 2).Get<Image>();
        return fire;
    }

    /// <summary>The current weapon: its look, name, and rounds or durability.</summary>
    static UICurrentWeapon WeaponPanel(UINode drag)
    {
        // This image keeps its raycast on, unlike its children, because HudWeaponWidgets later
        // turns the panel into a button and the tap has to land on it.
        var w = drag.Child("Weapon").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 40).Size(420, 150).Image(Panel);
        var panel = w.Add<UICurrentWeapon>();
        panel.Icon = w.Child("Icon").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(20, 0).Size(110, 110).Image(Reload, raycast: false).Get<Image>();
        // Takes the same square as "Icon" and starts hidden; the two are meant to replace each
        // other.
        panel.Null = w.Child("Null").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(20, 0).Size(110, 110).Image(ButtonFace, raycast: false).Active(false).Get<Image>();
        panel.Shu = w.Child("Shu").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 0).Size(0, 8).Image(TextColor, raycast: false).Get<Image>();
        panel.WeaponName = Label(w.Child("WeaponName").Stretch(150, 70, 20, 10), "None", 36, TextAnchor.MiddleLeft);
        var rounds = w.Child("Rounds").Stretch(150, 10, 20, 80);
        panel.BulletCount = Label(rounds.Child("BulletCount").Stretch(), "0", 40, TextAnchor.MiddleLeft);
        // Lies in the same strip under the name as "Rounds". Rounds start visible and the
        // durability bar hidden, so a weapon shown by its wear needs the two swapped.
        var endure = w.Child("EndureNode").Stretch(150, 24, 24, 100).Image(Cooling, raycast: false);
        panel.EndureFill = endure.Child("Fill").Stretch().Image(Roll, raycast: false).Filled(Image.FillMethod.Horizontal, 1f).Get<Image>();
        panel.EndureNode = endure.Active(false).gameObject;
        UnlockGlow(w);
        w.Active(false);
        return panel;
    }
}
