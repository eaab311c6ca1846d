/*
 * Lowers the weapon, with a bring-in animation when coming from HasTarget or Fire, and passes each
 * step to the kind's NoTargetUpdate. While the role has no target it also counts time, and at
 * GuideTime it fires a StartGuide event that carries the nearest living, visible role of the role
 * group.
 */
using System.Numerics;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The weapon lowered: the role faces where it walks; every 5 s without a target the HUD points at a zombie.</summary>
public sealed class NewWeaponIdleNoTarget : NewWeaponState
{
    public const float GuideTime = 5f;
    public float m_NoTargetTime;
    readonly List<Entity> m_Scratch = new();

    public NewWeaponIdleNoTarget(Weapon weapon) : base(weapon) { }

    public override void OnEnter()
    {
        base.OnEnter();
        m_SpeedBase = RoleRow?.Speed_NT ?? 0;
        var c = Condition;
        var from = Machine?.GetCurStateType();
        if ((from == eWeaponMachineType.HasTarget || from == eWeaponMachineType.Fire) && c != null && c.m_AnimTime_BringIn > 0)
        {
            m_Role.PlayOverrideUpAnim(c.m_Anim_BringIn, 0);
            m_Normal = false;
        }
        else m_Normal = true;
        m_Role.IdleAnimName = "Idle";
        // Has to follow base.OnEnter, which sets m_MoveT to true.
        m_MoveT = false;
        m_NoTargetTime = 0;
        m_Role.m_TurnDirType = TurnDirType.Move;
        m_Role.WeaponSetTargetCircle(false);
        c?.NoTargetOnEnter();
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        var c = Condition;
        if (c != null && m_CurTime >= c.m_AnimTime_BringIn) PlayOverrideNormal();
        c?.NoTargetUpdate(dt, m_CurTime);
        // Time with a target is not counted, but the count is kept: 3 s without one, a target,
        // then 2 s more reach the 5 s.
        if (m_Role.Target != null) return;
        m_NoTargetTime += dt;
        if (m_NoTargetTime < GuideTime) return;
        // Cleared before the search, so a search that finds nobody is repeated only after another
        // full GuideTime.
        m_NoTargetTime = 0;
        var nearest = NearestZombie();
        if (nearest != null && Game.Event != null) Game.Event.Fire(m_Role, MainFightFormEventArgs.Create(MainFightFormType.StartGuide, nearest));
    }

    /// <summary>
    /// Compares squared distances, which keep the same order without a square root; on a tie the
    /// first one found stays. Gives null when the group is missing or nobody qualifies.
    /// </summary>
    Role? NearestZombie()
    {
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        if (group == null) return null;
        group.GetAllEntities(m_Scratch);
        Role? best = null;
        float bestDis = float.MaxValue;
        var p = m_Role.CachedTransform.position;
        for (int i = 0; i < m_Scratch.Count; i++)
        {
            if (m_Scratch[i].Logic is not Role r || r.m_Death || !r.Visible) continue;
            float d = Vector3.DistanceSquared(p, r.CachedTransform.position);
            if (d < bestDis) { bestDis = d; best = r; }
        }
        // Emptied so that the reused list does not hold on to entities between searches.
        m_Scratch.Clear();
        return best;
    }

    public override void OnExit()
    {
        base.OnExit();
        m_Role.m_TurnDirType = TurnDirType.Target;
        Condition?.NoTargetOnExit();
    }

    public override void PlayNormal() => PlayOverrideNormal();
}
