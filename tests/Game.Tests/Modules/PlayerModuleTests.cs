/*
 * Exercises PlayerDataModule: the heroes with their weapons and abilities, the worn equipment, the
 * per-group steps and the save text. Make builds a ModuleWorld from the shared item tables plus
 * the roles and equipment declared here, then registers the module, which already holds hero 999
 * afterwards. Tests act through the module's methods and look at its heros data, while the world
 * records notices, confirms, HUD commands and log lines. Equipment events are counted after a host
 * step, whereas HUD commands are checked without one.
 */
using System.Text.Json;
using Ashveil.Engine;
using static Ashveil.Tests.Modules.TestRows;

namespace Ashveil.Tests.Modules;

public class PlayerModuleTests
{
    const int Gunner = 990001, DoubleArmed = 990002, ShortAbility = 990003, FullAbility = 990004;

    /// <summary>
    /// Gives one row of the Role table as text; a case overrides just the columns it is about.
    /// Empty weapon and ability columns mean that the role has none.
    /// </summary>
    static string Role(int id, string weaponIds = "", string ability = "", int nameId = 100999, string hp = "200", string hpMin = "1", string hpMax = "1")
        => ModuleWorld.Row("Role", ("Id", id.ToString()), ("NameID", nameId.ToString()), ("Camp", "2"), ("Hp", hp), ("HpMin", hpMin), ("HpMax", hpMax),
            ("WeaponId", weaponIds), ("Ability", ability));

    /// <summary>
    /// WeaponId holds either a lone item id or pairs of item id and rounds. Ability holds pairs of
    /// lowest and highest value, so [1,5,10,10,3,4,7,7] reads as 1 to 5, 10, 3 to 4 and 7.
    /// </summary>
    static readonly string[] Roles =
    {
        Role(Gunner, "[910005]"),
        Role(DoubleArmed, "[910005,500,910006,0]"),
        Role(ShortAbility, ability: "[1,1,2,2]"),
        Role(FullAbility, ability: "[1,5,10,10,3,4,7,7]"),
        Role(990005, hp: "100", hpMin: "0.8", hpMax: "1.2"),
    };

    /// <summary>
    /// This piece has the same Pos as the shipped 703001, which lets a test put it on in that one's
    /// place.
    /// </summary>
    static readonly string[] Equips =
    {
        ModuleWorld.Row("Equip", ("Id", "703101"), ("Pos", "1"), ("EndureMax", "[100]"), ("EndureExpend", "[1,2]"), ("Atk", "3"), ("Defense", "1"), ("HP", "5"), ("Buff", "40001")),
    };

    /// <summary>
    /// The caller owns the returned world and must dispose it, hence the "using var _ = w" at the
    /// top of the tests. The tables have to be in the world before the module is registered, since
    /// the default hero is built from them.
    /// </summary>
    static (ModuleWorld, PlayerDataModule) Make(params (string, string[])[] more)
    {
        var w = new ModuleWorld(ItemTables.Concat(new[] { ("Role", Roles), ("Equip", Equips) }).Concat(more).ToArray());
        return (w, w.Register<PlayerDataModule>());
    }

    [Fact]
    public void Default_IsTheMainHeroAlone_InControl()
    {
        var (w, p) = Make();
        using var _ = w;
        var hero = Assert.Single(p.heros.Datas);
        Assert.Equal(999, hero.Id);
        Assert.Equal(999, p.heros.CtrlHero);
        Assert.Equal(500, hero.MaxHp);
        Assert.Equal(500, hero.CurHp);
        Assert.Equal(100999, hero.NameID);
        Assert.Equal(100f, p.heros.MaxDistance);
        // The main hero starts with the pistol: a full clip of 12 and the rest of its 120 rounds in reserve.
        var pistol = hero.GetCanuseWeapon();
        Assert.NotNull(pistol);
        Assert.Equal((101001, 12, 108), (pistol!.ItemID, pistol.BulletCount, pistol.BulletCountAll));
        Assert.Empty(w.Confirms);
        // The main hero does not count as usable here, while a gained teammate does, as the weapon
        // test shows for Gunner.
        Assert.False(p.HeroCanUse(999));
    }

    [Fact]
    public void Weapons_FillTheirSlots_WithCappedRounds()
    {
        var (w, p) = Make();
        using var _ = w;
        p.GainHero(Gunner, false);
        p.GainHero(DoubleArmed, false);

        var gunner = p.GetHeroData(Gunner)!;
        Assert.Equal(Gun, gunner.CurWeaponItemID);
        Assert.Equal((30, 90), (gunner.Weapon1!.BulletCount, gunner.Weapon1.BulletCountAll)); // a single value: the full TotalBullet
        Assert.Same(gunner.Weapon1, p.GetWeaponData(Gunner));

        var both = p.GetHeroData(DoubleArmed)!;
        Assert.Equal((30, 90), (both.Weapon1!.BulletCount, both.Weapon1.BulletCountAll));      // 500 capped at 120
        // The blade is listed with 0 rounds and has a clip of 1. The clip is filled all the same,
        // and taking it from 0 leaves -1 in reserve.
        Assert.Equal((1, -1), (both.Weapon3!.BulletCount, both.Weapon3.BulletCountAll));
        Assert.Null(both.Weapon2);
        Assert.Equal(Gun, both.CurWeaponItemID);
        // The blade's row has Type 2 and WeaponTypeB 3, so WeaponType, like the slot, comes from
        // WeaponTypeB.
        Assert.Equal(3, both.Weapon3.WeaponType);
        Assert.True(p.HeroCanUse(Gunner));
    }

    /// <summary>
    /// The pairs 1,1 and 2,2 give 1 and 2, and the two missing pairs give 0. The main hero gets
    /// four zeros, so the list has four entries in either case.
    /// </summary>
    [Theory]
    [InlineData(ShortAbility, new[] { 1, 2, 0, 0 })]
    [InlineData(999, new[] { 0, 0, 0, 0 })]
    public void Abilities_MissingPairsGiveZero(int id, int[] expected)
    {
        var (w, p) = Make();
        using var _ = w;
        p.GainHero(id, false);
        Assert.Equal(expected, p.heros.Datas[^1].Ability);
    }

    [Fact]
    public void Abilities_AreDrawnInclusive_AndHitPointsInTenthSteps()
    {
        var (w, p) = Make();
        using var _ = w;
        // The fixed seed makes the draws repeatable, so the sets collected below do not vary from
        // run to run.
        Ashveil.Engine.Core.Random.InitState(3);
        var seen = new HashSet<int>();
        var hps = new HashSet<int>();
        // With 200 draws, missing one of five equally likely values is practically impossible: 0.8
        // to the power of 200 is below 1e-19.
        for (int i = 0; i < 200; i++)
        {
            p.GainHero(FullAbility, false);
            var a = p.heros.Datas[^1].Ability;
            Assert.InRange(a[0], 1, 5);
            Assert.Equal(10, a[1]);
            Assert.InRange(a[2], 3, 4);
            Assert.Equal(7, a[3]);
            seen.Add(a[0]);
            // This role has Hp 100 and factors from 0.8 to 1.2, so steps of a tenth give 80, 90,
            // 100 and 110.
            p.GainHero(990005, false);
            hps.Add(p.heros.Datas[^1].MaxHp);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, seen.OrderBy(x => x));
        Assert.Equal(new[] { 80, 90, 100, 110 }, hps.OrderBy(x => x)); // HpMax itself is never rolled
    }

    [Fact]
    public void RandomNames_ComeFromEveryRolenameRow()
    {
        var (w, p) = Make();
        using var _ = w;
        Ashveil.Engine.Core.Random.InitState(11);
        var names = new HashSet<int>();
        for (int i = 0; i < 300; i++) { p.GainHero(10021, false); names.Add(p.heros.Datas[^1].NameID); }
        // Both the first and the last of the eight names must turn up, which would catch a draw
        // that leaves out either end of the table.
        Assert.Equal(Enumerable.Range(300001, 8), names.OrderBy(x => x));
    }

    [Fact]
    public void RandomName_WithASingleRolenameRow_TakesThatRow()
    {
        // The row's id is 5, so a name looked up by a number counted from 1 would miss it.
        var (w, p) = Make(("Rolename!", new[] { "5\tLena\t300005" }));
        using var _ = w;
        p.GainHero(10021, false);
        Assert.Equal(300005, p.heros.Datas[^1].NameID);
    }

    /// <summary>
    /// A running fight gets a passing notice. A fight that is not running, or no fight at all
    /// (null), gets a confirm box instead.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    [InlineData(null, 0, 1)]
    public void GainRole_AnnouncesAndTellsTheHud(bool? run, int notices, int confirms)
    {
        var (w, p) = Make();
        using var _ = w;
        w.FightIsRun = run;
        // Registration may have sent commands of its own; dropping them leaves just those of
        // GainRole for the last check.
        w.HudCommands.Clear();
        p.GainRole(10021);
        Assert.Equal(2, p.heros.Datas.Count);
        Assert.Equal(notices, w.Notices.Count);
        if (notices > 0) Assert.Equal(p.heros.Datas[1].Name + " joined the team!", w.Notices[0]);
        Assert.Equal(confirms, w.Confirms.Count);
        if (confirms > 0) Assert.Equal((p.heros.Datas[1].Name + " joined your team.", 1), w.Confirms[0]);
        // The HUD is told in the same way whichever message was shown, and the order of the two
        // commands is part of the check.
        Assert.Equal(new[] { 36, 26 }, w.HudCommands);
    }

    [Fact]
    public void GainHero_SendsItsHudCommandsAtOnce_ThroughTheEventComponent()
    {
        var (w, p) = Make();
        using var _ = w;
        // From here on the commands travel as events through the game's event component, so the
        // test subscribes there instead of reading HudCommands.
        w.UseGameServices();
        var seen = new List<(object? Sender, MainFightFormType Type)>();
        w.Events.Subscribe(MainFightFormEventArgs.EventId, (sender, e) => seen.Add((sender, ((MainFightFormEventArgs)e).Type)));

        p.GainHero(Gunner, false);
        // No host step lies between the gain and this check, so an event that waited for the next
        // frame would fail it. The sender must be the module itself.
        Assert.Equal(new[] { ((object?)p, MainFightFormType.GetTeamMate), (p, MainFightFormType.ChangeTeamMate) }, seen);
        p.SetHeroHP(Gunner, 0);
        Assert.Equal((p, MainFightFormType.ChangeTeamMate), seen[^1]);
    }

    [Fact]
    public void GainRole_OfAnUnknownRole_AddsNothing()
    {
        var (w, p) = Make();
        using var _ = w;
        w.HudCommands.Clear();
        p.GainRole(5);
        Assert.Single(p.heros.Datas);
        // An id without a Role row ends in a log line, with the hero list and the HUD left
        // untouched.
        Assert.True(w.Logged(LogLevel.Error, "no such id = 5, in DataTable_Role"));
        Assert.Empty(w.HudCommands);
    }

    [Fact]
    public void SetHeroHP_Zero_RemovesATeammateButKeepsTheControlledHero()
    {
        var (w, p) = Make();
        using var _ = w;
        p.GainHero(Gunner, false);
        w.HudCommands.Clear();

        p.SetHeroHP(999, 0);
        Assert.Equal(0, p.GetHeroHp(999));
        Assert.Equal(new[] { 999, Gunner }, p.GetHasHeroIDs());
        // The count leaves out the main hero: two heroes are listed and one is a teammate.
        Assert.Equal(1, p.GetTeammateCount());

        p.SetHeroHP(Gunner, 0);
        Assert.Equal(new[] { 999 }, p.GetHasHeroIDs());
        // Each of the two changes sends one command, whether the hero stays in the list or leaves
        // it.
        Assert.Equal(new[] { 26, 26 }, w.HudCommands);
        // A hero who is no longer listed also reads as 0 hit points, so this value alone does not
        // tell a fallen hero from an absent one.
        Assert.Equal(0, p.GetHeroHp(Gunner));
    }

    [Fact]
    public void Survivors_AreEveryoneButTheMainHero()
    {
        var (w, p) = Make();
        using var _ = w;
        // Gaining the same role twice gives two entries with one id, so an id does not single out
        // a survivor.
        p.GainHero(Gunner, false);
        p.GainHero(Gunner, false);
        Assert.Equal(2, p.GetAllSurvivorData().Count);
        p.ClearSurvivorData();
        Assert.Equal(new[] { 999 }, p.GetHasHeroIDs());
    }

    [Fact]
    public void Equipment_OnePiecePerSlot_WithSumsAndEvents()
    {
        var (w, p) = Make();
        using var _ = w;
        var changes = w.Collect<EquipsChangeEvent>(e => EquipsChangeEvent.Create(e.EventState));
        p.GainEquip(703001);
        p.GainEquip(703003);
        p.GainEquip(703101); // the same slot as 703001
        w.Host.Step();

        // The new helmet takes the list position of the one it replaces, so 703101 comes before
        // 703003.
        Assert.Equal(new[] { 703101, 703003 }, p.heros.EquipDatas.Select(e => e.EquipID));
        Assert.Equal(3, changes.Count);
        Assert.All(changes, c => Assert.Equal(EquipsEvnetState.EquipsChange, c.EventState));
        // 703101 adds 3 and 703003 adds 5. The replaced 703001 must no longer count towards the
        // sums.
        Assert.Equal(3 + 5, p.GetEquipAtk());
        Assert.Equal(1 + 1, p.GetEquipDefense());
        Assert.Equal(5, p.GetEquipHp());
        Assert.Equal(new[] { 40001 }, p.GetEquipBuff());

        // An id that is not worn changes nothing and raises no event, so the count goes from 3 to
        // 4 for the two calls.
        p.DelEquip(424242);
        p.DelEquip(703003);
        w.Host.Step();
        Assert.Equal(4, changes.Count);
        Assert.Equal(703101, Assert.Single(p.heros.EquipDatas).EquipID);
    }

    /// <summary>
    /// The limit is 0.3 of the second argument, here 30. A hit of 30 still counts as light and
    /// costs 1 of 100, while 31 is heavy and costs 2.
    /// </summary>
    [Theory]
    [InlineData(30f, 99f)]  // a light hit: 100 × 0.3 is at least the damage
    [InlineData(31f, 98f)]
    public void Wear_ByHitWeight(float damage, float endure)
    {
        var (w, p) = Make();
        using var _ = w;
        p.GainEquip(703001);
        p.ExpendEquipEndure(damage, 100f);
        Assert.Equal(endure, p.heros.EquipDatas[0].Endure);
    }

    [Fact]
    public void Wear_WarnsOncePerThreshold_AndABrokenPieceComesOff()
    {
        var (w, p) = Make();
        using var _ = w;
        p.GainEquip(703001);
        var piece = p.heros.EquipDatas[0];
        // Delivers the event of the gain before collecting starts, or it would be counted among
        // the warnings.
        w.Host.Step();
        var warnings = w.Collect<EquipsChangeEvent>(e => EquipsChangeEvent.Create(e.EventState));

        piece.Endure = 45f;
        piece.CheckWarning();
        Assert.Equal(0, piece.Warning);
        // The drop passes two thresholds at once, yet Warning goes from 0 straight to 2 and one
        // event is raised. At 10 the level is unchanged, so nothing more is sent.
        piece.Endure = 19f;          // from 45 % straight below 20 %
        piece.CheckWarning();
        piece.Endure = 10f;
        piece.CheckWarning();
        w.Host.Step();
        Assert.Equal(2, piece.Warning);
        Assert.Single(warnings);

        // A hit of 50 against 100 is heavy and costs 2, which takes the piece to exactly 0; that
        // already counts as broken.
        piece.Endure = 2f;
        p.ExpendEquipEndure(50f, 100f);
        Assert.Empty(p.heros.EquipDatas);
        Assert.Equal(new[] { "Helmet is broken." }, w.Notices);
    }

    [Fact]
    public void GroupSteps_DefaultToOne_AndAreAddedOnFirstSet()
    {
        var (w, p) = Make();
        using var _ = w;
        Assert.Equal(1, p.GetDropConN(7));
        // The first call adds the entry for group 7 and the second overwrites it, so the list
        // keeps one entry. Asking for an unset group gives 1.
        p.SetDropConN(7, 3);
        p.SetDropConN(7, 4);
        p.SetDiff(2, 5);
        Assert.Equal(4, p.GetDropConN(7));
        Assert.Equal(5, p.GetDiff(2));
        Assert.Equal(1, p.GetDiff(3));
        Assert.Single(p.heros.DropCons);
        // DropConData compares by value, and its hash is the group times 1000 plus the step: 7004
        // here.
        Assert.Equal(new DropConData(7, 4), p.heros.DropCons[0]);
        Assert.Equal(7 * 1000 + 4, p.heros.DropCons[0].GetHashCode());
    }

    [Fact]
    public void SaveText_RoundTrips_WithEmptySlotsAsItemZero()
    {
        var (w, p) = Make();
        using var _ = w;
        p.GainHero(Gunner, false);
        p.GainEquip(703002);
        p.SetDropConN(4, 2);
        p.heros.Datas[0].Buffs.Add(40007);
        p.heros.DieCount = 3;
        string json = p.GetDataJson();

        // The names are compared as sequences, so the order of the fields in the save text is
        // fixed as well as their spelling.
        using (var doc = JsonDocument.Parse(json))
        {
            Assert.Equal(new[] { "CtrlHero", "DieCount", "TeammateCount", "WeaponCount", "BlockCount", "BandageCount", "CastCount", "MaxDistance", "Datas", "EquipDatas", "DropCons", "DiffDatas" },
                doc.RootElement.EnumerateObject().Select(x => x.Name));
            var hero = doc.RootElement.GetProperty("Datas")[1];
            Assert.Equal(new[] { "Id", "MaxHp", "CurHp", "CurWeaponItemID", "NameID", "Buffs", "Ability", "Weapon1", "Weapon2", "Weapon3" },
                hero.EnumerateObject().Select(x => x.Name));
            Assert.Equal(new[] { "ItemID", "Count", "State", "BulletCount", "BulletCountAll", "Endure" },
                hero.GetProperty("Weapon1").EnumerateObject().Select(x => x.Name));
            Assert.Equal(0, hero.GetProperty("Weapon2").GetProperty("ItemID").GetInt32());
        }
        Assert.Null(p.heros.Datas[1].Weapon2); // the placeholder does not stay in memory

        var back = new PlayerDataModule();
        back.SetDataJson(json);
        // Writing the loaded data again must give the same text, which covers the fields not
        // checked one by one below.
        Assert.Equal(json, back.GetDataJson());
        var gunner = back.GetHeroData(Gunner)!;
        // A slot saved with ItemID 0 comes back as null, so code that tests a slot for null works
        // the same after a load.
        Assert.Null(gunner.Weapon2);
        Assert.Null(gunner.Weapon3);
        Assert.Equal(90, gunner.Weapon1!.BulletCountAll);
        Assert.Equal(new[] { 40007 }, back.heros.Datas[0].Buffs);
        Assert.Equal(2, back.GetDropConN(4));
        Assert.Equal(3, back.heros.DieCount);
    }

    [Fact]
    public void SaveText_WithAShortAbilityAndMissingLists_Loads()
    {
        var (w, p) = Make();
        using var _ = w;
        // The text has one ability value, a null equipment list and no group lists. Loading fills
        // the abilities up to four and puts empty lists in place of what is missing.
        p.SetDataJson("{\"CtrlHero\":999,\"Datas\":[{\"Id\":999,\"CurHp\":5,\"Ability\":[3]}],\"EquipDatas\":null}");
        var hero = p.GetHeroData(999)!;
        Assert.Equal(new[] { 3, 0, 0, 0 }, hero.Ability);
        Assert.Empty(p.heros.EquipDatas);
        Assert.Equal(1, p.GetDiff(1));
        // Adding to the list proves that it can be used after the load; a list left null would
        // throw here.
        p.GainEquip(703001);
    }
}
