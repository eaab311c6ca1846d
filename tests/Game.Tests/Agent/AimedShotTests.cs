using Ashveil.Engine.BehaviourTree;
using Ashveil.Tests.Weapons;

namespace Ashveil.Tests.Agent;

/// <summary>The agent's one aimed shot goes to the role's weapon and ends when the weapon reports it done.</summary>
public class AimedShotTests
{
    [Fact]
    public void An_aimed_shot_runs_until_the_weapon_reports_it_then_succeeds_once()
    {
        using var w = new WeaponWorld();
        var (mate, weapon) = w.Hero(typeId: 10001, camp: CampType.NPC);
        var agent = mate.gameObject.AddComponent<BaseEnemyAgent>();
        mate.m_AI = agent;
        agent.Bind(mate);

        Assert.Equal(BTStatus.Running, agent.AttackOnce());
        Assert.True(weapon.m_FireOn);
        Assert.Equal(BTStatus.Running, agent.AttackOnce());   // one order, not a second
        weapon.StopFire();
        Assert.Equal(BTStatus.Success, agent.AttackOnce());
        Assert.False(agent._attacking);
        Assert.True(agent.HasBullet());
    }
}
