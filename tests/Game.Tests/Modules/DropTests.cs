/*
 * Checks how drop rows become pickups, where pickups land, and how rewards are split between bag
 * and ground. Each world-based test calls Make for a fresh ModuleWorld holding the item tables
 * plus the Drop rows below, runs a Tools method, then reads what the world recorded: pickups,
 * toasts, tips and logs. Rolls draw on one static random generator, so tests seed it just before
 * rolling. Describe turns the records into short text that a theory can state as its expected
 * value.
 */
using System.Numerics;
using Ashveil.Engine;
using static Ashveil.Tests.Modules.TestRows;

namespace Ashveil.Tests.Modules;

public class DropTests
{
    /// <summary>
    /// Answers with one fixed point, so the placement test can compare the pickup's position
    /// exactly.
    /// </summary>
    sealed class SpawnPoint : IItemSpawnPoint
    {
        public Vector3 RandomPosition => new(5, 0, 5);
    }

    /// <summary>
    /// Builds one Drop row; the group columns count from 1, so groups[0] fills GroupDrop1. Groups
    /// not passed get no cell at all, while an empty string passed in gives an empty cell, as the
    /// second group of row 907 does.
    /// </summary>
    static string Drop(int id, string single, params string[] groups)
    {
        var cells = new List<(string, string)> { ("Id", id.ToString()), ("SingleDrop", single) };
        for (int i = 0; i < groups.Length; i++) cells.Add(("GroupDrop" + (i + 1), groups[i]));
        return ModuleWorld.Row("Drop", cells.ToArray());
    }

    /// <summary>
    /// Entries read {item,min,max,value}. In the single column the value is a chance, with 10000 as
    /// certain; in a group it is a weight against the other entries of that group. Row 903
    /// therefore gives nothing three times in four, since item 0 has weight 3 and 401003 weight 1.
    /// </summary>
    static readonly string[] Drops =
    {
        Drop(901, "{501001,1,3,10000}"),
        Drop(902, "{910001,25,25,10000}"),
        Drop(903, "", "{0,0,0,3}{401003,2,2,1}"),
        Drop(904, "{910005,2,2,10000}"),
        Drop(905, "{910006,2,2,10000}"),
        Drop(906, "{703001,1,1,10000}"),
        Drop(907, "{910001,1,1,0}", "{910001,1,1,0}{910008,1,1,0}", "", "{910008,4,4,5}"),
        Drop(908, "{910007,3,3,10000}"),
        Drop(909, "{910001,1,1,10000}{910008,2,2,10000}", "{910002,1,1,1}", "{910004,3,3,1}"),
    };

    /// <summary>
    /// The tables must go in with the constructor, before the inventory module is registered. The
    /// caller owns the world and has to dispose it; tests do so through a second variable because a
    /// deconstructed tuple cannot itself be declared with using.
    /// </summary>
    static (ModuleWorld, InventoryDataModule) Make()
    {
        var w = new ModuleWorld(ItemTables.Concat(new[] { ("Drop", Drops) }).ToArray());
        return (w, w.Register<InventoryDataModule>());
    }

    /// <summary>
    /// A weapon prints as W with its two bullet counts, equipment as E with equip id and endurance,
    /// anything else as id x count. Records keep their order, so a comparison also checks the order
    /// of the drops.
    /// </summary>
    static string Describe(IEnumerable<ItemData> records) => string.Join(" ", records.Select(r => r switch
    {
        WeaponItemData wd => $"W{r.ItemID}:{wd.BulletCount}/{wd.BulletCountAll}",
        EquipItemData e => $"E{r.ItemID}:{e.Equip!.EquipID}/{e.Equip.Endure}",
        _ => $"{r.ItemID}x{r.Count}",
    }));

    [Theory]
    [InlineData(902, "910001x10 910001x10 910001x5")]                 // cut into MaxStack stacks
    [InlineData(904, "W910005:30/30 W910005:30/30")]                  // a weapon per stack of MaxStack 1
    [InlineData(905, "W910006:1/-1")]                                 // slot 3: no starting rounds
    [InlineData(906, "E703001:703001/100")]
    [InlineData(908, "910007x1 910007x1 910007x1")]                   // MaxStack 0 counts as 1
    [InlineData(909, "910001x1 910008x2 910002x1 910004x3")]          // singles in order, then one per group
    public void Roll_MakesOnePickupPerRecord(int dropId, string expected)
    {
        var (w, _) = Make();
        using var __ = w;
        // The expected texts do not hinge on this seed: each row used here has min equal to max,
        // and its entries are either certain or alone in their group.
        Ashveil.Engine.Core.Random.InitState(17);
        var records = Tools.CreatePickableByDropTable(new Vector3(1, 0, 2), dropId, false);
        Assert.Equal(expected, Describe(records!));
        Assert.Equal(records!.Count, w.Pickups.Count);
        for (int i = 0; i < records.Count; i++)
        {
            // The pickup must carry the very record that was returned, not an equal copy, so a
            // change to one shows in the other.
            Assert.Same(records[i], w.Pickups[i].Data);
            Assert.Equal("Pickup_" + records[i].ItemID, w.Pickups[i].TemplateName);
            Assert.Equal(new Vector3(1, 0, 2), w.Pickups[i].Position);
            Assert.False(w.Pickups[i].Jump);
        }
    }

    [Fact]
    public void SingleEntry_AtFullChance_AlwaysDropsWithinItsCounts()
    {
        var (w, _) = Make();
        using var __ = w;
        Ashveil.Engine.Core.Random.InitState(2);
        var counts = new HashSet<int>();
        // Assert.Single also proves that one roll gives one record. Over 200 rolls the set must
        // hold 1, 2 and 3, which shows that both min and max can be drawn and nothing outside
        // them.
        for (int i = 0; i < 200; i++) counts.Add(Assert.Single(Tools.CreatePickableByDropTable(Vector3.Zero, 901, false)!).Count);
        Assert.Equal(new[] { 1, 2, 3 }, counts.OrderBy(c => c));
    }

    [Fact]
    public void Group_PicksByWeight_AndItemZeroDropsNothing()
    {
        var (w, _) = Make();
        using var __ = w;
        Ashveil.Engine.Core.Random.InitState(9);
        int hits = 0;
        for (int i = 0; i < 800; i++)
        {
            var records = Tools.CreatePickableByDropTable(Vector3.Zero, 903, false)!;
            // Drawing item 0 gives an empty list, not null; null is what a missing row returns.
            if (records.Count == 0) continue;
            hits++;
            Assert.Equal("401003x2", Describe(records));
        }
        // The expected number is 800 / 4 = 200, with a standard deviation of about 12, so the
        // bounds of 60 either way are wide enough for another seed yet still catch a wrong
        // weighting.
        Assert.InRange(hits, 140, 260); // one time in four
    }

    [Fact]
    public void SameSeed_SameRoll()
    {
        var (w, _) = Make();
        using var __ = w;
        // Seeds inside the local function, so both calls start from the same state. The separator
        // keeps empty rolls visible: a hit in third place differs from one in fourth.
        string Roll() { Ashveil.Engine.Core.Random.InitState(42); return string.Join("|", Enumerable.Range(0, 20).Select(_ => Describe(Tools.CreatePickableByDropTable(Vector3.Zero, 903, false)!))); }
        Assert.Equal(Roll(), Roll());
    }

    [Fact]
    public void GroupWithoutWeight_IsSkipped_AndZeroChanceDropsOnlyOnZero()
    {
        var (w, _) = Make();
        using var __ = w;
        Ashveil.Engine.Core.Random.InitState(4);
        var records = Tools.CreatePickableByDropTable(Vector3.Zero, 907, false)!;
        // Looks only for the third group's item, because the single entry of chance 0 may still
        // drop on a draw of zero. It also shows that a weightless first group and an empty second
        // one do not stop the later group.
        Assert.Contains("910008x4", Describe(records));
        Assert.True(w.Logged(LogLevel.Warning, "Drop 907 group 1 has no positive weight"));
    }

    [Fact]
    public void MissingRow_IsLogged_AndMakesNothing()
    {
        var (w, _) = Make();
        using var __ = w;
        Assert.Null(Tools.CreatePickableByDropTable(Vector3.Zero, 424242, true));
        Assert.True(w.Logged(LogLevel.Error, "Drop 表没有 id 424242"));
        Assert.Empty(w.Pickups);
    }

    [Fact]
    public void Placement_JumpsToAFreeSpot_OrLiesAtTheSpawnPoint()
    {
        var (w, _) = Make();
        using var __ = w;
        var origin = new Vector3(1, 0, 1);
        Tools.CreatePickable(origin, new ItemData(Stuff10, 1), true);
        Tools.CreatePickable(origin, new ItemData(Stuff10, 1), false, null, new SpawnPoint());
        Assert.Equal(origin, w.Pickups[0].Position);
        Assert.True(w.Pickups[0].Jump);
        // A jumping pickup starts at the origin and lands 2 units away, so its start is in
        // Position and its landing spot in To.
        Assert.Equal(2f, Vector3.Distance(origin, w.Pickups[0].To), 3);
        Assert.Equal(new Vector3(5, 0, 5), w.Pickups[1].Position);
        Assert.False(w.Pickups[1].Jump);
    }

    [Fact]
    public void FindArriveablePlace_WalledIn_ReturnsTheOrigin()
    {
        var (w, _) = Make();
        using var __ = w;
        int layer = LayerMask.NameToLayer("Obtacles");
        // Four walls, each 4 long and 0.2 thick, stand 1 unit out and overlap at the corners.
        // Their inner faces lie at 0.9, and the farthest inner corner at about 1.27, so every 2 m
        // ray is stopped.
        foreach (var (x, z, sx, sz) in new[] { (0f, 1f, 4f, 0.2f), (0f, -1f, 4f, 0.2f), (1f, 0f, 0.2f, 4f), (-1f, 0f, 0.2f, 4f) })
        {
            var wall = new GameObject("wall") { layer = layer };
            wall.transform.position = new Vector3(x, 0.5f, z);
            wall.AddComponent<BoxCollider>().size = new Vector3(sx, 2f, sz);
        }
        w.Host.Step();
        var origin = Vector3.Zero;
        Assert.Equal(origin, Tools.FindArriveablePlace(origin, LayerMask.GetMask("Obtacles")));
        // Same place, but with a mask that leaves the walls out: a spot 2 units off is found, so
        // the origin above came from the walls and not from a failed search.
        Assert.Equal(2f, Tools.FindArriveablePlace(origin, LayerMask.GetMask("Ground")).Length(), 3);
    }

    /// <summary>
    /// The spot is drawn from exactly the headings whose 2 m ray meets nothing, however few things stand near:
    /// walls in reach, out of reach by a hair, turned, under and over the rays' height, more than a handful, one
    /// the fall lies inside. Boxes: "x,y,z,sx,sy,sz,yaw" each, on the obstacles' layer.
    /// </summary>
    [Theory]
    [InlineData("", false)]                                                    // out in the open
    [InlineData("0,1,1.2,4,2,0.2,0", true)]                                    // a wall ahead
    [InlineData("0,1,1.92,4,2,0.2,0", false)]                                  // a wall just past the rays' reach
    [InlineData("1.1,1,0.4,3,2,0.2,45", true)]                                 // a turned wall
    [InlineData("1.6,1,0,0.2,2,0.2,0", true)]                                  // a thin post
    [InlineData("0,0.055,1,4,0.11,1,0", true)]                                 // a kerb just over the rays
    [InlineData("0,0.045,1,4,0.09,1,0", false)]                                // a kerb just under them
    [InlineData("0.3,1,-0.2,1,2,1,0", false)]                                  // the fall lies inside a box
    [InlineData("1.5,1,0,0.2,2,0.2,0;-1.5,1,0,0.2,2,0.2,0;0,1,1.5,0.2,2,0.2,0;0,1,-1.5,0.2,2,0.2,0;1.1,1,1.1,0.2,2,0.2,0;-1.1,1,1.1,0.2,2,0.2,0;1.1,1,-1.1,0.2,2,0.2,0;-1.1,1,-1.1,0.2,2,0.2,0;1.8,1,0.6,0.2,2,0.2,0", true)]   // nine posts round it
    public void FindArriveablePlace_DrawsFromTheHeadingsWhoseRaysAreFree(string boxes, bool anyBlocked)
    {
        var (w, _) = Make();
        using var __ = w;
        int layer = LayerMask.NameToLayer("Obtacles");
        foreach (string box in boxes.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Parsed with the invariant culture so that a decimal point reads the same on machines
            // whose locale uses a comma.
            var v = box.Split(',').Select(t => float.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var go = new GameObject("box") { layer = layer };
            go.transform.position = new Vector3(v[0], v[1], v[2]);
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, v[6] * MathF.PI / 180f);
            go.AddComponent<BoxCollider>().size = new Vector3(v[3], v[4], v[5]);
        }
        // Step only after all boxes stand, so the rays cast below and those inside the tested
        // method meet the same scene.
        w.Host.Step();
        var origin = new Vector3(0.3f, 0f, -0.2f);
        int mask = LayerMask.GetMask("Obtacles");
        var free = new List<Vector3>();
        // Runs from -180 to 170 in steps of 10, which makes 36 headings. The order matters: the
        // draw below is an index into this list, so another order would give another spot for the
        // same seed.
        for (int heading = -180; heading < 180; heading += 10)
        {
            float rad = heading * (MathF.PI / 180f);
            var dir = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            // Rays start 0.1 above the origin. The kerb centred at 0.055 and 0.11 high tops out at
            // 0.11 and blocks; the one at 0.045 and 0.09 high stops at 0.09 and does not. Likewise
            // the wall at z 1.92 has its near face at 1.82, which is 2.02 from the origin and out
            // of reach.
            if (!Physics.Raycast(origin + new Vector3(0f, 0.1f, 0f), dir, 2f, mask)) free.Add(origin + dir * 2f);
        }
        // Guards the case itself: a box that misses the rays it was meant to block fails here
        // instead of passing unnoticed.
        Assert.Equal(anyBlocked, free.Count < 36);
        for (int seed = 1; seed <= 6; seed++)
        {
            Ashveil.Engine.Core.Random.InitState(seed);
            var want = free.Count == 0 ? origin : free[Ashveil.Engine.Core.Random.Range(0, free.Count - 1)];
            // Seeded again because the line above used up a draw; the method must make the same
            // single choice from the same state.
            Ashveil.Engine.Core.Random.InitState(seed);
            Assert.Equal(want, Tools.FindArriveablePlace(origin, mask));
        }
    }

    [Theory]
    [InlineData(0, 30, "20,10", 30, 30, 0)]          // two stacks, the whole count announced
    [InlineData(14, 30, "20", 20, 20, 10)]           // one free slot: 20 in, 10 left lying
    [InlineData(15, 30, "", 0, 0, 30)]               // full bag: tip 12, no gain toast, all of it on the ground
    public void Reward_FillsTheBagInStacks_AndLeavesTheRest(int fillers, int count, string bag, int stored, int announced, int left)
    {
        var (w, inv) = Make();
        using var __ = w;
        for (int i = 0; i < fillers; i++) inv.ItemsInBag1.Add(new ItemData(Filler, 99));
        var pos = new Vector3(3, 0, 4);

        // The call returns true even when the bag is full and nothing is stored, so a caller
        // learns the stored amount from received alone.
        Assert.True(Tools.TryAddBagItem(Stuff20, count, pos, out int received));
        Assert.Equal(stored, received);

        Assert.Equal(bag, string.Join(",", inv.ItemsInBag1.Where(s => s.ItemID == Stuff20).Select(s => s.Count)));
        if (announced > 0) Assert.Equal($"<color=white>{Tools.GetText(9000011)}</color><color=red>Wood</color> <color=red>+{announced}</color>", Assert.Single(w.Toasts));
        else Assert.Empty(w.Toasts);
        // Tip 12 appears whenever something is left over, so with one free slot both the gain
        // toast and the tip are shown.
        Assert.Equal(left > 0 ? new[] { 12 } : Array.Empty<int>(), w.FightTips.ToArray());
        if (left == 0) Assert.Empty(w.Pickups);
        else
        {
            var p = Assert.Single(w.Pickups);
            Assert.Equal((Stuff20, left), (p.Data.ItemID, p.Data.Count));
            Assert.Equal(pos, p.Position);
            Assert.True(p.Jump);
        }
    }

    [Fact]
    public void Reward_OfAWeapon_BecomesWeaponPickups()
    {
        var (w, inv) = Make();
        using var __ = w;
        Assert.True(Tools.TryAddBagItem(Gun, 2, Vector3.One, out int received));
        // Weapons skip the bag though it is empty: the call succeeds, received stays 0, and a
        // count of 2 becomes two pickups with full magazines.
        Assert.Equal(0, received);
        Assert.Empty(inv.ItemsInBag1);
        Assert.Empty(w.Toasts);
        Assert.Equal(2, w.Pickups.Count);
        Assert.All(w.Pickups, p => Assert.Equal((30, 30), (((WeaponItemData)p.Data).BulletCount, ((WeaponItemData)p.Data).BulletCountAll)));
    }

    [Theory]
    [InlineData("{1,2,3,4}{5,6,7,8}", true, "1/2/3/4 5/6/7/8")]
    [InlineData("", true, "")]
    [InlineData(" {1,2,3,4} ", true, "1/2/3/4")]
    [InlineData("{1,2,3}{5,6,7,8}", false, "5/6/7/8")]
    [InlineData("{1,2,3,4}x{5,6,7,8}", false, "1/2/3/4 5/6/7/8")]
    [InlineData("{1,2,3,4", false, "")]
    [InlineData("{a,2,3,4}", false, "")]
    public void DropTexts_Parse(string text, bool clean, string expected)
    {
        using var w = new ModuleWorld();
        var entries = new List<DropEntry>();
        // False means that some part was malformed, not that nothing was read. Good entries are
        // kept, so "{1,2,3}{5,6,7,8}" returns false and still yields 5/6/7/8.
        Assert.Equal(clean, Tools.ParseDropEntries(text, entries));
        Assert.Equal(expected, string.Join(" ", entries.Select(e => $"{e.ItemId}/{e.Min}/{e.Max}/{e.Value}")));
    }
}
