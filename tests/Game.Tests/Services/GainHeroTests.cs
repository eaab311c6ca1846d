/*
 * Checks what PlayerDataModule.GainHero makes of a hero's table rows. Setup writes small Role,
 * Item and Weapon tables into a Services, then a new module gains hero 999 and the test reads the
 * hero data back. The WeaponId text names items, an item's ItemValue names its weapon row, and
 * that row gives the slot and the ammunition. The tables must be in place before GainHero runs.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.Services;

/// <summary>
/// What the hero team starts from: a gained hero's rolled hit points and the weapon slots filled from its Role
/// row. Items 7001 to 7003 hold a rifle (slot 1, 100 rounds, clip 30), a pistol (slot 2, 40, clip 10) and a
/// grenade (slot 3, clip 1).
/// </summary>
public class GainHeroTests
{
    /// <summary>
    /// Both hit point factors default to 1, which takes the randomness out of tests that don't look
    /// at the roll.
    /// </summary>
    static Services Setup(string weaponIds, string hp = "500", string hpMin = "1", string hpMax = "1")
    {
        var s = new Services(tables: new[] { "Rolename", "Language" });
        s.PutTable("Role", TableRows.Compile("Role",
            (999, TableRows.Cells("WeaponId", weaponIds, "Hp", hp, "HpMin", hpMin, "HpMax", hpMax))));
        s.PutTable("Item", TableRows.Compile("Item",
            (null, TableRows.Cells("Id", "7001", "ItemType", "1", "ItemValue", "801")),
            (null, TableRows.Cells("Id", "7002", "ItemType", "1", "ItemValue", "802")),
            (null, TableRows.Cells("Id", "7003", "ItemType", "1", "ItemValue", "803"))));
        s.PutTable("Weapon", TableRows.Compile("Weapon",
            (null, TableRows.Cells("Id", "801", "WeaponTypeB", "1", "TotalBullet", "100", "ClipBullet", "30")),
            (null, TableRows.Cells("Id", "802", "WeaponTypeB", "2", "TotalBullet", "40", "ClipBullet", "10")),
            (null, TableRows.Cells("Id", "803", "WeaponTypeB", "3", "TotalBullet", "5", "ClipBullet", "1"))));
        return s;
    }

    /// <summary>
    /// Writes a slot as item:clip/reserve, or "-" when empty, so three slots compare as short text.
    /// </summary>
    static string Slot(WeaponItemData? w) => w == null ? "-" : $"{w.ItemID}:{w.BulletCount}/{w.BulletCountAll}";

    /// <summary>
    /// The list holds item and round-count pairs. The count is capped at TotalBullet, then the clip
    /// is filled first: 50 gives 30/20, and 500 becomes 100 and gives 30/70. The grenade's reserve
    /// is -1. A second pair for the same slot replaces the first, so 40 pistol rounds give 10/30.
    /// The lowest filled slot becomes current whatever the list order, and no weapons leaves 0.
    /// </summary>
    [Theory]
    [InlineData("[7001]", "7001:30/70", "-", "-", 7001)]
    [InlineData("[7001,50]", "7001:30/20", "-", "-", 7001)]
    [InlineData("[7001,500]", "7001:30/70", "-", "-", 7001)]
    [InlineData("[7003,0]", "-", "-", "7003:1/-1", 7003)]
    [InlineData("[7002,25,7001,40]", "7001:30/10", "7002:10/15", "-", 7001)]
    [InlineData("[7002,25,7002,40]", "-", "7002:10/30", "-", 7002)]
    [InlineData("", "-", "-", "-", 0)]
    public void Weapons_go_to_the_slot_of_their_kind_with_clip_and_reserve(string weaponIds, string w1, string w2, string w3, int current)
    {
        using var s = Setup(weaponIds);
        var module = new PlayerDataModule();
        module.GainHero(999, false);

        var hero = module.GetHeroData(999)!;
        Assert.Equal((w1, w2, w3), (Slot(hero.Weapon1), Slot(hero.Weapon2), Slot(hero.Weapon3)));
        Assert.Equal(current, hero.CurWeaponItemID);
    }

    [Fact]
    public void Hit_points_are_the_row_roll_with_current_equal_to_maximum()
    {
        using var s = Setup("", hp: "300", hpMin: "0.9", hpMax: "1.1");
        var module = new PlayerDataModule();
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            module.GainHero(999, false);
            // Gaining the same hero again appends another entry, so the newest is read from the
            // end; a lookup by id couldn't tell the 40 apart.
            var hero = module.heros.Datas[^1];
            Assert.Equal(hero.MaxHp, hero.CurHp);
            seen.Add(hero.MaxHp);
        }
        // 0.9 and 1.0 of 300 in steps of 0.1; 1.1 itself is never rolled.
        Assert.Equal(new[] { 270, 300 }, seen.OrderBy(x => x));
        Assert.Equal(40, module.heros.Datas.Count);
    }

    [Fact]
    public void Equal_bounds_give_exactly_the_rows_hit_points()
    {
        using var s = Setup("[7001]");
        var module = new PlayerDataModule();
        module.GainHero(999, false);
        // With both factors at 1 the roll must return that bound, although an upper bound is
        // otherwise left out: 500 × 1 = 500.
        Assert.Equal(500, module.GetHeroHp(999));
    }
}
