namespace Ashveil;

/// <summary>
/// Switches a role between its states, one object per state made on first use and kept for the life of the
/// pooled role. OnEnter runs while the current type still names the old state.
/// </summary>
public sealed class RoleStateMachine
{
    readonly Role m_Role;
    RoleState? m_CurState;
    RoleStateType m_CurStateType;
    RoleStateType m_PreStateType;
    readonly Dictionary<int, RoleState?> m_States = new();

    public RoleStateMachine(Role role)
    {
        m_Role = role;
        // The states a fight switches through are made with the body, not at a role's first cast or stagger.
        foreach (var type in s_FightStates) Get(type);
    }

    static readonly RoleStateType[] s_FightStates =
    {
        RoleStateType.Idle, RoleStateType.Move, RoleStateType.Hard, RoleStateType.Hitted, RoleStateType.Stop,
        RoleStateType.Death, RoleStateType.FakeDeath, RoleStateType.Skill, RoleStateType.Follow, RoleStateType.Caught,
    };

    public RoleState? CurState => m_CurState;

    /// <summary>True while a state's exit or entry runs, so what they set off does not switch again underneath.</summary>
    public bool IsSwitching => m_SwitchDepth > 0;
    int m_SwitchDepth;

    public RoleState? Get(RoleStateType type)
    {
        if (m_States.TryGetValue((int)type, out var state)) return state;
        state = Create(type);
        if (state != null)
        {
            state.m_CurTime = 0;
            state.m_Role = m_Role;
        }
        m_States[(int)type] = state;
        return state;
    }

    static RoleState? Create(RoleStateType type) => type switch
    {
        RoleStateType.Idle => new RoleIdleState(),
        RoleStateType.Move => new RoleMoveState(),
        RoleStateType.Roll => new RoleRollState(),
        RoleStateType.Fbx => new RoleFbxMoveState(),
        RoleStateType.Sprint => new RoleSprintState(),
        RoleStateType.Flash => new RoleFlashState(),
        RoleStateType.Climb => new RoleClimbState(),
        RoleStateType.SlideRope => new RoleSlideRopeState(),
        RoleStateType.Hard => new RoleHardState(),
        RoleStateType.Hitted => new RoleHittedState(),
        RoleStateType.Caught => new RoleCaughtState(),
        RoleStateType.Stop => new RoleStopState(),
        RoleStateType.Death => new RoleDeathState(),
        RoleStateType.FakeDeath => new RoleFakeDeathState(),
        RoleStateType.Skill => new RoleSkillState(),
        RoleStateType.Search => new RoleSearchState(),
        RoleStateType.Story => new RoleStoryState(),
        RoleStateType.Follow => new RoleFollowState(),
        RoleStateType.Survivor => new RoleSurvivorState(),
        RoleStateType.Normal => null,
        _ when type >= RoleStateType.Idle && type <= RoleStateType.SlideRope => new RoleState(),
        _ => null,
    };

    public RoleState? ChangeState(RoleStateType type) => Switch(type, Get(type));

    public RoleState? ChangeState(RoleStateType type, object? userData)
    {
        var state = Get(type);
        if (state != null) state.m_UserData = userData;
        return Switch(type, state);
    }

    public RoleState? ChangeState(RoleStateType type, int userIntData)
    {
        var state = Get(type);
        if (state != null) state.m_UserIntData = userIntData;
        return Switch(type, state);
    }

    RoleState? Switch(RoleStateType type, RoleState? state)
    {
        if (state == null) return null;
        m_SwitchDepth++;
        m_CurState?.OnExit();
        m_PreStateType = m_CurStateType;
        state.OnEnter();
        m_CurStateType = type;
        m_CurState = state;
        m_SwitchDepth--;
        return state;
    }

    /// <summary>
    /// Leaves the current state for good: a pooled role must not run its last life's exit when it is next
    /// shown, so the hide runs it and forgets the state.
    /// </summary>
    public void ExitAndForget()
    {
        var state = m_CurState;
        m_CurState = null;
        m_CurStateType = RoleStateType.Idle;
        m_PreStateType = RoleStateType.Idle;
        state?.OnExit();
    }

    public void LogicUpdate(float dt) => m_CurState?.LogicUpdate(dt);
    public void Execute(JoystickType type) => m_CurState?.Execute(type);
    public void WeaponChangeState() => m_CurState?.WeaponChangeState();
    public void CheckPathFind() => m_CurState?.CheckPathFind();
    public RoleStateType GetPreStateType() => m_PreStateType;
    public RoleStateType GetCurStateType() => m_CurStateType;

    public void Reset()
    {
        foreach (var state in m_States.Values) state?.Reset();
    }
}
