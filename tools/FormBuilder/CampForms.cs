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
    static readonly Color ButtonGo = new(0.78f, 0.36f, 0.16f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);

    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("MainCampForm", MainCampForm),
        ("ChangeRoleForm", ChangeRoleForm),
    };

    static UINode FormRoot(string name) => Forms.FormRoot(name);

    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0)
        => Forms.Label(n, text, size, align, TextColor, languageId);

    public static UINode MainCampForm()
    {
        var root = FormRoot("MainCampForm");
        // The HUD never takes a tap meant for the camp below until it has controls of its own.
        var group = root.Get<CanvasGroup>()!;
        group.blocksRaycasts = false;
        root.Add<Ashveil.MainCampForm>();
        return root;
    }

    public static UINode ChangeRoleForm()
    {
        var root = FormRoot("ChangeRoleForm");
        var form = root.Add<Ashveil.ChangeRoleForm>();
        root.Child("Mask").Stretch().Image(Shade);
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(1000, 1500).Image(Panel);
        Label(card.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -60).Size(900, 120), "Heroes", 72, languageId: 9100016);
        form.Day = Label(card.Child("Day").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -190).Size(900, 80), "Day0", 48);
        form.TeamCount = Label(card.Child("TeamCount").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -280).Size(900, 70), "", 40);
        var go = card.Child("GoBtn").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 80).Size(420, 130).Image(ButtonGo).Button();
        go.Add<ButtonCall>().m_Method = "OnGo";
        Label(go.Child("Text").Stretch(12, 8, 12, 8), "Go", 52, languageId: 9100017);
        form.GoBtn = go.Get<Button>();
        return root;
    }
}
