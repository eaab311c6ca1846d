using Ashveil.Engine;

namespace Ashveil;

/// <summary>The weapon's blink: untouchable while it lasts; the weapon places the role itself.</summary>
public sealed class RoleFlashState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.SetBodyLayer(Layers.Dodge);
    }

    public override void OnExit()
    {
        base.OnExit();
        m_Role.SetBodyLayer(Layers.Hero);
    }
}
