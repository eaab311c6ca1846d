using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework.Event;
using Ashveil.Tests.Skills.Enemy;

namespace Ashveil.Tests.Weapons;

/// <summary>The blades choose their skill by the target's distance; whatever they choose must land.</summary>
public class BladeReachTests
{
    [Theory]
    // The slash under 3 m (at the hero's feet too), the fan and the lightning beyond.
    [InlineData(104001, 0.9f)]
    [InlineData(104001, 2.5f)]
    [InlineData(104001, 2.8f)]
    [InlineData(104001, 2.98f)]
    [InlineData(104001, 3.2f)]
    [InlineData(104001, 6f)]
    [InlineData(104001, 9f)]
    // The heavy blade slashes under 3 m too, and turns its beams beyond.
    [InlineData(104002, 2.5f)]
    [InlineData(104002, 2.98f)]
    [InlineData(104002, 3.2f)]
    [InlineData(104002, 6f)]
    public void The_skill_chosen_for_a_zombie_standing_at_the_distance_reaches_it(int weaponId, float distance)
    {
        using var rig = new SkillZombieRig();
        var hero = rig.Hero;
        hero.AddWeapon(new WeaponItemData(weaponId, 1, 0, 0));
        rig.Rig.Host.Step(5);
        Assert.Equal(weaponId, hero.m_Weapon.CurWeapon!.DataTable!.Id);
        var here = hero.CachedTransform.position;
        var zombie = rig.Show(20001, here + new Vector3(0, 0, distance));
        // It stands where it was put and outlasts the test.
        zombie.RoleData!.MaxHp = 1 << 20;
        zombie.ResetHp();
        var at = zombie.CachedTransform.position;

        var cast = new List<int>();
        int hits = 0;
        EventHandler<GameEventArgs> onHit = (_, e) =>
        {
            if (e is RoleOnHittedEventArgs h && h.AtkerId == hero.Id && h.HittedId == zombie.Id) hits++;
        };
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, onHit);
        hero.m_LockFire = false;
        var machine = hero.m_Weapon.CurWeapon!.m_StateMachine!;
        bool ok = rig.Rig.Host.StepUntil(() =>
        {
            hero.CachedTransform.position = here;
            zombie.CachedTransform.position = at;
            if (machine.GetCurStateType() == eWeaponMachineType.Skill && hero.m_Weapon.CurWeapon!.m_NewWeaponCondition is NewWeaponConditionKnife k
                && (cast.Count == 0 || cast[^1] != k.m_PowerSkillId)) cast.Add(k.m_PowerSkillId);
            return hits > 0;
        }, 60 * 6);
        Game.Event.Unsubscribe(RoleOnHittedEventArgs.EventId, onHit);
        Assert.True(ok, $"at {distance} m the blade cast {string.Join(", ", cast)} and never reached the zombie");
    }
}
