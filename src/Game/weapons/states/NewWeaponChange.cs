/*
 * OnEnter chooses speed, idle clip and turning once, by whether there is a target at that moment;
 * gaining or losing one during the change does not alter them. LogicUpdate then only waits before
 * the machine moves on to ChangeToFireCd.
 */
namespace Ashveil;

/// <summary>The half second of taking a new weapon in hand.</summary>
public sealed class NewWeaponChange : NewWeaponState
{
    public const float ChangeTime = 0.5f;

    public NewWeaponChange(Weapon weapon) : base(weapon) { }

    public override void OnEnter()
    {
        base.OnEnter();
        bool target = HasTarget;
        m_MoveT = target;
        m_Role.IdleAnimName = target ? "Idle_T" : "Idle";
        m_SpeedBase = (target ? RoleRow?.Speed : RoleRow?.Speed_NT) ?? 0;
        m_Role.m_TurnDirType = target ? TurnDirType.Target : TurnDirType.Move;
        m_Role.PlayOverrideUpAnim("Changing", 0);
        m_Role.WeaponSetTargetCircle(false);
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        if (m_CurTime >= ChangeTime) Machine?.ChangeToFireCd();
    }

    public override void OnExit()
    {
        base.OnExit();
        // Marked as not normal so that the normal clip is asked for again in place of Changing.
        m_Normal = false;
        PlayOverrideNormal();
    }

    public override void PlayNormal() => PlayOverrideNormal();
}
