/*
 * Starts the game up to its first fight, gives the hero a melee weapon and puts the weapon's state
 * machine into the skill state by hand. The state's two times are then compared with their
 * sources: the logic time with the skill's table row, the animation time with the length of the
 * hero's cast clip.
 */
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Skills;

/// <summary>The melee weapon's skill state times itself by the skill: its row's logic time and its cast clip.</summary>
public class WeaponSkillStateTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Theory]
    [InlineData(71003)]
    [InlineData(71002)]
    [InlineData(71004)]
    public void The_dash_blade_skill_lasts_its_cast_clip_and_frees_the_walk_at_its_logic_time(int skillId)
    {
        m_Rig.EnterFirstFight();
        LaunchRig.KeepOnlyWaves();
        LaunchRig.UnturnYard();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.m_LockFire = true;
        hero.AddWeapon(new WeaponItemData(104001, 1, 0, 0));
        // The weapon and its skills arrive over several frames, and both must be there before the
        // state change.
        Assert.True(m_Rig.Host.StepUntil(() => hero.m_Weapon.CurWeapon?.DataTable?.Id == 104001 && hero.Skills?.GetSkillByID(skillId) != null, 120));
        var skill = hero.Skills!.GetSkillByID(skillId)!;
        var machine = hero.m_Weapon.CurWeapon!.m_StateMachine!;

        machine.ChangeState(eWeaponMachineType.Skill, skillId, 0);

        var state = Assert.IsType<NewWeaponSkill>(machine.CurState);
        float clip = hero.m_Extension!.GetAnimLength(skill.CastParameter.anim);
        // Without this, a missing clip of length zero could match an unset time of zero below.
        Assert.True(clip > 0, $"the hero has no clip {skill.CastParameter.anim}");
        Assert.Equal(skill.DataTable!.LogicTime, state.m_LogicTime);
        Assert.Equal(clip, state.m_SkillAnimTime);
        Assert.True(state.IsMoveT());
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
