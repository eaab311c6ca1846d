/*
 * Keeps a role lying as if dead, with its AI locked, until Execute receives ActiveFakeDeath. That
 * starts the get-up animation, and LogicUpdate changes to Idle once it has played through.
 */
using Ashveil.Engine;

namespace Ashveil;

public sealed class RoleFakeDeathState : RoleState
{
    public bool m_Active;
    public string m_Anim = string.Empty;

    /// <summary>
    /// Picks the matching pair of clips: 2 gives FakeDeath_Lie2 and FakeDeath_GetUp2; without role
    /// data it is 0.
    /// </summary>
    int Number => m_Role.RoleData?.m_FakeDeath ?? 0;

    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.SetBodyLayer(Layers.Dodge);
        m_Role.AbortedAllAttack();
        m_Role.m_Weapon.ClearSpeed();
        m_Role.SetSpeedSizeY(0);
        m_Role.SetSpeedSizeX(0);
        PlayAnim(string.Format(System.Globalization.CultureInfo.InvariantCulture, "FakeDeath_Lie{0}", Number));
        m_Role.PlayUpAnim("Normal", 0, Role.UpBodyLayer);
        m_Role.SetLockAi(true);
        m_Active = false;
    }

    public override void Execute(JoystickType type)
    {
        // A repeated request while already getting up is ignored, so the animation is not started
        // over.
        if (type != JoystickType.ActiveFakeDeath || m_Active) return;
        m_Anim = string.Format(System.Globalization.CultureInfo.InvariantCulture, "FakeDeath_GetUp{0}", Number);
        m_Active = true;
        PlayAnim(m_Anim);
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        if (!m_Active || m_Role.m_Extension == null || !m_Role.m_Extension.AnimComplete(m_Anim, 1))
        {
            // Set again on each step until the get-up completes; only OnExit moves the body to the
            // Enemy layer.
            m_Role.SetBodyLayer(Layers.Dodge);
            return;
        }
        m_Role.m_StateMachine.ChangeState(RoleStateType.Idle);
    }

    public override void OnExit()
    {
        m_Role.SetBodyLayer(Layers.Enemy);
        m_Role.SetLockAi(false);
        // Its tree never ran while it lay: it starts now, knowing whom to go for.
        m_Role.ResetAi();
    }
}
