using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The radio panel: a conversation over a darkened screen with touch-to-continue lines and two-way choices,
/// from which the player calls the rescue helicopter. The panel stops the game with one hold while it is up
/// and gives exactly that hold back when it closes, also when the HUD goes with the panel still up.
/// </summary>
public class BeeperBig : BeeperBase
{
    public const int FirstTalk = 1, CallTalk = 2, NightTalk = 3, NoRoadTalk = 4, PlaneComingTalk = 5, NoPlaneTalk = 6;
    public const int FirstTalkSound = 2010;

    public GameObject? m_BeeperNode;
    public GameObject? m_Mask;
    public BeeperAnim? m_BeeperAnimator;
    public string m_InAnim = "In", m_OutAnim = "Out";
    public BeeperAnim? m_BlackAnimator;
    public string m_BlackIn = "BlackIn", m_BlackOut = "BlackOut";
    public Button? m_PlaneBtn;
    public GameObject? m_UserTalk;
    public BeeperAnim? m_UserTalkAnimator;
    public GameObject? m_UserTalkBtn1, m_UserTalkBtn2;
    public Text? m_UserTalkText1, m_UserTalkText2;
    public GameObject? m_NpcTalkBtn;

    public int _nextId1 = -1, _nextId2 = -1;
    Action? _closeAction;
    TimeHold? m_Hold;
    int m_ShownTalk = -1;

    public bool IsOpen => m_BeeperNode != null && m_BeeperNode.activeSelf;
    public bool HoldsTime => m_Hold != null;

    protected override UITalkType TalkType => UITalkType.Big;

    public override void Init()
    {
        base.Init();
        SetActive(m_BeeperNode, false);
        SetActive(m_Mask, false);
        HideChoices();
        SetActive(m_NpcTalkBtn, false);
    }

    public override void Release()
    {
        base.Release();
        // The HUD going with the panel up (a scene change) must not carry its stop into the next scene.
        TimeHold.Release(ref m_Hold);
        SetActive(m_BeeperNode, false);
        SetActive(m_Mask, false);
        HideChoices();
        _closeAction = null;
        m_BeeperId = -1;
    }

    public override void Talk(int id)
    {
        HideChoices();
        SetActive(m_NpcTalkBtn, false);
        _nextId1 = _nextId2 = -1;
        base.Talk(id);
        SetActive(m_Mask, true);
    }

    protected override bool InitTalk(int id)
    {
        m_Datas.Clear();
        var row = DataRows.Get<DataTable_Beeper>(id);
        if (row == null)
        {
            Log.Error("Beeper talk {0} has no Beeper row; the radio panel stays quiet.", id);
            return false;
        }
        m_BeeperId = id;
        m_Loop = row.LoopBig;
        LoadDialog(row.BigDialog);
        return true;
    }

    protected override void FirstPlay() => m_BlackAnimator?.Play(m_BlackIn);

    /// <summary>The helicopter guide was touched: the main hero takes the radio and the call talk starts.</summary>
    public void Call()
    {
        if (m_Talking) return;
        Chaptercontroller.Instance.ChangeCtrlHero(Chaptercontroller.MainHeroId);
        // Opened as any talk is: panel up, one stop hold, and no close action left from an earlier call.
        Show(CallTalk, null);
    }

    /// <summary>Opens the panel on a talk (−1: the panel alone) with what to do when it closes.</summary>
    public void Show(int id, Action? closeAction)
    {
        SetActive(m_BeeperNode, true);
        SetActive(m_Mask, true);
        if (m_PlaneBtn != null)
        {
            // Without a helicopter the button could not act, so it is not offered at all: a dimmed twin of the
            // choice "Call the helicopter" reads as a button that is broken.
            bool plane = Game.DataModule?.GetDataModule<ProcedureDataModule>()?.HasPlane() ?? false;
            m_PlaneBtn.interactable = plane;
            m_PlaneBtn.gameObject.SetActive(plane);
        }
        m_ShownTalk = id;
        if (id == -1) SetTalkNode(false);
        else
        {
            Talk(id);
            if (id == FirstTalk) Game.Sound?.PlaySound(FirstTalkSound);
        }
        m_BeeperAnimator?.Play(m_InAnim);
        _closeAction = closeAction;
        m_Hold ??= Chaptercontroller.Instance.StopTime();
    }

    /// <summary>The close button: not while a line is being said.</summary>
    public void Close()
    {
        if (m_Talking || !IsOpen) return;
        m_BeeperAnimator?.Play(m_OutAnim);
        _closeAction?.Invoke();
        SetTalkNode(false);
        SetActive(m_Mask, false);
        HideChoices();
        SetActive(m_NpcTalkBtn, false);
        TimeHold.Release(ref m_Hold);
        if (m_ShownTalk == FirstTalk) FirstTalkClosed();
        m_ShownTalk = -1;
        m_BeeperId = -1;
    }

    static void FirstTalkClosed()
    {
        var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        if (progress != null) progress.Data.FlushTime = true;
        var fight = FightGameController.Instance;
        if (fight is FightRunGameController road && road.OnRoad) road.SaveData();
        fight?.Timer?.AddTimer(1, GuideTipsForm.BeeperTimeDelay, (_, _) => GameEvents.Fire(null, MainFightFormEventArgs.Create(MainFightFormType.ShowTime)));
        Game.UI?.OpenUIForm(UIFormId.NewdayForm);
    }

    /// <summary>The first choice and the helicopter button: a pending answer, or the call itself.</summary>
    public void GoCamp()
    {
        if (_nextId1 != -1)
        {
            int next = _nextId1;
            _nextId1 = -1;
            TalkNext(next);
            return;
        }
        if (m_Talking) return;
        if (GlobalTime.Instance.InNight())
        {
            Talk(NightTalk);
            return;
        }
        var road = FightGameController.Instance as FightRunGameController;
        bool underRoof = CameraController.Instance?.UnderRoof ?? false;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (road == null || !road.OnRoad || underRoof || hero == null)
        {
            Talk(NoRoadTalk);
            return;
        }
        // One helicopter a call: while one is due or standing (or its call never came through) the camp says no
        // other is coming rather than the small beeper promising one.
        if (!road.CanCallPlane() || !road.CallPlane(hero.CachedTransform.position))
        {
            Talk(NoPlaneTalk);
            return;
        }
        _closeAction = s_PlaneComing;
        HideChoices();
        Close();
    }

    static readonly Action s_PlaneComing = () => GameEvents.Fire(null, MainFightFormEventArgs.Create(MainFightFormType.ShowBeeprSmall, PlaneComingTalk));

    /// <summary>The second choice: a pending answer, or the talk ends and the panel waits to be closed.</summary>
    public void CloseUserTalk()
    {
        if (_nextId2 != -1)
        {
            int next = _nextId2;
            _nextId2 = -1;
            TalkNext(next);
            return;
        }
        if (m_Talking) return;
        HideMask();
        HideChoices();
        OnTalkComplete();
        StopTalk(StopDelay);
    }

    /// <summary>The continue button.</summary>
    public void ShowNextTalk()
    {
        SetActive(m_NpcTalkBtn, false);
        base.CheckAndShowNext();
    }

    public override void TalkNext(int position)
    {
        m_UserTalkAnimator?.Play("In");
        HideChoices();
        _nextId1 = _nextId2 = -1;
        base.TalkNext(position);
    }

    protected override void LineEnded() => CheckAndShowNext();

    protected override void CheckAndShowNext()
    {
        var line = CurrentLine;
        if (line != null && OffersChoices(line))
        {
            m_Talking = false;
            SetActive(m_NpcTalkBtn, false);
            ShowNext1(line);
            ShowNext2(line);
            HideMask();
            return;
        }
        if (line != null && !(line.NoNeedTouch is { Count: > 0 } skip && skip[0] == 1))
        {
            SetActive(m_NpcTalkBtn, true);
            return;
        }
        ShowNextTalk();
    }

    static bool OffersChoices(DataTable_Dialog line) => Offers(line.NextTitle1LanguageID, line.Nextid1) || Offers(line.NextTitle2LanguageID, line.Nextid2);

    static bool Offers(int title, TableList<int>? next) => title > 0 || next is { Count: > 0 };

    protected override void ShowNext1(DataTable_Dialog line)
    {
        if (!Offers(line.NextTitle1LanguageID, line.Nextid1)) return;
        SetActive(m_UserTalk, true);
        SetActive(m_UserTalkBtn1, true);
        if (m_UserTalkText1 != null && Game.Localization != null) m_UserTalkText1.text = Game.Localization.GetInfoById(line.NextTitle1LanguageID);
        _nextId1 = line.Nextid1 is { Count: > 0 } n ? n[0] : -1;
    }

    protected override void ShowNext2(DataTable_Dialog line)
    {
        if (!Offers(line.NextTitle2LanguageID, line.Nextid2)) return;
        SetActive(m_UserTalk, true);
        SetActive(m_UserTalkBtn2, true);
        if (m_UserTalkText2 != null && Game.Localization != null) m_UserTalkText2.text = Game.Localization.GetInfoById(line.NextTitle2LanguageID);
        _nextId2 = line.Nextid2 is { Count: > 0 } n ? n[0] : -1;
    }

    protected override void HideMask() => SetActive(m_Mask, false);

    protected override void OnTalkComplete() => m_BlackAnimator?.Play(m_BlackOut);

    void HideChoices()
    {
        SetActive(m_UserTalk, false);
        SetActive(m_UserTalkBtn1, false);
        SetActive(m_UserTalkBtn2, false);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
