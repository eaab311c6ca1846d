/*
 * Puts four UI forms together in code as node trees. Each builder makes a stretched root, adds the
 * form's logic component, lays out the children and then stores the controls in the logic's fields
 * by name through Set. The builders share the colours and the Button helper, and callers reach
 * them through All, which pairs each form name with its builder.
 */
using Ashveil;
using System.Reflection;
using Ashveil.Engine;

namespace EmberTide.Tests.Procedures;

/// <summary>
/// Builds the templates of the menu, loading, black-fade and fight HUD forms. The committed documents under
/// Assets/Res/UIForms are what these write; run the tests with EMBERTIDE_WRITE_FORMS=1 to write them again.
/// </summary>
static class SceneFormTemplates
{
    static readonly Color Panel = new(0.09f, 0.09f, 0.12f, 0.85f);
    static readonly Color ButtonColor = new(0.78f, 0.36f, 0.16f, 1f);
    static readonly Color ButtonDim = new(0.26f, 0.27f, 0.33f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);

    /// <summary>
    /// Holds the builders as delegates, so nothing is created until a caller invokes Build. Each
    /// name equals the root object's name, which the template test looks for.
    /// </summary>
    public static readonly (string Name, Func<GameObject> Build)[] All =
    {
        ("MainMenuForm", MainMenuForm),
        ("LoadingForm", LoadingForm),
        ("GameBlackForm", GameBlackForm),
        ("MainFightForm", MainFightForm),
    };

    /// <summary>
    /// The root stretches to its parent, so the form fills whatever it is placed under, and
    /// children are placed by anchors.
    /// </summary>
    static UINode Root(string name)
    {
        var root = UINode.Wrap(new GameObject(name, rect: true));
        root.rect.StretchToParent();
        return root;
    }

    /// <summary>
    /// The default size of 620 by 130 suits the main column; the smaller corner and list buttons
    /// pass their own size and font.
    /// </summary>
    static UINode Button(UINode parent, string name, string label, Color color, float w = 620, float h = 130, int size = 52)
        => parent.Child(name).Size(w, h).Image(color).Button().Label(label, size, TextColor);

    static void Set(Component target, string field, object? value)
    {
        // Reflection reaches private fields, but not private ones declared on a base class.
        // Renaming a field in a logic class makes this throw with the field's name, rather than
        // leaving a control unlinked.
        var f = target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no field {field}");
        // A null value is stored without complaint, so a Get that finds nothing does not show up
        // here. A value of the wrong type throws.
        f.SetValue(target, value);
    }

    static GameObject MainMenuForm()
    {
        var root = Root("MainMenuForm");
        // The type is written with its namespace because the builder method has the same simple
        // name.
        var logic = root.Add<Ashveil.MainMenuForm>();

        // Anchor and pivot both sit at the top centre, so the title's upper edge is 260 below the
        // top of the form and its lower edge 460.
        root.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -260).Size(1000, 200)
            .Text("EMBER TIDE", 120, TextAnchor.MiddleCenter, TextColor);

        // The height fits the five buttons exactly: 5 * 130 plus 4 gaps of 30 is 770. Adding a
        // button means raising it.
        var column = root.Child("Buttons").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 180).Size(620, 770).Vertical(spacing: 30);
        Set(logic, "m_StartButton", Button(column, "StartButton", "Continue", ButtonColor).Get<Button>());
        Set(logic, "m_FightButton", Button(column, "FightButton", "First fight", ButtonColor).Get<Button>());
        Set(logic, "m_CampButton", Button(column, "CampButton", "Camp", ButtonColor).Get<Button>());
        Set(logic, "m_LevelsButton", Button(column, "LevelsButton", "Passes", ButtonDim).Get<Button>());
        Set(logic, "m_RoadsButton", Button(column, "RoadsButton", "Roads", ButtonDim).Get<Button>());

        // Three entries of 100 with two gaps of 20 take 340 of the 400 available.
        var corner = root.Child("Options").Anchor(0, 1).Pivot(0, 1).Pos(40, -40).Size(340, 400).Vertical(spacing: 20);
        var shadows = corner.Child("ShadowsToggle").Size(340, 100).Image(ButtonDim).Toggle(isOn: true);
        // The left inset of 110 keeps the text clear of the check mark, which ends at 85.
        shadows.Child("Label").Stretch(110, 0, 0, 0).Text("Shadows", 40, TextAnchor.MiddleLeft, TextColor);
        var check = (RectTransform)shadows.rect.Find("Checkmark")!;
        check.anchorMin = new(0, 0); check.anchorMax = new(0, 1); check.pivot = new(0, 0.5f);
        // Anchored to the left edge over the full height, the mark runs from 15 to 85 across. Its
        // height is the toggle's 100 minus 30, giving a 70 by 70 square.
        check.anchoredPosition = new(15, 0); check.sizeDelta = new(70, -30);
        Set(logic, "m_ShadowsToggle", shadows.Get<Toggle>());
        Set(logic, "m_CameraButton", Button(corner, "CameraButton", "Camera", ButtonDim, 340, 100, 40).Get<Button>());
        Set(logic, "m_ClearButton", Button(corner, "ClearButton", "Clear data", new Color(0.55f, 0.12f, 0.12f, 1f), 340, 100, 40).Get<Button>());

        // Four cells fit in a row: 30 padding plus 4 * 220 plus 3 * 20 is 970 of 1000. The panel
        // starts inactive, so the list is closed until asked for.
        var levels = root.Child("LevelList").Anchor(0.5f, 0.5f).Pos(0, 250).Size(1000, 600).Image(Panel)
            .Grid(220, 110, 20, 20).Active(false);
        levels.Get<GridLayoutGroup>()!.paddingLeft = levels.Get<GridLayoutGroup>()!.paddingTop = 30;
        var roads = root.Child("RoadList").Anchor(0.5f, 0.5f).Pos(0, 250).Size(1000, 600).Image(Panel)
            .Grid(220, 110, 20, 20).Active(false);
        roads.Get<GridLayoutGroup>()!.paddingLeft = roads.Get<GridLayoutGroup>()!.paddingTop = 30;
        Set(logic, "m_LevelListNode", levels.rect);
        Set(logic, "m_RoadListNode", roads.rect);

        // The sample buttons hang under an inactive node, so they are never drawn themselves yet
        // stay part of the form that refers to them.
        var templates = root.Child("Templates").Active(false);
        // The field takes the whole GameObject, not its Button, so that it can be cloned. Its size
        // equals the grid cell, 220 by 110.
        Set(logic, "m_LevelButton", Button(templates, "LevelButton", "0", ButtonColor, 220, 110, 40).gameObject);
        Set(logic, "m_RoadButton", Button(templates, "RoadButton", "0", ButtonDim, 220, 110, 40).gameObject);
        return root.gameObject;
    }

    static GameObject LoadingForm()
    {
        var root = Root("LoadingForm");
        root.Image(new Color(0.05f, 0.05f, 0.07f, 1f));
        var logic = root.Add<Ashveil.LoadingForm>();
        root.Child("Title").Anchor(0.5f, 0.5f).Pos(0, 120).Size(900, 140).Text("Loading", 72, TextAnchor.MiddleCenter, TextColor);
        var bar = root.Child("Bar").Anchor(0.5f, 0.5f).Pos(0, 0).Size(800, 24).Image(ButtonDim, raycast: false);
        // The fill amount starts at 0, so the bar is empty when the form appears. m_Bar refers to
        // this image, not to the track behind it.
        var fill = bar.Child("Fill").Stretch().Image(ButtonColor, raycast: false).Filled(Image.FillMethod.Horizontal, 0f);
        var tips = root.Child("Tips").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 260).Size(980, 240)
            .Text(string.Empty, 44, TextAnchor.MiddleCenter, TextColor);
        Set(logic, "Tips", tips.Get<Text>());
        Set(logic, "m_Bar", fill.Get<Image>());
        return root.gameObject;
    }

    static GameObject GameBlackForm()
    {
        var root = Root("GameBlackForm");
        // With raycast off, the full-screen image does not catch pointer input, so forms below it
        // can still be tapped.
        root.Image(Color.black, raycast: false);
        var logic = root.Add<Ashveil.GameBlackForm>();
        Set(logic, "m_Image", root.Get<Image>());
        return root.gameObject;
    }

    static GameObject MainFightForm()
    {
        var root = Root("MainFightForm");
        var logic = root.Add<Ashveil.MainFightForm>();
        // Anchor and pivot share the top right corner, so the offsets leave 40 to the right edge
        // and 60 to the top.
        var menu = root.Child("MenuButton").Anchor(1, 1).Pivot(1, 1).Pos(-40, -60).Size(260, 110)
            .Image(ButtonDim).Button().Label("Menu", 44, TextColor);
        Set(logic, "m_MenuButton", menu.Get<Button>());
        return root.gameObject;
    }
}
