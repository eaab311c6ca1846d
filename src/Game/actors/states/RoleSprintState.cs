namespace Ashveil;

/// <summary>The weapon's charge: the role runs at its sprint speed at its target, or on in its last direction without one.</summary>
public sealed class RoleSprintState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.m_TurnDirType = TurnDirType.Target;
        m_Role.FireOff();
        m_Role.SetSpeedSizeY(0);
        m_Role.SetSpeedSizeX(m_Role.RoleData?.Table?.Speed_Spr ?? 0);
        PlayAnim("Sprint");
        m_Role.PlayUpAnim("Normal", -1, 1);
        RunAtTarget();
    }

    public override void LogicUpdate(float dt)
    {
        base.LogicUpdate(dt);
        RunAtTarget();
    }

    void RunAtTarget()
    {
        var target = m_Role.Target;
        if (target == null) return;
        float angle = AimTools.GetFromToPosAngle(m_Role.CachedTransform.position, target.CachedTransform.position);
        m_Role.m_Weapon.SetAngle(angle);
        m_Role.m_MoveObject.Angle = angle;
    }

    public override void OnExit()
    {
        base.OnExit();
        m_Role.FireOn();
    }
}
