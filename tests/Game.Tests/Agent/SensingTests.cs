/*
 * Pins down how a zombie fills, keeps and empties its memory slots for the controlled hero, other
 * heroes, its last attacker and the last noise. Each test builds a RoleWorld with four zombie rows
 * made for these tests, then feeds a zombie through UpdateTarget, through the event system or by
 * writing a slot directly. Forgetting is driven by hand through the zombie's logic timer, so no
 * frames need to run. The noise test also sets fields on the shared Chaptercontroller instance,
 * which must be put back before another test reads them.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Actors;

namespace Ashveil.Tests.Agent;

/// <summary>A zombie's memory of what it saw and heard, and when it forgets.</summary>
public class SensingTests
{
    /// <summary>
    /// Row ids that World() turns into zombies. In the full list [5,8,3] the first time serves both
    /// hero slots, the second the attacker and the third the noise, while [5] covers the hero slots
    /// alone.
    /// </summary>
    const int Remembers = 29001, ShortList = 29002, FlatSight = 29003, FullSight = 29004;

    static RoleWorld World() => new(Array.Empty<string>(), new[]
    {
        AgentRows.Zombie(Remembers, ("ForgetTime", "[5,8,3]")),
        AgentRows.Zombie(ShortList, ("ForgetTime", "[5]")),
        AgentRows.Zombie(FlatSight, ("FTRangeType", "1"), ("FTRange", "10")),
        AgentRows.Zombie(FullSight, ("FTRangeType", "0"), ("FTRange", "10")),
    });

    /// <summary>Runs the zombie's logic timer as its steps would, without the rest of the step.</summary>
    static void Advance(Role zombie, float seconds)
    {
        // The last slice is cut to what remains, so the timer gets the asked time and not a whole
        // number of steps. The 1e-4 margin keeps float rounding in t from adding a sliver of a
        // step at the end.
        for (float t = 0; t < seconds - 1e-4f; t += Role.LogicStep) zombie.m_Timer.LogicUpdate(MathF.Min(Role.LogicStep, seconds - t));
    }

    /// <summary>
    /// Calls the zombie's handler directly, so only this zombie hears of the role. The arguments
    /// come from a pool and go back right after the call, so they must not be read later.
    /// </summary>
    static void Announce(Role zombie, Role seen)
    {
        var e = HeroEventArgs.Create(seen);
        zombie.UpdateTarget(seen, e);
        ReferencePool.Release(e);
    }

    /// <summary>
    /// A noise has no role to pass, so the first argument is null and the handler has to find the
    /// sound in the event arguments.
    /// </summary>
    static void Hear(Role zombie, SoundSource sound)
    {
        var e = HeroEventArgs.Create(sound);
        zombie.UpdateTarget(null, e);
        ReferencePool.Release(e);
    }

    /// <summary>
    /// The noise slot holds a SoundSource and not a Role, so it is read through its own getter.
    /// </summary>
    static bool Remembered(Role.TargetCollections m, TargetType slot)
        => slot == TargetType.SoundSource ? m.GetSoundSource() != null : m.GetTarget(slot) != null;

    [Theory]
    [InlineData(TargetType.CtrlHero, 5f)]
    [InlineData(TargetType.OtherHero, 5f)]
    [InlineData(TargetType.Attacker, 8f)]
    [InlineData(TargetType.SoundSource, 3f)]
    public void A_slot_is_forgotten_its_forget_time_after_it_was_last_filled(TargetType slot, float forget)
    {
        // With the attacker's 8 seconds: filled at 0 and again at 7, the slot still holds at 14.9,
        // which a count from the first fill would not allow, and is empty at 15.1.
        using var w = World();
        var hero = w.Show(999, CampType.Hero, at: new Vector3(20, 0, 0));
        var zombie = w.Show(Remembers, CampType.Zombie);
        var memory = zombie.ZombieTargetCollection!;
        void Fill()
        {
            if (slot == TargetType.SoundSource) memory.SetSoundTarget(new SoundSource(hero.Id, SoundSourceType.Fire, 10, 1, Vector3.Zero));
            else memory.SetTarget(slot, hero);
        }

        Fill();
        Advance(zombie, forget - 1);
        Fill();   // seen again: the count starts over
        Advance(zombie, forget - 0.1f);
        Assert.True(Remembered(memory, slot));
        Advance(zombie, 0.2f);
        Assert.False(Remembered(memory, slot));
        // Filling after a timer has fired is a separate case from refilling while one runs, so the
        // same pair of checks, 0.1 s before and 0.1 s after the deadline, is made again.
        Fill();   // the timer that fired is gone; a new one starts
        Advance(zombie, forget - 0.1f);
        Assert.True(Remembered(memory, slot));
        Advance(zombie, 0.2f);
        Assert.False(Remembered(memory, slot));
    }

    [Fact]
    public void A_short_forget_list_leaves_the_missing_slots_unforgotten_and_says_so_once_and_a_woken_zombie_forgets_nothing()
    {
        using var w = World();
        var hero = w.Show(999, CampType.Hero, at: new Vector3(20, 0, 0));
        var first = w.Show(ShortList, CampType.Zombie);
        var second = w.Show(ShortList, CampType.Zombie, at: new Vector3(3, 0, 0));
        // Two zombies were shown from the short row, yet exactly one warning may match, so the
        // message belongs to the row and not to each zombie.
        Assert.Single(w.S.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("ForgetTime"));

        var m = first.ZombieTargetCollection!;
        m.SetTarget(TargetType.CtrlHero, hero);
        m.SetTarget(TargetType.Attacker, hero);
        // 5.1 s is just past the only time in the list, so the hero slot empties while the
        // attacker slot, which has no time of its own, keeps its role.
        Advance(first, 5.1f);
        Assert.Null(m.GetTarget(TargetType.CtrlHero));
        Assert.Same(hero, m.GetTarget(TargetType.Attacker));

        // Woken while its forget timers run: they are gone with the forget times.
        var woken = second.ZombieTargetCollection!;
        woken.SetTarget(TargetType.CtrlHero, hero);
        Advance(second, 2);
        woken.SetActive();
        // 30 s is far beyond the 3 s left on the hero slot's timer, so a timer that outlived
        // SetActive would have emptied the slot by now.
        Advance(second, 30);
        Assert.Same(hero, woken.GetTarget(TargetType.CtrlHero));
        Assert.True(second.RoleData!.DefActive);
    }

    public enum Seen { Shown, Invisible, Hidden }

    [Theory]
    [InlineData(FlatSight, Seen.Shown, true)]      // height ignored: 9 m
    [InlineData(FullSight, Seen.Shown, false)]     // from the roof: about 10.8 m
    [InlineData(FlatSight, Seen.Invisible, false)]
    [InlineData(FlatSight, Seen.Hidden, false)]
    public void A_zombie_on_a_roof_sees_a_hero_below_by_its_range_rule(int row, Seen state, bool seen)
    {
        using var w = World();
        var hero = w.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(40, 0, 0));
        var zombie = w.Show(row, CampType.Zombie, at: new Vector3(40, 0, 20));
        // The two were shown 20 m apart, out of the range of 10, and are moved only now. Measured
        // flat they are 9 apart; with the height it is the root of 81 + 36, which is over 10.
        zombie.CachedTransform.position = new Vector3(0, 6, 0);
        hero.CachedTransform.position = new Vector3(9, 0, 0);
        if (state == Seen.Invisible) hero.Invisible = true;
        if (state == Seen.Hidden) hero.Visible = false;

        Announce(zombie, hero);

        Assert.Equal(seen, zombie.HasTarget(TargetType.CtrlHero));
        // The hero seen is the controlled one, so in every case the slot for other heroes has to
        // stay empty.
        Assert.Null(zombie.ZombieTargetCollection!.GetTarget(TargetType.OtherHero));
    }

    [Fact]
    public void A_heroes_announcement_reaches_every_zombie_shown_and_none_hidden()
    {
        using var w = World();
        var hero = w.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(0, 0, 0));
        var near = w.Show(FlatSight, CampType.Zombie, at: new Vector3(5, 0, 0));
        var gone = w.Show(FlatSight, CampType.Zombie, at: new Vector3(-5, 0, 0));
        var far = w.Show(FlatSight, CampType.Zombie, at: new Vector3(30, 0, 0));
        var late = w.Show(FlatSight, CampType.Zombie, at: new Vector3(0, 0, 5));
        // Taken before the zombie is hidden, so the last assertion can still look into the same
        // memory afterwards. The zombie stood 5 m from the hero, within range, so distance cannot
        // explain an empty slot.
        var goneMemory = gone.ZombieTargetCollection!;
        Ashveil.Game.Entity!.HideEntity(gone.Id);
        // The hero's own steps while the world was set up have already been heard.
        foreach (var m in new[] { near.ZombieTargetCollection!, far.ZombieTargetCollection!, late.ZombieTargetCollection!, goneMemory }) m.Reset();

        var e = HeroEventArgs.Create(hero);
        // The arguments are released on the next line and the slots are read without a step in
        // between, so the listeners have to run inside this call.
        Ashveil.Game.Event!.FireNow(hero, e);
        ReferencePool.Release(e);

        Assert.True(near.HasTarget(TargetType.CtrlHero));
        Assert.True(late.HasTarget(TargetType.CtrlHero));
        Assert.False(far.HasTarget(TargetType.CtrlHero));
        Assert.Null(goneMemory.GetTarget(TargetType.CtrlHero));
    }

    [Fact]
    public void A_noise_in_range_is_remembered_and_points_the_zombie_at_the_controlled_hero_unless_it_already_has_one()
    {
        using var w = World();
        var hero = w.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(30, 0, 0));
        var mate = w.Show(10001, CampType.Hero, at: new Vector3(-30, 0, 0));
        var zombie = w.Show(Remembers, CampType.Zombie);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        try
        {
            var memory = zombie.ZombieTargetCollection!;
            // The noise lies at x = 6. With a reach of 5 it goes unheard and fills neither slot;
            // the same noise with a reach of 10 is taken in below.
            var far = new SoundSource(mate.Id, SoundSourceType.Fire, 5, 1, new Vector3(6, 0, 0));
            Hear(zombie, far);
            Assert.Null(memory.GetSoundSource());
            Assert.False(memory.CheckTarget(TargetType.CtrlHero));

            var near = new SoundSource(mate.Id, SoundSourceType.Fire, 10, 1, new Vector3(6, 0, 0));
            Hear(zombie, near);
            Assert.Same(near, memory.GetSoundSource());
            // The teammate made the noise, but the slot gets the chapter's controlled hero: a
            // noise gives away the player's hero, whoever made it.
            Assert.Same(hero, memory.GetTarget(TargetType.CtrlHero));

            // Already knowing a live controlled hero, only the noise changes.
            memory.SetTarget(TargetType.CtrlHero, mate);
            // This noise comes from the controlled hero itself and from only 1 m, the strongest
            // reason to change the slot, which still has to keep the teammate.
            var again = new SoundSource(hero.Id, SoundSourceType.Step, 10, 1, new Vector3(1, 0, 0));
            Hear(zombie, again);
            Assert.Same(again, memory.GetSoundSource());
            Assert.Same(mate, memory.GetTarget(TargetType.CtrlHero));

            // Switching to the noise slot leaves the current target alone.
            zombie.SwitchTarget(TargetType.CtrlHero);
            zombie.SwitchTarget(TargetType.SoundSource);
            Assert.Same(mate, zombie.Target);

            // A remembered role that is hidden is forgotten when asked about.
            mate.Visible = false;
            Assert.False(memory.CheckTarget(TargetType.CtrlHero));
            Assert.Null(memory.GetTarget(TargetType.CtrlHero));

            // The chapter's lock empties every slot at the next announcement.
            memory.SetTarget(TargetType.Attacker, hero);
            Chaptercontroller.Instance.LockFindTarget = true;
            Announce(zombie, hero);
            Assert.Null(memory.GetTarget(TargetType.Attacker));
            // This slot was already emptied above, so the check shows that the locked announcement
            // did not fill it with the hero it announced.
            Assert.Null(memory.GetTarget(TargetType.CtrlHero));
        }
        finally
        {
            // The chapter controller outlives the test, so the lock and the hero are cleared even
            // when an assertion fails; a lock left on would empty the memories of later zombies.
            Chaptercontroller.Instance.LockFindTarget = false;
            Chaptercontroller.Instance.HeroInCtrl = null;
        }
    }
}
