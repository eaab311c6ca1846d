using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Open for the whole camp defence: the day, the opening banner until the first wave comes, the tower's hits passed on
/// to the HUD's bar, and at the end the success panel or the failure panel once the tower has fallen, each with
/// its button back to the camp. The end is the defence's to say: the tower's killing hit ends it there and then,
/// and once it is over, won or lost, the other panel never covers it.
/// </summary>
public class CampFightBeginForm : UGuiForm
{
    public const int DayText = 9800511;

    public GameObject? m_Begin, m_Succ, m_Faild;
    public Text? m_Day;
    public Role? m_Role;
    public int m_RoleId;

    EventHandler<GameEventArgs>? m_OnTower, m_OnHit, m_OnStory, m_OnDead;
    bool m_Subscribed, m_Failed, m_Won;

    public bool Failed => m_Failed;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Failed = m_Won = false;
        Subscribe();
        if (m_Day != null)
            m_Day.text = string.Format(CultureInfo.InvariantCulture, GameServices.Texts.GetText(DayText), GlobalTime.Instance.CurentTimeDay);
        ShowOnly(m_Begin);
        // The proxy may have appeared before this form did: then its event is gone, so ask the scene.
        if (m_Role == null || m_RoleId == 0)
        {
            int id = FightGameController.Instance?.Scene?.GetSignTowerVirtualRole() ?? 0;
            if (id != 0 && Game.Entity?.GetEntity(id)?.Logic is Role tower) Track(tower);
        }
    }

    /// <summary>
    /// A wave has come in: the opening banner has said its piece. Told by the defence rather than timed here, as
    /// a form the HUD opened over is paused and would keep it up for good.
    /// </summary>
    public void WaveCame()
    {
        if (m_Begin != null && m_Begin.activeSelf) m_Begin.SetActive(false);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Unsubscribe();
        m_Role = null;
        m_RoleId = 0;
        base.OnClose(isShutdown, userData);
    }

    void Subscribe()
    {
        if (m_Subscribed || Game.Event == null) return;
        m_OnTower ??= OnTowerShown;
        m_OnHit ??= OnHitted;
        m_OnStory ??= OnStory;
        m_OnDead ??= OnDead;
        Game.Event.Subscribe(ShowSignTowerEventArgs.EventId, m_OnTower);
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, m_OnHit);
        Game.Event.Subscribe(StoryEventArgs.EventId, m_OnStory);
        Game.Event.Subscribe(EnemyDeadEventArgs.EventId, m_OnDead);
        m_Subscribed = true;
    }

    void Unsubscribe()
    {
        if (!m_Subscribed) return;
        AimTools.SafeUnsubscribe(ShowSignTowerEventArgs.EventId, m_OnTower!);
        AimTools.SafeUnsubscribe(RoleOnHittedEventArgs.EventId, m_OnHit!);
        AimTools.SafeUnsubscribe(StoryEventArgs.EventId, m_OnStory!);
        AimTools.SafeUnsubscribe(EnemyDeadEventArgs.EventId, m_OnDead!);
        m_Subscribed = false;
    }

    void Track(Role tower)
    {
        m_Role = tower;
        m_RoleId = tower.Id;
    }

    void OnTowerShown(object? sender, GameEventArgs e)
    {
        if (e is ShowSignTowerEventArgs shown && shown.Role is Role tower) Track(tower);
    }

    void OnHitted(object? sender, GameEventArgs e)
    {
        if (e is not RoleOnHittedEventArgs hit || m_RoleId == 0 || hit.HittedId != m_RoleId || m_Role == null || m_Failed) return;
        if (m_Role.IsDeath) TowerDown();
        else if (m_Role.RoleData is { } data) GameEvents.Fire(this, SignTowerInfoEventArgs.Create(SignTowerInfoEventArgs.TowerHp, data.Hp, data.MaxHp));
    }

    void OnDead(object? sender, GameEventArgs e)
    {
        if (e is EnemyDeadEventArgs dead && m_RoleId != 0 && dead.EID == m_RoleId && !m_Failed) TowerDown();
    }

    /// <summary>The running defence ends on it and has this form show it; without one the form shows it alone.</summary>
    void TowerDown()
    {
        var defence = CampDefenseController.Current;
        defence?.TowerFell();
        if (defence == null || defence.TowerLost) ShowFailure();
    }

    /// <summary>The failure panel and an empty bar, unless the defence was already won.</summary>
    public void ShowFailure()
    {
        if (m_Failed || m_Won) return;
        m_Failed = true;
        ShowOnly(m_Faild);
        GameEvents.Fire(this, SignTowerInfoEventArgs.Create(SignTowerInfoEventArgs.TowerHp, 0, m_Role?.RoleData?.MaxHp ?? 1));
    }

    void OnStory(object? sender, GameEventArgs e)
    {
        if (e is not StoryEventArgs { Type: StoryEventType.MissionSuccess } || m_Failed) return;
        m_Won = true;
        ShowOnly(m_Succ);
    }

    void ShowOnly(GameObject? panel)
    {
        if (m_Begin != null) m_Begin.SetActive(ReferenceEquals(panel, m_Begin));
        if (m_Succ != null) m_Succ.SetActive(ReferenceEquals(panel, m_Succ));
        if (m_Faild != null) m_Faild.SetActive(ReferenceEquals(panel, m_Faild));
    }

    /// <summary>
    /// The end panels' button: back to the saved camp (the first when none is saved), on foot. A hero the fallen
    /// tower took with it, left lying by the death form, gets up to walk in.
    /// </summary>
    public void GotoCampProcedure()
    {
        int camp = Game.DataModule?.GetDataModule<CampDataModule>()?.GetCurrentCamp() ?? 0;
        if (camp <= 0) camp = 1;
        if (Game.Procedure?.CurrentProcedure is not ProFight fight)
        {
            Log.Error("Back to camp {0} asked outside the fight procedure: nothing to leave.", camp);
            return;
        }
        if (Chaptercontroller.Instance.HeroInCtrl is { IsDeath: true } hero) FightEndForm.Revive(hero);
        fight.GotoCampProcedure(camp, UIFormId.Undefined, false);
    }
}
