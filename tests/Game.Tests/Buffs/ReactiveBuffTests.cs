using System.Numerics;
namespace Ashveil.Tests.Buffs;

public class ReactiveBuffTests
{
    [Theory]
    [InlineData(940001, 5)]  // a tenth of the 55 damage, truncated
    [InlineData(940002, 20)] // a fiftieth of the carrier's 1000 hit points
    public void Life_drain_heals_the_attacker(int buff, int healed)
    {
        using var w = new BuffWorld("", BuffWorld.Row(940001, 6, p1: 100, p2: 0.1f), BuffWorld.Row(940002, 12, p1: 100, p2: 0.02f));
        var hero = w.Show(camp: CampType.Hero);
        hero.RoleData!.Hp = 500;
        hero.AddBuff(buff);
        var zombie = w.Show(new System.Numerics.Vector3(5, 0, 0));
        Game.Event!.FireNow(zombie, RoleOnHittedEventArgs.CreateWithSkillInfo(hero.Id, zombie.Id, 55, 101001, 1));
        Game.Event!.FireNow(zombie, RoleOnHittedEventArgs.CreateWithSkillInfo(zombie.Id, hero.Id, 55, 101001, 1));
        Assert.Equal(500 + healed, hero.RoleData.Hp);
    }

    [Fact]
    public void Thorns_slow_the_attacker_with_the_carriers_context()
    {
        using var w = new BuffWorld("", BuffWorld.Row(940010, 24, p1: 80107, p3: 100));
        var hero = w.Show(camp: CampType.Hero);
        hero.AddBuff(940010)!.SetBulletInfo(101001, 1, hero.Id, 40, 0);
        var zombie = w.Show(new System.Numerics.Vector3(5, 0, 0));
        Game.Event!.FireNow(hero, RoleOnHittedEventArgs.CreateWithSkillInfo(zombie.Id, hero.Id, 10, 200011, 0));
        var slow = ((BaseBuffGroup)zombie.Buff.GetBuff(23)!).GetChild(80107)!;
        Assert.Equal((101001, hero.Id, 40), (slow.m_BoosterId, slow.m_AtkerId, slow.m_RoleAtk));
        Assert.False(hero.Buff.HasBuff(80107));
    }
}

public class CounterBuffTests
{
    // Id BuffType Effect BadEffectType Time Repeat P1 P2 P3 P4 P5 P6 ...
    const string Counter = "940020\t40\t1\t\t-1\t1\t100\t3\t940021\t0\t0\t\t0\t\t0\t0";

    [Fact]
    public void A_counter_attack_adds_ten_stacks_and_waits_out_its_cooldown()
    {
        using var w = new BuffWorld("", Counter, BuffWorld.Row(940021, 1, repeat: 0, p1: 1, p3: 2));
        var hero = w.Show(camp: CampType.Hero);
        hero.AddBuff(940020)!.SetBulletInfo(hero.Id, 1, hero.Id, 10, 0);
        var zombie = w.Show(new Vector3(5, 0, 0));
        void Hit() => Game.Event!.FireNow(zombie, RoleOnHittedEventArgs.CreateWithSkillInfo(zombie.Id, hero.Id, 10, 200011, 0));
        int Stacks() => ((BaseBuffGroup)hero.Buff.GetBuff(1)!).GetChild(940021)!.m_UsedRefCnt;
        Hit();
        Assert.Equal(10, Stacks());
        Hit();
        Assert.Equal(10, Stacks());
        w.W.Frames(160);
        Hit();
        Assert.Equal(20, Stacks());
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void Thorns_of_10_with_two_stacks_land_on_draws_up_to_20(int draw, bool lands)
    {
        using var w = new BuffWorld("", BuffWorld.Row(940011, 24, repeat: 0, p1: 80107, p3: 10));
        var hero = w.Show(camp: CampType.Hero);
        hero.AddBuff(940011);
        hero.AddBuff(940011);
        hero.Buff.ChanceDraw = () => draw;
        var zombie = w.Show(new Vector3(5, 0, 0));
        Game.Event!.FireNow(hero, RoleOnHittedEventArgs.CreateWithSkillInfo(zombie.Id, hero.Id, 10, 200011, 0));
        Assert.Equal(lands, zombie.Buff.HasBuff(80107));
    }
}
