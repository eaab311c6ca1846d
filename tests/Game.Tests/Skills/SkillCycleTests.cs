/*
 * Follows one skill at a time through its states: Active while singing, Execute while casting,
 * then Finish or Aborted. Set builds a world from the rows below, shows the hero and equips the
 * skill; the test then calls UseSkill and advances the hero with Steps or Seconds, since the state
 * moves on in the role's steps. The skill's first logic is a probe that counts its uses, stops and
 * aborts, which shows what the skill told its logic. Cooling, the facing lock and events are read
 * from the skill, the hero and the shared event source.
 */
using Ashveil.Framework;
using Ashveil.Framework.Event;
using static Ashveil.Tests.Skills.SkillWorld;

namespace Ashveil.Tests.Skills;

/// <summary>A skill's cast cycle on the hero: singing, casting, the normal end and the abort, cooling, the facing lock and buffs.</summary>
public class SkillCycleTests
{
    const int Plain = 991001, Sung = 991002, Endless = 991003, Fixed = 991004, Cooled = 991005, Waits = 991006, Untimed = 991007, Walks = 991008;

    /// <summary>
    /// Each row differs from the defaults in what its test needs. Type 9 never ends by itself, type
    /// 3 has a cast time that buffs leave alone, and the row with WaitEntity ends when its logic
    /// reports that it is done.
    /// </summary>
    static readonly string[] Skills =
    {
        SkillRow(Plain, cast: 0.3f, cool: 1),
        SkillRow(Sung, sing: 0.5f, cast: 0.3f),
        SkillRow(Endless, type: 9, cast: 0.3f),
        SkillRow(Fixed, type: 3, cast: 0.3f),
        SkillRow(Cooled, cast: 0.1f, cool: 10),
        SkillRow(Waits, cast: 0.5f, cool: 2, entity: WaitEntity),
        SkillRow(Untimed, cast: 0),
        SkillRow(Walks, cast: 0.5f, canMove: true),
    };

    // Cast and cooling changed by skill: -100 % cast of every skill, -20 % and -1 s cooling, time scale 1.5 while casting.
    static string Mod(int id, int p3, float p4, int p5) =>
        string.Join("\t", id, 33, 1, "", -1, 0, 0, 0, p3, p4.ToString(System.Globalization.CultureInfo.InvariantCulture), p5, "", 0, "", 0, 0);

    const int NoCast = 931001, ShortCool = 931002, QuickHands = 931003;
    /// <summary>
    /// The last number picks what a row changes: 3 the cast time, 1 the cooling, 4 the time scale.
    /// </summary>
    static readonly string[] Buffs = { Mod(NoCast, -100, 0, 3), Mod(ShortCool, -20, -1, 1), Mod(QuickHands, 50, 0, 4) };

    /// <summary>
    /// The caller owns the returned world and has to dispose of it.
    /// </summary>
    static (SkillWorld w, Role hero, Skill skill) Set(int id)
    {
        var w = new SkillWorld(Skills, Buffs);
        var hero = w.ShowHero();
        return (w, hero, w.Equip(hero, id));
    }

    static ProbeLogic Probe(Skill s) => (ProbeLogic)s.Logic[0];

    [Fact]
    public void A_half_second_of_singing_executes_at_the_sixteenth_step_then_casts_stops_and_cools()
    {
        var (w, hero, skill) = Set(Sung);
        using var _ = w;
        hero.Skills!.UseSkill(Sung);
        Assert.Equal(SkillState.Active, skill.State);
        // Plain, which has no singing, executes at its first step; half a second of singing adds
        // fifteen steps to that, so at the fifteenth the probe is still unused.
        Steps(hero, 15);
        Assert.Equal((SkillState.Active, 0), (skill.State, Probe(skill).Uses));
        Steps(hero, 1);
        Assert.Equal((SkillState.Execute, 1), (skill.State, Probe(skill).Uses));
        Assert.Equal(RoleStateType.Skill, hero.CurStateType);
        Assert.True(hero.LockFaceDir);
        Seconds(hero, 0.3f);
        // A normal end stops the logic once and does not abort it.
        Assert.Equal((SkillState.Finish, 1, 0), (skill.State, Probe(skill).Stops, Probe(skill).Aborts));
        Assert.False(hero.LockFaceDir);
        Assert.True(skill.Cooling);
        Assert.False(skill.CanUse);
    }

    [Theory]
    [InlineData(Plain, 1)]
    [InlineData(Sung, 16)]
    public void A_skill_used_after_a_long_rest_sings_casts_and_cools_as_a_fresh_one(int id, int executesAt)
    {
        var (w, hero, skill) = Set(id);
        using var _ = w;
        // The skill is stepped while it rests. If that idle time counted towards the next use, the
        // singing would be over too early and the cast cut short.
        Seconds(hero, 3);
        hero.Skills!.UseSkill(id);
        // For Plain this is zero steps: the use alone must not run the logic yet.
        Steps(hero, executesAt - 1);
        Assert.Equal(0, Probe(skill).Uses);
        Steps(hero, 1);
        Assert.Equal((SkillState.Execute, 1), (skill.State, Probe(skill).Uses));
        Seconds(hero, 0.3f);
        Assert.Equal(SkillState.Finish, skill.State);
        Assert.True(skill.Cooling);
        // Just over the one second of cooling, with a little room for rounding to whole steps.
        Seconds(hero, 1.05f);
        Assert.True(skill.CanUse);
        // A cooling laid on the resting skill from outside its cycle runs out as well.
        Seconds(hero, 2);
        // Lays one second of cooling on a skill that is not in use, so the cooling has to run down
        // without a cast before it.
        hero.Skills.ResetSkill();
        Assert.False(skill.CanUse);
        Seconds(hero, 1.05f);
        Assert.True(skill.CanUse);
    }

    [Theory]
    [InlineData(Sung, "walk while singing")]
    [InlineData(Plain, "walk while casting")]
    [InlineData(Walks, "walk while casting a walking skill")]
    public void Walking_breaks_off_singing_ends_a_cast_early_and_leaves_a_walking_cast_alone(int id, string what)
    {
        var (w, hero, skill) = Set(id);
        using var _ = w;
        hero.Skills!.UseSkill(id);
        // One step brings the two skills without singing into their cast; Sung is left as it is,
        // so that the walk catches it singing.
        if (id != Sung) Steps(hero, 1);
        hero.SetSpeedSizeX(2);
        Steps(hero, 1);
        var expected = id switch { Sung => SkillState.Aborted, Plain => SkillState.Finish, _ => SkillState.Execute };
        Assert.True(expected == skill.State, what);
        // A cast cut short by walking counts as finished and cools; broken-off singing does not
        // cool, and the walking skill is still casting.
        Assert.Equal(id == Plain, skill.Cooling);
    }

    [Fact]
    public void A_skill_that_never_ends_by_itself_ignores_stop_takes_no_facing_lock_and_ends_only_by_abort()
    {
        var (w, hero, skill) = Set(Endless);
        using var _ = w;
        hero.Skills!.UseSkill(Endless);
        Seconds(hero, 1f);
        // A full second is well past the row's 0.3 s, and even an explicit stop is ignored; the
        // abort below is what ends it.
        skill.StopSkill();
        Assert.Equal(SkillState.Execute, skill.State);
        Assert.False(hero.LockFaceDir);
        skill.AbortSkill();
        Assert.Equal(SkillState.Aborted, skill.State);
        Assert.False(skill.Cooling);
    }

    [Theory]
    [InlineData(Plain, NoCast, 0f)]     // cut to nothing: ends at the first casting step
    [InlineData(Fixed, NoCast, 0.3f)]   // a fixed cast ignores the buff
    [InlineData(Plain, 0, 0.3f)]
    public void Buffs_change_the_cast_unless_it_is_fixed(int id, int buff, float cast)
    {
        var (w, hero, skill) = Set(id);
        using var _ = w;
        if (buff != 0) hero.AddBuff(buff);
        hero.Skills!.UseSkill(id);
        Steps(hero, 1);
        Assert.Equal(cast, skill.CastingTime, 3);
        if (cast == 0)
        {
            // The step that starts the cast does not end it, even with a cast time of 0; the next
            // one does, and it also releases the hero's state and facing.
            Steps(hero, 1);
            Assert.Equal(SkillState.Finish, skill.State);
            Assert.NotEqual(RoleStateType.Skill, hero.CurStateType);
            Assert.False(hero.LockFaceDir);
        }
    }

    /// <summary>
    /// A 0 in the row means no time limit, whereas a cast time brought down to 0 by a buff ends at
    /// once. The two must not be treated alike.
    /// </summary>
    [Fact]
    public void A_row_without_a_cast_time_casts_until_broken_off()
    {
        var (w, hero, skill) = Set(Untimed);
        using var _ = w;
        hero.Skills!.UseSkill(Untimed);
        Seconds(hero, 2f);
        Assert.Equal(SkillState.Execute, skill.State);
        Assert.Equal(RoleStateType.Skill, hero.CurStateType);
    }

    /// <summary>
    /// The percentage comes off first, then the seconds: 10 less 20 % is 8, less 1 is 7. The other
    /// way round it would be 9 less 20 %, which is 7.2.
    /// </summary>
    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 7f)]
    public void Cooling_of_ten_seconds_less_a_fifth_and_a_second_is_seven(bool buffed, float cooling)
    {
        var (w, hero, skill) = Set(Cooled);
        using var _ = w;
        if (buffed) hero.AddBuff(ShortCool);
        hero.Skills!.UseSkill(Cooled);
        // Long enough for the 0.1 s cast to end and the cooling to begin.
        Seconds(hero, 0.2f);
        Assert.Equal(cooling, skill.CoolingTime, 3);
        // About 0.1 s of cooling has already passed, so this stops roughly 0.2 s short of the end
        // and the 0.3 s below goes past it.
        Seconds(hero, cooling - 0.3f);
        Assert.True(skill.Cooling);
        Seconds(hero, 0.3f);
        Assert.True(skill.CanUse);
    }

    [Fact]
    public void A_chapter_reset_leaves_every_skill_with_one_second_of_cooling()
    {
        var (w, hero, skill) = Set(Cooled);
        using var _ = w;
        // The row's own cooling is ten seconds; the reset gives one second in its place, though
        // the skill was never used.
        hero.Skills!.ResetSkill();
        Seconds(hero, 0.95f);
        Assert.True(skill.Cooling);
        Seconds(hero, 0.1f);
        Assert.True(skill.CanUse);
    }

    [Fact]
    public void Two_uses_without_a_stop_hold_the_facing_lock_once()
    {
        var (w, hero, skill) = Set(Plain);
        using var _ = w;
        hero.Skills!.UseSkill(Plain);
        Steps(hero, 1);
        // Used again while the first cast is still running. If each use added a lock of its own,
        // the single stop below would leave the hero's facing locked.
        hero.Skills.UseSkill(Plain);
        Steps(hero, 1);
        Assert.True(hero.LockFaceDir);
        skill.StopSkill();
        Assert.False(hero.LockFaceDir);
    }

    [Fact]
    public void A_use_broken_off_before_its_first_step_leaves_no_facing_lock()
    {
        var (w, hero, skill) = Set(Sung);
        using var _ = w;
        hero.Skills!.UseSkill(Sung);
        skill.AbortSkill();
        // The steps after the abort would show a lock that was taken late, by a use that no longer
        // runs.
        Steps(hero, 3);
        Assert.False(hero.LockFaceDir);
    }

    [Fact]
    public void A_skill_waiting_on_its_logic_finishes_when_it_does_and_cools_only_when_the_cast_time_ends()
    {
        var (w, hero, skill) = Set(Waits);
        using var _ = w;
        // Makes the logic report its end as soon as it is used, long before the 0.5 s cast time is
        // over.
        Probe(skill).FinishAtUse = true;
        hero.Skills!.UseSkill(Waits);
        Steps(hero, 2);
        Assert.Equal(SkillState.Finish, skill.State);
        // Finishing early does not bring the cooling forward: it starts when the cast time has run
        // out.
        Assert.False(skill.Cooling);
        Seconds(hero, 0.5f);
        Assert.True(skill.Cooling);

        // Broken off while waiting, the next use reports its own progress, not the old finish.
        Probe(skill).FinishAtUse = false;
        skill.ClearCD();
        hero.Skills.UseSkill(Waits);
        Steps(hero, 1);
        skill.AbortSkill();
        hero.Skills.UseSkill(Waits);
        Steps(hero, 2);
        Assert.Equal(SkillState.Execute, skill.State);
    }

    [Fact]
    public void Buffs_hear_of_each_use_after_its_projectiles_and_of_its_end()
    {
        var (w, hero, skill) = Set(Plain);
        using var _ = w;
        var heard = new List<(int Role, int Skill, int Group, int Class, int Uses)>();
        EventHandler<GameEventArgs> onUse = (_, e) =>
        {
            // Reads the probe at the moment of the event. A 1 here shows that the logic had
            // already been used when the buffs were told.
            if (e is RoleUseSkillEventArgs u) heard.Add((u.RoleId, u.SkillId, u.SkillGroup, u.SkillClass, Probe(skill).Uses));
        };
        Game.Event!.Subscribe(RoleUseSkillEventArgs.EventId, onUse);
        hero.AddBuff(QuickHands);
        hero.Skills!.UseSkill(Plain);
        // The use itself sends nothing; the event comes with the step that executes the skill.
        Assert.Empty(heard);
        Steps(hero, 1);
        Assert.Equal(new[] { (hero.Id, Plain, 0, 1, 1) }, heard);
        Steps(hero, 1);
        Assert.Equal(1.5f, hero.m_TimeLine.TimeScale, 3);
        // Runs past the end of the 0.3 s cast, which has to set the time scale back to 1.
        Seconds(hero, 0.5f);
        Assert.Equal(1f, hero.m_TimeLine.TimeScale, 3);
        Game.Event.Unsubscribe(RoleUseSkillEventArgs.EventId, onUse);
    }

    [Fact]
    public void A_damage_factor_buff_counts_the_hero_s_casts_but_not_its_slashes()
    {
        const int Factor = 931010;
        string row = string.Join("\t", Factor, 18, 1, "", -1, 0, 2, "0.5", 0, 0, 0, "", 0, "", 0, 0);
        using var w = new SkillWorld(buffRows: new[] { row });
        var hero = w.ShowHero();
        var fan = w.Equip(hero, 71002);
        var slash = w.Equip(hero, 71003);
        hero.AddBuff(Factor);
        Assert.Equal(0.5f, fan.SkillPara, 3);
        // The two slashes leave the buff in place, while the second fan cast uses it up. Each cast
        // is aborted after one step, which is enough for it to count.
        foreach (var (skill, left) in new[] { (slash, true), (fan, true), (slash, true), (fan, false) })
        {
            hero.Skills!.UseSkill(skill.SkillID);
            Steps(hero, 1);
            skill.AbortSkill();
            Assert.Equal(left, hero.Buff.HasBuff(Factor));
        }
    }

    [Theory]
    // The second cast plan takes aiming input from the first frame; the first waits for the parameter's frame.
    [InlineData(SkillCastPlan.Plan1, 7)]
    [InlineData(SkillCastPlan.Plan2, 0)]
    public void The_cast_plan_decides_from_which_frame_a_skill_takes_input(SkillCastPlan plan, int frame)
    {
        var (w, _, skill) = Set(Plain);
        using (w)
        {
            // The plan is a static setting that other tests see too, so the old value is put back
            // even when an assertion fails.
            var before = Constant.Skill.SkillCast;
            try
            {
                Constant.Skill.SkillCast = plan;
                Assert.NotNull(skill.Parameter);
                // Any value but 0 would do: it lets the first plan's answer be told from the
                // second's.
                skill.Parameter!.StartInputFrame = 7;
                skill.ActivateSkill();
                Assert.Equal(frame, skill.InputStartFrame);
            }
            finally { Constant.Skill.SkillCast = before; }
        }
    }
}
