/*
 * Drives the start menu and the debug lists of passes and roads. OnInit wires the fixed buttons,
 * while OnOpen takes the ProMenu passed as user data and rebuilds both lists from their tables.
 * Clicks that leave the menu go through that ProMenu, some after first changing the saved
 * procedure data. OnClose drops the ProMenu and destroys the list buttons, so the next opening
 * starts from empty lists.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The start screen. Every way out is a goto request of the menu procedure that opened it: the player's start
/// (continue the saved run), the first pass, the camp, and two debug lists that jump into any pass or road.
/// </summary>
public class MainMenuForm : UGuiForm
{
    /// <summary>Confirm text of Clear data.</summary>
    public const int ClearDataQuestionId = 9100018;

    /// <summary>Where the pass buttons go; the panel around it is what shows and hides (the node itself without one).</summary>
    public Transform? m_LevelListNode;
    public GameObject? m_LevelListPanel;
    public GameObject? m_LevelButton;
    public Transform? m_RoadListNode;
    public GameObject? m_RoadListPanel;
    public GameObject? m_RoadButton;
    public Transform? m_SaveListNode;
    public GameObject? m_SaveButton;

    public Button? m_StartButton;
    public Button? m_FightButton;
    public Button? m_CampButton;
    public Button? m_LevelsButton;
    public Button? m_RoadsButton;
    public Button? m_CameraButton;
    public Toggle? m_ShadowsToggle;
    public Button? m_ClearButton;

    /// <summary>
    /// Held only between OnOpen and OnClose. While it is null the goto requests do nothing, because
    /// callers use ?. or return early.
    /// </summary>
    ProMenu? m_ProMenu;
    /// <summary>
    /// Flips between 0 and 1 with each camera click. Opening the form does not reset it, so a
    /// reopened menu goes on from the last value.
    /// </summary>
    int m_CameraId;
    public readonly List<Button> Buttonlist = new();
    public readonly List<Button> RoadButtonlist = new();

    public ProMenu? ProMenu => m_ProMenu;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // These listeners are added here and not in OnOpen because OnClose leaves them in place;
        // adding them on each opening would make one click run its handler several times.
        m_StartButton?.onClick.AddListener(() => OnStartButtonClick(3));
        m_FightButton?.onClick.AddListener(() => OnStartButtonClick(1));
        m_CampButton?.onClick.AddListener(() => OnStartButtonClick(2));
        m_LevelsButton?.onClick.AddListener(OnSelectLevelClick);
        m_RoadsButton?.onClick.AddListener(OnSelectRoadClick);
        m_CameraButton?.onClick.AddListener(() => SetCamera(m_CameraId = 1 - m_CameraId));
        m_ShadowsToggle?.onValueChanged.AddListener(SetShadows);
        m_ClearButton?.onClick.AddListener(AskClearData);
        // The templates stay hidden and serve only as sources for copies; MakeButton switches each
        // copy on.
        if (m_LevelButton != null) m_LevelButton.SetActive(false);
        if (m_RoadButton != null) m_RoadButton.SetActive(false);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_ProMenu = userData as ProMenu;
        // Without a ProMenu the form stays open, but the toggle is not synced and the lists are
        // not filled.
        if (m_ProMenu == null)
        {
            Log.Warning("ProcedureMenu is invalid when open MenuForm.");
            return;
        }
        // Set without notifying, so showing the stored value does not run SetShadows and write it
        // back.
        if (m_ShadowsToggle != null && Game.Setting != null)
            m_ShadowsToggle.SetIsOnWithoutNotify(Game.Setting.GetBool(Constant.Setting.Shadows, true));
        FillPassList();
        FillRoadList();
    }

    void FillPassList()
    {
        // Hidden and emptied before the checks below, so each filling starts with a closed list,
        // even when the table or template is missing.
        ListRoot(m_LevelListPanel, m_LevelListNode)?.SetActive(false);
        ClearList(Buttonlist);
        var passes = Game.DataTable?.GetDataTable<DataTable_Pass>();
        if (passes == null || m_LevelButton == null || m_LevelListNode == null) return;
        foreach (var row in passes)
        {
            // Rows with a PassType of 3 or more get no button.
            if (row.PassType > 2) continue;
            int passId = row.Id;
            var button = MakeButton(m_LevelButton, m_LevelListNode, passId);
            button.onClick.AddListener(() =>
            {
                // The saved data is changed before the goto request, so the fight is requested
                // with the beeper already set.
                SetHasBeeper();
                m_ProMenu?.GotoFightProcedure(passId);
            });
            Buttonlist.Add(button);
        }
    }

    void FillRoadList()
    {
        ListRoot(m_RoadListPanel, m_RoadListNode)?.SetActive(false);
        ClearList(RoadButtonlist);
        var roads = Game.DataTable?.GetDataTable<DataTable_Road>();
        if (roads == null || m_RoadButton == null || m_RoadListNode == null) return;
        foreach (var row in roads)
        {
            int roadId = row.Id;
            var button = MakeButton(m_RoadButton, m_RoadListNode, roadId);
            button.onClick.AddListener(() =>
            {
                SetHasBeeper();
                // The reset to the chosen road must come before the goto, which carries no road id
                // itself.
                Game.DataModule?.GetDataModule<ProcedureDataModule>()?.DebugReset(roadId);
                m_ProMenu?.GotoFightRunProcedure();
            });
            RoadButtonlist.Add(button);
        }
    }

    static Button MakeButton(GameObject template, Transform parent, int id)
    {
        var go = EngineObject.Instantiate(template, parent);
        go.SetActive(true);
        go.transform.localScale = System.Numerics.Vector3.One;
        go.name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The search includes inactive children, so a label hidden in the template still gets the
        // id as its text.
        var label = go.GetComponentInChildren<Text>(true);
        if (label != null) label.text = go.name;
        return go.GetComponent<Button>() ?? go.AddComponent<Button>();
    }

    static void ClearList(List<Button> buttons)
    {
        foreach (var b in buttons)
        {
            // Skips a button that is already gone, so clearing does not fail on it.
            if (b == null) continue;
            b.onClick.RemoveAllListeners();
            // At once, so a list filled again in the same frame never shows the old buttons beside the new.
            EngineObject.DestroyImmediate(b.gameObject);
        }
        buttons.Clear();
    }

    static void SetHasBeeper()
    {
        var module = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        if (module != null) module.Data.HasBeeper = true;
    }

    public void OnStartButtonClick(int start)
    {
        // Set for every start value, before the switch reads it. Start 1 therefore fights pass
        // 1001, while a value outside 1 to 3 sets the pass and goes nowhere.
        ProMenu.DefaultFightPassId = 1001;
        switch (start)
        {
            case 1: m_ProMenu?.GotoFightProcedure(ProMenu.DefaultFightPassId); break;
            case 2: m_ProMenu?.GotoCampProcedure(1); break;
            case 3: StartGame(); break;
        }
    }

    /// <summary>Continues the saved run: in the camp on foot when it was saved there, else on its road.</summary>
    public void StartGame()
    {
        if (m_ProMenu == null) return;
        var module = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        // Without the data module the choice falls to the road. The camp is asked for with -1
        // here, where the camp button passes 1.
        if (module != null && module.Data.InCamp) m_ProMenu.GotoCampProcedure(-1);
        else m_ProMenu.GotoFightRunProcedure();
    }

    public void OnSelectLevelClick() => ToggleList(ListRoot(m_LevelListPanel, m_LevelListNode));

    public void OnSelectRoadClick() => ToggleList(ListRoot(m_RoadListPanel, m_RoadListNode));

    /// <summary>
    /// Filling and toggling both pick their object here, so they act on the same one: the panel if
    /// set, else the node's own object, else null.
    /// </summary>
    static GameObject? ListRoot(GameObject? panel, Transform? node) => panel != null ? panel : node != null ? node.gameObject : null;

    static void ToggleList(GameObject? list)
    {
        // Reads the list's own flag, so the toggle works the same whatever its parents' state.
        if (list != null) list.SetActive(!list.activeSelf);
    }

    public void SetCamera(int id) => CameraController.Instance?.SetCamera(id);

    public void SetShadows(bool on) => Game.Setting?.SetBool(Constant.Setting.Shadows, on);

    /// <summary>The Clear data button: the player's progress goes only after a yes.</summary>
    public void AskClearData() => Tools.ShowConfirm(Tools.GetText(ClearDataQuestionId), (int)ConfirmFormType.YesNo, ClearData, null);

    /// <summary>Wipes the save, the settings and every other stored key, then quits.</summary>
    public void ClearData()
    {
        // Both stores are emptied and saved before the quit request, which comes last so that
        // nothing is left to write after it.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        if (Game.Setting != null)
        {
            Game.Setting.RemoveAllSettings();
            Game.Setting.Save();
        }
        Log.Info("All saved data was deleted.");
        GameEntry.Shutdown(ShutdownType.Quit);
    }

    public void OpenInv() => Game.UI.OpenUIForm(UIFormId.SignTower2Form);

    public void OpenInv1() { }

    public void InitRange() { }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Cleared before the base close, so a late click finds no ProMenu to send a request to.
        m_ProMenu = null;
        ClearList(Buttonlist);
        ClearList(RoadButtonlist);
        base.OnClose(isShutdown, userData);
    }
}
