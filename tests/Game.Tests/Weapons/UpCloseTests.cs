/*
 * Runs whole fights in a launched game to check that the hero's guns hit walkers standing almost
 * against him. Each test arms him through Armed, which leaves fire locked and the crowd's AI held,
 * places its walkers, unlocks fire and then steps the game inside Watch. Watch listens to the
 * game's events and fills m_Rounds and m_Struck, which the end conditions and failure messages
 * read. xUnit builds a new instance for each case, so the rig and both lists start fresh and
 * Dispose closes the rig afterwards.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework.Event;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Weapons;

/// <summary>The hero's guns against walkers that have reached him, in the first fight's yard from launch.</summary>
[Trait("Scenario", "GunsUpClose")]
public class UpCloseTests : IDisposable
{
    readonly LaunchRig m_Rig = new();
    readonly List<int> m_Rounds = new();
    /// <summary>
    /// Holds one entry per hit, not per walker, so the same id can appear many times.
    /// </summary>
    readonly List<int> m_Struck = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>The yard with its opening crowd held, the hero holding the gun with its fire still locked.</summary>
    (Role Hero, List<Role> Zombies) Armed(int weaponId, int clip, int rest)
    {
        var (hero, zombies) = m_Rig.QuietYard(100101, 100102);
        foreach (var z in zombies) z.LockAi = true;
        // The weapon is not taken as in hand straight away: a few frames pass first, and the check
        // on the row id stops the test here if the hero holds something else.
        hero.AddWeapon(new WeaponItemData(weaponId, 1, clip, rest));
        m_Rig.Host.Step(5);
        Assert.Equal(weaponId, hero.m_Weapon.CurWeapon!.DataTable!.Id);
        return (hero, zombies);
    }

    /// <summary>
    /// Gives the point at a distance from the hero, turned by some degrees from his facing. Angle 0
    /// lies along +x and 90 along +z, so facing 0 with angle 40 and distance 1 gives an offset of
    /// about (0.77, 0, 0.64).
    /// </summary>
    static Vector3 Ahead(Role hero, float angle, float distance)
    {
        float a = (hero.FaceAngle + angle) * MathF.PI / 180f;
        return hero.CachedTransform.position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * distance;
    }

    /// <summary>Steps while counting the gun's rounds and the zombies they strike.</summary>
    bool Watch(Role hero, int weaponId, Func<bool> until, int frames)
    {
        // Both handlers are kept in locals because unsubscribing needs the same delegates. They
        // filter on weapon id and hero id, so other shooters' rounds and hits are not counted.
        EventHandler<GameEventArgs> onShow = (_, e) =>
        {
            if (e is ShowEntitySuccessEventArgs { Entity.Logic: Bullet { Data: { } d } b } && d.BoosterId == weaponId && d.OwnerId == hero.Id) m_Rounds.Add(b.Id);
        };
        EventHandler<GameEventArgs> onHit = (_, e) =>
        {
            if (e is RoleOnHittedEventArgs h && h.BoosterId == weaponId && h.AtkerId == hero.Id) m_Struck.Add(h.HittedId);
        };
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, onHit);
        // The finally block takes the handlers off even when a step throws.
        try { return m_Rig.Host.StepUntil(until, frames); }
        finally
        {
            Game.Event.Unsubscribe(ShowEntitySuccessEventArgs.EventId, onShow);
            Game.Event.Unsubscribe(RoleOnHittedEventArgs.EventId, onHit);
        }
    }

    [Theory]
    [InlineData(101001, 12, 108)]
    // The rifle's muzzle is held out past a walker this close.
    [InlineData(101002, 30, 210)]
    public void A_walker_held_at_0_7_m_is_hit_within_3_s(int weaponId, int clip, int rest)
    {
        var (hero, zombies) = Armed(weaponId, clip, rest);
        var walker = zombies[0];
        for (int i = 1; i < zombies.Count; i++) zombies[i].ForceDeath();
        // With 1,048,576 hit points the walker outlasts the three seconds. The maximum is raised
        // first because ResetHp comes after it to refill.
        walker.RoleData!.MaxHp = 1 << 20;
        walker.ResetHp();
        var here = hero.CachedTransform.position;
        var at = Ahead(hero, 0, 0.7f);
        hero.m_LockFire = false;
        // The condition also does work: each time it is evaluated it puts hero and walker back on
        // their spots, so neither knockback nor walking can change the 0.7 m between them.
        bool hit = Watch(hero, weaponId, () =>
        {
            hero.CachedTransform.position = here;
            walker.CachedTransform.position = at;
            return m_Struck.Contains(walker.Id);
        }, 60 * 3);
        Assert.True(hit, $"{m_Rounds.Count} rounds in 3 s, none struck the walker 0.7 m ahead");
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(101001, 12, 108)]
    // Every bite's flinch lowers the rifle: it must be up and spun again before the next bite.
    [InlineData(101002, 30, 210)]
    public void Three_walkers_loosed_a_metre_away_fall_within_12_s(int weaponId, int clip, int rest)
    {
        var (hero, zombies) = Armed(weaponId, clip, rest);
        Assert.True(zombies.Count >= 3, $"{zombies.Count} zombies in the opening crowd");
        var three = zombies.Take(3).ToList();
        foreach (var z in zombies.Skip(3)) z.ForceDeath();
        // Standing with the gun ready before they come.
        hero.m_LockFire = false;
        m_Rig.Host.Step(30);
        for (int i = 0; i < three.Count; i++)
        {
            // The walkers stand at -40, 0 and 40 degrees from the hero's facing. Physics is told
            // of each jump before that walker's AI is let loose.
            three[i].CachedTransform.position = Ahead(hero, -40 + 40 * i, 1f);
            Physics.Teleported(three[i].CachedTransform);
            three[i].LockAi = false;
        }
        int max = hero.RoleData!.MaxHp;
        int frames = 0;
        // Counts its own evaluations so the failure message can give the elapsed time at 60 frames
        // a second. A walker that is dead or no longer visible counts as fallen.
        bool down = Watch(hero, weaponId, () => { frames++; return three.All(z => z.m_Death || !z.Visible); }, 60 * 12);
        string seen = $"{three.Count(z => !z.m_Death && z.Visible)} of 3 standing after {frames / 60f:0.0} s, "
                      + $"{m_Rounds.Count} rounds, {m_Struck.Count} hits, hero at {hero.RoleData.Hp} of {max}";
        Assert.True(down, seen);
        // Not worn down on the way.
        Assert.True(!hero.m_Death && hero.RoleData.Hp > max / 2, seen);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
