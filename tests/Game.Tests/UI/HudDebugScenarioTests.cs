using Ashveil.Tests.Startup;

namespace Ashveil.Tests.UI;

/// <summary>The fight HUD's debug buttons for the skill and the night, pressed in the first fight.</summary>
public class HudDebugScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    [Trait("Scenario", "HudDebug")]
    public void The_skill_button_casts_the_debug_skill_and_the_night_button_brings_the_night()
    {
        m_Rig.EnterFirstFight();
        var hud = ((ProFight)Game.Procedure.CurrentProcedure!).HudForm!;
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        m_Rig.Host.Step(10);
        var skill = hero.GetComponent<RoleSkillExtension>()!.GetSkillByID(MainFightForm.DebugSkillId);
        Assert.NotNull(skill);
        hud.DebugUseSkill();
        Assert.NotEqual(SkillState.Finish, skill.State);
        Assert.False(m_Rig.LoggedContaining("缺少"), m_Rig.AllLogs);

        // The clock stands two seconds before the night, so the next clock step brings it.
        var clock = GlobalTime.Instance;
        hud.DebugChangeToNight();
        Assert.False(clock.InNight());
        Assert.Equal(TimeEvent.Night, clock.ElapseTimeBySecond(2));
        Assert.True(clock.InNight());
    }
}
