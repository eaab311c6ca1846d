using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Runs after another role: first toward the role data's destination (up to 32 s), then along a navigation
/// path while one is held, else straight at the followed role. Frenzied monsters speed up here.
/// </summary>
public sealed class RoleFollowState : RoleState
{
    public const float DestinationTime = 32f;
    public const float CornerReach = 0.3f;
    /// <summary>While the line to the target is clear, it is looked at again only every this many steps (0.1 s).</summary>
    public const int SightRecheckSteps = 3;

    // Chasers whose next step looks at the line to their target. They are answered together after each
    // physics step, while every collider is in place: a ray cast in the middle of the roles' update first
    // brings up to date every body moved since the last one, which cost more than the rays themselves.
    static readonly List<RoleFollowState> s_SightAsks = new();

    static int s_FindMask = -1;
    static readonly HashSet<int> s_NoAgentLogged = new();

    bool m_IsFirst = true;
    int m_TimerId;
    List<Vector3>? m_FindPath;
    readonly List<Vector3> m_PathBuffer = new(16);
    readonly NavMeshPath m_NavPath = new();
    int m_FindPathIndex;
    float m_FindTime;
    float m_FindMaxTime;
    int m_CheckCnt;
    int m_SightWait;
    bool m_SightAsked, m_SightAnswered, m_SightClear, m_SightListed;

    static RoleFollowState()
    {
        EngineLoop.AddFixedSystem(110, "Follow sight", static _ => AnswerSight());
        EngineLoop.Resetting += static () =>
        {
            foreach (var a in s_SightAsks) a.m_SightAsked = a.m_SightAnswered = a.m_SightListed = false;
            s_SightAsks.Clear();
        };
    }

    /// <summary>Answers every asking chaser still following a live target; the others leave the list.</summary>
    static void AnswerSight()
    {
        int w = 0;
        int n = s_SightAsks.Count;
        for (int i = 0; i < n; i++)
        {
            // The askers are spread over the heap, and most of the pass was waiting for each one's state, role,
            // state machine and transforms in turn: they are asked for three, two and one askers ahead.
            AskAhead(i, n);
            var a = s_SightAsks[i];
            if (!a.m_SightAsked)
            {
                a.m_SightListed = false;
                continue;
            }
            var role = a.m_Role;
            if (role.m_Death || !role.Visible || !ReferenceEquals(role.m_StateMachine.CurState, a))
            {
                a.m_SightAsked = a.m_SightAnswered = a.m_SightListed = false;
                continue;
            }
            a.m_SightClear = a.StopFindPath();
            a.m_SightAnswered = true;
            s_SightAsks[w++] = a;
        }
        if (w < s_SightAsks.Count) s_SightAsks.RemoveRange(w, s_SightAsks.Count - w);
    }

    static void AskAhead(int i, int n)
    {
        if (i + 3 < n) CacheHint.Object(s_SightAsks[i + 3]);
        // The role's hot lines are found from its reference alone, without the header nothing had asked for yet.
        if (i + 2 < n) s_SightAsks[i + 2].m_Role.AskForHot();
        if (i + 1 < n)
        {
            var next = s_SightAsks[i + 1];
            if (!next.m_SightAsked) return;
            var role = next.m_Role;
            CacheHint.Object(role.m_StateMachine);
            CacheHint.Object(role.gameObject.transform, 128);
            var target = role.Target;
            if (target is not null) CacheHint.Object(target.gameObject.transform, 128);
        }
    }

    /// <summary>Whether the line to the target is clear: the answer of the last physics step's looks when there is one.</summary>
    bool SightClear()
    {
        if (m_SightAnswered)
        {
            m_SightAsked = m_SightAnswered = false;
            return m_SightClear;
        }
        return StopFindPath();
    }

    void AskSight(bool ask)
    {
        if (!ask)
        {
            m_SightAsked = m_SightAnswered = false;
            return;
        }
        if (m_SightAsked) return;
        m_SightAsked = true;
        m_SightAnswered = false;
        // A look taken and asked for again before the next pass keeps its one place in the list.
        if (m_SightListed) return;
        m_SightListed = true;
        s_SightAsks.Add(this);
    }
    float m_MoveDestTime;
    readonly TimerMgr.TimerFunc m_OnDelayedRun;

    public RoleFollowState() { m_OnDelayedRun = (_, _) => { m_TimerId = 0; RunNow(); }; }

    public static int FindMask => s_FindMask >= 0 ? s_FindMask
        : s_FindMask = (1 << Layers.Obtacles) | (1 << Layers.SpecialWall) | (1 << Layers.EnemyWall);

    public bool HasPath => m_FindPath != null;

    public override void Reset()
    {
        m_UserIntData = 0;
        m_IsFirst = true;
        m_MoveDestTime = 0;
    }

    public override void OnEnter()
    {
        m_CurTime = 0;
        m_SightWait = 0;
        AskSight(false);
        var data = m_Role.RoleData;
        if (data == null) return;
        if (data.m_MoveToDest)
        {
            m_MoveDestTime = DestinationTime;
            m_Role.LockAi = true;
        }
        m_FindPath = null;
        if (data.m_FindPath) FightGameController.Instance?.EnterPathFinding(m_Role.Id);
        var para = data.MovePara;
        if (para == null || !m_Role.m_StateToRun)
        {
            m_Role.SetSpeedSizeX(m_Role.Speed);
            PlayAnim(m_Role.ForwardAnimName);
            return;
        }
        if (!m_IsFirst || data.m_BirthAngle >= 0)
        {
            RunNow();
            return;
        }
        m_IsFirst = false;
        m_Role.SetSpeedSizeX(0);
        PlayAnim(m_Role.IdleAnimName);
        m_TimerId = m_Role.m_Timer.AddTimer(1, para.delayTime, m_OnDelayedRun);
    }

    void RunNow()
    {
        var data = m_Role.RoleData;
        var p = data?.MovePara;
        if (data == null || p == null) return;
        data.ForceSetSpeed(MathF.Max(m_Role.Speed * ((p.para - 1) * p.moveSpeed + 1), 0.1f));
        m_Role.SetSpeedSizeX(m_Role.Speed);
        m_Role.m_Extension?.SetSpeed(MathF.Max((p.para - 1) * p.animSpeed + 1, 0.1f) * m_Role.AnimTimeScale);
        PlayAnim(m_Role.ForwardAnimName);
    }

    public override void CheckPathFind()
    {
        var goal = m_Role.PathGoal;
        if (goal == null) return;
        FindPath(goal.CachedTransform.position);
    }

    public void FindPath(Vector3 position)
    {
        var agent = m_Role.GetComponent<NavMeshAgent>();
        if (agent == null)
        {
            // Without an agent the role keeps heading straight at what it follows.
            if (s_NoAgentLogged.Add(m_Role.RoleData?.TypeId ?? 0))
                Log.Warning("Role {0} has no navigation agent: it follows in a straight line.", m_Role.RoleData?.TypeId ?? 0);
            return;
        }
        agent.enabled = true;
        if (agent.isOnNavMesh)
        {
            if (agent.CalculatePath(position, m_NavPath) && m_NavPath.status == NavMeshPathStatus.PathComplete && m_NavPath.cornerCount > 0)
            {
                m_PathBuffer.Clear();
                for (int i = 0; i < m_NavPath.cornerCount; i++) m_PathBuffer.Add(m_NavPath.GetCorner(i));
                m_FindPath = m_PathBuffer;
                m_FindPathIndex = 0;
                NextFindPath();
            }
        }
        // Off the mesh: on the road the pieces streamed in since the last build have none yet.
        else if (FightGameController.Instance is FightRunGameController road) road.UpdateNavMesh(false);
        agent.enabled = false;
    }

    /// <summary>Whether nothing blocks the line from the role to its target, taken at the role's height.</summary>
    public bool StopFindPath()
    {
        var target = m_Role.Target;
        if (target == null) return false;
        var from = m_Role.CachedTransform.position;
        var to = target.CachedTransform.position;
        to.Y = from.Y;
        var dir = to - from;
        float len = dir.Length();
        if (len < 1e-5f) return true;
        return !Physics.Raycast(from + new Vector3(0, 0.5f, 0), dir / len, len, FindMask, QueryTriggerInteraction.Ignore);
    }

    void NextFindPath()
    {
        if (m_FindPath == null) return;
        var c = m_FindPath[m_FindPathIndex];
        var pos = m_Role.CachedTransform.position;
        m_FindTime = 0;
        float speed = m_Role.m_MoveObject.SpeedSize;
        float flat = new Vector2(c.X - pos.X, c.Z - pos.Z).Length();
        m_FindMaxTime = (speed > 0 ? flat / speed : 0) + 1;
        float a = AimTools.GetFromToPosAngle(pos, c);
        m_Role.m_Weapon.SetAngle(a);
        m_Role.m_MoveObject.Angle = a;
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        var data = m_Role.RoleData;
        if (data == null) return;
        float heading;
        if (m_MoveDestTime > 0)
        {
            AskSight(false);
            m_MoveDestTime -= dt;
            heading = AimTools.GetFromToPosAngle(m_Role.CachedTransform.position, data.m_DestPosition);
        }
        else if (m_FindPath == null || m_Role.Target == null)
        {
            DirectStep(data, dt);
            return;
        }
        else if (!PathStep(dt, out heading)) return;
        m_Role.m_Weapon.SetAngle(heading);
        m_Role.m_MoveObject.Angle = heading;
    }

    void DirectStep(RoleData data, float dt)
    {
        if (m_Role.IsZombie && m_Role.Target != null) m_Role.m_FollowTarget = m_Role.Target;
        var follow = m_Role.m_FollowTarget;
        if (follow == null)
        {
            m_Role.m_StateMachine.ChangeState(RoleStateType.Idle);
            return;
        }
        if (follow.m_Death || follow.Invisible)
        {
            AskSight(false);
            return;
        }
        if (data.m_FindPath)
        {
            m_CurTime += dt;
            // A ray a step for every chaser in sight was the largest share of the crowd's logic; a line
            // found clear is trusted for a few steps, so a wall that comes between is still met within 0.1 s.
            if (m_CurTime > 1)
            {
                if (m_SightWait > 0) m_SightWait--;
                else if (!SightClear())
                {
                    m_CurTime = 0;
                    m_SightWait = 0;
                    FightGameController.Instance?.EnterPathFinding(m_Role.Id);
                }
                else m_SightWait = SightRecheckSteps - 1;
            }
            // The next step looks (its clock gains two steps' time) unless it still trusts the last look.
            AskSight(m_CurTime + 2 * dt > 1 && m_SightWait == 0);
        }
        var pos = m_Role.CachedTransform.position;
        float heading = AimTools.GetFromToPosAngle(pos, follow.CachedTransform.position + m_Role.FollowOffset);
        m_Role.m_MoveObject.Angle = heading;
        var target = m_Role.Target;
        // The weapon's own firing, not the fire button: a teammate's tree fires without one.
        if (m_Role.m_Weapon.CurWeapon?.m_FireOn == true && target != null && !target.m_Death)
        {
            m_Role.m_Weapon.SetAngle(AimTools.GetFromToPosAngle(pos, target.CachedTransform.position));
            m_Role.CheckMoveAnim();
        }
        else m_Role.m_Weapon.SetAngle(heading);
    }

    /// <summary>One step along the held path; false when the step ended without a heading.</summary>
    bool PathStep(float dt, out float heading)
    {
        heading = 0;
        var path = m_FindPath!;
        m_CheckCnt++;
        if (m_CheckCnt > 3 && SightClear())
        {
            m_CheckCnt = 0;
            m_FindPath = null;
            AskSight(false);
            return false;
        }
        // From the fourth step on a path each step looks for a clear line: the next one's look is asked for,
        // cast with the others after the physics step instead of one by one among the roles' moves.
        AskSight(m_CheckCnt >= 3);
        m_FindTime += dt;
        var c = path[m_FindPathIndex];
        var pos = m_Role.CachedTransform.position;
        if (Vector3.Distance(pos, c) < CornerReach)
        {
            m_Role.CachedTransform.position = c;
            m_FindPathIndex++;
            if (m_FindPathIndex < path.Count)
            {
                NextFindPath();
                return false;
            }
            // The last corner reached: the next step heads straight at the followed role.
            m_FindPath = null;
            AskSight(false);
            return false;
        }
        else if (m_FindTime > m_FindMaxTime) FightGameController.Instance?.EnterPathFinding(m_Role.Id);
        heading = AimTools.GetFromToPosAngle(pos, c);
        return true;
    }

    public override void OnExit()
    {
        AskSight(false);
        m_MoveDestTime = 0;
        var data = m_Role.RoleData;
        if (data != null)
        {
            if (data.m_MoveToDest) m_Role.LockAi = false;
            data.m_MoveToDest = false;
        }
        m_Role.SetSpeedSizeX(0);
        m_Role.SetSpeedSizeY(0);
        data?.ResetSpeed();
        if (data?.MovePara != null) m_Role.m_Extension?.SetSpeed(m_Role.AnimTimeScale);
        if (m_TimerId > 0) m_Role.m_Timer.DelTimer(m_TimerId);
        m_TimerId = 0;
    }

    public override void WeaponChangeState() { }
    public override void Execute(JoystickType type) { }
}
