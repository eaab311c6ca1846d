using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Weapons;

/// <summary>The gun in the role's 0.033 s steps: when shots come, reloads, the empty tip, and the fire lock.</summary>
public class GunFiringTests
{
    static List<int> ShotSteps(Role hero, Weapon weapon, int steps)
    {
        var logic = (CountingLogic)weapon.m_Logic!;
        var at = new List<int>();
        for (int i = 1; i <= steps; i++)
        {
            int before = logic.Shots;
            hero.LogicUpdate(Role.LogicStep);
            if (logic.Shots > before) at.Add(i);
        }
        return at;
    }

    [Fact]
    public void Shots_come_11_or_12_steps_apart_and_the_empty_clip_reloads_from_the_reserve()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        w.Zombie(new Vector3(0, 0, 3));
        var at = ShotSteps(hero, weapon, 260);

        Assert.True(at.Count >= 13, string.Join(",", at));
        // The first waits for the change (0.5 s) and the raising (1 s, the clip length without an override).
        Assert.InRange(at[0], 45, 50);
        for (int i = 1; i < 12; i++) Assert.InRange(at[i] - at[i - 1], 11, 12);
        // The twelfth empties the clip: its recovery, a second's reload, and the next shot on the first step after.
        Assert.InRange(at[12] - at[11], 35, 38);
        Assert.Equal(96, weapon.m_MaxBulletCnt);
        Assert.Equal(96, weapon.GetWeaponData()!.BulletCountAll);
        Assert.Equal(12 - (at.Count - 12), weapon.m_CurBulletCnt);
        Assert.Equal(weapon.m_CurBulletCnt, weapon.GetWeaponData()!.BulletCount);
    }

    [Fact]
    public void With_nothing_left_the_tip_shows_once_and_the_gun_waits_lowered()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero(clip: 1, reserve: 0);
        var toasts = new Services.ToastRecorder();
        using var _ = GameServices.Override(toasts: toasts);
        w.Zombie(new Vector3(0, 0, 3));
        var at = ShotSteps(hero, weapon, 120);
        Assert.Single(at);
        Assert.Equal(new[] { NewWeaponCondition.NoBulletTip }, toasts.FightTips);
        Assert.Equal(eWeaponMachineType.NoTarget, weapon.m_StateMachine!.GetCurStateType());
    }

    [Fact]
    public void The_fire_lock_lowers_the_gun_and_a_partly_used_clip_reloads_at_once()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        w.Zombie(new Vector3(0, 0, 3));
        Assert.NotEmpty(ShotSteps(hero, weapon, 60));
        hero.m_LockFire = true;
        // Past the shot's recovery, the next step lowers the gun and the one after starts the reload.
        var seen = new List<eWeaponMachineType>();
        for (int i = 0; i < 8 && weapon.m_StateMachine!.GetCurStateType() != eWeaponMachineType.Reload; i++)
        {
            hero.LogicUpdate(Role.LogicStep);
            seen.Add(weapon.m_StateMachine.GetCurStateType());
        }
        Assert.Equal(eWeaponMachineType.Reload, weapon.m_StateMachine!.GetCurStateType());
        Assert.Contains(eWeaponMachineType.NoTarget, seen);
        ShotSteps(hero, weapon, 40);
        Assert.Equal(eWeaponMachineType.NoTarget, weapon.m_StateMachine.GetCurStateType());
        Assert.Empty(ShotSteps(hero, weapon, 60));
        Assert.Equal(12, weapon.m_CurBulletCnt);
    }

    [Fact]
    public void A_wall_on_the_line_of_fire_holds_the_shot_though_the_target_is_kept()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        var zombie = w.Zombie(new Vector3(0, 0, 3));
        var wall = new GameObject("Wall") { layer = Layers.Obtacles };
        // Low: the search's rays pass over it at 1.2 m, the weapon's line (here at the role's feet) does not.
        wall.transform.position = new Vector3(0, 0.3f, 1.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.3f);
        hero.Target = zombie;
        Assert.Empty(ShotSteps(hero, weapon, 90));
        Assert.Same(zombie, hero.Target);
    }

    /// <summary>Steps until the gun fires its first aimed shot; false when none comes in 120 steps.</summary>
    static bool UntilFirstShot(Role hero, Weapon weapon)
    {
        var logic = (CountingLogic)weapon.m_Logic!;
        for (int i = 0; i < 120 && logic.Shots == 0; i++) hero.LogicUpdate(Role.LogicStep);
        return logic.Shots > 0;
    }

    [Fact]
    public void Family_3_keeps_firing_free_shots_at_doubling_intervals_for_a_second_after_losing_its_target()
    {
        using var w = new WeaponWorld(WeaponRoundsTests.Row(190010, family: 3));
        var (hero, weapon) = w.Hero(190010);
        w.Zombie(new Vector3(0, 0, 3));
        Assert.True(UntilFirstShot(hero, weapon));
        var logic = (CountingLogic)weapon.m_Logic!;
        int rounds = weapon.m_CurBulletCnt, aborts = logic.Aborts;
        hero.m_LockFindTarget = true;
        hero.Target = null;
        var at = new List<int>();
        int stoppedAt = 0;
        for (int i = 1; i <= 40; i++)
        {
            int before = logic.Shots;
            hero.LogicUpdate(Role.LogicStep);
            if (logic.Shots > before) at.Add(i);
            if (stoppedAt == 0 && logic.Aborts > aborts) stoppedAt = i;
        }
        Assert.Equal(new[] { 1, 2, 4, 9, 14, 24 }, at);
        Assert.Equal(32, stoppedAt);
        Assert.Equal(rounds, weapon.m_CurBulletCnt);
    }

    [Fact]
    public void A_warm_up_cut_short_cools_down_from_where_it_was()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero();
        var c = weapon.m_NewWeaponCondition!;
        (c.m_Anim_Time_Heating, c.m_Anim_Time_Cooling, c.m_AnimTime_BringOut) = (0.5f, 0.5f, 0);
        for (int i = 0; i < 20; i++) hero.LogicUpdate(Role.LogicStep);
        var fire = (NewWeaponFire)weapon.m_StateMachine!.Get(eWeaponMachineType.Fire);
        weapon.m_StateMachine.ChangeState(eWeaponMachineType.Fire);
        Assert.True(fire.m_HasHeat && fire.m_HasCool);
        var zombie = w.Zombie(new Vector3(0, 0, 3));
        hero.Target = zombie;
        // One step starts the warm-up from its beginning, six more run 0.198 s of it.
        for (int i = 0; i < 7; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.True(fire.m_Heat);
        Assert.Equal(0.198f, fire.m_HeatTime, 3);
        Assert.Equal(0, ((CountingLogic)weapon.m_Logic!).Shots);
        hero.m_LockFindTarget = true;
        hero.Target = null;
        hero.LogicUpdate(Role.LogicStep);
        Assert.True(fire.m_Cool);
        // 1 - 0.198 / 0.5 of the cooling clip: about 60 %.
        Assert.Equal(0.302f, fire.m_CoolTime, 3);
    }
}
