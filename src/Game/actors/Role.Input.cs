namespace Ashveil;

// Commands of the controlled role reach its states.
public sealed partial class Role
{
    public override void Execute(JoystickType type, float value)
    {
        base.Execute(type, value);
        m_StateMachine.Execute(type);
    }

    public override void FireUp()
    {
        base.FireUp();
        m_Target = null;
    }

    public void BlockTouch(bool b)
    {
        if (b)
        {
            ClearTouch();
            m_StateMachine.ChangeState(RoleStateType.Idle);
        }
        m_BlockTouch = b;
    }
}
