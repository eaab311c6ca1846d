/*
 * Runs buffs that make bullets in a small buff world built from hand-written table rows, without
 * the launch rig. The ring tests put a SurroundBuff on a hero through Carry, then spend or launch
 * its blades and follow RingBullets and ResetTime until the ring is whole again. The rhythm test
 * counts the bullets of a timed buff through the show-bullet event. Time is counted in frames of
 * 0.02 s, so 50 frames make a second.
 */
using System.Globalization;
using System.Numerics;
using Ashveil.Framework.Event;

namespace Ashveil.Tests.Buffs;

public class SpawnBuffTests
{
    // Id AttackPara AliveTime DamageBeginTime DamageEndTime DamageFrequency FlyType Type FlyParam CrossValue HitTimes ...
    const string RingBlade = "900001\t1\t-1\t0\t0\t0\t3\t0\t[240]\t100\t3\t0\t\t\t1001\t";
    const string Spark = "900002\t1\t0.8\t0\t0\t0\t1\t0\t[15]\t1\t1\t0\t\t\t1001\t";

    /// <summary>
    /// Builds one tab-separated buff row whose column order must match the table. Numbers with a
    /// fraction are written in the invariant culture, so a machine with a decimal comma yields the
    /// same row.
    /// </summary>
    static string Ring(int id, int count, float threshold, float delay) =>
        string.Join("\t", id, 26, 1, "", -1, 1, 900001, delay.ToString(CultureInfo.InvariantCulture), count,
            threshold.ToString(CultureInfo.InvariantCulture), 0, "", 0, "", 0, 0);

    /// <summary>
    /// Adds the buff, gives it its bullet info and runs three frames, so the blades are up before a
    /// test reads them.
    /// </summary>
    static SurroundBuff Carry(BuffWorld w, Role hero, int buff)
    {
        var ring = Assert.IsAssignableFrom<SurroundBuff>(hero.AddBuff(buff));
        ring.SetBulletInfo(hero.Id, 1, hero.Id, hero.Atk, 0);
        w.W.Frames(3);
        return ring;
    }

    /// <summary>
    /// An id can be in the ring with no entity behind it; those are dropped, so the result counts
    /// blades that exist.
    /// </summary>
    static List<Bullet> Up(BuffWorld w, SurroundBuff ring) =>
        ring.RingBullets.Keys.Select(id => w.W.Entity<Bullet>(id)).Where(b => b != null).ToList()!;

    [Theory]
    [InlineData(5, 72)]
    [InlineData(7, 51)] // integer division: the last gap is 54
    public void The_ring_is_spaced_evenly_in_whole_degrees(int count, int spacing)
    {
        using var w = new BuffWorld(new[] { RingBlade }, "", Ring(940100, count, 2, 3));
        var hero = w.Show(camp: CampType.Hero);
        var ring = Carry(w, hero, 940100);
        var blades = Up(w, ring);
        Assert.Equal(count, blades.Count);
        Assert.All(ring.RingBullets.Values, Assert.True);
        // Angles are taken from the smallest one, so the check does not depend on where the ring
        // has turned to. Seven blades give 0, 51, 102 and so on up to 306.
        float first = blades.Min(b => b.GetAngle());
        var offsets = blades.Select(b => (int)MathF.Round(b.GetAngle() - first)).OrderBy(a => a);
        Assert.Equal(Enumerable.Range(0, count).Select(i => i * spacing), offsets);
    }

    [Fact]
    public void A_ring_of_six_comes_back_whole_3_s_after_the_fourth_blade_is_spent()
    {
        using var w = new BuffWorld(new[] { RingBlade }, "", Ring(940101, 6, 2, 3));
        var hero = w.Show(camp: CampType.Hero);
        var ring = Carry(w, hero, 940101);
        var first = ring.RingBullets.Keys.ToArray();
        // Three spent of six leave three, above the threshold of 2, so no countdown runs. The
        // fourth leaves two and starts it.
        for (int i = 0; i < 3; i++) AimTools.HideEntity(first[i]);
        w.W.Frames(10);
        Assert.Equal(0, ring.ResetTime);
        AimTools.HideEntity(first[3]);
        w.W.Frames(50); // 1 s into the countdown
        float left = ring.ResetTime;
        Assert.InRange(left, 1.5f, 2.1f);
        // A later loss does not restart the countdown.
        AimTools.HideEntity(first[4]);
        w.W.Frames(5);
        Assert.True(ring.ResetTime < left);
        // With the 50 and 5 frames before, this makes 165 frames or 3.3 s, just past the 3 s
        // delay. Had the fifth loss restarted the countdown, the ring would still be down.
        w.W.Frames(110);
        Assert.Equal(6, Up(w, ring).Count);
        // The ring that comes back is made of new entities: none of the first ids is used again.
        Assert.Empty(ring.RingBullets.Keys.Intersect(first));
        Assert.False(w.W.Warned);
    }

    [Fact]
    public void A_skill_launches_the_ring_as_blades_and_the_ring_comes_back_after_the_delay()
    {
        // The ring row is reused with its type changed to 41 and the launched bullet's id put in
        // column 11, which Ring leaves empty.
        var row = Ring(940103, 6, 2, 3).Split('\t');
        row[1] = "41";
        row[11] = "900002";
        using var w = new BuffWorld(new[] { RingBlade, Spark }, "", string.Join("\t", row));
        var hero = w.Show(camp: CampType.Hero);
        var ring = Carry(w, hero, 940103);
        var first = ring.RingBullets.Keys.ToArray();
        // The same skill event with a last argument of 1 must leave the ring alone; with 2, below,
        // it launches the blades.
        Game.Event!.FireNow(hero, RoleUseSkillEventArgs.Create(hero.Id, 400001, 1, 1));
        Assert.Equal(first, ring.RingBullets.Keys);
        int launched = 0;
        // Only bullet 900002 is counted, so ring blades, which are 900001, cannot raise the
        // number.
        EventHandler<GameEventArgs> count = (_, e) => { if (e is ShowBulletEventArgs { BulletEntity: Bullet { DataTable.Id: 900002 } }) launched++; };
        Game.Event!.Subscribe(ShowBulletEventArgs.EventId, count);
        Game.Event!.FireNow(hero, RoleUseSkillEventArgs.Create(hero.Id, 400001, 1, 2));
        // FireNow runs its handlers before it returns, so the ring is already empty without a
        // frame in between.
        Assert.Empty(ring.RingBullets);
        w.W.Frames(5);
        AimTools.SafeUnsubscribe(ShowBulletEventArgs.EventId, count);
        Assert.Equal(6, launched);
        w.W.Frames(160);
        Assert.Equal(6, Up(w, ring).Count);
    }

    [Fact]
    public void A_rhythm_of_half_a_second_makes_five_bullets_in_its_3_s_and_none_after()
    {
        using var w = new BuffWorld(new[] { Spark }, "",
            string.Join("\t", 940102, 19, 1, "", 3, 1, 900002, 0.5f.ToString(CultureInfo.InvariantCulture), 0, 0, 0, "", 0, "", 0, 0));
        var hero = w.Show(camp: CampType.Hero);
        int made = 0;
        EventHandler<GameEventArgs> count = (_, e) => { if (e is ShowBulletEventArgs { BulletEntity: Bullet { DataTable.Id: 900002 } }) made++; };
        Game.Event!.Subscribe(ShowBulletEventArgs.EventId, count);
        hero.AddBuff(940102)!.SetBulletInfo(hero.Id, 1, hero.Id, 10, 0);
        // The run goes on a second past the buff's 3 s, so a bullet made after its end would be
        // counted too.
        w.W.Frames(200); // 4 s
        AimTools.SafeUnsubscribe(ShowBulletEventArgs.EventId, count);
        Assert.Equal(5, made);
    }
}
