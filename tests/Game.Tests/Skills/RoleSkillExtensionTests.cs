/*
 * Checks how a role's skill extension takes up, uses, steps, drops and aborts skills. EquipSkill
 * on an active skill starts showing an entity, which lands in m_SkillList some frames later; on a
 * passive one it records the id in m_PassiveSkillsId and tries to give the buff named in the row's
 * parameter. The tests therefore step frames after equipping, then drive the role's own steps and
 * read the cooling or state of its skills.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Framework.Event;
using static Ashveil.Tests.Skills.SkillWorld;

namespace Ashveil.Tests.Skills;

/// <summary>What a role's skill extension keeps: one entity per active skill once shown, passive skills as buffs.</summary>
public class RoleSkillExtensionTests
{
    const int Active = 992001, BadPassive = 992002, Passive = 71010, Second = 992003, FadingPassive = 992004;
    static readonly string[] Skills =
    {
        SkillRow(Active), SkillRow(BadPassive, type: -1, param: "80,101"), SkillRow(Second),
        // A passive whose buff ends by itself (buff 80101 lasts 10 s) is given, and told of.
        SkillRow(FadingPassive, type: -1, param: "80101"),
    };

    /// <summary>
    /// The malformed parameter "80,101" yields no buff and a warning, yet the skill still counts as
    /// worn. A buff that runs out by itself is given but warned about too, so a warning does not
    /// mean that the buff is missing.
    /// </summary>
    [Theory]
    [InlineData(Passive, 80116, true, false)]
    [InlineData(FadingPassive, 80101, true, true)]
    [InlineData(BadPassive, 0, false, true)]
    public void A_passive_skill_is_its_buff_on_the_role_and_never_an_entity(int id, int buff, bool given, bool warned)
    {
        using var w = new SkillWorld(Skills);
        var hero = w.ShowHero();
        hero.Skills!.EquipSkill(id);
        w.Frames(3);
        Assert.Equal(new[] { id }, hero.Skills.m_PassiveSkillsId);
        Assert.Empty(hero.Skills.m_SkillList);
        Assert.Equal(given, buff != 0 && hero.Buff.HasBuff(buff));
        Assert.Equal(given, w.W.S.Logged(LogLevel.Info, "增加buff " + buff));
        Assert.Equal(warned, w.W.Warned);
    }

    [Fact]
    public void A_use_before_the_show_succeeds_finds_nothing_and_a_second_equip_meanwhile_shows_no_second_skill()
    {
        using var w = new SkillWorld(Skills);
        var hero = w.ShowHero();
        hero.Skills!.EquipSkill(Active);
        hero.Skills.EquipSkill(Active);
        // No frame has run since equipping, so there is no entity to use yet: the call returns
        // null and logs a warning instead of throwing.
        Assert.Null(hero.Skills.UseSkill(Active));
        Assert.Contains(w.W.S.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("缺少 " + Active));
        w.Frames(4);
        // Both the role's list and the whole world are checked, so a duplicate entity left outside
        // the list would be noticed too.
        var skill = Assert.Single(hero.Skills.m_SkillList).Value;
        Assert.Single(w.W.All<Skill>(), s => s.Available && s.SkillID == Active);
        Assert.Same(skill, hero.Skills.UseSkill(Active));
    }

    [Fact]
    public void The_role_step_steps_each_equipped_skill_once_and_a_dismantled_one_no_more()
    {
        using var w = new SkillWorld(Skills);
        var hero = w.ShowHero();
        var first = w.Equip(hero, Active);
        var second = w.Equip(hero, Second);
        first.StartCooling(1);
        second.StartCooling(1);
        Steps(hero, 3);
        // With a cooling of one second the percentage equals the seconds left, so three steps take
        // off exactly three step lengths. A skill stepped twice per role step would lose six.
        Assert.Equal(1 - 3 * Role.LogicStep, first.CoolingPercent, 4);
        Assert.Equal(first.CoolingPercent, second.CoolingPercent);

        hero.Skills!.DismantleSkill(Active);
        Steps(hero, 3);
        // The dismantled skill stays at three steps while the other has moved on to six.
        Assert.Equal(1 - 3 * Role.LogicStep, first.CoolingPercent, 4);
        Assert.Equal(1 - 6 * Role.LogicStep, second.CoolingPercent, 4);
        Assert.Same(second, Assert.Single(hero.Skills.m_SkillList).Value);
    }

    [Fact]
    public void Aborting_all_breaks_off_a_running_use_and_tells_the_effects_even_when_nothing_runs()
    {
        using var w = new SkillWorld(Skills);
        var hero = w.ShowHero();
        var skill = w.Equip(hero, Active);
        int told = 0;
        // Counts this hero's aborts only, since the event source is shared by all roles.
        EventHandler<GameEventArgs> onAbort = (_, e) => { if (e is RoleAbortedSkillEventArgs a && a.RoleId == hero.Id) told++; };
        Game.Event!.Subscribe(RoleAbortedSkillEventArgs.EventId, onAbort);
        hero.Skills!.AbortedAll();
        w.Frames(1);
        Assert.Equal(1, told);
        hero.Skills.UseSkill(Active);
        Steps(hero, 1);
        hero.Skills.AbortedAll();
        w.Frames(1);
        // The second abort adds one to the count, and this time it also breaks off a running use.
        Assert.Equal((SkillState.Aborted, 2), (skill.State, told));
        Game.Event.Unsubscribe(RoleAbortedSkillEventArgs.EventId, onAbort);
    }
}
