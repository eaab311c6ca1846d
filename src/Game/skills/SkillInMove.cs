using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A cast during which, for a window of it, the caster may walk: a whole-body cast carries the body along
/// the stick at a share of its speed; any other cast lets the legs walk under the upper body's cast.
/// </summary>
public class SkillInMove : SkillLogic
{
    /// <summary>The spin walk, which calls out as it starts.</summary>
    public const int SpinWalkSkillId = 99201;
    static readonly int[] s_SpinSounds = { 1011, 1012 };

    public StLogicBullet[] _bullets = Array.Empty<StLogicBullet>();
    public float m_BeginTime;
    public float m_EndTime;
    public float m_MoveSpeed = 1;
    public bool m_TurnTarget;

    protected bool m_CanUsed;
    protected int m_Id1;
    protected int m_Id2;
    readonly TimerMgr.TimerFunc m_OnOpen, m_OnClose;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public SkillInMove()
    {
        m_OnOpen = OnOpen;
        m_OnClose = OnClose;
    }

    public bool WindowOpen => m_CanUsed;

    public override void Use()
    {
        base.Use();
        var caster = Caster;
        if (caster == null) return;
        PlayEffect(_skill.CastParameter);
        CreateBullets(_bullets);
        DelTimer(ref m_Id1);
        if (m_Id2 != 0)
        {
            DelTimer(ref m_Id2);
            caster.RoleData?.ResetSpeed();
        }
        m_Id1 = caster.m_Timer.AddTimer(1, m_BeginTime, m_OnOpen);
        m_Id2 = caster.m_Timer.AddTimer(1, m_EndTime, m_OnClose);
        if (_skill.SkillID == SpinWalkSkillId)
            Game.Sound?.PlaySound(s_SpinSounds[Ashveil.Engine.Core.Random.Range(0, s_SpinSounds.Length)], caster.Entity);
    }

    void OnOpen(float dt, int guid)
    {
        m_Id1 = 0;
        var caster = Caster;
        if (caster == null) return;
        m_CanUsed = true;
        _skill.LockAllDir(false);
        caster.RoleData?.ForceSetSpeed(m_MoveSpeed * caster.Speed);
        caster.m_TurnDirType = m_TurnTarget ? TurnDirType.Target : TurnDirType.Move;
    }

    void OnClose(float dt, int guid)
    {
        m_Id2 = 0;
        var caster = Caster;
        m_CanUsed = false;
        if (caster == null) return;
        if (_skill.CastParameter.fullBody) caster.SetSpeedSizeX(0);
        else caster.m_StateMachine.ChangeState(RoleStateType.Idle);
        caster.RoleData?.ResetSpeed();
        caster.m_TurnDirType = TurnDirType.Target;
    }

    protected override void Update()
    {
        var caster = Caster;
        if (!m_CanUsed || caster == null) return;
        bool moving = caster.m_MoveAngle >= 0;
        if (!_skill.CastParameter.fullBody)
        {
            var want = moving ? RoleStateType.Move : RoleStateType.Idle;
            if (caster.CurStateType != want) caster.m_StateMachine.ChangeState(want);
            return;
        }
        if (moving)
        {
            caster.SetSpeedSizeX(caster.Speed);
            caster.m_MoveObject.Angle = caster.m_MoveAngle;
            caster.m_Weapon.SetNoTargetAngle(caster.m_MoveAngle);
        }
        else caster.SetSpeedSizeX(0);
    }

    public override void Stop() => EndUse();

    public override void Aborted() => EndUse();

    void EndUse()
    {
        ClearBulletTimer();
        LogicFinished = true;
        SetMassAndState(false);
        StopEffect();
        var caster = Caster;
        if (caster != null) caster.m_TurnDirType = TurnDirType.Target;
        m_CanUsed = false;
        DelTimer(ref m_Id1);
        if (m_Id2 != 0)
        {
            DelTimer(ref m_Id2);
            caster?.RoleData?.ResetSpeed();
        }
    }
}
