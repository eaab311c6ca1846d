using System.Numerics;

namespace Ashveil;

// A zombie sent for the camp's sign tower keeps to the tower: the heroes it sees on the way do not draw it off.
public sealed partial class Role
{
    /// <summary>
    /// The target of a zombie that remembers a standing sign tower: the tower once the zombie is within
    /// <paramref name="turnAt"/> of it; else whoever hit it while the hit is remembered; else the hero or teammate
    /// it already turned on while that one stays within <paramref name="letGoAt"/>; else a hero or teammate
    /// standing within <paramref name="turnAt"/>; else the tower. The choice becomes the
    /// target and its slot is returned; a zombie with no standing tower changes nothing and gets None.
    /// </summary>
    public TargetType ChooseTowerWayTarget(float turnAt, float letGoAt)
    {
        var memory = ZombieTargetCollection;
        if (memory == null || !memory.CheckTarget(TargetType.SignTower)) return TargetType.None;
        var before = m_Target;
        var (slot, choice) = TowerWayChoice(memory, turnAt, letGoAt);
        Target = choice;
        // A path laid for the last choice would lead there first.
        if (!ReferenceEquals(before, choice) && m_StateMachine.CurState is RoleFollowState { HasPath: true })
            FightGameController.Instance?.EnterPathFinding(Id);
        return slot;
    }

    (TargetType, Role?) TowerWayChoice(TargetCollections memory, float turnAt, float letGoAt)
    {
        // At the tower nothing draws it off: whoever stands beside the tower does not shield it.
        var tower = memory.GetTarget(TargetType.SignTower)!;
        if (FlatDistanceTo(tower) <= turnAt) return (TargetType.SignTower, tower);
        if (memory.CheckTarget(TargetType.Attacker) && memory.GetTarget(TargetType.Attacker) is { } attacker && CanTurnOn(attacker))
            return (TargetType.Attacker, attacker);
        var current = m_Target;
        if (current != null && CanTurnOn(current) && FlatDistanceTo(current) <= letGoAt)
            return (current.IsHero ? TargetType.CtrlHero : TargetType.OtherHero, current);
        foreach (var slot in s_HeroSlots)
        {
            if (!memory.CheckTarget(slot) || memory.GetTarget(slot) is not { } near || !CanTurnOn(near)) continue;
            if (FlatDistanceTo(near) <= turnAt) return (slot, near);
        }
        return (TargetType.SignTower, tower);
    }

    static readonly TargetType[] s_HeroSlots = { TargetType.CtrlHero, TargetType.OtherHero };

    static bool CanTurnOn(Role r) => r.Visible && !r.Invisible && !r.m_Death && (r.Camp == CampType.Hero || r.Camp == CampType.NPC);

    float FlatDistanceTo(Role r)
    {
        var a = CachedTransform.position;
        var b = r.CachedTransform.position;
        return new Vector2(a.X - b.X, a.Z - b.Z).Length();
    }

    /// <summary>
    /// Where a path asked for by the follow state leads: a zombie going for a tower walks its way to its own
    /// target; everyone else to the controlled hero.
    /// </summary>
    public Role? PathGoal
    {
        get
        {
            if (IsZombie && m_Target is { } target && ZombieTargetCollection?.CheckTarget(TargetType.SignTower) == true) return target;
            return Chaptercontroller.Instance.HeroInCtrl;
        }
    }
}
