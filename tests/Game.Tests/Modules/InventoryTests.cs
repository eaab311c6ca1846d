/*
 * Exercises the inventory module on table rows from TestRows: adding, consuming, counting, the
 * starting contents and the save text. Each test gets its own ModuleWorld and module from Make,
 * seeds stacks with Put or through the module, and compares them as comma-joined counts from
 * Stacks. Bag events may be queued until the next frame, so a test subscribes its counter before
 * acting and calls Host.Step before reading it. Disposing the world puts back the services and log
 * settings it replaced.
 */
using System.Text.Json;
using Ashveil.Engine;
using static Ashveil.Tests.Modules.TestRows;

namespace Ashveil.Tests.Modules;

public class InventoryTests
{
    static (ModuleWorld, InventoryDataModule) Make()
    {
        var w = new ModuleWorld(ItemTables);
        var inv = w.Register<InventoryDataModule>();
        return (w, inv);
    }

    /// <summary>
    /// Writes straight into the list, past the module's merging, volume check and event, so a test
    /// can set up any state. "5,3" becomes two stacks in that order.
    /// </summary>
    static void Put(List<ItemData> store, int id, string counts, ItemState state)
    {
        // Splitting an empty text still yields one empty part, on which int.Parse would throw, so
        // empty text means no stacks.
        if (counts.Length == 0) return;
        foreach (var c in counts.Split(',')) store.Add(new ItemData(id, int.Parse(c)) { State = state });
    }

    /// <summary>
    /// Keeps list order, so an expected "10,3" checks the order of the stacks as well as their
    /// sizes. An item without stacks gives an empty text.
    /// </summary>
    static string Stacks(List<ItemData> store, int id) => string.Join(",", store.Where(s => s.ItemID == id).Select(s => s.Count));

    /// <summary>
    /// The cases with fillers rest on a bag of 15 slots. With 14 fillers and a stack of 8, adding 5
    /// would merge 2 and need a sixteenth slot for the other 3. The add is refused as a whole, so
    /// the stack must still read 8 and not 10.
    /// </summary>
    [Theory]
    [InlineData(Stuff10, "8", 0, 5, true, "10,3")]          // merge, then the rest as a new stack
    [InlineData(Stuff10, "8", 0, 2, true, "10")]            // fits the last stack
    [InlineData(Stuff10, "", 0, 25, true, "10,10,5")]       // a large count is split into full stacks
    [InlineData(Stuff10, "8", 0, 25, true, "10,10,10,3")]
    [InlineData(OneStack, "", 0, 5, true, "1,1,1,1,1")]       // MaxStack 1: one stack per item
    [InlineData(NoStack, "", 0, 3, true, "1,1,1")]          // MaxStack 0 counts as 1
    [InlineData(Stuff10, "8", 14, 5, false, "8")]           // full bag: nothing changes
    [InlineData(Stuff10, "8", 14, 2, true, "10")]           // full bag, but the merge fits
    [InlineData(Stuff10, "", 14, 15, false, "")]            // one free slot, two stacks needed: nothing is added
    [InlineData(Stuff10, "", 14, 10, true, "10")]
    public void BagAdd_MergesSplitsAndRefusesWhatDoesNotFit(int id, string before, int fillers, int count, bool ok, string after)
    {
        var (w, inv) = Make();
        using var _ = w;
        Put(inv.ItemsInBag1, id, before, ItemState.InBag);
        // Fillers only use up slots: they have another item id, so nothing merges into them and
        // Stacks leaves them out.
        for (int i = 0; i < fillers; i++) inv.ItemsInBag1.Add(new ItemData(Filler, 99) { State = ItemState.InBag });
        var changed = w.Count<OnBagDataChangedEventArgs>();

        Assert.Equal(ok, inv.AddBagItem(id, count));
        // Without this frame a queued event would not have been delivered, and the count below
        // would be 0 even after a successful add.
        w.Host.Step();

        Assert.Equal(after, Stacks(inv.ItemsInBag1, id));
        Assert.True(inv.ItemsInBag1.Count <= inv.BagVolume1);
        Assert.All(inv.ItemsInBag1, s => Assert.Equal(ItemState.InBag, s.State));
        Assert.Equal(ok ? 1 : 0, changed());
        // A refused add gives the player one fight tip, id 12, in place of the event; a successful
        // add gives none.
        Assert.Equal(ok ? Array.Empty<int>() : new[] { 12 }, w.FightTips.ToArray());
    }

    [Theory]
    [InlineData(Gun)]
    [InlineData(Bullets)]
    [InlineData(424242)]
    public void WeaponsBulletsAndUnknownItems_AreRefused(int id)
    {
        var (w, inv) = Make();
        using var _ = w;
        var changed = w.Count<OnBagDataChangedEventArgs>();
        Assert.False(inv.AddBagItem(id, 1));
        Assert.False(inv.AddDepositoryItem(id, 1));
        w.Host.Step();
        Assert.Empty(inv.ItemsInBag1);
        // The depository starts with materials in it, so only this id can be checked for, not an
        // empty list.
        Assert.DoesNotContain(inv.ItemsInDepository, s => s.ItemID == id);
        Assert.Equal(0, changed());
        Assert.Contains(w.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void DepositoryAdd_MergesWithoutEventAndFailsSilentlyWhenFull()
    {
        var (w, inv) = Make();
        using var _ = w;
        // Removes the starting materials, so that the fill loop below starts from a known content.
        inv.ItemsInDepository.Clear();
        var changed = w.Count<OnBagDataChangedEventArgs>();
        Assert.True(inv.AddDepositoryItem(Stuff10, 4));
        Assert.True(inv.AddDepositoryItem(Stuff10, 4));
        Assert.Equal("8", Stacks(inv.ItemsInDepository, Stuff10));
        // Starts at the current count, which includes the stack of 8, and stops when each slot is
        // taken.
        for (int i = inv.ItemsInDepository.Count; i < inv.DepositoryVolume; i++) inv.ItemsInDepository.Add(new ItemData(Filler, 99));
        // The stack of 8 has room for 2 of the 5; the other 3 would need a slot that is no longer
        // there.
        Assert.False(inv.AddDepositoryItem(Stuff10, 5));
        w.Host.Step();
        Assert.Equal(0, changed());
        Assert.Empty(w.FightTips);
        Assert.All(inv.ItemsInDepository.Where(s => s.ItemID == Stuff10), s => Assert.Equal(ItemState.InDepository, s.State));
    }

    /// <summary>
    /// Traced for "5,3" and 6: the last stack gives its 3, then the stack of 5 gives 3 and keeps 2.
    /// For 4 in the bag, 20 in the depository and 10 asked: the bag gives 4, the depository 6, and
    /// 14 stay.
    /// </summary>
    [Theory]
    [InlineData("5,3", "", 6, false, 6, "2", "")]           // the smaller (last) stack goes first
    [InlineData("4", "", 10, false, 4, "", "")]             // less than asked: all of it, and what was taken
    [InlineData("5,3", "", -1, false, 8, "", "")]           // -1 takes every stack
    [InlineData("", "", 3, false, 0, "", "")]
    [InlineData("4", "20", 10, true, 10, "", "14")]         // bag first, the rest from the depository
    [InlineData("4", "3", 10, true, 7, "", "")]             // reports what both gave, not what was asked
    [InlineData("", "9", 2, true, 2, "", "7")]
    public void Consume_TakesFromTheEnd_AndReportsWhatWasTaken(string bag, string depository, int count, bool both, int taken, string bagAfter, string depAfter)
    {
        var (w, inv) = Make();
        using var _ = w;
        inv.ItemsInDepository.Clear();
        Put(inv.ItemsInBag1, Stuff10, bag, ItemState.InBag);
        Put(inv.ItemsInDepository, Stuff10, depository, ItemState.InDepository);
        var changed = w.Count<OnBagDataChangedEventArgs>();

        Assert.Equal(taken, both ? inv.ConsumeItem(Stuff10, count) : inv.ConsumeBagItem(Stuff10, count));
        w.Host.Step();

        Assert.Equal(bagAfter, Stacks(inv.ItemsInBag1, Stuff10));
        Assert.Equal(depAfter, Stacks(inv.ItemsInDepository, Stuff10));
        // The event follows the bag alone: taking 2 from a depository of 9 with an empty bag
        // raises none.
        Assert.Equal(bag.Length > 0 ? 1 : 0, changed());
    }

    [Fact]
    public void Counts_Skills_AndItemKinds()
    {
        var (w, inv) = Make();
        using var _ = w;
        // The 13 split into 10 and 3, and the 7 below into 5 and 2, because the two items have
        // different stack limits.
        Assert.True(inv.AddBagItem(Stuff10, 13));
        Assert.True(inv.AddBagItem(SkillItem, 7));
        Assert.True(inv.AddBagItem(TapItem, 1));
        Assert.True(inv.AddDepositoryItem(Stuff10, 2));

        // Sums the counts, 13 + 7 + 1, not the five stacks.
        Assert.Equal(21, inv.GetBag1Num());
        Assert.Equal(13, inv.GetBag1ItemCount(Stuff10));
        Assert.Equal(15, inv.GetItemCount(Stuff10));
        // The skill item lies in two stacks, yet its skill is listed once. The tap item's SkillID
        // of -1 is left out.
        Assert.Equal(new[] { 3001 }, inv.GetItemSkills());
        var tap = inv.ItemsInBag1.First(s => s.ItemID == TapItem);
        Assert.Equal(-1, tap.SkillID);
        Assert.True(tap.CanClickUse);
        Assert.True(inv.ItemsInBag1.First(s => s.ItemID == Stuff10).IsSource);
        // Bag order: SortInfo, then the larger stack first.
        Assert.Equal(new[] { Stuff10, Stuff10, SkillItem, SkillItem, TapItem }, inv.ItemsInBag1.Select(s => s.ItemID));
        // Read together with the ids above, position by position: equal ids stay side by side with
        // the larger stack first.
        Assert.Equal(new[] { 10, 3, 5, 2, 1 }, inv.ItemsInBag1.Select(s => s.Count));
    }

    [Fact]
    public void Default_HoldsTheStartingMaterialsAndEquipment()
    {
        var (w, inv) = Make();
        using var _ = w;
        // Nothing was added after Make, so these counts are what a newly registered module holds.
        foreach (int id in new[] { 501001, 501005, 501003, 501004 }) Assert.Equal(9, inv.GetDepositoryItemCount(id));
        Assert.Empty(inv.ItemsInBag1);
        Assert.Equal(new[] { 703001, 703002, 703003, 703004, 703005 }, inv.EquipItems.Select(e => e.EquipID));
        Assert.All(inv.EquipItems, e => Assert.Equal(100f, e.Endure));
    }

    [Fact]
    public void SaveText_RoundTrips_WithThreeFieldsPerStack()
    {
        var (w, inv) = Make();
        using var _ = w;
        inv.AddBagItem(Stuff10, 13);
        inv.AddBagItem(new EquipItemData(703001, EquipData.CreateNew(703001)));
        inv.EquipItems[0].Endure = 42.5f;
        string json = inv.GetDataJson();

        using (var doc = JsonDocument.Parse(json))
        {
            // Names and their order are the save format, so renaming or moving a member of the
            // record fails here.
            Assert.Equal(new[] { "ItemsInDepository", "ItemsInBag1Inventory", "ItemsInBag2Inventory", "ItemsEquip" },
                doc.RootElement.EnumerateObject().Select(p => p.Name));
            foreach (var stack in doc.RootElement.GetProperty("ItemsInBag1Inventory").EnumerateArray())
                Assert.Equal(new[] { "ItemID", "Count", "State" }, stack.EnumerateObject().Select(p => p.Name));
            // The state is saved as a number, so renumbering ItemState would change the meaning of
            // existing saves.
            Assert.Equal(1, doc.RootElement.GetProperty("ItemsInBag1Inventory")[0].GetProperty("State").GetInt32());
            Assert.Equal(new[] { "EquipID", "Endure", "FixTime", "Warning" }, doc.RootElement.GetProperty("ItemsEquip")[0].EnumerateObject().Select(p => p.Name));
        }

        var back = new InventoryDataModule();
        back.SetDataJson(json);
        // Comparing the whole text covers each saved field at once, including those without a
        // check of their own.
        Assert.Equal(json, back.GetDataJson());
        Assert.Equal(13, back.GetBag1ItemCount(Stuff10));
        Assert.Equal(42.5f, back.EquipItems[0].Endure);
        // The module works on the record's own lists, so the next save writes what changed.
        back.AddBagItem(Stuff10, 1);
        // The 13 came back as 10 and 3, and the added item joins the 3, which gives the 4 looked
        // for.
        Assert.Contains("\"Count\":4", back.GetDataJson());
    }

    [Fact]
    public void SaveText_WithMissingOrNullLists_LoadsAsEmpty()
    {
        var (w, inv) = Make();
        using var _ = w;
        // Covers three kinds of gap: a list that is null, lists that are absent, and a null entry
        // inside a list. The valid stack after the null entry must still load.
        inv.SetDataJson("{\"ItemsInBag1Inventory\":null,\"ItemsInDepository\":[null,{\"ItemID\":910001,\"Count\":2,\"State\":2}]}");
        Assert.Empty(inv.ItemsInBag1);
        Assert.Empty(inv.EquipItems);
        Assert.Equal(2, inv.GetDepositoryItemCount(Stuff10));
        // An add succeeds only if the null list was replaced by a usable one.
        Assert.True(inv.AddBagItem(Stuff10, 1));
    }
}
