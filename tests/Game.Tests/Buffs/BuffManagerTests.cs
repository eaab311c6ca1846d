/*
 * Covers the life of buffs on one role: adding, stacking, expiry, resistance, id remapping and
 * removal. Each test builds its own BuffWorld, shows a walker and acts through the role's add and
 * remove calls, then reads the result from role.Buff or from the role's values. A grouped buff is
 * found by its BuffType, and its children by row id. Two clocks are in play: Steps and Seconds run
 * the logic steps of the role alone, while W.Frames moves the whole world, which fades and
 * companion buffs need.
 */
using static Ashveil.Tests.Buffs.BuffWorld;

namespace Ashveil.Tests.Buffs;

public class BuffManagerTests
{
    // Test rows: property (Atk +20 %, cap 3), (Atk +10 %, cap 2), timed and stacked kinds, two children of one group.
    static readonly string[] Rows =
    {
        Row(910001, 1, time: -1, repeat: 3, p1: 20, p3: 2),
        Row(910002, 1, time: -1, repeat: 2, p1: 10, p3: 2),
        Row(910003, 42, time: 0),
        Row(910004, 42, time: -1),
        Row(910005, 8, time: 2),
        Row(910006, 8, time: 1),
        Row(910010, 43, effect: 2, bad: "[3,4]", time: 10),
        Row(910011, 22, effect: 2, bad: "[2]", time: 5),
        Row(910012, 16, effect: 2, bad: "[1]", time: 5, p1: 500, p2: 1),
        Row(910013, 44, time: -1),
        Row(910014, 44, time: -1),
        Row(910020, 39, time: -1),
        Row(910021, 42, time: -1),
        Row(910030, 1, time: -1, p2: 50, p3: 1, source: 1),
        Row(910031, 1, time: -1, p2: 50, p3: 1),
        Row(910040, 43, time: 0, beside: "910004"),
        Row(910041, 43, time: -1, beside: "910004,x"),
    };

    [Fact]
    public void Stacks_count_to_the_cap_and_references_come_off_one_by_one()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        int atk = role.Atk;
        BaseBuff? child = null;
        // Four adds against a cap of 3: RefCnt counts every add, m_UsedRefCnt only the stacks in
        // effect. Attack therefore rises by 3 times 20 %, to 1.6 times its base.
        for (int i = 0; i < 4; i++) { role.AddBuff(910001); }
        child = ((BaseBuffGroup)role.Buff.GetBuff(1)!).GetChild(910001)!;
        Assert.Equal((4, 3), (child.RefCnt, child.m_UsedRefCnt));
        Assert.Equal((int)(1.6f * atk), role.Atk);
        // The first removal only uses up the add beyond the cap (4 to 3), so the effect stays. The
        // second goes below the cap and takes one stack of 20 % away, leaving 1.4.
        role.RemoveBuffRefCnt(910001);
        Assert.Equal((3, 3), (child.RefCnt, child.m_UsedRefCnt));
        role.RemoveBuffRefCnt(910001);
        Assert.Equal((2, 2), (child.RefCnt, child.m_UsedRefCnt));
        Assert.Equal((int)(1.4f * atk), role.Atk);
        // Removing more than was added ends the buff and stays at 0.
        for (int i = 0; i < 4; i++) role.RemoveBuffRefCnt(910001);
        Assert.Equal(0, child.RefCnt);
        Assert.False(role.Buff.HasBuff(910001));
        Assert.Equal(atk, role.Atk);
    }

    [Fact]
    public void A_capped_property_takes_back_only_stacks_in_effect()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        for (int i = 0; i < 3; i++) role.AddBuff(910002);
        // Three adds with a cap of 2 give 2 times 10 %. The first removal drops the surplus
        // reference and must not lower the sum; taking 10 % back there would leave the total short
        // once all references are gone.
        Assert.Equal(0.2f, role.Buff.GetPropertyPercent(eRolePropertyType.Atk), 4);
        role.RemoveBuffRefCnt(910002);
        Assert.Equal(0.2f, role.Buff.GetPropertyPercent(eRolePropertyType.Atk), 4);
        role.RemoveBuffRefCnt(910002);
        Assert.Equal(0.1f, role.Buff.GetPropertyPercent(eRolePropertyType.Atk), 4);
        role.RemoveBuff(910002);
        Assert.Equal(0f, role.Buff.GetPropertyPercent(eRolePropertyType.Atk), 4);
    }

    [Theory]
    [InlineData(910003, 1, false)]   // Time 0 ends in the next step
    [InlineData(910004, 200, true)]  // -1 never ends
    public void Expiry(int id, int steps, bool alive)
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(id);
        Steps(role, steps);
        Assert.Equal(alive, role.Buff.HasBuff(id));
    }

    [Fact]
    public void A_shorter_re_add_restarts_the_countdown_but_keeps_the_longer_period()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(910005);
        Seconds(role, 1.5f);
        role.AddBuff(910006);
        // At 3.3 s in all the buff must still live. Without a restart it would have ended at 2 s,
        // and with the shorter period of 1 s at 2.5 s. Restarted at 1.5 s with the period of 2 s
        // it ends at 3.5 s, inside the next 0.3 s.
        Seconds(role, 1.8f);
        Assert.NotNull(role.Buff.GetBuff(8));
        Seconds(role, 0.3f);
        Assert.Null(role.Buff.GetBuff(8));
    }

    /// <summary>
    /// Row 910010 lasts 10 s and carries bad effects 3 and 4. Reductions of 20 and 30 percent leave
    /// 7 s, not the 5 s a sum would give. A record for type 7 matches neither effect and leaves the
    /// full 10 s.
    /// </summary>
    [Theory]
    [InlineData("3,0,20;4,0,30", 7f)]
    [InlineData("3,0,100", 0f)]
    [InlineData("7,0,50", 10f)]
    [InlineData("3,0,20;bad;4,0", 8f)] // damaged records are skipped, the rest used
    public void Resistance_shortens_bad_buffs_by_the_largest_reduction(string fuKang, float seconds)
    {
        using var w = new BuffWorld(fuKang, Rows);
        var role = w.Show();
        var buff = (BaseBuffGroup)role.AddBuff(910010)!;
        Assert.Equal(seconds, buff.GetChild(910010)!.m_EndTime, 3);
        if (fuKang.Contains("bad"))
            foreach (var record in new[] { "bad", "4,0" })
                Assert.True(w.W.S.Logged(Ashveil.Engine.Core.LogLevel.Error, $"Role {Walker}: resistance record '{record}' is not 'type,chance,percent': skipped."));
    }

    /// <summary>
    /// A draw must be below the chance to resist: with a chance of 50, 49 resists and 50 does not.
    /// A record for an effect the buff does not carry never helps, even at 100.
    /// </summary>
    [Theory]
    [InlineData("3,100,0", 50, true)]
    [InlineData("3,50,0", 49, true)]
    [InlineData("3,50,0", 50, false)]
    [InlineData("9,100,0", 0, false)]
    public void Resistance_chance(string fuKang, int draw, bool resisted)
    {
        using var w = new BuffWorld(fuKang, Rows);
        var role = w.Show();
        // Replacing the draw makes the outcome depend on the row alone. A resisted buff shows as a
        // null result from AddBuff.
        role.Buff.DefenseDraw = () => draw;
        Assert.Equal(resisted, role.AddBuff(910010) == null);
    }

    [Fact]
    public void Freezing_and_burning_put_each_other_out()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(910012);
        Steps(role, 1);
        // Row 910012 carries bad effect 1 and row 910011 carries 2. No step runs between the add
        // and the checks, so the older effect has to be gone by the time AddBuff returns.
        role.AddBuff(910011);
        Assert.False(role.HasBadEffect(1));
        Assert.True(role.HasBadEffect(2));
        Steps(role, 1);
        role.AddBuff(910012);
        Assert.False(role.HasBadEffect(2));
        Assert.True(role.Buff.HasBuff(910012));
    }

    [Fact]
    public void A_group_ends_with_its_last_child()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(910013);
        role.AddBuff(910014);
        role.AddBuff(910014);
        Steps(role, 1);
        role.RemoveBuff(910013);
        Steps(role, 1);
        Assert.NotNull(role.Buff.GetBuff(44));
        Assert.True(role.Buff.HasBuff(910014));
        // One RemoveBuff call ends the child although it was added twice, unlike RemoveBuffRefCnt,
        // which takes a single reference. With no child left, the group itself must be gone within
        // two steps.
        role.RemoveBuff(910014);
        Steps(role, 2);
        Assert.Null(role.Buff.GetBuff(44));
    }

    [Fact]
    public void Change_id_remaps_adds_queries_and_removals()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        Assert.Null(role.AddBuff(80503));
        role.AddBuff(80106);
        Assert.True(role.Buff.HasBuff(80106));
        // The child is looked up under SlowingFreezeId, not under the id passed to AddBuff.
        // HasBuff and RemoveBuff must therefore map ids the same way as AddBuff, or callers could
        // not find or end what they added.
        Assert.IsType<ChildIceBuff>(((BaseBuffGroup)role.Buff.GetBuff(22)!).GetChild(ChildIceBuff.SlowingFreezeId));
        role.RemoveBuff(80106);
        Assert.False(role.Buff.HasBuff(90013));
    }

    [Theory]
    [InlineData(80501, false, -30)]
    [InlineData(80501, true, 0)]
    [InlineData(80502, true, 0)] // already full
    public void Instant_hit_points(int id, bool protectedRole, int change)
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        if (protectedRole) role.AddBuff(910020);
        int hp = role.RoleData!.Hp;
        role.AddBuff(id);
        // The second add must act again, since instant kinds are not held back as stacks: 80501
        // takes 30 twice, 60 in all. Under protection both adds take nothing.
        role.AddBuff(id);
        Assert.Equal(hp + 2 * change, role.RoleData.Hp);
    }

    [Fact]
    public void Removing_equipment_buffs_and_adding_them_again_in_one_step_leaves_one_live_buff()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        int max = role.RoleData!.MaxHp;
        role.AddBuff(910030);
        Steps(role, 1);
        for (int i = 0; i < 3; i++)
        {
            // Remove and add follow each other with no step between, as when equipment is
            // refreshed. Three rounds must still leave one reference and a single bonus of 50,
            // neither stacked up nor lost to a removal that is finished later.
            role.Buff.RemoveBySource(1);
            role.AddBuff(910030);
        }
        Steps(role, 1);
        var child = ((BaseBuffGroup)role.Buff.GetBuff(1)!).GetChild(910030)!;
        Assert.Equal(1, child.RefCnt);
        Assert.Equal(max + 50, role.RoleData.MaxHp);
        role.Buff.RemoveBySource(1);
        Steps(role, 1);
        Assert.Null(role.Buff.GetBuff(1));
        Assert.Equal(max, role.RoleData.MaxHp);
        // The maximum falls back by 50 here, so current hit points may not stay above it.
        Assert.True(role.RoleData.Hp <= max);
    }

    /// <summary>
    /// Row 910031 differs from 910030 only in its Source of 0. Removing it keeps the 50 points on
    /// both the maximum and the current value, where Source 1 gives them back.
    /// </summary>
    [Fact]
    public void A_hit_point_bonus_not_from_equipment_stays()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        var (max, hp) = (role.RoleData!.MaxHp, role.RoleData.Hp);
        role.AddBuff(910031);
        role.RemoveBuff(910031);
        Assert.Equal((max + 50, hp + 50), (role.RoleData.MaxHp, role.RoleData.Hp));
    }

    [Fact]
    public void Protection_stays_balanced_with_invisibility()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(910021);
        role.AddBuff(910020);
        Steps(role, 1);
        // Both kinds protect the role, so ending one must leave the protection of the other in
        // place. Protected turns false only when the second ends.
        role.RemoveBuff(910020);
        Steps(role, 2);
        Assert.True(role.Protected);
        role.RemoveBuff(910021);
        Assert.False(role.Protected);
        role.AddBuff(910020);
        Assert.True(role.Protected);
        // A count of 1 after a full round of adds and removals shows that nothing was left over; a
        // leftover would keep the role protected for good.
        Assert.Equal(1, role.Buff.ProtectedCount);
    }

    [Fact]
    public void Invisibility_overlaps_and_fades_after_half_a_second()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(910021);
        role.AddBuff(910004);
        // The fade runs on the frame clock (frames of 0.02 s here).
        w.W.Frames(16);
        // After 16 frames 0.32 s have passed, short of the half second; the next 16 make it 0.64 s
        // and the object is switched off.
        Assert.True(role.gameObject.activeSelf);
        w.W.Frames(16);
        Assert.False(role.gameObject.activeSelf);
        // Two invisibility buffs overlap, so the role comes back into view only when the last one
        // ends.
        role.RemoveBuff(910021);
        Assert.False(role.gameObject.activeSelf);
        role.RemoveBuff(910004);
        Assert.True(role.gameObject.activeSelf);
        Assert.False(role.Protected);
        // Ending within the half second leaves the role in view.
        role.AddBuff(910004);
        w.W.Frames(5);
        role.RemoveBuff(910004);
        // Five frames had passed before the removal, so these 33 bring the total to 0.76 s. A fade
        // still pending from the ended buff would have hidden the role by now.
        w.W.Frames(33);
        Assert.True(role.gameObject.activeSelf);
    }

    [Fact]
    public void Companions_come_a_frame_later_only_while_the_buff_lives_and_leave_with_it()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(910040);
        Steps(role, 1); // Time 0: ended before the next frame
        w.W.Frames(2);
        Assert.False(role.Buff.HasBuff(910004));
        // The damaged part "x" in the companion list must not stop 910004 from being added, and
        // removing the owner takes that companion away again.
        role.AddBuff(910041);
        w.W.Frames(2);
        Assert.True(role.Buff.HasBuff(910004));
        role.RemoveBuff(910041);
        Assert.False(role.Buff.HasBuff(910004));
    }

    [Fact]
    public void Unknown_ids_and_unbuilt_types_are_refused()
    {
        using var w = new BuffWorld("", Row(910050, 9));
        var role = w.Show();
        Assert.Null(role.AddBuff(123456));
        Assert.Null(role.AddBuff(910050));
        Assert.False(role.Buff.HasBuff(123456));
        // Removing an id that has no row must do nothing and not throw.
        role.RemoveBuff(123456);
    }
}
