/*
 * Holds a role still: OnEnter aborts its attacks, blocks movement, switches off gravity and
 * collider and sets m_InControl, and OnExit undoes those four switches.
 */
namespace Ashveil;

public sealed class RoleCaughtState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.AbortedAllAttack();
        m_Role.m_MoveObject.SetBlcokMove(true);
        m_Role.UseGravity(false);
        m_Role.UseCollider(false);
        m_Role.m_InControl = true;
    }

    public override void OnExit()
    {
        m_Role.m_MoveObject.SetBlcokMove(false);
        m_Role.UseGravity(true);
        m_Role.UseCollider(true);
        m_Role.m_InControl = false;
    }
}
