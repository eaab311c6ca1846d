using Ashveil.Framework;

namespace Ashveil.Tests.Buffs;

/// <summary>
/// The kinds that match a skill group against their P2: the group of the skill, bullet or hit is the configured
/// value, which packs two groups as tens and units; P2 is a single group.
/// </summary>
public class GroupMatchTests
{
    [Theory]
    // kind, P1, P2, group of the skill / bullet / hit, applies
    [InlineData(33, 1, 2, 23, true)]
    [InlineData(33, 1, 3, 23, true)]
    [InlineData(33, 1, 23, 2, false)]
    [InlineData(33, 1, 2, 2, true)]
    [InlineData(33, 1, 10, 10, true)]
    [InlineData(33, 1, 1, 10, false)]
    [InlineData(34, 1, 2, 23, true)]
    [InlineData(34, 1, 23, 3, false)]
    [InlineData(34, 1, 4, 23, false)]
    [InlineData(36, 1, 3, 23, true)]
    [InlineData(36, 1, 23, 2, false)]
    [InlineData(37, 1, 2, 23, true)]
    [InlineData(37, 1, 23, 3, false)]
    [InlineData(37, 0, 23, 3, true)]
    public void A_packed_group_on_the_shot_side_matches_either_digit_and_a_packed_P2_matches_nothing_single(int kind, int p1, int p2, int group, bool applies)
    {
        const int id = 939001;
        using var w = new BuffWorld("", BuffWorld.Row(id, kind, p1: p1, p2: p2));
        var role = w.Show();
        Assert.NotNull(role.AddBuff(id));
        var child = (role.Buff.GetBuff(kind) as BaseBuffGroup)?.GetChild(id);
        // The id test is not what is asked here: give an id that never matches.
        const int otherId = 1;
        bool got = child switch
        {
            ChildModifySkillBuff c => c.Check(otherId, group),
            ChildBulletInfoBuff c => c.Check(otherId, group),
            ChildEnemyDeathCreateBullet c => c.Check(otherId, group),
            ChildUseSkillCreateBullet3Buff c => CheckUse(c, role.Id, group),
            _ => throw new Xunit.Sdk.XunitException($"kind {kind} made {child?.GetType().Name ?? "nothing"}"),
        };
        Assert.Equal(applies, got);
    }

    static bool CheckUse(ChildUseSkillCreateBullet3Buff c, int roleId, int group)
    {
        var e = RoleUseSkillEventArgs.Create(roleId, 1, group, 0);
        bool got = c.Check(e);
        ReferencePool.Release(e);
        return got;
    }
}
