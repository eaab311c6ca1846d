using Ashveil.Engine;

namespace Ashveil;

/// <summary>The dodge: a short run at the roll speed, untouchable inside its window.</summary>
public sealed class RoleRollState : RoleState
{
    public float m_EndTime;
    public float m_LayerStart;
    public float m_LayerEnd;

    public override void OnEnter()
    {
        base.OnEnter();
        // A roll from the button has no angle of its own: it goes where the role walks, else where it faces.
        float angle = m_Role.m_RollAngle >= 0 ? m_Role.m_RollAngle : m_Role.m_MoveAngle >= 0 ? m_Role.m_MoveAngle : m_Role.FaceAngle;
        m_Role.m_MoveObject.Angle = angle;
        m_Role.SetDir(angle, false);
        m_Role.AbortedAllAttack();
        m_Role.m_Weapon.ClearSpeed();
        m_Role.FireOff();
        m_Role.SetSpeedSizeY(0);
        var row = m_Role.RoleData?.Table;
        m_Role.SetSpeedSizeX(row?.Speed_DG ?? 0);
        PlayAnim("Dodge");
        m_Role.PlayUpAnim("Normal", -1, 1);
        var para = row?.Dodge_para;
        if (row != null && (para == null || para.Count < 3))
            RowWarnings.Once("Dodge_para", row.Id, "Role {0} has {1} Dodge_para values, three are needed: the missing ones are 0.", row.Id, para?.Count ?? 0);
        m_EndTime = para != null && para.Count > 0 ? para[0] : 0;
        m_LayerStart = para != null && para.Count > 1 ? para[1] : 0;
        m_LayerEnd = para != null && para.Count > 2 ? para[2] : 0;
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        if (m_EndTime <= m_CurTime)
        {
            m_Role.m_StateMachine.ChangeState(m_Role.m_MoveAngle >= 0 ? RoleStateType.Move : RoleStateType.Idle);
            // A window longer than the roll must not leave the role untouchable after it.
            return;
        }
        if (m_CurTime >= m_LayerEnd) m_Role.SetBodyLayer(Layers.Hero);
        else if (m_CurTime >= m_LayerStart) m_Role.SetBodyLayer(Layers.Dodge);
    }

    public override void OnExit()
    {
        m_Role.FireOn();
        m_Role.SetBodyLayer(Layers.Hero);
        m_Role.m_RollAngle = -1;
        // The roll dropped the aim: the weapon starts again from holding no target.
        m_Role.m_Weapon.CurWeapon?.m_StateMachine?.ChangeState(eWeaponMachineType.NoTarget);
    }
}
