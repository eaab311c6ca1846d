/*
 * Adds the passive skill button, the list panel and a row template to the HUD, and ties them
 * together in a TempInfos component stored in form.m_TempInfos. Build needs "Normal" to exist
 * already. The opening button and the Close button both name OnPassiveClick, so that one method
 * has to serve for opening and closing.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The HUD's passive skill panel: a small button beside the pause button opens a centred list of the
/// controlled hero's passive skills (icon and name per row); the game stands still while it is open.
/// </summary>
public static class HudPassiveWidgets
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.92f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 0.85f);
    static readonly Color Row = new(0.16f, 0.18f, 0.21f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);

    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0)
        => Forms.Label(n, text, size, align, TextColor, languageId);

    static UINode Button(UINode parent, string name, string caption, string method, int size, int languageId = 0)
    {
        var b = parent.Child(name).Image(ButtonFace).Button();
        b.Add<Ashveil.ButtonCall>().m_Method = method;
        Label(b.Child("Text").Stretch(), caption, size, languageId: languageId);
        return b;
    }

    public static void Build(UINode root, Ashveil.MainFightForm form)
    {
        var normal = UINode.Wrap(root.rect.Find("Normal")!.gameObject);
        // The pause button ends at x 40 + 110 = 150 on the same line, so 170 leaves a gap of 20.
        Button(normal, "PassiveButton", "技", nameof(Ashveil.MainFightForm.OnPassiveClick), 48).Anchor(0, 1).Pivot(0, 1).Pos(170, -60).Size(110, 110);

        var infos = root.Child("TempInfos").Stretch();
        // The component is on the outer node, which stays active; the panel below it is what gets
        // hidden.
        var temp = infos.Add<Ashveil.TempInfos>();
        var panel = infos.Child("Root").Anchor(0.5f, 0.5f).Size(820, 1000).Image(Panel);
        Label(panel.Child("Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -20).Size(0, 90), "被动技能", 52, languageId: 9300017);
        var list = panel.Child("Node").Stretch(30, 150, 30, 130).ScrollList(12);
        // With height control off, the layout keeps the height each row brings, 110 for the
        // template, and does not resize it.
        list.Get<VerticalLayoutGroup>()!.childControlHeight = false;
        Button(panel, "Close", "关闭", nameof(Ashveil.MainFightForm.OnPassiveClick), 40, 9100014).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 30).Size(260, 100);

        // The parent is inactive, not the row itself, so a copy placed under the active list shows
        // without being switched on.
        var template = infos.Child("Templates").Active(false);
        var info = template.Child("Info").Size(760, 110).Image(Row, raycast: false);
        var row = info.Add<Ashveil.TempInfo>();
        row.Icon = info.Child("Icon").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(12, 0).Size(86, 86).Image(Color.white, raycast: false).Get<Image>();
        row.Name = Label(info.Child("Name").Stretch(120, 0, 20, 0), "", 40, TextAnchor.MiddleLeft);

        temp.Root = panel.Active(false).gameObject;
        temp.Node = list.rect;
        temp.Info = info.gameObject;
        form.m_TempInfos = temp;
    }
}
