using System.Numerics;
using Ashveil.Tests.Combat;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>A zombie's memory of whom it chases, across the lives of one pooled body.</summary>
public class ZombieMemoryTests
{
    [Fact]
    public void A_respawned_zombie_remembers_nothing_of_its_last_life_and_its_old_forget_timers_never_fire()
    {
        using var w = new CombatWorld();
        var hero = w.Show(999, CampType.Hero);
        var first = w.Show(20001, CampType.Zombie, at: new Vector3(0, 0, 5));
        var memory = first.ZombieTargetCollection!;
        // Walker 20001 forgets its attacker after 5 s.
        memory.SetTarget(TargetType.Attacker, hero);
        int lastLifeTimer = memory.forgetTimerDic[(int)TargetType.Attacker];
        int firstLife = first.Id;

        Game_.Entity.HideEntity(first.Entity);
        w.Frames(2);
        var second = w.Show(20001, CampType.Zombie, at: new Vector3(0, 0, 8));
        Assert.NotEqual(firstLife, second.Id);
        Assert.Same(first, second);
        // The same tables, emptied and set up as for a new zombie (which may have seen the hero already).
        Assert.Same(memory, second.ZombieTargetCollection);
        Assert.Null(memory.GetTarget(TargetType.Attacker));
        Assert.DoesNotContain(memory.forgetTimerDic, kv => kv.Value <= lastLifeTimer);
        Assert.Equal(5f, memory.forgetTime[(int)TargetType.Attacker]);
        Assert.Null(memory.GetSoundSource());

        // An attacker met 4 s into the new life is kept for its own 5 s, then forgotten by the kept callback.
        for (int i = 0; i < 120; i++) second.m_Timer.LogicUpdate(Role.LogicStep);
        memory.SetTarget(TargetType.Attacker, hero);
        for (int i = 0; i < 90; i++) second.m_Timer.LogicUpdate(Role.LogicStep);
        Assert.Same(hero, memory.GetTarget(TargetType.Attacker));
        for (int i = 0; i < 90; i++) second.m_Timer.LogicUpdate(Role.LogicStep);
        Assert.Null(memory.GetTarget(TargetType.Attacker));
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("fixed")]
    [InlineData("step")]
    public void A_timer_set_idle_for_a_while_still_runs_a_timer_given_to_it_later(string set)
    {
        using var w = new CombatWorld();
        var zombie = w.Show(20001, CampType.Zombie, at: new Vector3(0, 0, 5));
        var timers = set switch { "frame" => zombie.m_RenderTimer, "fixed" => zombie.m_FixedTimer, _ => zombie.m_Timer };
        w.Frames(60);
        int fired = 0;
        timers.AddTimer(1, 0.2f, (_, _) => fired++);
        w.Frames(30);
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData(TargetType.CtrlHero)]
    [InlineData(TargetType.Attacker)]
    public void A_target_seen_again_before_it_is_forgotten_is_kept_its_full_time_again_and_one_gone_is_dropped(TargetType slot)
    {
        using var w = new CombatWorld();
        var hero = w.Show(999, CampType.Hero);
        var zombie = w.Show(20001, CampType.Zombie, at: new Vector3(0, 0, 5));
        var memory = zombie.ZombieTargetCollection!;
        float forget = memory.forgetTime[(int)slot];
        int steps = (int)(forget / Role.LogicStep);
        memory.SetTarget(slot, hero);
        for (int i = 0; i < steps * 3 / 4; i++) zombie.m_Timer.LogicUpdate(Role.LogicStep);
        memory.SetTarget(slot, hero);
        for (int i = 0; i < steps * 3 / 4; i++) zombie.m_Timer.LogicUpdate(Role.LogicStep);
        Assert.True(memory.CheckTarget(slot));
        Assert.Same(hero, memory.GetTarget(slot));
        for (int i = 0; i < steps / 2; i++) zombie.m_Timer.LogicUpdate(Role.LogicStep);
        Assert.Null(memory.GetTarget(slot));
        Assert.Null(memory.targetDic[(int)slot]);

        // A target that leaves the scene is dropped at the next look, from the table as well.
        memory.SetTarget(slot, hero);
        hero.Visible = false;
        Assert.False(memory.CheckTarget(slot));
        Assert.Null(memory.GetTarget(slot));
        Assert.Null(memory.targetDic[(int)slot]);
    }
}
