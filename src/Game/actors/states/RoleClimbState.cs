namespace Ashveil;

/// <summary>On a climbable wall: no gravity, no body, no shadow; the wall drives the phases and the authored motion moves the role.</summary>
public sealed class RoleClimbState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.AbortedAllAttack();
        m_Role.m_Weapon.ClearSpeed();
        m_Role.m_Extension?.ShadowSetActive(false);
        m_Role.UseGravity(false);
        m_Role.UseCollider(false);
    }

    public override void LogicUpdate(float dt)
    {
        base.LogicUpdate(dt);
        m_Role.m_FbxMove?.LogicUpdate(dt);
    }

    public override void OnExit()
    {
        base.OnExit();
        m_Role.SetSpeedSizeX(0);
        m_Role.SetSpeedSizeY(0);
        m_Role.UseCollider(true);
        m_Role.ResetGravityVelocity();
        m_Role.UseGravity(true);
        m_Role.m_Extension?.ShadowSetActive(true);
        m_Role.m_ClimbType = RoleClimbType.None;
    }
}
