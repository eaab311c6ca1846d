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
}
