using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The death form: the day, the respawns left, and the three ways on (respawn in place, home to the camp, a new
/// story from the last save). The game stops one frame after it opens and runs again when it closes; the stop is taken
/// only while the form is open, so a form closed before its stop came leaves the clock alone.
/// </summary>
public class FightEndForm : UGuiForm
{
    public const int RespawnTextId = 9001002;
    public const int NewStoryBuff1 = 40007, NewStoryBuff2 = 40008;

    public GameObject? m_OverNode;
    public GameObject? m_DieNode;
    public Text? m_RespawnCnt;
    public Text? m_Day;

    TimerMgr? m_HoldTimers;
    int m_HoldTimer;
    TimeHold? m_Hold;
    TimerMgr.TimerFunc? m_OnHold;

    public bool HoldTaken => m_Hold != null;
    public bool HoldPending => m_HoldTimer != 0;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        m_OnHold ??= TakeHold;
        if (hero != null && hero.m_RenderTimer != null)
        {
            m_HoldTimers = hero.m_RenderTimer;
            m_HoldTimer = m_HoldTimers.AddTimer(1, 0f, m_OnHold);
        }
        else TakeHold(0, 0);
        if (IsCampDefence()) Game.DataModule?.GetDataModule<PlayerDataModule>()?.heros.Datas?.Clear();
        Refresh();
    }

    void TakeHold(float dt, int guid)
    {
        m_HoldTimer = 0;
        m_HoldTimers = null;
        if (m_Hold != null || !Visible) return;
        m_Hold = Chaptercontroller.Instance.StopTime();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (m_HoldTimer != 0) m_HoldTimers?.DelTimer(m_HoldTimer);
        m_HoldTimer = 0;
        m_HoldTimers = null;
        TimeHold.Release(ref m_Hold);
        base.OnClose(isShutdown, userData);
    }

    static ProcedureDataModule? Progress => Game.DataModule?.GetDataModule<ProcedureDataModule>();

    static bool IsCampDefence()
    {
        var fight = FightGameController.Instance;
        var pass = fight != null ? DataRows.Get<DataTable_Pass>(fight.PassId) : null;
        return pass != null && pass.PassType == 2;
    }

    void Refresh()
    {
        int left = Progress?.GetRespawnCnt() ?? 0;
        if (m_RespawnCnt != null)
        {
            string format = GameServices.Texts.GetText(RespawnTextId);
            m_RespawnCnt.text = string.Format(CultureInfo.InvariantCulture, format, left);
        }
        if (m_DieNode != null) m_DieNode.SetActive(left > 0);
        if (m_Day != null) m_Day.text = GameServices.Clock.CurrentDay.ToString(CultureInfo.InvariantCulture);
    }

    public void Respawn()
    {
        var progress = Progress;
        if (progress == null || progress.GetRespawnCnt() <= 0) return;
        progress.CostRespawnCnt();
        if (Chaptercontroller.Instance.HeroInCtrl is { } hero) Revive(hero);
        Close();
    }

    /// <summary>
    /// Gets a fallen hero up where it lies; one that fell out of the world (and falls on, dead) gets up where the
    /// fight first put it, or it would fall out again at once.
    /// </summary>
    public static void Revive(Role hero)
    {
        if (hero.CachedTransform.position.Y < Role.FallOutHeight)
        {
            hero.CachedTransform.position = Chaptercontroller.Instance.m_HeroCachePos;
            Physics.Teleported(hero.CachedTransform);
            hero.ResetGravityVelocity();
        }
        hero.Respawn();
    }

    /// <summary>
    /// Home to the camp of the camp save, the save kept as it stands; the hero gets up to walk in. Only a fight
    /// has a way home: elsewhere the hero gets up where it lies.
    /// </summary>
    public void Home()
    {
        Close();
        var data = Game.DataModule;
        if (Game.Procedure?.CurrentProcedure is ProFight fight && data != null) GoHome(fight, data);
        else Log.Warning("The death form's Home outside a fight: the hero gets up where it lies.");
        ClearFight();
        if (Chaptercontroller.Instance.HeroInCtrl is { } hero) Revive(hero);
    }

    static void GoHome(ProFight fight, DataModuleManager data)
    {
        int camp = data.GetDataModule<CampDataModule>()?.Data.CampID ?? 0;
        fight.GotoCampProcedure(camp != 0 ? camp : 1, UIFormId.Undefined, false);
    }

    void ClearFight()
    {
        if (Game.Event == null) return;
        // Delivered at once, so the record goes back to the pool here.
        var cleared = EnemyClearEventArgs.Create();
        Game.Event.FireNow(this, cleared);
        ReferencePool.Release(cleared);
    }

    /// <summary>Back to the last save (or a new game without one), counted as one more new story.</summary>
    public void NewStory()
    {
        Close();
        var data = Game.DataModule;
        if (data == null)
        {
            Log.Warning("No save modules: a new story cannot start.");
            return;
        }
        int count = Progress?.Data.newStoryCount ?? 0;
        if (!PlayerPrefs.Store.TryGetString(DataModuleManager.SaveKey, out var saved) || string.IsNullOrEmpty(saved)) data.ResetData();
        else data.LoadDateFormTime(-1);
        var progress = Progress;
        if (progress != null) progress.Data.newStoryCount = count + 1;
        if (Game.Procedure?.CurrentProcedure is ProFight fight)
        {
            if (progress != null && progress.Data.InCamp) GoHome(fight, data);
            else fight.GotoFightRun();
        }
        ClearFight();
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null) return;
        hero.Respawn();
        hero.AddBuff(NewStoryBuff1);
        hero.AddBuff(NewStoryBuff2);
        hero.AddWeapon(data.GetDataModule<PlayerDataModule>()?.GetWeaponData(hero.RoleData?.TypeId ?? 0));
    }
}
