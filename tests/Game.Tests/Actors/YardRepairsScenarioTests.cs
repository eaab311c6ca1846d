using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Actors;

/// <summary>
/// The first fight played headless: a zombie born at night walks in and comes at the hero, a lying zombie
/// stands up and chases, a helmet of attack strengthens the pistol, and wearing equipment heals nothing.
/// </summary>
[Trait("Scenario", "YardRepairs")]
public class YardRepairsScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    Role ShowZombie(Action<RoleData> fill)
    {
        var data = new RoleData(Game.Entity.GenerateSerialId(), 20002, CampType.Zombie, false, false);
        fill(data);
        Game.Entity.ShowRole<Role>(data, CampType.Zombie);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Entity.GetGameEntity(data.Id) is Role, 30), m_Rig.AllLogs);
        return (Role)Game.Entity.GetGameEntity(data.Id)!;
    }

    [Fact]
    public void In_the_yard_night_born_and_lying_zombies_come_at_the_hero_and_equipment_counts_without_healing()
    {
        Ashveil.Engine.Core.Random.InitState(1001);
        m_Rig.EnterFirstFight();
        LaunchRig.KeepOnlyWaves();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.m_LockFire = true;
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        m_Rig.Host.Step(5);

        // The fight's floor follows the controlled hero's height: lifted onto a roof 3 m up, the floor goes with it.
        var ground = hero.CachedTransform.position;
        hero.CachedTransform.position = ground + new Vector3(0, 3, 0);
        m_Rig.Host.Step(1);
        Assert.True(Chaptercontroller.Instance.HeroPosY > ground.Y + 1, $"the floor stayed at {Chaptercontroller.Instance.HeroPosY}");
        Assert.True(m_Rig.Host.StepUntil(() => hero.OnTheGround && hero.CachedTransform.position.Y < ground.Y + 0.1f, 120), "the hero never came down");
        m_Rig.Host.Step(1);
        Assert.Equal(hero.CachedTransform.position.Y, Chaptercontroller.Instance.HeroPosY, 3);

        // Born at night 8 m off: it walks in faded, then runs at the hero instead of standing where it stopped.
        var runner = ShowZombie(d => { d.Position = hero.CachedTransform.position + new Vector3(8, 0, 0); d.m_BirthAngle = 180; });
        Assert.True(runner.m_Extension!.InNightEffect);
        Assert.True(m_Rig.Host.StepUntil(() => !runner.m_Extension.InNightEffect, 120), "the walk-in never ended");
        Assert.True(m_Rig.Host.StepUntil(() => runner.DistanceToHero() < 2.5f, 60 * 10), $"the runner stays {runner.DistanceToHero():F1} m off");
        runner.ForceDeath();

        // Lying 8 m off, it gets up when woken and chases.
        var lying = ShowZombie(d => { d.Position = hero.CachedTransform.position + new Vector3(0, 0, 8); d.m_FakeDeath = 1; });
        Assert.Equal(RoleStateType.FakeDeath, lying.CurStateType);
        lying.m_StateMachine.Execute(JoystickType.ActiveFakeDeath);
        Assert.True(m_Rig.Host.StepUntil(() => lying.CurStateType != RoleStateType.FakeDeath, 60 * 5), "it never stood up");
        Assert.False(lying.LockAi);
        Assert.True(m_Rig.Host.StepUntil(() => lying.DistanceToHero() < 2.5f, 60 * 10), $"the woken zombie stays {lying.DistanceToHero():F1} m off");
        lying.ForceDeath();

        // A helmet of attack 5: every pistol roll rises with it.
        var player = Game.DataModule!.GetDataModule<PlayerDataModule>()!;
        var pistol = Assert.IsAssignableFrom<WeaponLogic>(hero.m_Weapon.CurWeapon!.m_Logic);
        int bare = hero.Atk;
        var data = hero.RoleData!;
        data.Hp = data.MaxHp - 40;
        int hp = data.Hp;
        player.GainEquip(703003);
        m_Rig.Host.Step(2);
        Assert.Equal(bare + 5, hero.Atk);
        var row = hero.m_Weapon.CurWeapon.DataTable!;
        for (int i = 0; i < 20; i++)
            Assert.InRange(pistol.RollRoleAtk(), row.DamageScale * (bare + 5) * row.CoefficientMin - 1e-3f, row.DamageScale * (bare + 5) * row.CoefficientMax + 1e-3f);

        // Wearing the vest and wearing it again leaves the wound as it was.
        player.GainEquip(703001);
        m_Rig.Host.Step(2);
        player.GainEquip(703001);
        m_Rig.Host.Step(2);
        Assert.Equal(hp, data.Hp);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
