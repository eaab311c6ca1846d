namespace Ashveil;

/// <summary>Moving by an animation's authored motion.</summary>
public sealed class RoleFbxMoveState : RoleState
{
    public override void LogicUpdate(float dt)
    {
        base.LogicUpdate(dt);
        m_Role.m_FbxMove?.LogicUpdate(dt);
    }
}
