using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The fight and camp HUD: the move stick and action buttons, the HUD commands of gameplay, the overhead bars,
/// the reload ring, the hit flash, the task cards, the edge arrows and the controls the player unlocks one by
/// one. The stand-in "Menu" button stays until the world map and story lead on.
/// </summary>
public partial class MainFightForm : UGuiForm
{
    public Transform? NormalNode;
    public HudAnim? NormalAnim;
    public Guide? m_EnemyGuide, m_ShowTarget, m_ShowSearchGuide;
    public GameObject? m_Search;
    public UICurrentWeapon? m_CurrentWeapon;
    public Text? m_TeamMateNum, m_BagNum;
    public CanvasGroup? m_TimeCanvasGroup;
    public GameObject? m_SavingNode;
    public GameObject? BtnBackpack, TeamGo, Health, ThrowObj;
    public GameObject? m_SkillNode;
    public Button? m_MenuButton;
    public Button? m_PauseButton;

    GameObject? m_HeroHittedEffect;
    HudAnim? m_HitAnim;
    VirtualJoystick? m_JoyStick;
    GameObject? m_ReloadBg;
    Image? m_ReloadValue;
    readonly List<object> m_Assets = new();
    Component? m_UITaskShow;

    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnGuide;
    bool m_Listening;
    Action? m_OnSaved;
    DataModuleManager? m_SavedSource;
    Routine? m_SavingRoutine;

    /// <summary>What the open HUD's reload ring shows (for tests and the debug panel).</summary>
    public GameObject? ReloadBg => m_ReloadBg;
    public Image? ReloadValue => m_ReloadValue;
    public GameObject? HitFlash => m_HeroHittedEffect;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_MenuButton?.onClick.AddListener(OnMenuClick);
        HookStick();
    }

    /// <summary>Hit records kept ready: a step's burst of hits takes them from the pool instead of growing it mid-fight.</summary>
    public const int HitRecordsAhead = 16;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        int ready = ReferencePool.GetUnusedCount(typeof(MainFightFormEventArgs));
        if (ready < HitRecordsAhead) ReferencePool.Add<MainFightFormEventArgs>(HitRecordsAhead - ready);
        m_Assets.Clear();
        m_HeroHittedEffect = transform.Find("Normal/m_BeHitted")?.gameObject;
        m_HitAnim = m_HeroHittedEffect != null ? m_HeroHittedEffect.GetComponent<HudAnim>() : null;
        if (m_HeroHittedEffect != null) m_HeroHittedEffect.SetActive(false);
        m_JoyStick = m_MoveJoystick ?? GetComponentInChildren<VirtualJoystick>(true);
        m_ReloadBg = transform.Find("Normal/UIReload")?.gameObject;
        m_ReloadValue = transform.Find("Normal/UIReload/m_ReloadValue")?.GetComponent<Image>();
        if (m_ReloadBg != null) m_ReloadBg.SetActive(false);
        var taskRoot = transform.GetTransformInChildEx("TaskRoot");
        m_UITaskShow = taskRoot != null ? taskRoot.GetComponent<UITaskShow>() : null;
        m_TaskCounterValue = int.MinValue;
        SetEnemyLeftNum(0);
        Subscribe();
        if (IsCampDefencePass()) ShowCampDefense();
        else HideCampDefense();
        if (m_Search != null) m_Search.SetActive(false);
        ChangeTeamMate();
        ChangeBagNum();
        InitLockFire();
        InitTime();
        transform.Find("Normal/TimeBG2")?.GetComponent<GlobalTimeUI>()?.Show();
        OpenBeepers();
        if (m_SavingNode != null) m_SavingNode.SetActive(false);
        RefreshUILock(true);
        OpenBagWidgets();
        OpenWeaponWidgets();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (m_JoyStick != null) m_JoyStick.visible = false;
        ShutDebugMenu();
        Unsubscribe();
        CloseWeaponWidgets();
        CloseBeepers();
        for (int i = 0; i < m_Assets.Count; i++) ResourceComponent.Backend.UnloadAsset(m_Assets[i]);
        m_Assets.Clear();
        ReleasePools();
        m_SavingRoutine = null;
    }

    protected override void OnPause()
    {
        base.OnPause();
        if (m_JoyStick != null) m_JoyStick.visible = false;
        OnTouchUp();
    }

    protected override void OnResume()
    {
        base.OnResume();
        if (m_JoyStick != null) m_JoyStick.visible = true;
        // The routine that hides the saving mark ends with the pause; the mark goes with it.
        if (m_SavingNode != null) m_SavingNode.SetActive(false);
    }

    void Subscribe()
    {
        if (m_Listening || Game.Event == null) return;
        m_OnCommand ??= OnCommand;
        m_OnGuide ??= OnGuideEvent;
        Game.Event.Subscribe(MainFightFormEventArgs.EventId, m_OnCommand);
        Game.Event.Subscribe(GuideEventArgs.EventId, m_OnGuide);
        m_Listening = true;
        m_OnSaved ??= PlaySaving;
        m_SavedSource = Game.DataModule;
        if (m_SavedSource != null) m_SavedSource.Saved += m_OnSaved;
    }

    void Unsubscribe()
    {
        if (m_Listening)
        {
            if (m_OnCommand != null) AimTools.SafeUnsubscribe(MainFightFormEventArgs.EventId, m_OnCommand);
            if (m_OnGuide != null) AimTools.SafeUnsubscribe(GuideEventArgs.EventId, m_OnGuide);
        }
        m_Listening = false;
        if (m_SavedSource != null && m_OnSaved != null) m_SavedSource.Saved -= m_OnSaved;
        m_SavedSource = null;
    }

    static bool IsCampDefencePass()
    {
        var fight = FightGameController.Instance;
        if (fight == null) return false;
        var pass = DataRows.Get<DataTable_Pass>(fight.PassId);
        return pass != null && pass.PassType == 2;
    }

    /// <summary>
    /// "Menu": a fight is left only once the player says yes to the exit question, since what happened since the
    /// last save goes with it; the camp is left at once (leaving it saves it).
    /// </summary>
    public void OnMenuClick()
    {
        switch (Game.Procedure?.CurrentProcedure)
        {
            case ProFight:
                if (Game.UI.HasUIForm(UIFormId.ExitConfirm)) return;
                m_LeaveFight ??= LeaveFightToMenu;
                Game.UI.OpenUIForm(UIFormId.ExitConfirm, m_LeaveFight);
                break;
            case ProCamp camp: camp.GotoMenu(); break;
        }
    }

    Action? m_LeaveFight;

    static void LeaveFightToMenu()
    {
        if (Game.Procedure?.CurrentProcedure is ProFight fight) fight.GotoMenu();
    }

    /// <summary>Back after a story shot or a dialogue: the HUD shows again without the skill layer or a stale flash.</summary>
    public void ReShow()
    {
        NormalAnim?.Play(HudAnim.SkillInputEnd);
        if (m_SkillNode != null) m_SkillNode.SetActive(false);
        if (m_HeroHittedEffect != null) m_HeroHittedEffect.SetActive(false);
        Visible = true;
    }

    /// <summary>
    /// The camp has no target lock; a fight has. The camp's clock runs on every visit, so it shows there even
    /// before the road's first talk has started the clock of the fights.
    /// </summary>
    public void SetInCamp()
    {
        ShowBeeper(false);
        SetChild("Normal/DragHideNode/LockFindTarget", false);
        if (m_TimeCanvasGroup != null) m_TimeCanvasGroup.alpha = 1;
        ClockStrip?.RefreshCamp(true);
    }

    public void SetInFight()
    {
        ShowBeeper(true);
        SetChild("Normal/DragHideNode/LockFindTarget", true);
        InitTime();
        ClockStrip?.RefreshCamp(false);
    }

    GlobalTimeUI? ClockStrip => transform.Find("Normal/TimeBG2")?.GetComponent<GlobalTimeUI>();

    // ---- buttons ----

    public void OnPauseButtonClick() => Game.UI.OpenUIForm(UIFormId.FightFightPauseForm);

    public void OpenInv() => Game.UI.OpenUIForm(UIFormId.InventoryForm, false);

    public void OpenTeamForm()
    {
        if (GlobalTime.Instance.InNight()) return;
        Game.UI.OpenUIForm(UIFormId.TeamForm);
    }

    public void OpenCampDefenseUI() => Game.UI.OpenUIForm(UIFormId.CampDefenseForm);

    /// <summary>Stops or restarts the hero's own search for targets and its fire; a stopped search lets go of its target.</summary>
    public void LockFindTarget()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null) return;
        hero.m_LockFindTarget = !hero.m_LockFindTarget;
        if (hero.m_LockFindTarget) hero.Target = null;
        hero.m_LockFire = hero.m_LockFindTarget;
        ShowFireLock(hero.m_LockFire);
    }

    void InitLockFire() => ShowFireLock(Chaptercontroller.Instance.HeroInCtrl?.m_LockFire ?? false);

    void ShowFireLock(bool locked)
    {
        SetChild("Normal/DragHideNode/LockFindTarget/FireOff", locked);
        SetChild("Normal/DragHideNode/LockFindTarget/FireOn", !locked);
    }

    void InitTime()
    {
        if (m_TimeCanvasGroup == null) return;
        var procedure = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        m_TimeCanvasGroup.alpha = procedure != null && procedure.Data.FlushTime ? 1 : 0;
    }

    // ---- the saving mark ----

    /// <summary>Shows the saving mark for two seconds of real time, from each save.</summary>
    public void PlaySaving()
    {
        if (m_SavingNode == null || !gameObject.activeInHierarchy) return;
        m_SavingNode.SetActive(true);
        if (m_SavingRoutine != null) StopCoroutine(m_SavingRoutine);
        m_SavingRoutine = StartCoroutine(HideSaving());
    }

    System.Collections.IEnumerator HideSaving()
    {
        yield return new WaitForSecondsRealtime(SavingSeconds);
        if (m_SavingNode != null) m_SavingNode.SetActive(false);
        m_SavingRoutine = null;
    }

    public const float SavingSeconds = 2f;

    // ---- helpers ----

    GameObject? SetChild(string path, bool show)
    {
        var t = transform.Find(path);
        if (t == null) return null;
        if (t.gameObject.activeSelf != show) t.gameObject.SetActive(show);
        return t.gameObject;
    }

    static void SetText(Text? text, ref int shown, int value)
    {
        if (text == null || shown == value) return;
        shown = value;
        text.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
