/*
 * Gates leaving a pass through one trigger collider, driven by the fight's events. Init sets the
 * open or closed state, subscribes a closed exit to pass events and starts the arming delay. When
 * FightGameController.CheckIsSucc counts no living zombies it fires EnemyClear, which reaches
 * SwitchExit here and enables the collider. The controlled hero's entry then leads to Ask, which
 * stops game time and picks one of three dialogs from the running fight's state.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The way out of a pass: closed until the last enemy falls, then open; the controlled hero walking in is
/// asked whether to leave. It arms 3 s after <see cref="Init"/>, and asks again on every entry, never while the
/// hero stays inside. A scene asks for its start state through <see cref="m_InitOnStart"/>.
/// </summary>
public class PassExit : Behaviour
{
    const float ArmDelay = 3f;

    public GameObject? OpenNode;
    public GameObject? CloseNode;
    /// <summary>Calls <see cref="Init"/> with <see cref="m_InitOpen"/> when the exit starts.</summary>
    public bool m_InitOnStart;
    public bool m_InitOpen;

    Collider? m_Collider;
    bool m_Armed;
    bool m_Subscribed;
    bool m_Open;
    EventHandler<GameEventArgs>? m_OnPass;

    public bool Armed => m_Armed;
    public bool IsOpen => m_Open;

    protected override void Start()
    {
        if (m_InitOnStart) Init(m_InitOpen);
    }

    public void Init(bool open)
    {
        m_Collider = GetComponent<Collider>();
        if (m_Collider == null) Log.Error("Exit {0} has no collider; nobody can walk into it.", gameObject.name);
        SwitchExit(open);
        // Only an exit that starts closed needs the event; m_Subscribed keeps a second Init from
        // subscribing twice.
        if (!open && !m_Subscribed && Game.Event != null)
        {
            // The delegate is kept in a field so that Release unsubscribes with the same one.
            m_OnPass ??= OnPassEvent;
            Game.Event.Subscribe(PassEventArgs.EventId, m_OnPass);
            m_Subscribed = true;
        }
        m_Armed = false;
        StartCoroutine(Arm());
    }

    System.Collections.IEnumerator Arm()
    {
        yield return new WaitForSeconds(ArmDelay);
        m_Armed = true;
    }

    public void SwitchExit(bool open)
    {
        m_Open = open;
        // The collider follows the open state, so a closed exit gets no trigger entry and never
        // asks.
        if (m_Collider != null) m_Collider.enabled = open;
        OpenNode?.SetActive(open);
        CloseNode?.SetActive(!open);
    }

    void OnPassEvent(object? sender, GameEventArgs e)
    {
        if (e is PassEventArgs { EventType: PassEventType.EnemyClear }) SwitchExit(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // An entry before arming is dropped, not kept: a hero who walks in at 2 s and stays is not
        // asked at 3 s, but must step out and in again.
        if (!m_Armed) return;
        var role = other.GetComponentInParent<Role>();
        if (role == null || !role.IsHero || !ReferenceEquals(role, Chaptercontroller.Instance.HeroInCtrl)) return;
        Ask();
    }

    void Ask()
    {
        var fight = FightGameController.Instance;
        // Tested before the mission case, so a mission's pass with NextPass above 0 gets the
        // three-button dialog, unless its PassID is 2.
        if (fight != null && fight.PassID != 2 && fight.HasNextPass)
        {
            var stop = Chaptercontroller.Instance.StopTime();
            GameServices.Confirm.Show(new ConfirmFormInfo
            {
                Type = ConfirmFormType.Three,
                InfoStr = "确定 结束本层 吗？",
                BtnOneText = "取消",
                BtnTwoText = "离开",
                BtnThreeText = "下一层",
                OnOneClick = stop.Dispose,
                OnTwoClick = () => { FightGameController.Instance?.MissionSuccess(true); stop.Dispose(); },
                OnThreeClick = () => { FightGameController.Instance?.MissionSuccess(false); stop.Dispose(); },
            });
            return;
        }
        if (fight != null && fight.IsMissionPass())
        {
            // A mission's pass is left across the world map, from the mission's point.
            var stop = Chaptercontroller.Instance.StopTime();
            GameServices.Confirm.Show(new ConfirmFormInfo
            {
                Type = ConfirmFormType.YesNo,
                InfoStr = "确定 结束本层 吗？",
                OnYesClick = () =>
                {
                    // Time is given back before the null check, so the early return cannot leave
                    // the game stopped.
                    stop.Dispose();
                    // Read again on the click, since the fight may have been released while the
                    // dialog was open.
                    var current = FightGameController.Instance;
                    if (current == null) return;
                    current.MissionSuccess(false);
                    current.ForceFinishPass();
                },
                OnNoClick = stop.Dispose,
            });
            return;
        }
        // Also reached with no fight running; Yes then only gives the time hold back.
        var hold = Chaptercontroller.Instance.StopTime();
        GameServices.Confirm.Show(new ConfirmFormInfo
        {
            Type = ConfirmFormType.YesNo,
            InfoStr = LeaveQuestion,
            OnYesClick = () => { FightGameController.Instance?.MissionSuccess(false); hold.Dispose(); },
            OnNoClick = hold.Dispose,
        });
    }

    public const string LeaveQuestion = "确定 离开关卡 吗？";

    public void Release()
    {
        // Clearing the flag makes a repeated call harmless, as when OnDestroy follows an explicit
        // Release.
        if (m_Subscribed && m_OnPass != null) AimTools.SafeUnsubscribe(PassEventArgs.EventId, m_OnPass);
        m_Subscribed = false;
    }

    protected override void OnDestroy() => Release();
}
