using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Runs a camp defence: the CampDefenseBattle rows one after another, each a countdown then its waves in "def";
/// the kills since the defence began (never reset) reaching a row's target bring the next row, the last one
/// wins the pass. The tower's fall ends it: no wave and no success after that. It falls the moment its proxy dies,
/// whichever of the defence and its form sees that first; the proxy's death event comes a while later.
/// </summary>
public sealed class CampDefenseController
{
    public const string SpawnKey = WaveController.DefKey;

    ICampDefenseFight? m_FightCtr;
    readonly List<DataTable_CampDefenseBattle> m_Datas = new();
    int m_MaxIdx, m_CurIdx, m_SuccNumber, m_MonsterCnt, m_TimerId;
    DataTable_CampDefenseBattle? m_CurData;
    bool m_Subscribed, m_Ended, m_Won;
    EventHandler<GameEventArgs>? m_OnEnemyDead, m_OnShowRole;
    TimerMgr.TimerFunc? m_OnWaveTimer;

    public int MaxIdx => m_MaxIdx;
    public int CurIdx => m_CurIdx;
    public DataTable_CampDefenseBattle? CurData => m_CurData;
    public int MonsterCnt => m_MonsterCnt;
    public int SuccNumber => m_SuccNumber;
    public bool WavePending => m_TimerId != 0;

    /// <summary>Whole seconds until the pending wave comes, rounded up; -1 when none is coming, as after the end.</summary>
    public int SecondsToWave
    {
        get
        {
            if (m_Ended || m_TimerId == 0 || m_FightCtr?.Timer?.Get(m_TimerId) is not { } timer) return -1;
            return Math.Max(0, (int)MathF.Ceiling(timer.EndTime - timer.CurTime));
        }
    }

    /// <summary>The tower's hit points and maximum for the bar: none left once it fell, all while its proxy is not up.</summary>
    public (int Hp, int Max) TowerHp
    {
        get
        {
            int id = m_FightCtr?.SignTowerRole ?? 0;
            if (id != 0 && Game.Entity?.GetGameEntity(id) is Role { RoleData: { } data }) return (TowerLost ? 0 : data.Hp, data.MaxHp);
            return TowerLost ? (0, 1) : (1, 1);
        }
    }

    /// <summary>The tower fell: the defence is over and lost.</summary>
    public bool TowerLost => m_Ended && !m_Won;
    public bool Won => m_Won;
    public bool Started => m_Subscribed;
    /// <summary>The heroes and traps the player placed in this defence.</summary>
    public CampDefensePlacements Placements { get; } = new();

    /// <summary>The running defence, if any: the display reads the countdown and the number of waves from it.</summary>
    public static CampDefenseController? Current { get; private set; }

    public void Initialize(DataTable_Pass pass, ICampDefenseFight fight)
    {
        m_FightCtr = fight;
        m_Datas.Clear();
        m_CurIdx = m_MonsterCnt = m_SuccNumber = m_TimerId = 0;
        m_Ended = m_Won = false;
        if (pass.TempWaveId != null)
            foreach (int id in pass.TempWaveId)
            {
                var row = DataRows.Get<DataTable_CampDefenseBattle>(id);
                if (row == null) break;
                m_Datas.Add(row);
            }
        m_MaxIdx = m_Datas.Count;
        if (m_MaxIdx == 0)
        {
            Log.Error("pass id = {0}, no TempWaveId", pass.Id);
            return;
        }
        for (int i = 1; i < m_Datas.Count; i++)
            if (m_Datas[i].TotalMonster <= m_Datas[i - 1].TotalMonster)
                Log.Error("Camp defence row {0}: its kill target {1} is not above the {2} before it; the defence stops at it.",
                    m_Datas[i].Id, m_Datas[i].TotalMonster, m_Datas[i - 1].TotalMonster);
        Current = this;
        NextWave();
        if (Game.UI != null) UIExtension.OpenUIForm(Game.UI, UIFormId.CampFightBeginForm);
        else Log.Warning("No UI: the camp defence runs without its display.");
        Subscribe();
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowCampDefense));
    }

    void Subscribe()
    {
        var events = Game.Event;
        if (events == null) { Log.Warning("No event component: the camp defence counts no kills."); return; }
        m_OnEnemyDead ??= OnEnemyDead;
        m_OnShowRole ??= OnShowRole;
        events.Subscribe(EnemyDeadEventArgs.EventId, m_OnEnemyDead);
        events.Subscribe(ShowRoleEventArgs.EventId, m_OnShowRole);
        m_Subscribed = true;
    }

    void NextWave()
    {
        if (m_Ended || m_FightCtr == null) return;
        m_CurIdx++;
        if (m_CurIdx > m_MaxIdx)
        {
            m_Ended = m_Won = true;
            m_FightCtr.MissionSuccess(false);
            return;
        }
        m_CurData = m_Datas[m_CurIdx - 1];
        var timer = m_FightCtr.Timer;
        if (timer == null) Log.Error("Camp defence of pass {0}: the fight has no timers; wave {1} never comes.", m_FightCtr.PassID, m_CurIdx);
        else m_TimerId = timer.AddTimer(1, Math.Max(0, m_CurData.WaveTime), m_OnWaveTimer ??= OnWaveTimer);
        m_SuccNumber = m_CurData.TotalMonster;
        GameEvents.Fire(this, SignTowerInfoEventArgs.Create(SignTowerInfoEventArgs.Countdown, m_CurData.WaveTime, 0));
        GameEvents.Fire(this, SignTowerInfoEventArgs.Create(SignTowerInfoEventArgs.WaveNumber, m_CurIdx, m_MaxIdx));
    }

    void OnWaveTimer(float dt, int guid)
    {
        if (guid != m_TimerId) return;
        m_TimerId = 0;
        if (m_Ended || m_CurData?.Wave == null || m_FightCtr == null) return;
        if (m_FightCtr.SignTowerDown)
        {
            TowerFell();
            return;
        }
        foreach (int id in m_CurData.Wave) m_FightCtr.SpawnDefenseWave(id);
        if (Game.UI?.GetUIForm(UIFormId.CampFightBeginForm) is CampFightBeginForm form) form.WaveCame();
    }

    void OnEnemyDead(object? sender, GameEventArgs e)
    {
        if (e is not EnemyDeadEventArgs dead || m_Ended || m_FightCtr == null) return;
        int tower = m_FightCtr.SignTowerRole;
        if ((tower != 0 && dead.EID == tower) || m_FightCtr.SignTowerDown)
        {
            TowerFell();
            return;
        }
        if (dead.Camp != CampType.Zombie) return;
        m_MonsterCnt++;
        if (m_MonsterCnt == m_SuccNumber) NextWave();
    }

    /// <summary>
    /// The tower is down: the pending wave is dropped, nothing follows, and the form shows the failure. Once the
    /// defence is over (won or lost) this changes nothing.
    /// </summary>
    public void TowerFell()
    {
        if (m_Ended) return;
        m_Ended = true;
        if (m_TimerId != 0) m_FightCtr?.Timer?.DelTimer(m_TimerId);
        m_TimerId = 0;
        Log.Info("The sign tower fell at wave {0} of {1}; the camp defence is lost.", m_CurIdx, m_MaxIdx);
        if (Game.UI?.GetUIForm(UIFormId.CampFightBeginForm) is CampFightBeginForm form) form.ShowFailure();
    }

    void OnShowRole(object? sender, GameEventArgs e)
    {
        if (e is not ShowRoleEventArgs shown || shown.RoleEntity is not Role role || m_CurData == null || m_Ended) return;
        var data = role.RoleData;
        if (data == null || Frenzy(m_CurData, data.TypeId) is not { } para) return;
        data.MovePara = para;
        role.ResetMass();
    }

    /// <summary>
    /// The row's frenzy for a role of that row id when the id lies in its IDS range, else none. A row whose IDS
    /// or Para has fewer than two values has none (logged once for the row).
    /// </summary>
    public static CrazyMonsterPara? Frenzy(DataTable_CampDefenseBattle row, int roleId)
    {
        if (row.IDS == null || row.IDS.Count == 0) return null;
        if (row.IDS.Count < 2 || row.Para == null || row.Para.Count < 2)
        {
            RowWarnings.Once("IDS", row.Id, "Camp defence row {0} needs two IDS and two Para values for its frenzy; it has {1} and {2}: no frenzy.",
                row.Id, row.IDS.Count, row.Para?.Count ?? 0);
            return null;
        }
        // The table keeps IDS as floats: ids compare as such.
        float id = roleId;
        if (id < row.IDS[0] || id > row.IDS[1]) return null;
        return new CrazyMonsterPara
        {
            mass = row.Mass,
            moveSpeed = row.MoveSpeedPara,
            animSpeed = row.AnimSpeedPara,
            para = Ashveil.Engine.Core.Random.Range(row.Para[0], row.Para[1]),
        };
    }

    public void OnRelease()
    {
        if (Game.UI?.GetUIForm(UIFormId.CampFightBeginForm) is { } form) Game.UI.CloseUIForm(form);
        if (m_Subscribed)
        {
            AimTools.SafeUnsubscribe(EnemyDeadEventArgs.EventId, m_OnEnemyDead!);
            AimTools.SafeUnsubscribe(ShowRoleEventArgs.EventId, m_OnShowRole!);
            m_Subscribed = false;
        }
        Placements.Release();
        if (ReferenceEquals(Current, this)) Current = null;
        m_FightCtr = null;
    }
}
