namespace Ashveil;

/// <summary>The base of a role's states; states not built yet behave as this base.</summary>
public class RoleState
{
    public int m_UserIntData;
    public object? m_UserData;
    public float m_MaxTime;
    public float m_CurTime;
    public Role m_Role = null!;

    public virtual void LogicUpdate(float dt) => m_CurTime += dt;
    public virtual void OnExit() { }
    public virtual void OnEnter() => m_CurTime = 0;
    public virtual void WeaponChangeState() { }
    public virtual void CheckPathFind() { }
    public virtual void Execute(JoystickType type) { }
    public virtual void Reset() { }

    public void PlayAnim(string name) => m_Role.PlayAllAnim(name);
}
