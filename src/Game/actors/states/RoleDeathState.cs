namespace Ashveil;

/// <summary>The end of a role's life: its death plays and it stands still.</summary>
public sealed class RoleDeathState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        PlayAnim("Death");
        m_Role.SetSpeedSizeX(0);
        m_Role.SetSpeedSizeY(0);
    }
}
