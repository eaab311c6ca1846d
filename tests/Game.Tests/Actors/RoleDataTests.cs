/*
 * Checks the numbers a role's record derives from its Role row: rolled maximum hit points, pass
 * multipliers, clamped hit points, the speed product and the frenzy values. World supplies three
 * made-up rows, chosen so that each result can be worked out by hand. Most tests build a RoleData
 * directly, with no role shown, and call RefreshData before they change or read hit points,
 * because that call fills them from the row.
 */
using Ashveil.Engine;
using Ashveil.Tests.Modules;

namespace Ashveil.Tests.Actors;

public class RoleDataTests
{
    const int Plain = 960001;   // Hp 100, HpMin 0.9, HpMax 1.1, Speed 4, Speed_NT 2, Crit 0.07
    const int Fixed = 960002;   // Hp 250, HpMin = HpMax = 1
    const int Short = 960003;   // three MonsterPara values

    static ModuleWorld World() => new(("Role", new[]
    {
        ModuleWorld.Row("Role", ("Id", Plain.ToString()), ("Camp", "3"), ("Hp", "100"), ("HpMin", "0.9"), ("HpMax", "1.1"), ("Atk", "21"), ("Def", "5"),
            ("Crit", "0.07"), ("Dodge", "0.29"), ("Speed", "4"), ("Speed_NT", "2"), ("FootSound", "6"), ("FTRange", "9")),
        ModuleWorld.Row("Role", ("Id", Fixed.ToString()), ("Camp", "1"), ("Hp", "250"), ("HpMin", "1"), ("HpMax", "1"), ("Atk", "10")),
        ModuleWorld.Row("Role", ("Id", Short.ToString()), ("Camp", "3"), ("Hp", "10"), ("HpMin", "1"), ("HpMax", "1"), ("MonsterPara", "[1,2,3]")),
    }));

    [Theory]
    [InlineData(Plain, 1f, new[] { 90, 100 })]
    [InlineData(Fixed, 1.5f, new[] { 375 })]
    public void Maximum_hit_points_roll_in_tenths_of_Hp_never_reaching_HpMax_unless_fixed(int id, float para, int[] possible)
    {
        using var w = World();
        var row = w.Tables.GetDataTable<DataTable_Role>()!.GetDataRow(id)!;
        var seen = new SortedSet<int>();
        // The set drops repeats, so 200 rolls can be compared with the full list of possible
        // values. Plain rolls 9 or 10 tenths, 11 being excluded, which gives 90 or 100; Fixed has
        // equal bounds and gives 250 × 1.5 = 375.
        for (int i = 0; i < 200; i++) seen.Add(BaseRoleData.GetMaxHp(row, para));
        Assert.Equal(possible, seen);
    }

    [Fact]
    public void A_show_rolls_the_stats_from_the_row_with_the_pass_multipliers()
    {
        using var w = World();
        var data = new RoleData(7, Plain, CampType.Zombie, false, false);
        // Atk is 21 × 1.5 = 31.5, cut to 31, and Def 5 × 2 = 10. Crit and Dodge become whole
        // percents; 0.29 is the telling one, since in double arithmetic 0.29 × 100 falls just
        // under 29 and a plain cut would give 28.
        data.SetPassPara(1.5f, 2f, 1f);
        Assert.True(data.RefreshData());
        Assert.Equal((31, 10, 7, 29, 9f, 6f), (data.Atk, data.Def, data.Crit, data.Dodge, data.FindTargetRange, data.SoundRange));
        Assert.Equal(data.MaxHp, data.Hp);
        Assert.Equal(-1, data.WaveId);
        Assert.Equal(-1f, data.m_BirthAngle);
        Assert.Equal(TargetType.CtrlHero, data.TargetType);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(40, 40)]
    [InlineData(500, 130)]
    public void Hit_points_stay_between_zero_and_the_maximum_with_equipment(int set, int stored)
    {
        using var w = World();
        var data = new RoleData(1, Fixed, CampType.Hero, true, false);
        data.RefreshData();
        // Set after RefreshData, which would overwrite it from the row. With 30 from equipment the
        // ceiling is 130, so 500 is stored as 130.
        data.MaxHp = 100;
        data.SetSystemHp(30);
        data.Hp = set;
        Assert.Equal(stored, data.Hp);
    }

    [Fact]
    public void Taking_equipment_off_lowers_hit_points_only_past_the_new_maximum_and_percent_is_safe_at_zero()
    {
        using var w = World();
        var data = new RoleData(1, Fixed, CampType.Hero, true, false);
        data.RefreshData();
        data.MaxHp = 100;
        data.SetSystemHp(50);
        data.Hp = 120;
        // The ceiling falls from 150 to 100 and takes 120 down with it. The second call finds 60,
        // already under the ceiling, and must leave it alone.
        data.SetSystemHp(0);
        Assert.Equal(100, data.Hp);
        data.Hp = 60;
        data.SetSystemHp(0);
        Assert.Equal(60, data.Hp);
        data.MaxHp = 3;
        data.Hp = 1;
        Assert.Equal(33, data.GetHpPercent());
        data.MaxHp = 0;
        Assert.Equal(0, data.GetHpPercent());
    }

    [Fact]
    public void Speed_is_the_base_times_the_agent_and_weapon_factors()
    {
        using var w = World();
        var data = new RoleData(1, Plain, CampType.Zombie, false, false);
        // 4 × 0.5 × 0.8 = 1.6, and without the agent factor 4 × 0.8 = 3.2. Reset2NoTargetSpeed
        // then reads Speed_NT, 2, without the weapon's 0.8, and WeaponResetSpeed brings back the
        // row's 4 even after a forced 9.
        data.AiSetSpeedPara(0.5f);
        data.WeaponSetSpeed(0.8f, 4);
        Assert.Equal(1.6f, data.Speed, 5);
        data.AiResetSpeed();
        Assert.Equal(3.2f, data.Speed, 5);
        data.Reset2NoTargetSpeed();
        Assert.Equal(2f, data.Speed, 5);
        data.ForceSetSpeed(9);
        data.WeaponResetSpeed();
        Assert.Equal(4f, data.Speed, 5);
    }

    [Fact]
    public void A_record_without_its_row_is_logged_and_refused_at_the_show()
    {
        using var w = World();
        // Building the record must survive a missing row, leaving Table null; the refusal comes
        // from RefreshData returning false.
        var data = new RoleData(1, 424242, CampType.Zombie, false, false);
        Assert.Null(data.Table);
        Assert.False(data.RefreshData());
        Assert.True(w.Logged(LogLevel.Error, "没有这个角色id=424242"));
        Assert.True(w.Logged(LogLevel.Error, "Role data is invalid."));
    }

    [Fact]
    public void Frenzy_needs_all_seven_values_and_a_short_row_is_reported_once()
    {
        using var w = World();
        var roles = w.Tables.GetDataTable<DataTable_Role>()!;
        Assert.Null(CrazyMonsterPara.FromRow(roles.GetDataRow(Short)!));
        // The second call returns null as well but must add no second log line, which
        // Assert.Single checks.
        Assert.Null(CrazyMonsterPara.FromRow(roles.GetDataRow(Short)!));
        Assert.Single(w.Logs, l => l.Text.Contains("MonsterPara") && l.Text.Contains(Short.ToString()));
        var runner = CrazyMonsterPara.FromRow(roles.GetDataRow(20002)!)!;
        Assert.InRange(runner.para, 1.2f, 1.6f);
        Assert.InRange(runner.delayTime, 0.5f, 1.5f);
        Assert.Equal((0.5f, 1f, 1f), (runner.mass, runner.moveSpeed, runner.animSpeed));
    }
}
