using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Weapons;

/// <summary>The weapon manager's smooth turn, the firing cone across +x, and how long the target rules take.</summary>
public class TurningAndTargetTests
{
    [Theory]
    [InlineData(350f, 10f, 90, 370f)]
    [InlineData(10f, 350f, -90, -10f)]
    public void A_smooth_turn_takes_the_short_way_and_lands_on_the_wrapped_angle(float face, float dest, int speed, float destAngle)
    {
        using var w = new WeaponWorld();
        var (hero, _) = w.Hero();
        hero.m_Weapon.AbortedAll();
        hero.SetDir(face, true);
        hero.m_Weapon.SetAngleSpeed(90);
        hero.m_Weapon.SetNoTargetAngle(dest);
        Assert.Equal((speed, destAngle), (hero.m_Weapon.TurnSpeed, hero.m_Weapon.DestAngle));
        for (int i = 0; i < 10; i++)
        {
            hero.m_Weapon.LogicUpdate(Role.LogicStep);
            Assert.InRange(hero.FaceAngle, 0f, 360f);
        }
        Assert.Equal(dest, hero.FaceAngle, 3);
        Assert.Equal(0, hero.m_Weapon.TurnSpeed);
    }

    [Theory]
    // Straight ahead across +x: 2 degrees off, not 358.
    [InlineData(359f, 1f, true)]
    [InlineData(1f, 359f, true)]
    [InlineData(355f, 8f, false)]
    [InlineData(90f, 99f, true)]
    [InlineData(90f, 101f, false)]
    public void The_firing_cone_is_measured_the_short_way(float face, float toTarget, bool inCone)
    {
        using var w = new WeaponWorld();
        var (hero, _) = w.Hero();
        float a = toTarget * MathF.PI / 180f;
        hero.Target = w.Zombie(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 5);
        hero.SetDir(face, true);
        Assert.Equal(inCone, hero.m_Weapon.InAngleRange(10));
    }

    [Fact]
    public void The_fire_button_takes_the_nearest_enemy_in_range_on_press_and_lets_it_go_with_its_circle_on_release()
    {
        using var w = new WeaponWorld();
        var (hero, _) = w.Hero();
        Chaptercontroller.Instance.HeroInCtrl = hero;
        try
        {
            var near = w.Zombie(new Vector3(0, 0, 3));
            w.Zombie(new Vector3(0, 0, 6));
            // Out of the pistol's 12 m.
            w.Zombie(new Vector3(1, 0, 14));
            var circle = new GameObject("TargetCircle");
            hero.TargetCircle = circle;
            hero.FireDown();
            Assert.Same(near, hero.Target);
            Assert.True(circle.activeSelf);
            hero.FireUp();
            Assert.Null(hero.Target);
            Assert.False(circle.activeSelf);
        }
        finally { Chaptercontroller.Instance.HeroInCtrl = null; }
    }

    [Theory]
    // Aiming, the walk strafes by the angle between walking and facing; without aim it is the plain walk.
    [InlineData(true, 220f, "Move_T_R")]
    [InlineData(true, 210f, "Move_T_B")]
    [InlineData(true, 0f, "Move_T_F")]
    [InlineData(false, 220f, "Walk")]
    public void The_walk_clip_follows_the_aim(bool aiming, float moveAngle, string anim)
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        if (aiming) weapon.m_StateMachine!.ChangeState(eWeaponMachineType.Aim);
        Assert.Equal(aiming, hero.WeaponIsMoveT);
        hero.FaceAngle = 0;
        hero.m_MoveObject.Angle = moveAngle;
        Assert.Equal(anim, hero.MoveAnimName());
    }

    [Fact]
    public void A_roll_drops_the_weapons_aim()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        weapon.m_StateMachine!.ChangeState(eWeaponMachineType.Aim);
        hero.m_StateMachine.ChangeState(RoleStateType.Roll);
        hero.m_StateMachine.ChangeState(RoleStateType.Idle);
        Assert.Equal(eWeaponMachineType.NoTarget, weapon.m_StateMachine.GetCurStateType());
    }

    [Theory]
    // A follower turns its weapon at its target while the weapon fires, whatever its fire button says.
    [InlineData(true, false, 90f)]
    [InlineData(false, true, 0f)]
    public void A_follower_aims_while_its_weapon_fires(bool weaponFiring, bool buttonHeld, float angle)
    {
        using var w = new WeaponWorld();
        var (mate, weapon) = w.Hero();
        var leader = w.W.Show(10001, CampType.Hero, at: new Vector3(10, 0, 0));
        var target = w.Zombie(new Vector3(0, 0, 5));
        mate.FollowTarget = leader;
        mate.Target = target;
        mate.m_StateMachine.ChangeState(RoleStateType.Follow);
        weapon.m_FireOn = weaponFiring;
        mate.m_FireOn = buttonHeld;
        mate.m_StateMachine.LogicUpdate(Role.LogicStep);
        Assert.Equal(angle, mate.m_Weapon.DestAngle, 1);
    }

    [Fact]
    public void A_target_out_of_view_is_dropped_at_the_31st_check()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        var unseen = w.Zombie(new Vector3(0, 0, -3));
        // The periodic search keeps finding a farther one in view, so only the view rule drops the target.
        w.Zombie(new Vector3(0, 0, 3.2f));
        Assert.False(AimTools.IsInView(unseen.CachedTransform.position));
        hero.Target = unseen;
        int checks = 0;
        while (ReferenceEquals(hero.Target, unseen) && checks < 100) { checks++; weapon.CheckTarget(Role.LogicStep); }
        Assert.Equal(31, checks);
    }

    [Theory]
    // A gun takes a nearer role after more than 0.4 s of rule calls; a crossbow a role at its feet after 2 s.
    [InlineData(false, 13)]
    [InlineData(true, 61)]
    public void A_switch_comes_after_the_rules_summed_time(bool crossbow, int calls)
    {
        using var w = new WeaponWorld();
        var (_, weapon) = w.Hero();
        var near = w.Zombie(new Vector3(0, 0, crossbow ? 0.3f : 2f));
        var s = Vector3.Zero;
        var t = new Vector3(0, 0, 6);
        int n = 0;
        bool switched = false;
        while (!switched && n < 100)
        {
            n++;
            switched = crossbow ? weapon.InCondition1(Role.LogicStep, s, t, near) : weapon.InCondition2(Role.LogicStep, s, t, near);
        }
        Assert.Equal(calls, n);
    }

    [Theory]
    // A thin zombie 9 m off slips between the fan's rays: seen straight on, it is kept.
    [InlineData(false, true)]
    // Behind a wall no ray sees it: let go at the periodic search.
    [InlineData(true, false)]
    public void A_kept_target_the_fan_misses_is_let_go_only_when_unseen(bool wall, bool kept)
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        var zombie = w.Zombie(new Vector3(0.5f, 0, 9));
        if (wall)
        {
            var go = new GameObject("Wall") { layer = Layers.Obtacles };
            go.transform.position = new Vector3(0.25f, 1, 4.5f);
            go.AddComponent<BoxCollider>().size = new Vector3(3, 2, 0.3f);
        }
        hero.Target = zombie;
        for (int i = 0; i < 60; i++) weapon.CheckTarget(Role.LogicStep);
        Assert.Equal(kept, ReferenceEquals(hero.Target, zombie));
    }
}
