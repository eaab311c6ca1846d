using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A zone that opens a screen once the hero has stood in it long enough; after that screen closes it waits
/// for the hero to move before it can open again.
/// </summary>
public class StandOpenUI : Behaviour
{
    public const int NothingHereText = 2004;
    /// <summary>The road the camp's map post leaves for, on foot.</summary>
    public const int MapPostRoad = 205001;

    public UIFormId m_FormId;
    public ProgressItem? m_Progress;
    public float m_StandTime = 2f;
    public Animator? m_Anim;
    public string m_AnimInName = string.Empty;
    public string m_AnimOutName = string.Empty;
    public bool _opening;
    public bool _recheck;
    public float _elapsedOpeningTime;
    public int? _SerialId;

    EventHandler<GameEventArgs>? m_OnFormClosed;

    protected override void Awake()
    {
        gameObject.layer = Layers.HeroZone;
        m_OnFormClosed = OnFormClosed;
        Game.Event?.Subscribe(CloseUIFormCompleteEventArgs.EventId, m_OnFormClosed);
    }

    protected override void OnDestroy()
    {
        if (m_OnFormClosed != null) AimTools.SafeUnsubscribe(CloseUIFormCompleteEventArgs.EventId, m_OnFormClosed);
    }

    static Role? HeroOf(Collider other)
    {
        var role = other.GetComponent<Role>();
        return role != null && role.IsHero ? role : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HeroOf(other) == null) return;
        _opening = true;
        _elapsedOpeningTime = 0f;
        m_Progress?.SetProgress(0f);
        if (m_Anim != null && m_AnimInName.Length > 0) m_Anim.Play(m_AnimInName);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var hero = HeroOf(other);
        if (hero != null) Step(hero, Time.fixedDeltaTime);
    }

    /// <summary>One physics step with the hero inside.</summary>
    public void Step(Role hero, float dt)
    {
        bool idle = hero.CurStateType == RoleStateType.Idle;
        if (_opening)
        {
            _elapsedOpeningTime += dt;
            m_Progress?.SetProgress(m_StandTime > 0f ? _elapsedOpeningTime / m_StandTime : 1f);
            if (_elapsedOpeningTime >= m_StandTime)
            {
                _opening = false;
                _elapsedOpeningTime = 0f;
                m_Progress?.SetProgress(1f);
                OpenForm();
            }
            else if (!idle)
            {
                _elapsedOpeningTime = 0f;
                m_Progress?.SetProgress(0f);
            }
        }
        if (_recheck && !idle)
        {
            _opening = true;
            _recheck = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (HeroOf(other) == null) return;
        _opening = false;
        m_Progress?.SetProgress(0f);
        if (m_Anim != null && m_AnimOutName.Length > 0) m_Anim.Play(m_AnimOutName);
        _recheck = false;
    }

    void OpenForm()
    {
        switch (m_FormId)
        {
            case UIFormId.MapForm:
                // The map post leaves the camp on foot; anywhere else it opens nothing.
                if (Game.Procedure?.CurrentProcedure is ProCamp camp)
                {
                    Chaptercontroller.Instance.ChangeCtrlHero(PlayerDataModule.MainHeroId);
                    camp.GotoFightProcedure(MapPostRoad, false);
                }
                else Log.Info("The map post opens only in the camp.");
                break;
            case UIFormId.InventoryForm_Camp:
                if (Game.UI != null) _SerialId = Game.UI.OpenUIForm(m_FormId, true);
                break;
            case 0:
                GameServices.Toasts.Notice(GameServices.Texts.GetText(NothingHereText));
                break;
            default:
                if (Game.UI != null) _SerialId = Game.UI.OpenUIForm(m_FormId);
                break;
        }
        m_Progress?.SetProgress(0f);
    }

    void OnFormClosed(object? sender, GameEventArgs e)
    {
        if (e is not CloseUIFormCompleteEventArgs closed || _SerialId is not int id || closed.SerialId != id) return;
        OnOpenedFormClosed();
    }

    /// <summary>The screen it opened has closed: the zone waits for the hero to move before it opens again.</summary>
    public void OnOpenedFormClosed()
    {
        _SerialId = null;
        _elapsedOpeningTime = 0f;
        m_Progress?.SetProgress(0f);
        _recheck = true;
    }
}
