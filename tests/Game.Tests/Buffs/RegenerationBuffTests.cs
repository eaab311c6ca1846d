using static Ashveil.Tests.Buffs.BuffWorld;

namespace Ashveil.Tests.Buffs;

/// <summary>Healing over time: a share of the maximum every period, per stack, up to the maximum.</summary>
public class RegenerationBuffTests
{
    static readonly string[] Rows =
    {
        Row(920101, 45, repeat: 2, p1: 1000, p2: 0.01f),
        Row(920102, 45, p1: 0, p2: 0.01f),
    };

    [Theory]
    // buff, stacks, hit points lost first, regained in 3.5 s
    [InlineData(920101, 1, 500, 30)]
    [InlineData(920101, 2, 500, 60)]
    [InlineData(920101, 2, 25, 25)]   // never past the maximum
    [InlineData(920102, 1, 500, 0)]   // no period: nothing, and told once
    public void Heals_a_share_of_the_maximum_each_period_per_stack_and_stops_at_the_maximum(int id, int stacks, int lost, int regained)
    {
        using var w = new BuffWorld("", Rows);
        var role = w.Show();
        int max = role.RoleData!.MaxHp;
        role.SetHp(max - lost, 0, null, -1);
        for (int i = 0; i < stacks; i++) Assert.NotNull(role.AddBuff(id));
        Seconds(role, 3.5f);
        Assert.Equal(max - lost + regained, role.RoleData.Hp);
        Assert.Equal(regained == 0, w.W.Warned);
    }
}
