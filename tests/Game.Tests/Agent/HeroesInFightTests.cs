/*
 * Checks, on a launched game that has entered its first fight, that SetHerosInFight and one host
 * step strip the controlled hero of an added RoleMoveTo and leave its AI component disabled.
 */
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Agent;

public class HeroesInFightTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void Entering_a_fight_takes_a_scripted_walk_off_the_hero_and_keeps_it_out_of_its_tree()
    {
        m_Rig.EnterFirstFight();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.gameObject.AddComponent<RoleMoveTo>();

        Chaptercontroller.Instance.SetHerosInFight();
        m_Rig.Host.Step(1);

        Assert.Null(hero.GetComponent<RoleMoveTo>());
        Assert.False(hero.m_AI!.enabled);
    }
}
