/*
 * Checks how a weapon's rounds and wear are counted and when they reach the item the role carries.
 * The live counts sit on the weapon and the lasting ones in its item data, so the tests change one
 * side, call Reload, ChangeWeaponBefore or OnEndureChange, and compare both. Where a shipped
 * weapon will not do, Row builds a table row that WeaponWorld adds before the hero takes it.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.Weapons;

/// <summary>Rounds in the clip, the reserve, what goes back into the hero's item, and wear.</summary>
public class WeaponRoundsTests
{
    /// <summary>A Weapon row: id, kind, slot, family, clip, total rounds, endure list (JSON or empty).</summary>
    public static string Row(int id, int type = 1, int slot = 1, int family = 1, int clip = 12, int total = 120, string endure = "")
        => $"{id}\tGun_{id}\t{type}\t{slot}\t{family}\t{total}\t{total}\t{clip}\t0\t1.5\t0.1\t0.1\t0.2\t0.25\t12\t10\t1\t0.8\t1.2\t15\t1\t0\t\t\t0.8\t540\t\t\t1\t\t{endure}";

    /// <summary>
    /// Only the missing rounds move, and no more than the reserve holds. A clip of 30 with 10 lacks
    /// 20, but a reserve of 5 gives 15 and 0; a clip of 6 with 2 takes 4 from 10 and leaves 6. A
    /// clip size of -1 has no limit, so all 7 go in, and a reserve of -1 fills the clip and stays
    /// -1.
    /// </summary>
    [Theory]
    // The hero's own gun draws on the item: clip 30 holding 10, 5 in reserve.
    [InlineData(true, 30, 10, 5, 15, 0)]
    // Anyone else's weapon keeps its own reserve.
    [InlineData(false, 6, 2, 3, 5, 0)]
    [InlineData(false, 6, 2, 10, 6, 6)]
    [InlineData(false, -1, 0, 7, 7, 0)]
    [InlineData(false, 6, 2, -1, 6, -1)]
    public void A_reload_fills_the_clip_from_the_reserve(bool ownItem, int clip, int rounds, int reserve, int roundsAfter, int reserveAfter)
    {
        using var w = new WeaponWorld(Row(190001, clip: 30));
        var (hero, weapon) = w.Hero(190001, clip: rounds, reserve: reserve);
        var item = weapon.GetWeaponData()!;
        if (!ownItem)
        {
            // Clearing m_UseGun makes Reload treat the weapon as someone else's. The counts are
            // then written straight onto the weapon, replacing those taken from the item.
            hero.RoleData!.m_UseGun = false;
            (weapon.m_ClipBulletCnt, weapon.m_CurBulletCnt, weapon.m_MaxBulletCnt) = (clip, rounds, reserve);
        }
        Assert.Equal((30, rounds, reserve), ownItem ? (weapon.m_ClipBulletCnt, weapon.m_CurBulletCnt, weapon.m_MaxBulletCnt) : (30, rounds, reserve));
        weapon.Reload();
        Assert.Equal((roundsAfter, reserveAfter), (weapon.m_CurBulletCnt, weapon.m_MaxBulletCnt));
        if (ownItem) Assert.Equal((roundsAfter, reserveAfter), (item.BulletCount, item.BulletCountAll));
    }

    [Fact]
    public void A_damaged_clip_count_starts_empty_and_rounds_never_go_below_zero()
    {
        using var w = new WeaponWorld();
        var (_, weapon) = w.Hero(clip: -5, reserve: 20);
        Assert.Equal(0, weapon.m_CurBulletCnt);
        Assert.True(weapon.NoBullet());
        weapon.m_CurBulletCnt = 1;
        weapon.AddBullet(-3);
        Assert.Equal(0, weapon.m_CurBulletCnt);
        // A count of -1 means unlimited, so AddBullet must leave it alone and not clamp it to 0 as
        // it does with 1 - 3.
        weapon.m_CurBulletCnt = -1;
        weapon.AddBullet(-3);
        Assert.Equal(-1, weapon.m_CurBulletCnt);
    }

    [Fact]
    public void A_teammates_gun_never_empties_and_leaves_its_item_alone()
    {
        using var w = new WeaponWorld();
        var (hero, weapon) = w.Hero(typeId: 10001, clip: 3, reserve: 9);
        Assert.False(hero.IsDefaultHero);
        // The live count is emptied to show two things: NoBullet still says no for a teammate, and
        // ChangeWeaponBefore does not write that 0 over the item's 3 and 9.
        weapon.m_CurBulletCnt = 0;
        Assert.False(weapon.NoBullet());
        weapon.ChangeWeaponBefore();
        Assert.Equal((3, 9), (weapon.GetWeaponData()!.BulletCount, weapon.GetWeaponData()!.BulletCountAll));
    }

    [Fact]
    public void A_forced_fire_makes_rounds_unlimited_without_touching_the_saved_clip_and_ends_once()
    {
        using var w = new WeaponWorld();
        var (_, weapon) = w.Hero();
        int ended = 0;
        weapon.ForceAimFire(() => ended++);
        Assert.Equal((-1, -1, -1), (weapon.m_ClipBulletCnt, weapon.m_CurBulletCnt, weapon.m_MaxBulletCnt));
        // The second call shows that the callback is dropped after its first run.
        weapon.StopFire();
        weapon.StopFire();
        Assert.Equal(1, ended);
        Assert.False(weapon.m_FireOn);
        // Putting the weapon away must not save the -1 counts: the item keeps the 12 rounds it
        // came with.
        weapon.ChangeWeaponBefore();
        Assert.Equal(12, weapon.GetWeaponData()!.BulletCount);
    }

    [Theory]
    // 10 / 40 = 0.25 a wearing hit: the fourth breaks it.
    [InlineData("[40]", 4)]
    // 0.2 in single precision leaves a tiny rest after five: the sixth breaks it.
    [InlineData("[50]", 6)]
    // A missing or non-positive first value wears 0.1 a hit, and says so.
    [InlineData("[0]", 10)]
    [InlineData("", 10)]
    public void A_melee_weapon_breaks_after_its_wearing_hits(string endure, int breakingHit)
    {
        using var w = new WeaponWorld(Row(190002, type: 2, slot: 3, family: 16, clip: -1, total: 0, endure: endure));
        var (hero, weapon) = w.Hero(190002, clip: -1, reserve: 1);
        var item = weapon.GetWeaponData()!;
        int hits = 0;
        // The weapon leaves the hero's hand when it breaks, which ends the loop. The cap of 20
        // stops the test from hanging if it never does.
        while (hero.m_Weapon.CurWeapon != null && hits < 20)
        {
            hits++;
            // One wearing use clears this flag, so it is set again before each hit.
            weapon.m_CheckEndure = true;
            weapon.OnEndureChange();
        }
        Assert.Equal(breakingHit, hits);
        Assert.True(item.Endure <= 0);
        Assert.Null(hero.m_Weapon.CurWeapon);
        Assert.False(hero.RoleData!.m_UseGun);
        // A usable first value must log nothing, while the two rows that fall back to 0.1 must log
        // the message.
        Assert.Equal(endure is "[40]" or "[50]", !w.S.LogLines.Exists(l => l.Text == "weapon id = 190002, no endure"));
    }

    [Fact]
    public void One_shot_wears_the_weapon_once_however_many_it_hits()
    {
        using var w = new WeaponWorld(Row(190002, type: 2, slot: 3, family: 16, clip: -1, total: 0, endure: "[40]"));
        var (hero, weapon) = w.Hero(190002, clip: -1, reserve: 1);
        // The flag is set once for three hits on different roles. Only the first may wear the
        // weapon, by 10 / 40, so 1 drops to 0.75 and not to 0.25.
        weapon.m_CheckEndure = true;
        for (int i = 0; i < 3; i++)
        {
            var hit = RoleOnHittedEventArgs.CreateWithSkillInfo(hero.Id, 100 + i, 10, 190002, 16);
            Game.Event.FireNow(this, hit);
        }
        Assert.Equal(0.75f, weapon.GetWeaponData()!.Endure);
    }

    [Fact]
    public void A_row_of_no_known_kind_carries_no_state_machine()
    {
        using var w = new WeaponWorld(Row(190003, type: 9));
        var (_, weapon) = w.Hero(190003);
        Assert.Null(weapon.m_StateMachine);
        Assert.Contains(w.S.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("190003"));
        // Passes if the update gets through without a state machine and does not throw.
        weapon.LogicUpdate(Role.LogicStep);
    }
}
