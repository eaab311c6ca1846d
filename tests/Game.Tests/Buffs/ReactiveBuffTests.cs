/*
 * Covers buffs that answer hits and deaths: life drain, thorns, counter attacks and bullets left
 * behind by the dying. Most tests give a role the buff, fire RoleOnHittedEventArgs by hand with
 * the attacker's id first and the victim's second, and check what the buff did. The event only
 * reports a hit and takes no hit points itself. The bullet tests let marks run out or force a
 * death instead, then run frames so that the new bullets can appear before they are counted.
 */
using System.Numerics;
namespace Ashveil.Tests.Buffs;

public class ReactiveBuffTests
{
    [Theory]
    [InlineData(940001, 5)]  // a tenth of the 55 damage, truncated
    [InlineData(940002, 20)] // a fiftieth of the carrier's 1000 hit points
    public void Life_drain_heals_the_attacker(int buff, int healed)
    {
        using var w = new BuffWorld("", BuffWorld.Row(940001, 6, p1: 100, p2: 0.1f), BuffWorld.Row(940002, 12, p1: 100, p2: 0.02f));
        var hero = w.Show(camp: CampType.Hero);
        // Starting at half of 1000 leaves room for the healing to show.
        hero.RoleData!.Hp = 500;
        hero.AddBuff(buff);
        var zombie = w.Show(new System.Numerics.Vector3(5, 0, 0));
        Game.Event!.FireNow(zombie, RoleOnHittedEventArgs.CreateWithSkillInfo(hero.Id, zombie.Id, 55, 101001, 1));
        // The reverse hit, with the hero as victim, must heal nothing; otherwise the total would
        // exceed the expected amount.
        Game.Event!.FireNow(zombie, RoleOnHittedEventArgs.CreateWithSkillInfo(zombie.Id, hero.Id, 55, 101001, 1));
        Assert.Equal(500 + healed, hero.RoleData.Hp);
    }

    [Fact]
    public void Thorns_slow_the_attacker_with_the_carriers_context()
    {
        using var w = new BuffWorld("", BuffWorld.Row(940010, 24, p1: 80107, p3: 100));
        var hero = w.Show(camp: CampType.Hero);
        // This context must travel with the slow effect to the attacker. The booster 200011 of the
        // hit itself must not replace 101001, or later effects would be credited to the wrong
        // source.
        hero.AddBuff(940010)!.SetBulletInfo(101001, 1, hero.Id, 40, 0);
        var zombie = w.Show(new System.Numerics.Vector3(5, 0, 0));
        Game.Event!.FireNow(hero, RoleOnHittedEventArgs.CreateWithSkillInfo(zombie.Id, hero.Id, 10, 200011, 0));
        var slow = ((BaseBuffGroup)zombie.Buff.GetBuff(23)!).GetChild(80107)!;
        Assert.Equal((101001, hero.Id, 40), (slow.m_BoosterId, slow.m_AtkerId, slow.m_RoleAtk));
        Assert.False(hero.Buff.HasBuff(80107));
    }
}

public class CounterBuffTests
{
    // Id BuffType Effect BadEffectType Time Repeat P1 P2 P3 P4 P5 P6 ...
    const string Counter = "940020\t40\t1\t\t-1\t1\t100\t3\t940021\t0\t0\t\t0\t\t0\t0";

    [Fact]
    public void A_counter_attack_adds_ten_stacks_and_waits_out_its_cooldown()
    {
        // Repeat 0 leaves the added buff without a cap, so its stacks can reach 20.
        using var w = new BuffWorld("", Counter, BuffWorld.Row(940021, 1, repeat: 0, p1: 1, p3: 2));
        var hero = w.Show(camp: CampType.Hero);
        hero.AddBuff(940020)!.SetBulletInfo(hero.Id, 1, hero.Id, 10, 0);
        var zombie = w.Show(new Vector3(5, 0, 0));
        void Hit() => Game.Event!.FireNow(zombie, RoleOnHittedEventArgs.CreateWithSkillInfo(zombie.Id, hero.Id, 10, 200011, 0));
        int Stacks() => ((BaseBuffGroup)hero.Buff.GetBuff(1)!).GetChild(940021)!.m_UsedRefCnt;
        Hit();
        Assert.Equal(10, Stacks());
        Hit();
        Assert.Equal(10, Stacks());
        // At 0.02 s a frame this is 3.2 s, just past the 3 in the row's P2. The second hit came
        // inside that time and added nothing.
        w.W.Frames(160);
        Hit();
        Assert.Equal(20, Stacks());
    }

    /// <summary>
    /// The chance grows with the stacks: 2 times 10 gives 20, and a draw equal to it still lands.
    /// The resistance draw differs, as there an equal draw fails.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void Thorns_of_10_with_two_stacks_land_on_draws_up_to_20(int draw, bool lands)
    {
        using var w = new BuffWorld("", BuffWorld.Row(940011, 24, repeat: 0, p1: 80107, p3: 10));
        var hero = w.Show(camp: CampType.Hero);
        hero.AddBuff(940011);
        hero.AddBuff(940011);
        hero.Buff.ChanceDraw = () => draw;
        var zombie = w.Show(new Vector3(5, 0, 0));
        Game.Event!.FireNow(hero, RoleOnHittedEventArgs.CreateWithSkillInfo(zombie.Id, hero.Id, 10, 200011, 0));
        Assert.Equal(lands, zombie.Buff.HasBuff(80107));
    }
}

public class DeathBulletBuffTests
{
    // A harmless lingering piece the buffs below leave behind.
    static readonly string[] Bullets = { "900006\t1\t1\t0\t0\t0\t0\t0\t\t99\t0\t0\t\t\t1001\t" };
    // Id BuffType Effect BadEffectType Time Repeat P1 P2 P3 P4 P5 P6 LoopEffectID BesideBuff DeathEffect Source
    const string Marks = "940040\t15\t2\t\t2\t0\t900006\t0\t0\t0\t0\t0,0,1\t0\t\t0\t0";
    const string Shatter = "940041\t25\t2\t[2]\t3\t1\t900006\t0\t0\t0\t0\t\t0\t\t0\t0";

    static List<Bullet> Pieces(BuffWorld w, Role owner) => Pieces(w, owner.Id);

    /// <summary>
    /// Filtering by owner keeps other shots out of the count. Taking an id instead of a role lets a
    /// test count pieces after their owner has gone.
    /// </summary>
    static List<Bullet> Pieces(BuffWorld w, int ownerId) =>
        w.W.All<Bullet>().Where(b => b.Visible && b.Data?.TypeId == 900006 && b.Data.OwnerId == ownerId).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_mark_fires_its_piece_ahead_of_the_carrier_when_it_runs_out_and_all_at_once_when_the_carrier_dies(bool dies)
    {
        using var w = new BuffWorld(Bullets, "", Marks);
        var zombie = w.Show(new Vector3(2, 0, 3));
        zombie.SetLockAi(true);
        // Marks do not merge into one buff with three stacks: each keeps its own end and fires its
        // own piece, hence three pieces below.
        for (int i = 0; i < 3; i++) zombie.AddBuff(940040);
        Assert.False(zombie.Buff.HasBuff(940040));
        // The marks join the carrier's table at its next step; a death passes over what is still waiting.
        BuffWorld.Steps(zombie, 1);
        if (dies) zombie.ForceDeath(0);
        else BuffWorld.Seconds(zombie, 2.1f);
        w.W.Frames(2);
        var pieces = Pieces(w, zombie);
        Assert.Equal(3, pieces.Count);
        // The offset 0,0,1 in P6 is turned by the carrier's facing, so the piece belongs one unit
        // ahead of it and not one unit along the world's Z axis.
        var at = zombie.CachedTransform.position + AimTools.RotationVector3(Vector3.UnitZ, zombie.FaceAngle);
        Assert.All(pieces, p => Assert.True(Vector3.Distance(at, p.CachedTransform.position) < 0.01f, $"{p.CachedTransform.position} is not {at}"));
    }

    [Fact]
    public void Marks_taken_off_as_a_group_fire_nothing()
    {
        using var w = new BuffWorld(Bullets, "", Marks);
        var zombie = w.Show();
        zombie.AddBuff(940040);
        // No step has run yet, so the mark is still waiting to join the table. The removal has to
        // reach it there too, or it would fire after its 2 s.
        zombie.Buff.RemoveByType((int)BuffManager.eBuffType.HittedBullet);
        BuffWorld.Seconds(zombie, 2.1f);
        w.W.Frames(2);
        Assert.Empty(Pieces(w, zombie));
    }

    [Fact]
    public void A_zombie_dying_frozen_shatters_into_its_piece_and_is_gone_the_next_frame_counted_dead_once()
    {
        using var w = new BuffWorld(Bullets, "", Shatter);
        var zombie = w.Show();
        int id = zombie.Id, deaths = 0;
        EventHandler<Ashveil.Framework.Event.GameEventArgs> onDead = (_, e) => { if (e is EnemyDeadEventArgs d && d.EID == id) deaths++; };
        Game.Event!.Subscribe(EnemyDeadEventArgs.EventId, onDead);
        try
        {
            zombie.AddBuff(940041);
            w.W.Frames(1);
            Assert.Equal(0f, zombie.AnimTimeScale);
            zombie.ForceDeath(0);
            // Death must lift the freeze at once, before any further frame runs.
            Assert.NotEqual(0f, zombie.AnimTimeScale);
            w.W.Frames(2);
            Assert.Single(Pieces(w, id));
            Assert.False(zombie.Available && zombie.Visible);
            // Running past the normal hide delay gives a second death report time to arrive; the
            // shattered role must still be counted once.
            w.W.S.Host.StepSeconds(Role.DeathHideDelay + 0.5f);
            Assert.Equal(1, deaths);
        }
        finally
        {
            // Unsubscribing in finally keeps a failed check from leaving this handler behind in
            // the shared event manager.
            Game.Event!.Unsubscribe(EnemyDeadEventArgs.EventId, onDead);
        }
    }

    [Theory]
    // Every killing hit, by a matching weapon, not by another.
    [InlineData(0, 0, 200011, true, true)]
    [InlineData(2, 101001, 101001, true, true)]
    [InlineData(2, 101001, 200011, true, false)]
    // A hit that leaves the role standing leaves nothing.
    [InlineData(0, 0, 200011, false, false)]
    public void Slain_roles_leave_a_piece_where_they_fell(int mode, int id, int booster, bool killed, bool leaves)
    {
        // This kind takes its bullet id from P6, where the marks and the shatter row use P1. Mode
        // 0 in P1 accepts every booster, and mode 2 only the one named in P2.
        using var w = new BuffWorld(Bullets, "", $"940042\t36\t1\t\t-1\t1\t{mode}\t{id}\t0\t0\t0\t900006\t0\t\t0\t0");
        var hero = w.Show(camp: CampType.Hero);
        hero.AddBuff(940042);
        var zombie = w.Show(new Vector3(4, 0, 1));
        zombie.SetLockAi(true);
        // The death comes before the event because the buff looks at whether the victim is already
        // dead, not at the reported damage of 10. The piece then belongs to the hero who carries
        // the buff.
        if (killed) zombie.ForceDeath(0);
        Game.Event!.FireNow(zombie, RoleOnHittedEventArgs.CreateWithSkillInfo(hero.Id, zombie.Id, 10, booster, 1));
        w.W.Frames(2);
        var pieces = Pieces(w, hero);
        Assert.Equal(leaves ? 1 : 0, pieces.Count);
        if (leaves) Assert.True(Vector3.Distance(zombie.CachedTransform.position, pieces[0].CachedTransform.position) < 0.01f);
    }
}
