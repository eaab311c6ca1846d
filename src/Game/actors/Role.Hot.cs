using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

// What a role's frame and step read every time, gathered in one block: the runtime lays a class's fields out by
// kind, so these were spread over ten of the role's thirteen cache lines among fields read only on events. A value
// field keeps them side by side; the old names stay as properties, read and written as the fields were.
public sealed partial class Role
{
    struct HotFields
    {
        public MoveObject MoveObject;
        public TimerMgr Timer, RenderTimer, FixedTimer;
        public RoleStateMachine StateMachine;
        public TimeLine TimeLine;
        public Collider? Collider;
        public Rigidbody? Rigidbody;
        public WeaponMgr Weapon;
        public RoleSkillExtension? Skills;
        public RoleData? RoleData;
        public BaseEnemyAgent? AI;
        public BuffManager? Buff;
        public Role? Target, FollowTarget;
        public GameObject? GroundLayer;
        public TargetCollections? Memory;
        public Vector3 FollowOffset;
        public float CurTime, DeltaTime;
        public int LockFaceDir;
        public RoleStateType TestRoleState;
        public bool UpdateMove, LockFindTarget, Death, Invisible, OnTheGround, LockAi;
        public bool RenderTimersHeld, FixedTimersHeld, StepTimersHeld, SkillsAwake, BuffsAwake;
    }

    HotFields m_Hot = new()
    {
        DeltaTime = LogicStep,
        RenderTimersHeld = true, FixedTimersHeld = true, StepTimersHeld = true, SkillsAwake = true, BuffsAwake = true,
    };

    public MoveObject m_MoveObject { get => m_Hot.MoveObject; set => m_Hot.MoveObject = value; }
    public TimerMgr m_Timer { get => m_Hot.Timer; set => m_Hot.Timer = value; }
    public TimerMgr m_RenderTimer { get => m_Hot.RenderTimer; set => m_Hot.RenderTimer = value; }
    public TimerMgr m_FixedTimer { get => m_Hot.FixedTimer; set => m_Hot.FixedTimer = value; }
    public RoleStateMachine m_StateMachine { get => m_Hot.StateMachine; set => m_Hot.StateMachine = value; }
    public TimeLine m_TimeLine { get => m_Hot.TimeLine; set => m_Hot.TimeLine = value; }
    public Collider? m_Collider { get => m_Hot.Collider; set => m_Hot.Collider = value; }
    public Rigidbody? m_Rigidbody { get => m_Hot.Rigidbody; set => m_Hot.Rigidbody = value; }
    public WeaponMgr m_Weapon { get => m_Hot.Weapon; set => m_Hot.Weapon = value; }
    RoleSkillExtension? m_Skills { get => m_Hot.Skills; set => m_Hot.Skills = value; }
    RoleData? m_RoleData { get => m_Hot.RoleData; set => m_Hot.RoleData = value; }
    public BaseEnemyAgent? m_AI { get => m_Hot.AI; set => m_Hot.AI = value; }
    BuffManager? m_Buff { get => m_Hot.Buff; set => m_Hot.Buff = value; }
    Role? m_Target { get => m_Hot.Target; set => m_Hot.Target = value; }
    public Role? m_FollowTarget { get => m_Hot.FollowTarget; set => m_Hot.FollowTarget = value; }
    GameObject? m_GroundLayer { get => m_Hot.GroundLayer; set => m_Hot.GroundLayer = value; }
    public Vector3 _followOffset { get => m_Hot.FollowOffset; set => m_Hot.FollowOffset = value; }
    float m_CurTime { get => m_Hot.CurTime; set => m_Hot.CurTime = value; }
    int m_LockFaceDir { get => m_Hot.LockFaceDir; set => m_Hot.LockFaceDir = value; }
    public RoleStateType m_TestRoleState { get => m_Hot.TestRoleState; set => m_Hot.TestRoleState = value; }
    public bool m_UpdateMove { get => m_Hot.UpdateMove; set => m_Hot.UpdateMove = value; }
    public bool m_LockFindTarget { get => m_Hot.LockFindTarget; set => m_Hot.LockFindTarget = value; }
    public bool m_Death { get => m_Hot.Death; set => m_Hot.Death = value; }
    public bool m_Invisible { get => m_Hot.Invisible; set => m_Hot.Invisible = value; }
    bool m_OnTheGround { get => m_Hot.OnTheGround; set => m_Hot.OnTheGround = value; }
    public bool LockAi { get => m_Hot.LockAi; set => m_Hot.LockAi = value; }
    bool m_RenderTimersHeld { get => m_Hot.RenderTimersHeld; set => m_Hot.RenderTimersHeld = value; }
    bool m_FixedTimersHeld { get => m_Hot.FixedTimersHeld; set => m_Hot.FixedTimersHeld = value; }
    bool m_StepTimersHeld { get => m_Hot.StepTimersHeld; set => m_Hot.StepTimersHeld = value; }
    bool m_SkillsAwake { get => m_Hot.SkillsAwake; set => m_Hot.SkillsAwake = value; }
    bool m_BuffsAwake { get => m_Hot.BuffsAwake; set => m_Hot.BuffsAwake = value; }

    /// <summary>
    /// The base classes' fields (the object's first 200 bytes, on the lines from its header's) and the hot block, once
    /// the header is near.
    /// </summary>
    internal void AskForHot()
    {
        CacheHint.Object(this, 256);
        CacheHint.Block(in m_Hot);
    }
}
