/*
 * Clones a template button for each pass row when the form opens, and destroys the clones when it
 * closes. Each clone's click leads to EnterLevel, which passes the row's id to the camp procedure.
 * Buttonlist links the two ends, holding what OnOpen made until OnClose removes it.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A debugging list of every pass; a pass is entered from the camp only. It has no form id.</summary>
public class FightLevelsForm : UGuiForm
{
    public Transform? m_LevelListNode;
    public GameObject? m_LevelButton;
    public readonly List<GameObject> Buttonlist = new();

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (m_LevelListNode == null || m_LevelButton == null) return;
        m_LevelListNode.gameObject.SetActive(false);
        var table = Game.DataTable?.GetDataTable<DataTable_Pass>();
        if (table != null)
        {
            foreach (var row in table.GetAllDataRows())
            {
                // The click listener captures this local, so the button labelled 12 enters pass
                // 12.
                int id = row.Id;
                var button = EngineObject.Instantiate(m_LevelButton, m_LevelListNode);
                button.SetActive(true);
                button.name = id.ToString(CultureInfo.InvariantCulture);
                var label = button.GetComponentInChildren<Text>(true);
                if (label != null) label.text = button.name;
                button.GetComponent<Button>()?.onClick.AddListener(() => EnterLevel(id));
                Buttonlist.Add(button);
            }
        }
        m_LevelListNode.gameObject.SetActive(true);
    }

    public void EnterLevel(int passId)
    {
        // Outside the camp a press does nothing and the form stays open.
        if (Game.Procedure?.CurrentProcedure is not ProCamp camp) return;
        Close();
        camp.GotoFightProcedure(passId, false);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Clearing the list after destroying the clones lets the next opening start empty instead
        // of adding a second set.
        foreach (var b in Buttonlist)
            if (b != null) EngineObject.Destroy(b);
        Buttonlist.Clear();
        if (m_LevelListNode != null) m_LevelListNode.gameObject.SetActive(false);
        base.OnClose(isShutdown, userData);
    }
}
