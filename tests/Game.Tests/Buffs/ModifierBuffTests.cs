/*
 * Covers buffs that change skills and shots: cooling time, bullet swaps, extra bullets, a damage
 * factor and on-hit buffs. Some are asked directly through role.Buff or GetSkillPara. Others
 * answer an event: the test fires CreateBulletEventArgs or CreateBulletCountEventArgs with
 * FireNow, the buff writes its answer into the event, and the test reads it from the same object.
 * The last test fires a real shot and looks at the buffs it carries.
 */
using static Ashveil.Tests.Buffs.BuffWorld;

namespace Ashveil.Tests.Buffs;

public class ModifierBuffTests
{
    /// <summary>
    /// Unlike BuffWorld.Row this reaches P4 to P6, and it fixes Time at -1 and Repeat at 0. Such
    /// rows do not end by time and stack without a cap, which the extra bullet test relies on.
    /// </summary>
    static string Mod(int id, int type, int p1 = 0, float p2 = 0, int p3 = 0, float p4 = 0, int p5 = 0, string p6 = "") =>
        string.Join("\t", id, type, 1, "", -1, 0, p1, p2.ToString(System.Globalization.CultureInfo.InvariantCulture), p3,
            p4.ToString(System.Globalization.CultureInfo.InvariantCulture), p5, p6, 0, "", 0, 0);

    static readonly string[] Rows =
    {
        Mod(930001, 33, p5: 1, p3: -20),
        Mod(930002, 33, p5: 1, p3: -10),
        Mod(930003, 33, p5: 1, p3: -10, p4: -8),
        Mod(930010, 31, p1: 2, p2: 3001, p3: 100, p4: 200),
        Mod(930011, 31, p1: 1, p2: 12, p3: 100, p4: 300),
        Mod(930020, 32, p6: "71002,71004", p2: 1),
        Mod(930021, 32, p6: "x", p2: 1),
        Mod(930030, 18, p1: 3, p2: 0.5f),
    };

    [Theory]
    [InlineData(new[] { 930001, 930002 }, 7f)]
    [InlineData(new[] { 930001, 930003 }, 0f)]
    public void Cooling_modifiers_sum(int[] ids, float cooling)
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        foreach (var id in ids) role.AddBuff(id);
        // Percentages add up before they are applied: -20 and -10 turn 10 s into 7 s. With the
        // flat -8 of row 930003 the sum is -1, which the test itself cuts to 0.
        float t = 10 * (1 + role.Buff.GetCoolingPercnt(1, 0)) + role.Buff.GetCoolingValue(1, 0);
        Assert.Equal(cooling, MathF.Max(0, t), 3);
        Assert.Equal(0, role.Buff.GetSingingPercnt(1, 0));
    }

    /// <summary>
    /// P3 is the bullet to replace and P4 its successor. With P1 of 2 the row matches skill id
    /// 3001; with P1 of 1 the 12 in P2 stands for groups 1 and 2, so group 3 keeps bullet 100. Here
    /// the row holds the packed value and the event a single group.
    /// </summary>
    [Theory]
    [InlineData(930010, 3001, 0, 200)]
    [InlineData(930010, 3002, 0, 100)]
    [InlineData(930011, 0, 1, 300)]
    [InlineData(930011, 0, 2, 300)]
    [InlineData(930011, 0, 3, 100)]
    public void Bullet_swaps_by_id_and_by_packed_group(int buff, int skillId, int group, int expected)
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(buff);
        var e = CreateBulletEventArgs.Create(100, skillId, group, role.Id);
        Game.Event!.FireNow(role, e);
        Assert.Equal(expected, e.NewId);
    }

    [Theory]
    [InlineData(930020, 71002, 2)]
    [InlineData(930020, 71003, 0)]
    [InlineData(930021, 71002, 0)] // a damaged list adds nothing
    public void Extra_bullets_per_stack(int buff, int skillId, int added)
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        role.AddBuff(buff);
        role.AddBuff(buff);
        var e = CreateBulletCountEventArgs.Create(skillId, role.Id);
        Game.Event!.FireNow(role, e);
        Assert.Equal(added, e.AddCount);
    }

    [Fact]
    public void Skill_damage_factor_ends_on_the_third_counted_use()
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        Assert.Equal(1f, role.GetSkillPara(0));
        role.AddBuff(930030);
        Assert.Equal(0.5f, role.GetSkillPara(0));
        // Only skill 71001 uses up the buff: after four uses just two have counted, so it still
        // lives, and the fifth is the third counted one.
        foreach (var skill in new[] { 71001, 71003, 71003, 71001 })
            Game.Event!.FireNow(role, RoleUseSkillEventArgs.Create(role.Id, skill, 0, 1));
        Assert.True(role.Buff.HasBuff(930030));
        Game.Event!.FireNow(role, RoleUseSkillEventArgs.Create(role.Id, 71001, 0, 1));
        Assert.False(role.Buff.HasBuff(930030));
    }

    [Theory]
    // A row matched on skill group 0: skill shots, the melee strikes among them, carry its on-hit blow; gun
    // shots (their weapon type as group) carry nothing.
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void An_on_hit_buff_matched_on_a_skill_group_goes_with_shots_of_that_group_only(int group, bool carries)
    {
        using var w = new BuffWorld(new[] { "900001\t1\t0\t0\t0\t0\t0\t0\t\t1\t0\t0\t\t\t1001\t" }, "",
            Mod(930040, 30, p1: 1, p2: 0, p3: 930041, p4: 100), Row(930041, 16, time: 0.05f, p1: 1000, p2: 0.2f, p3: 1));
        var hero = w.W.Show(10001, CampType.Hero);
        Assert.NotNull(hero.AddBuff(930040));
        Steps(hero, 1);
        var shot = w.W.Fire(900001, hero, d => d.SkillGroup = group)!;
        w.W.Frames(2);
        // Buffs maps a buff id to its weight; the 100 comes from P4 of row 930040.
        Assert.Equal(carries ? 100 : 0, shot.Buffs.TryGetValue(930041, out int weight) ? weight : 0);
    }
}
