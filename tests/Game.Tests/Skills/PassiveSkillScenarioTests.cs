using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Skills;

/// <summary>A passive skill works as long as it is worn: the hero's Zeal in the first fight, played from launch.</summary>
public class PassiveSkillScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    const int Zeal = 71010;

    // Game seconds run on with the hero kept from harm; the clock must really move, not stand behind a stop.
    void RunGameSeconds(Role hero, float seconds)
    {
        hero.AddBuff(MainFightForm.DebugProtectBuffId);
        float from = Time.time;
        Assert.True(m_Rig.Host.StepUntil(() => Time.time - from >= seconds, (int)(seconds * 60 * 3)), $"the game clock stood at {Time.time - from} s\n" + m_Rig.AllLogs);
        hero.Buff.RemoveById(MainFightForm.DebugProtectBuffId);
    }

    [Fact]
    [Trait("Scenario", "Passive")]
    public void Zeal_raises_the_heros_attack_the_whole_fight_and_again_after_a_respawn()
    {
        m_Rig.EnterFirstFight();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        m_Rig.Host.Step(5);
        Assert.Contains(Zeal, hero.Skills!.m_PassiveSkillsId);
        // What the hero hits with bare of buffs: its own attack and its equipment's.
        int bare = hero.RoleData!.Atk + hero.m_SystemProperty.Atk;
        int zealous = hero.Atk;
        Assert.True(zealous >= (int)(bare * 1.2f), $"attack {zealous} at the start, {bare} bare");

        RunGameSeconds(hero, 30);
        Assert.Equal(zealous, hero.Atk);

        hero.ForceDeath(0);
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.HasUIForm(UIFormId.FightEndForm), 120), m_Rig.AllLogs);
        m_Rig.Host.Step(2);
        var end = Assert.IsType<FightEndForm>(Game.UI.GetUIForm(UIFormId.FightEndForm));
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(end.m_DieNode!.transform.Find("Respawn")!.gameObject));
        m_Rig.Host.Step(2);
        Assert.False(hero.IsDeath);
        Assert.Equal(zealous, hero.Atk);

        RunGameSeconds(hero, 15);
        Assert.Equal(zealous, hero.Atk);
        Assert.Contains(Zeal, hero.Skills.m_PassiveSkillsId);
    }
}
