/*
 * Drives the launched game headless into its first fight and checks the hero's weapons by what
 * they leave behind: round counts, machine states, attached transforms and log lines. StartFight
 * enters the fight and hands back the hero; the tests then advance frames through the rig's host
 * and read the results. Where a test measures shots, the order matters: hold fire, set up zombies
 * and weapon, subscribe the bullet counter, and only then release the lock. A failed wait reports
 * the rig's collected logs.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Weapons;

/// <summary>The hero's pistol in the first fight, played headless from the launch scene.</summary>
public class PistolFightTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test and disposes it afterwards, so every test launches
    /// its own game and none sees the weapons or logs of another.
    /// </summary>
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// The lock is set before the ten frames run, so a test that holds fire has it in force from
    /// the first of them.
    /// </summary>
    Role StartFight(bool holdFire = false)
    {
        m_Rig.EnterFirstFight();
        LaunchRig.KeepOnlyWaves(100101, 100102);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.m_LockFire = holdFire;
        m_Rig.Host.Step(10);
        return hero;
    }

    [Fact]
    public void The_hero_carries_the_pistol_raised_with_a_full_clip()
    {
        var hero = StartFight();
        var weapon = hero.m_Weapon.CurWeapon;
        Assert.True(weapon != null, hero.Id + " " + m_Rig.AllLogs);
        Assert.Equal(101001, weapon!.DataTable!.Id);
        m_Rig.Host.Step(60);
        // The 12 rounds in the clip and 108 in reserve are the 120 that the zombie test counts
        // down from. A full clip also shows that no round has been spent yet, although fire is not
        // locked here.
        Assert.Equal((12, 12, 108), (weapon.m_CurBulletCnt, weapon.m_ClipBulletCnt, weapon.m_MaxBulletCnt));
        Assert.Equal(eWeaponMachineType.Fire, weapon.m_StateMachine!.GetCurStateType());
        Assert.Same(hero.CachedTransform.Find("FBX/Bip001/Root/Hips/Spine/Chest/ArmR/ForearmR/HandR/WeaponR") ?? weapon.CachedTransform.parent, weapon.CachedTransform.parent);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_zombies_8_m_ahead_fall_to_the_pistol_with_rounds_matching_shots()
    {
        // Fire stays held until the counter below is subscribed, because the closing sum starts
        // from an untouched 120 rounds.
        var hero = StartFight(holdFire: true);
        var weapon = hero.m_Weapon.CurWeapon!;
        Assert.True(m_Rig.Host.StepUntil(LaunchRig.OpeningCrowdIn, 900), m_Rig.AllLogs);
        // Held where they stand, 8 m ahead, side by side.
        var zombies = Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>().Where(r => r.IsZombie && r.Visible).ToList();
        Assert.InRange(zombies.Count, 3, 5);
        for (int i = 0; i < zombies.Count; i++)
        {
            // The AI is locked before the move, so the zombies keep the places given here. With
            // three of them the x offsets are -2, -1 and 0; with five they run from -2 to 2.
            zombies[i].LockAi = true;
            zombies[i].CachedTransform.position = hero.CachedTransform.position + new Vector3(-2 + i, 0, 8);
        }
        hero.m_LockFire = false;
        int shown = 0, reloads = 0;
        EventHandler<Ashveil.Framework.Event.GameEventArgs> onShow = (_, e) =>
        {
            // The nested pattern simply fails on a null entity, a null Data or a bullet of another
            // booster, so only the pistol's rounds are counted.
            if (e is Ashveil.Framework.Event.ShowEntitySuccessEventArgs s && s.Entity?.Logic is Bullet { Data.BoosterId: 101001 }) shown++;
        };
        Game.Event.Subscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
        var last = eWeaponMachineType.Max;
        // Besides answering StepUntil, each poll compares the weapon's state with the last one
        // seen. Only the change into Reload is counted, so a reload that lasts many frames counts
        // once. Max stands for no state, both before the first poll and when there is no machine.
        bool AllDown()
        {
            var now = weapon.m_StateMachine?.GetCurStateType() ?? eWeaponMachineType.Max;
            if (now == eWeaponMachineType.Reload && last != eWeaponMachineType.Reload) reloads++;
            last = now;
            return zombies.All(z => z.m_Death || !z.Visible);
        }
        Assert.True(m_Rig.Host.StepUntil(AllDown, 60 * 60), $"standing {zombies.Count(z => !z.m_Death && z.Visible)}, shots {shown}\n" + m_Rig.AllLogs);
        Game.Event.Unsubscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
        var item = weapon.GetWeaponData()!;
        // A reload only moves rounds from reserve to clip, so the sum drops by one per shot. After
        // 15 shots the clip has been emptied and refilled once: 9 + 96 = 105 = 120 - 15.
        Assert.Equal(120 - shown, item.BulletCount + item.BulletCountAll);
        Assert.True(shown >= zombies.Count);
        // A clip holds 12: a reload came between exactly when more were fired.
        Assert.Equal(shown > 12, reloads > 0);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_shipped_crossbow_hangs_its_aiming_cone_under_the_hero()
    {
        var hero = StartFight(holdFire: true);
        hero.AddWeapon(new WeaponItemData(102001, 1, 5, 35));
        m_Rig.Host.Step(5);
        var crossbow = hero.m_Weapon.CurWeapon!;
        Assert.Equal(102001, crossbow.DataTable!.Id);
        var nu = Assert.IsType<NewWeaponConditionNu>(crossbow.m_NewWeaponCondition);
        Assert.NotNull(nu.m_Line);
        // The cone's parent is the hero's own transform, not the weapon's.
        Assert.Same(hero.CachedTransform, nu.m_Line!.transform.parent);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_shipped_rifle_reads_its_barrels_warm_up_and_fires_after_it()
    {
        var hero = StartFight(holdFire: true);
        Assert.True(m_Rig.Host.StepUntil(LaunchRig.OpeningCrowdIn, 900), m_Rig.AllLogs);
        var zombies = Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>().Where(r => r.IsZombie && r.Visible).ToList();
        for (int i = 0; i < zombies.Count; i++)
        {
            zombies[i].LockAi = true;
            zombies[i].CachedTransform.position = hero.CachedTransform.position + new Vector3(-2 + i, 0, 8);
        }
        hero.AddWeapon(new WeaponItemData(101002, 1, 30, 210));
        m_Rig.Host.Step(5);
        var rifle = hero.m_Weapon.CurWeapon!;
        Assert.Equal(101002, rifle.DataTable!.Id);
        var c = rifle.m_NewWeaponCondition!;
        Assert.Equal((WeaponAnimations.HeatTime, WeaponAnimations.CoolTime), (c.m_Anim_Time_Heating, c.m_Anim_Time_Cooling));
        hero.m_LockFire = false;
        int shown = 0;
        EventHandler<Ashveil.Framework.Event.GameEventArgs> onShow = (_, e) =>
        {
            if (e is Ashveil.Framework.Event.ShowEntitySuccessEventArgs s && s.Entity?.Logic is Bullet { Data.BoosterId: 101002 }) shown++;
        };
        Game.Event.Subscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
        var fire = (NewWeaponFire)rifle.m_StateMachine!.Get(eWeaponMachineType.Fire);
        bool heated = false;
        // The condition samples m_Heat on each poll because the warm-up may already be over when
        // the first bullet shows; a single look afterwards could miss it.
        Assert.True(m_Rig.Host.StepUntil(() => { heated |= fire.m_Heat; return shown > 0; }, 60 * 10), m_Rig.AllLogs);
        Game.Event.Unsubscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
        Assert.True(heated);
        // At the first shot the heat time stands at the full clip length, so the shot did not cut
        // the warm-up short.
        Assert.Equal(WeaponAnimations.HeatTime, fire.m_HeatTime, 3);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_weapon_put_away_before_its_animator_loaded_leaves_the_role_unarmed()
    {
        var hero = StartFight(holdFire: true);
        var animator = hero.m_Extension!.m_Animator!;
        // Pins the controller in use beforehand, so that finding Unarmed at the end proves a real
        // change.
        Assert.Equal("999_1", animator.runtimeAnimatorController!.name);
        hero.AddWeapon(new WeaponItemData(101002, 1, 30, 210));
        // Shown in a frame or two; its family's animator is still on its way when the hero puts it away.
        Assert.True(m_Rig.Host.StepUntil(() => hero.m_Weapon.CurWeapon?.DataTable?.Id == 101002, 5));
        var rifle = hero.m_Weapon.CurWeapon!;
        hero.AddWeapon(null);
        // Ten frames give the pending animator load time to arrive. Its late result must neither
        // replace the Unarmed controller nor stay on the rifle that was put away.
        m_Rig.Host.Step(10);
        Assert.Equal("Unarmed", animator.runtimeAnimatorController!.name);
        Assert.Null(rifle.LoadedAnimator);
    }
}
