using System.Numerics;
using Ashveil.Engine;
using static Ashveil.SurvivorMovePathChild;

namespace Ashveil;

/// <summary>
/// Walks a survivor along a scene path, one sampled point per step, waiting at stops for their events, then
/// walks again (looping path), disappears (random survivor) or stands.
/// </summary>
public sealed class RoleSurvivorState : RoleState
{
    public int m_PointIndex;
    public SurvivorMovePath? m_BaseCfg;
    public SurvivorMovePathChild? m_Cfg;
    public string m_LastAnim = string.Empty;
    public int m_PositionIndex;
    public int m_MaxCount;
    public readonly List<SurvivorMovePathChildEvent> m_Events = new();
    readonly Dictionary<SurvivorMovePathChild, List<SurvivorMovePathChildEvent>> m_EventCopies = new();
    public int m_MoveIndex = 1;
    public bool m_Back;
    /// <summary>
    /// Share of the route (0 to 1) at which the walk begun by the next entry starts; the walks after it start at
    /// the route's start. Walkers sent off together on one loop are spread along it this way.
    /// </summary>
    public float m_FirstWalkFrom;
    /// <summary>
    /// Set by whoever has just shown the walker for this walk: it is put where the walk begins. A walker already
    /// about (a new lap on another route, a new path) walks there instead, at the route's pace.
    /// </summary>
    public bool m_JustShown;
    /// <summary>
    /// Set by whoever starts the walk, like <see cref="m_JustShown"/>: the path walked on once this one's walk ends
    /// (a camp NPC moved to another group walks over, then takes its new group's loop).
    /// </summary>
    public SurvivorMovePath? m_ThenPath;
    SurvivorMovePath? m_Then;
    /// <summary>The path this walk goes on to at its end, if any.</summary>
    public SurvivorMovePath? Then => m_Then;
    // Where the walker is walking to before its route begins, while it is on its way there.
    bool m_ToStart;
    Vector3 m_StartAt;
    int m_SpeechTimer;
    IReadOnlyList<int>? m_Speech;
    TimerMgr.TimerFunc? m_OnSpeak;

    public override void OnEnter()
    {
        m_CurTime = 0;
        m_Cfg = null;
        m_Role.AbortedAllAttack();
        m_Role.SetLockAi(true);
        m_Role.UseGravity(false);
        m_Role.UseCollider(false);
        m_Role.m_MoveObject.SetGravity(0);
        m_Role.m_Extension?.HideHpUi(true);
        var path = m_UserData as SurvivorMovePath;
        // Copies of another path's events are of no more use (its scene may be gone).
        if (!ReferenceEquals(path, m_BaseCfg)) m_EventCopies.Clear();
        m_BaseCfg = path;
        m_LastAnim = string.Empty;
        float from = m_FirstWalkFrom;
        bool place = m_JustShown;
        m_FirstWalkFrom = 0;
        m_JustShown = false;
        m_Then = m_ThenPath;
        m_ThenPath = null;
        m_ToStart = false;
        Show(from, place);
    }

    void Show(float from = 0, bool place = false)
    {
        m_Role.SetSpeedSizeX(0);
        m_Role.SetSpeedSizeY(0);
        m_Role.m_Weapon.ClearSpeed();
        var previous = m_Cfg;
        if (!SetCfg())
        {
            // The next step gives up to Idle: a change from inside the enter would be overwritten.
            m_Cfg = null;
            return;
        }
        var cfg = m_Cfg!;
        m_Back = cfg.m_Back;
        m_MaxCount = cfg.m_Position.Count;
        if (m_Back)
        {
            m_PointIndex = cfg.m_PosIndex.Count - 1;
            m_MoveIndex = -1;
            m_PositionIndex = m_MaxCount - 1;
        }
        else
        {
            m_PointIndex = 0;
            m_MoveIndex = 1;
            m_PositionIndex = 0;
            if (from > 0) StartPartWay(cfg, from);
        }
        if (!ReferenceEquals(cfg, previous))
        {
            // Each route's copies are made once per walker and kept: switching routes on a loop allocates nothing.
            if (!m_EventCopies.TryGetValue(cfg, out var copies))
            {
                copies = new List<SurvivorMovePathChildEvent>(cfg.m_Events.Count);
                foreach (var e in cfg.m_Events) copies.Add(new SurvivorMovePathChildEvent(e));
                m_EventCopies[cfg] = copies;
            }
            m_Events.Clear();
            m_Events.AddRange(copies);
        }
        foreach (var e in m_Events) e.Reset();
        if (cfg.m_Anim.Count > 0)
        {
            var anim = cfg.m_Anim[Ashveil.Engine.Core.Random.Range(0, cfg.m_Anim.Count)];
            if (anim != m_LastAnim)
            {
                m_LastAnim = anim;
                PlayAnim(anim);
            }
        }
        m_Role.m_Weapon.SetAngleSpeed(cfg.m_AngleSpeed);
        Speak(cfg);
        var here = cfg.m_Position[m_PositionIndex];
        var at = m_Role.CachedTransform.position;
        if (!place && Vector3.Distance(at, here) > Pace(cfg))
        {
            // Routes need not begin where the last walk ended: the walker goes over on foot, not in one step.
            m_ToStart = true;
            m_StartAt = here;
            m_Role.SetDir(AimTools.GetFromToPosAngle(at, here), false);
            return;
        }
        m_ToStart = false;
        m_Role.CachedTransform.position = here;
        int next = m_PositionIndex + m_MoveIndex;
        if (next >= 0 && next < m_MaxCount) m_Role.SetDir(AimTools.GetFromToPosAngle(here, cfg.m_Position[next]), false);
    }

    /// <summary>How far the route carries its walker in one step; a route without a usable speed, at the usual walk.</summary>
    static float Pace(SurvivorMovePathChild cfg)
        => (cfg.m_Speed > 0 && float.IsFinite(cfg.m_Speed) ? cfg.m_Speed : DefaultSpeed) * SurvivorMovePathChild.BakeStep;

    const float DefaultSpeed = 3f;

    /// <summary>One step toward the route's start; on it, the walk along the route begins.</summary>
    void StepToStart(SurvivorMovePathChild cfg)
    {
        var at = m_Role.CachedTransform.position;
        var way = m_StartAt - at;
        float left = way.Length();
        float pace = Pace(cfg);
        if (left > pace)
        {
            m_Role.CachedTransform.position = at + way * (pace / left);
            m_Role.m_Weapon.SetNoTargetAngle(AimTools.GetFromToPosAngle(at, m_StartAt));
            return;
        }
        m_ToStart = false;
        m_Role.CachedTransform.position = m_StartAt;
        int next = m_PositionIndex + m_MoveIndex;
        if (next >= 0 && next < m_MaxCount) m_Role.m_Weapon.SetNoTargetAngle(AimTools.GetFromToPosAngle(m_StartAt, cfg.m_Position[next]));
    }

    // The stops already behind the start are passed over on this walk.
    void StartPartWay(SurvivorMovePathChild cfg, float from)
    {
        m_PositionIndex = Math.Min((int)(from * m_MaxCount), m_MaxCount - 1);
        var stops = cfg.m_PosIndex;
        while (m_PointIndex < stops.Count && stops[m_PointIndex] < m_PositionIndex) m_PointIndex++;
    }

    /// <summary>Each walk may say one of its route's lines, at once or after the route's delay.</summary>
    void Speak(SurvivorMovePathChild cfg)
    {
        StopSpeech();
        if (cfg.m_Dialogs.Count == 0) return;
        if (!(cfg.m_DialogTime > 0))
        {
            AimTools.RolePlayRandomDialog(m_Role, cfg.m_Dialogs);
            return;
        }
        m_Speech = cfg.m_Dialogs;
        m_OnSpeak ??= OnSpeak;
        m_SpeechTimer = m_Role.m_RenderTimer.AddTimer(1, cfg.m_DialogTime, m_OnSpeak);
    }

    void OnSpeak(float dt, int guid)
    {
        m_SpeechTimer = 0;
        if (m_Speech != null && m_Role.Visible) AimTools.RolePlayRandomDialog(m_Role, m_Speech);
    }

    void StopSpeech()
    {
        if (m_SpeechTimer != 0) m_Role.m_RenderTimer.DelTimer(m_SpeechTimer);
        m_SpeechTimer = 0;
        m_Speech = null;
    }

    /// <summary>
    /// Picks the child to walk: a random one under its cap, else the first under its own cap, else the last
    /// one walked again (the random one on the first walk). False when the path gives nothing to walk.
    /// </summary>
    bool SetCfg()
    {
        var children = m_BaseCfg?.m_Points;
        if (m_BaseCfg == null || children == null || children.Count == 0)
        {
            Log.Warning("Survivor {0}: no walking path with children was given; it stands.", m_Role.Id);
            return false;
        }
        int n = children.Count;
        var c = children[Ashveil.Engine.Core.Random.Range(0, n)];
        SurvivorMovePathChild? pick = null;
        if (n < 2 || c.m_CurNumber < c.m_Number) pick = c;
        else
            foreach (var s in children)
                if (s != null && s.m_CurNumber < s.m_Number) { pick = s; break; }
        if (pick != null) pick.m_CurNumber++;
        else pick = m_Cfg ?? c;
        if (pick == null || pick.m_Position.Count == 0)
        {
            Log.Warning("Survivor {0}: the path child '{1}' has no points; it stands.", m_Role.Id, pick?.name ?? "?");
            return false;
        }
        m_Cfg = pick;
        return true;
    }

    bool CheckIsOnPoint()
    {
        var stops = m_Cfg!.m_PosIndex;
        if (m_PointIndex < 0 || m_PointIndex >= stops.Count) return false;
        if (!m_Back) return m_PositionIndex == stops[m_PointIndex];
        return m_PointIndex > 0 && m_PositionIndex + 1 == stops[m_PointIndex];
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        var cfg = m_Cfg;
        if (cfg == null)
        {
            m_Role.m_StateMachine.ChangeState(RoleStateType.Idle);
            return;
        }
        if (m_ToStart)
        {
            StepToStart(cfg);
            return;
        }
        int next = m_PositionIndex + m_MoveIndex;
        if (next < 0 || next >= m_MaxCount)
        {
            EndMove();
            return;
        }
        if (CheckIsOnPoint())
        {
            bool waiting = false;
            foreach (var e in m_Events)
            {
                if (e.m_Id != m_PointIndex + 2) continue;
                e.Show(m_Role, m_LastAnim);
                if (!e.Complete()) waiting = true;
            }
            if (waiting) return;
            m_PointIndex += m_MoveIndex;
        }
        m_Role.CachedTransform.position = cfg.m_Position[next];
        m_PositionIndex = next;
        int after = next + m_MoveIndex;
        if (after >= 0 && after < m_MaxCount)
            m_Role.m_Weapon.SetNoTargetAngle(AimTools.GetFromToPosAngle(cfg.m_Position[next], cfg.m_Position[after]));
    }

    void EndMove()
    {
        if (m_BaseCfg != null && m_BaseCfg.m_Loop)
        {
            foreach (var c in m_BaseCfg.m_Points) if (c != null) c.m_CurNumber = 0;
            Show();
        }
        else if (m_Then != null)
        {
            // On to the next path without leaving the walk: the walker stays in sight and walks to its start.
            m_BaseCfg = m_Then;
            m_Then = null;
            m_EventCopies.Clear();
            Show();
        }
        else if (m_Role.m_RandomSurvivor) AimTools.HideEntity(m_Role.Id);
        else m_Role.m_StateMachine.ChangeState(RoleStateType.Idle);
    }

    public override void OnExit()
    {
        m_Then = null;
        StopSpeech();
        m_Role.SetLockAi(false);
        // A stranger leaving at its walk's end is already hidden as an entity when its state is left.
        if (m_Role.Available) m_Role.Visible = false;
        m_Role.UseGravity(true);
        m_Role.UseCollider(true);
        m_Role.m_MoveObject.ResetGravity();
    }
}
