/*
 * Checks buffs that change a role's health, speed, state or visibility, using the rows below
 * beside the ids the buff world already knows. A test adds a buff to a shown role, steps that role
 * or the whole world, and reads the effect from the role itself. Ended buff objects are handed out
 * again for the next buff of their type, so several tests compare references and make sure nothing
 * of the earlier use is left. Some also require a log without warnings.
 */
using System.Numerics;
using Ashveil.Engine;
using static Ashveil.Tests.Buffs.BuffWorld;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Buffs;

public class StatusBuffTests
{
    /// <summary>
    /// The first two rows differ only in p3: with 1 the burn hits at once, with 0 its first hit
    /// waits one interval. The rows from 920004 on with a time of -1 have no end of their own and
    /// last until removed.
    /// </summary>
    static readonly string[] Rows =
    {
        Row(920001, 16, effect: 2, bad: "[1]", time: 3, p1: 500, p2: 0.3f, p3: 1),
        Row(920002, 16, effect: 2, bad: "[1]", time: 3, p1: 500, p2: 0.3f, p3: 0),
        Row(920003, 21, time: 3, p1: 500, p2: 0.3f, p3: 0),
        Row(920004, 1, time: -1, p1: 20, p3: 4),
        Row(920005, 8, time: -1, p1: 50, p2: 6),
        Row(920006, 29, effect: 2, bad: "[4]", time: 1),
    };

    [Theory]
    [InlineData(920001, 180)] // a hit at once, then one every 0.5 s for 3 s
    [InlineData(920002, 150)]
    [InlineData(920003, 0)]   // bullet damage without a bullet row does nothing
    public void Damage_over_time(int id, int lost)
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        int hp = role.RoleData!.Hp;
        // Each hit takes 0.3 of the attack of 100, so 30. Six hits make 180, and without the one
        // at the start five make 150.
        role.AddBuff(id)!.SetBulletInfo(101001, 0, 0, 100, 0);
        // Four seconds outlast the buff's three, so the last tick and the removal are both behind
        // the checks.
        Seconds(role, 4);
        Assert.Equal(hp - lost, role.RoleData.Hp);
        Assert.False(role.Buff.HasBuff(id));
    }

    [Fact]
    public void A_burn_started_after_the_last_one_ended_burns_as_a_new_one_in_the_same_life_after_a_respawn_and_on_another_body()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        int hp = role.RoleData!.Hp;
        var first = role.AddBuff(920001)!;
        first.SetBulletInfo(101001, 0, 0, 100, 0);
        Seconds(role, 4);
        Assert.Equal(hp - 180, role.RoleData.Hp);

        // The ended group and its child are set up again: the second burn knows nothing of the first.
        var second = role.AddBuff(920002)!;
        // The same object serves both burns although their ids differ, since both rows are of type
        // 16.
        Assert.Same(first, second);
        Assert.True(second.IsLive);
        second.SetBulletInfo(101001, 0, 0, 100, 0);
        Seconds(role, 4);
        // 330 is 180 and then 150. Had the first burn's hit at the start stayed in the reused
        // object, the second would have taken 180 as well.
        Assert.Equal(hp - 330, role.RoleData.Hp);
        Assert.False(role.Buff.HasBuff(920002));

        // Burning when it is hidden, the next life of the body burns afresh.
        role.AddBuff(920002)!.SetBulletInfo(101001, 0, 0, 100, 0);
        // The role is hidden one second into a three-second burn, so the buff is cut off rather
        // than run out.
        Seconds(role, 1);
        Game_.Entity.HideEntity(role.Entity);
        w.W.Frames(2);
        var again = w.Show();
        // The hidden role object is used for the next one shown, so a leftover burn would turn up
        // on it.
        Assert.Same(role, again);
        int full = again.RoleData!.Hp;
        Assert.False(again.Buff.HasBuff(920002));
        Assert.Same(first, again.AddBuff(920001));
        // GetBuff looks up by type, not by row id: 16 is the type in the burn rows.
        again.Buff.GetBuff(16)!.SetBulletInfo(101001, 0, 0, 100, 0);
        Seconds(again, 4);
        Assert.Equal(full - 180, again.RoleData.Hp);
        Assert.False(again.Buff.HasBuff(920001));

        // Another body's burn takes the object the last one left, and burns that body only.
        var other = w.Show(new Vector3(4, 0, 0));
        // The first body is still shown, so this one has to be another object.
        Assert.NotSame(again, other);
        int otherHp = other.RoleData!.Hp, againHp = again.RoleData.Hp;
        Assert.Same(first, other.AddBuff(920001));
        Assert.Same(other.Buff, first.Manager);
        other.Buff.GetBuff(16)!.SetBulletInfo(101001, 0, 0, 100, 0);
        Seconds(other, 4);
        Assert.Equal(otherHp - 180, other.RoleData.Hp);
        // The first body's health must stand still while the second burns, or the reused buff
        // would still be acting on its old carrier.
        Assert.Equal(againHp, again.RoleData.Hp);
        Assert.False(again.Buff.HasBuff(920001));
        Assert.DoesNotContain(w.W.S.LogLines, l => l.Level >= LogLevel.Warning);
    }

    // What the kinds a fight puts on roles change on their carrier.
    static (float Scale, RoleStateType State, bool Protected, int Invisible, float Reverse, float Slow, bool Blocked) Looks(Role r) =>
        (r.AnimTimeScale, r.CurStateType, r.Buff.IsProtected, r.Buff.InvisibleCount, r.m_Reverse, r.m_MoveObject.BuffSlowPara, r.m_MoveObject.IsBlocked);

    [Theory]
    [InlineData(80106)] // freeze
    [InlineData(ChildIceBuff.SlowingFreezeId)]
    [InlineData(80107)] // slow motion
    [InlineData(80109)] // held in a clip
    [InlineData(80110)] // stun
    [InlineData(80102)] // a property bonus
    [InlineData(920004)]
    [InlineData(90014)] // protection
    [InlineData(80112)] // invisible
    [InlineData(80113)] // controls reversed
    public void An_ended_buff_of_each_kind_is_set_up_again_for_the_next_one_on_any_body_and_acts_as_a_new_one(int id)
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        var other = w.Show(new Vector3(4, 0, 0));
        var untouched = Looks(other);
        var first = role.AddBuff(id)!;
        // A group buff keeps the acting buff as a child under the same id, and that child must be
        // reused along with the group. For a buff that is no group this is null and the check is
        // skipped.
        var child = (first as BaseBuffGroup)?.GetChild(id);
        Steps(role, 10);
        var fresh = Looks(role);
        // The buff must show in at least one watched value, otherwise the later comparisons would
        // pass without proving anything.
        Assert.NotEqual(untouched, fresh);
        role.RemoveBuff(id);
        Steps(role, 3);
        Assert.False(role.Buff.HasBuff(id));
        Assert.Equal(untouched, Looks(role));

        // The second kind of the same type on another body takes the objects the first left.
        var again = other.AddBuff(id)!;
        Assert.Same(first, again);
        Assert.Same(other.Buff, again.Manager);
        if (child != null) Assert.Same(child, ((BaseBuffGroup)again).GetChild(id));
        // The same ten steps as on the first body, since values that change over time match only
        // at the same age.
        Steps(other, 10);
        Assert.Equal(fresh, Looks(other));
        Assert.Equal(untouched, Looks(role));
        other.RemoveBuff(id);
        Steps(other, 3);
        Assert.Equal(untouched, Looks(other));
        Assert.DoesNotContain(w.W.S.LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_slowing_freeze_slows_over_two_seconds_then_holds_the_role()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(ChildIceBuff.SlowingFreezeId);
        Seconds(role, 1);
        Assert.False(role.m_MoveObject.IsBlocked);
        // Halfway through the two seconds the role is slowed but can still move; after 2.2 s in
        // all it is blocked and its time scale is exactly 0.
        Assert.InRange(role.AnimTimeScale, 0.1f, 0.9f);
        Seconds(role, 1.2f);
        Assert.True(role.m_MoveObject.IsBlocked);
        Assert.Equal(0f, role.AnimTimeScale);
        role.RemoveBuff(ChildIceBuff.SlowingFreezeId);
        Steps(role, 1);
        Assert.False(role.m_MoveObject.IsBlocked);
        Assert.Equal(1f, role.AnimTimeScale);
    }

    [Fact]
    public void A_plain_freeze_holds_at_once()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(80106);
        // One step is enough here, where the slowing freeze needs two seconds.
        Steps(role, 1);
        Assert.Equal(0f, role.AnimTimeScale);
    }

    [Fact]
    public void The_slow_aura_combines_with_the_enemys_own_speed_and_gives_it_back()
    {
        using var w = new BuffWorld("", Rows);
        var carrier = w.Show(Vector3.Zero, CampType.Hero);
        var zombie = w.Show(new Vector3(3, 0, 0));
        zombie.AddBuff(920004);
        Assert.Equal(1.2f, zombie.m_MoveObject.BuffSlowPara, 3);
        carrier.AddBuff(920005);
        Steps(carrier, 2);
        // The two combine by multiplying: 1.2 from the zombie's own buff times 0.5 from the aura
        // gives 0.6, where adding the changes would give 0.7.
        Assert.Equal(0.6f, zombie.m_MoveObject.BuffSlowPara, 3);
        // The aura row has a range of 6, so at 10 the slow is lifted, and at 2 below it applies
        // again.
        zombie.CachedTransform.position = new Vector3(10, 0, 0);
        Steps(carrier, 1);
        Assert.Equal(1.2f, zombie.m_MoveObject.BuffSlowPara, 3);
        zombie.CachedTransform.position = new Vector3(2, 0, 0);
        Steps(carrier, 1);
        // The zombie is back in range, so the removal itself has to give the speed back, and does
        // so without a further step.
        carrier.RemoveBuff(920005);
        Assert.Equal(1.2f, zombie.m_MoveObject.BuffSlowPara, 3);
    }

    [Fact]
    public void A_stun_holds_the_role_in_its_state_until_it_ends()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(920006);
        // The state changes inside AddBuff, before any step has run.
        Assert.Equal(RoleStateType.Stop, role.CurStateType);
        Seconds(role, 1.1f);
        Assert.NotEqual(RoleStateType.Stop, role.CurStateType);
    }

    [Fact]
    public void A_walker_burns_to_death_from_its_ticks_and_nothing_is_logged()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        // 80105 as the pistol gives it: 0.3 of 600 attack, once at once and every 0.5 s.
        role.AddBuff(80105)!.SetBulletInfo(101001, 1, 0, 600, 0);
        Seconds(role, 3);
        Assert.True(role.IsDeath);
        // The role dies with the burn still on it, and that path must not log a warning either.
        Assert.DoesNotContain(w.W.S.LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_invisible_role_fades_out_half_a_second_later_even_frozen()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        // With the role's own time stopped, the fade has to run on world time: still shown after
        // 10 frames (0.2 s), gone after 30 (0.6 s).
        role.SetTimeScale(0, -1);
        Assert.NotNull(role.AddBuff(80112));
        w.W.Frames(10);
        Assert.True(role.gameObject.activeSelf);
        w.W.Frames(20);
        Assert.False(role.gameObject.activeSelf);
    }
}
