/*
 * Builds the object trees of three forms in code through chained UINode calls and returns each
 * tree's root, which also carries the form component. The All table pairs a name with a builder,
 * and the export loop calls the builders through it. Each tree starts from Forms.FormRoot,
 * captions go through Label and Button, and the main menu makes both of its pick lists with List.
 * Controls are stored in the form component's fields as they are made, so a new control needs its
 * field set here too.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The templates of the scene-change forms: the main menu, the loading card and the black fade. The forms find
/// their controls through the fields set here.
/// </summary>
public static class SceneForms
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.90f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color ButtonGo = new(0.78f, 0.36f, 0.16f, 1f);
    static readonly Color ButtonWipe = new(0.55f, 0.12f, 0.12f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);

    /// <summary>
    /// The name becomes the file name of the written document. The entries are method references,
    /// so nothing is built until the exporter calls one.
    /// </summary>
    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("MainMenuForm", MainMenuForm),
        ("LoadingForm", LoadingForm),
        ("GameBlackForm", GameBlackForm),
    };

    static UINode FormRoot(string name) => Forms.FormRoot(name);

    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0)
        => Forms.Label(n, text, size, align, TextColor, languageId);

    /// <summary>
    /// The caption is a child inset by 12 at the sides and 8 above and below, so a 620 by 130
    /// button leaves it 596 by 114. The component is returned, not the node, so a caller that wants
    /// to place the button has to wrap its object again.
    /// </summary>
    static Button Button(UINode parent, string name, string caption, Color face, float w, float h, int size, int languageId = 0)
    {
        var b = parent.Child(name).Size(w, h).Image(face).Button();
        Label(b.Child("Text").Stretch(12, 8, 12, 8), caption, size, languageId: languageId);
        return b.Get<Button>()!;
    }

    public static UINode MainMenuForm()
    {
        var root = FormRoot("MainMenuForm");
        var form = root.Add<Ashveil.MainMenuForm>();

        Label(root.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -520).Size(1000, 200), "EMBER TIDE", 120);

        // The height is an exact fit: five buttons of 130 and four gaps of 30 make 770. Another
        // button needs a taller column.
        var column = root.Child("Buttons").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 180).Size(620, 770).Vertical(spacing: 30);
        form.m_StartButton = Button(column, "StartButton", "Continue", ButtonGo, 620, 130, 52, 9100001);
        form.m_FightButton = Button(column, "FightButton", "First fight", ButtonGo, 620, 130, 52, 9100002);
        form.m_CampButton = Button(column, "CampButton", "Camp", ButtonGo, 620, 130, 52, 9100003);
        form.m_LevelsButton = Button(column, "LevelsButton", "Passes", ButtonFace, 620, 130, 52, 9100004);
        form.m_RoadsButton = Button(column, "RoadsButton", "Roads", ButtonFace, 620, 130, 52, 9100005);

        // Also an exact fit: three controls of 340 and two gaps of 20 make 1060.
        var options = root.Child("Options").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -40).Size(1060, 100).Horizontal(spacing: 20);
        var shadows = options.Child("ShadowsToggle").Size(340, 100).Image(ButtonFace).Toggle(isOn: true);
        // Relies on Toggle() having already made a child called Checkmark.
        var check = (RectTransform)shadows.rect.Find("Checkmark")!;
        // Pinned to the left edge over the full height, so the size is 70 wide and the parent's
        // 100 less 30 high: a 70 by 70 square from x 15 to 85, clear of the label that starts at
        // 110.
        check.anchorMin = new(0, 0); check.anchorMax = new(0, 1); check.pivot = new(0, 0.5f);
        check.anchoredPosition = new(15, 0); check.sizeDelta = new(70, -30);
        Label(shadows.Child("Label").Stretch(110, 0, 0, 0), "Shadows", 40, TextAnchor.MiddleLeft, 9100006);
        form.m_ShadowsToggle = shadows.Get<Toggle>();
        form.m_CameraButton = Button(options, "CameraButton", "Camera", ButtonFace, 340, 100, 40, 9100007);
        form.m_ClearButton = Button(options, "ClearButton", "Clear data", ButtonWipe, 340, 100, 40, 9100008);
        var tower = Button(root, "TowerButton", "Tower", ButtonFace, 340, 100, 40, 9800506).gameObject;
        // The options row ends 140 below the top edge, so starting at 160 leaves a gap of 20 under
        // it.
        UINode.Wrap(tower).Anchor(1, 1).Pivot(1, 1).Pos(-32, -160);
        // The method is given as a string, which the compiler does not check, so a rename there
        // has to be repeated here.
        tower.AddComponent<ButtonCall>().m_Method = "OpenInv";

        // The two lists share the space between the title and the buttons, one above the other, so both read
        // when both are open; each scrolls once it holds more than two rows.
        var (levels, levelContent) = List(root, "LevelList", "Passes", 9100004, 310);
        form.m_LevelListPanel = levels.gameObject;
        form.m_LevelListNode = levelContent.rect;
        var (roads, roadContent) = List(root, "RoadList", "Roads", 9100005, -70);
        form.m_RoadListPanel = roads.gameObject;
        form.m_RoadListNode = roadContent.rect;

        // The inactive parent hides both sample buttons while they stay in the document. They are
        // active themselves, so a copy under an active parent shows.
        var templates = root.Child("Templates").Active(false);
        form.m_LevelButton = Button(templates, "LevelButton", "0", ButtonGo, 220, 110, 40).gameObject;
        form.m_RoadButton = Button(templates, "RoadButton", "0", ButtonFace, 220, 110, 40).gameObject;
        return root;
    }

    public const float ListWidth = 1000, ListHeight = 360;

    /// <summary>
    /// The panel starts hidden. Both nodes are returned because the form needs the panel to show or
    /// hide the list and the content to hold its buttons.
    /// </summary>
    static (UINode Panel, UINode Content) List(UINode root, string name, string caption, int languageId, float y)
    {
        var panel = root.Child(name).Anchor(0.5f, 0.5f).Pos(0, y).Size(ListWidth, ListHeight).Image(Panel).Active(false);
        Label(panel.Child("Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -6).Size(-40, 60), caption, 40, TextAnchor.MiddleLeft, languageId);

        // The 72 at the top clears the title, which ends at 66. That leaves 272 of the 360: two
        // rows of 110 with a gap of 20 take 240 and fit, a third would need 370.
        var scroll = panel.Child("Scroll").Stretch(20, 16, 20, 72);
        var sr = scroll.Add<ScrollRect>();
        sr.horizontal = false;
        // See-through but hit, so a drag between buttons still scrolls.
        var viewport = scroll.Child("Viewport").Stretch().Image(new Color(0, 0, 0, 0));
        viewport.Add<RectMask2D>();
        // Hangs from the viewport's top edge with its pivot there, so the fitted height grows
        // downwards as rows are added.
        var content = viewport.Child("Content").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 0)
            .Grid(220, 110, 20, 20).Fit(height: true);
        content.Get<GridLayoutGroup>()!.paddingLeft = 10;
        sr.viewport = viewport.rect;
        sr.content = content.rect;
        return (panel, content);
    }

    public static UINode LoadingForm()
    {
        var root = FormRoot("LoadingForm");
        // Opaque and hit by taps: nothing behind the card reacts while a scene loads.
        root.Image(new Color(0.05f, 0.05f, 0.07f, 1f));
        var form = root.Add<Ashveil.LoadingForm>();
        Label(root.Child("Title").Anchor(0.5f, 0.5f).Pos(0, 120).Size(900, 140), "Loading", 72, languageId: 9100009);
        var bar = root.Child("Bar").Anchor(0.5f, 0.5f).Pos(0, 0).Size(800, 24).Image(ButtonFace, raycast: false);
        // Stretched over the whole bar but filled to 0, so it starts empty; progress shows through
        // the fill amount, not the width.
        form.m_Bar = bar.Child("Fill").Stretch().Image(ButtonGo, raycast: false).Filled(Image.FillMethod.Horizontal, 0f).Get<Image>();
        form.Tips = Label(root.Child("Tips").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 260).Size(980, 240), string.Empty, 44);
        return root;
    }

    public static UINode GameBlackForm()
    {
        var root = FormRoot("GameBlackForm");
        // Takes no touches, unlike the loading card. It has to be added before the next line
        // fetches it for the form.
        root.Image(Color.black, raycast: false);
        root.Add<Ashveil.GameBlackForm>().m_Image = root.Get<Image>();
        return root;
    }
}
