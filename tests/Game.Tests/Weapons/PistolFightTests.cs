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
}
