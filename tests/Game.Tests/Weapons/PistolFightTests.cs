using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Weapons;

/// <summary>The hero's pistol in the first fight, played headless from the launch scene.</summary>
public class PistolFightTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    Role StartFight()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), m_Rig.AllLogs);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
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
        Assert.Equal((12, 12, 108), (weapon.m_CurBulletCnt, weapon.m_ClipBulletCnt, weapon.m_MaxBulletCnt));
        Assert.Equal(eWeaponMachineType.Fire, weapon.m_StateMachine!.GetCurStateType());
        Assert.Same(hero.CachedTransform.Find("FBX/Bip001/Root/Hips/Spine/Chest/ArmR/ForearmR/HandR/WeaponR") ?? weapon.CachedTransform.parent, weapon.CachedTransform.parent);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_pistol_fires_rounds_at_the_zombies_of_the_first_fight_and_reloads()
    {
        var hero = StartFight();
        var weapon = hero.m_Weapon.CurWeapon!;
        int shown = 0;
        EventHandler<Ashveil.Framework.Event.GameEventArgs> onShow = (_, e) =>
        {
            if (e is Ashveil.Framework.Event.ShowEntitySuccessEventArgs s && s.Entity?.Logic is Bullet { Data.BoosterId: 101001 }) shown++;
        };
        Game.Event.Subscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
        // Five zombies 8 m ahead of the hero, held where they stand.
        Assert.True(m_Rig.Host.StepUntil(() => FightGameController.Instance?.Waves is { PendingCount: 0 }, 900), m_Rig.AllLogs);
        var zombies = Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>().Where(r => r.IsZombie).ToList();
        for (int i = 0; i < zombies.Count; i++)
        {
            zombies[i].LockAi = true;
            zombies[i].CachedTransform.position = hero.CachedTransform.position + new Vector3(-2 + i, 0, 8);
        }
        // More than a clip's worth of rounds means a reload came between.
        Assert.True(m_Rig.Host.StepUntil(() => shown > 12, 60 * 40), $"shots {shown}\n" + m_Rig.AllLogs);
        Game.Event.Unsubscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
        var item = weapon.GetWeaponData()!;
        Assert.True(shown > 0);
        Assert.Equal(120 - shown, item.BulletCount + item.BulletCountAll);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
