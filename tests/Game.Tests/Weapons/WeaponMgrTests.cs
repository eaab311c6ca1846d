/*
 * Checks what the weapon manager and the role do to a carried weapon when it is taken away,
 * hidden, or has its fire switched off and on. Each test builds its own WeaponWorld with an armed
 * hero, and most then call the role's or the weapon's logic directly, so the step count alone sets
 * the time that passes.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Weapons;

/// <summary>Taking a weapon away, hiding it, and the role's fire switch.</summary>
public class WeaponMgrTests
{
    [Fact]
    public void Unarming_writes_the_clip_back_hides_the_weapon_and_drops_the_target()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        hero.Target = w.Zombie(new Vector3(0, 0, 3));
        // Seven differs from the 12 rounds the hero was given, so finding 7 in the item shows that
        // unarming wrote the live count back.
        weapon.m_CurBulletCnt = 7;
        hero.AddWeapon(null);
        w.W.Frames(1);
        Assert.Null(hero.m_Weapon.CurWeapon);
        Assert.Null(hero.Target);
        Assert.False(hero.RoleData!.m_UseGun);
        Assert.False(weapon.Visible);
        Assert.Equal(7, weapon.GetWeaponData()!.BulletCount);
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);
        // Unarmed, the main hero turns at its row's 720 degrees a second.
        Assert.Equal(720, hero.m_Weapon.AngleSpeed);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Hiding_the_weapon_with_abort_switches_its_fire(bool hide, bool fireOn)
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        // Fire starts at the opposite of the expected value, so the check passes only if
        // HideWeapon really changes it.
        weapon.m_FireOn = !fireOn;
        hero.m_Weapon.HideWeapon(hide, true);
        Assert.Equal((fireOn, !hide), (weapon.m_FireOn, weapon.gameObject.activeSelf));
    }

    [Fact]
    public void Fire_off_holds_the_shots_and_fire_on_lets_them_come()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        w.Zombie(new Vector3(0, 0, 3));
        // The cast holds because WeaponWorld's weapon template carries CountingLogic.
        var logic = (CountingLogic)weapon.m_Logic!;
        hero.FireOff();
        for (int i = 0; i < 90; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.Equal(0, logic.Shots);
        hero.FireOn();
        for (int i = 0; i < 10; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.Equal(1, logic.Shots);
    }

    [Fact]
    public void A_skill_the_role_lacks_is_said_and_the_weapon_goes_back_to_idle()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        weapon.m_StateMachine!.ChangeState(eWeaponMachineType.Skill, 99999, 0);
        Assert.Contains(w.S.LogLines, l => l.Level == LogLevel.Error && l.Text == "skill = 99999, not get");
        // The failed skill is left on a later logic step, so one must run before the state is
        // read.
        hero.LogicUpdate(Role.LogicStep);
        Assert.NotEqual(eWeaponMachineType.Skill, weapon.m_StateMachine.GetCurStateType());
    }
}
