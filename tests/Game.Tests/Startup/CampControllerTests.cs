/*
 * Checks what a camp visit does to the day clock, its own timer and the equipment tasks by driving
 * CampGameController directly, without playing through to the camp. Each test binds the launch
 * scene's components and tables, loads the game data and registers data modules before Initialize,
 * then moves time on by hand through Update or the clock itself and ends with Release. Clock,
 * chapter controller and Game are reached through static members, so a test sets the values it
 * relies on first.
 */
using Ashveil;

namespace Ashveil.Tests.Startup;

/// <summary>The camp controller marks the visit while it runs.</summary>
public class CampControllerTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void Instance_IsSetFromInitializeUntilRelease()
    {
        m_Rig.BindWithTables();
        Game.DataModule.LoadGameData();
        Game.DataModule.RegistDataModule<CampDataModule>();
        Assert.Null(CampGameController.Instance);

        var camp = new CampGameController();
        camp.Initialize(1);
        Assert.Same(camp, CampGameController.Instance);
        Assert.Equal(1, camp.CampID);
        Assert.NotNull(camp.Table);
        Assert.Equal(60, camp.TimeK);
        Assert.Same(Game.DataModule.GetDataModule<CampDataModule>(), camp.DataModule);

        int fired = 0;
        camp.Timer.AddTimer(0, 0.5f, (_, _) => fired++);
        // Three frames add up to 0.75 s, which passes the 0.5 s delay once.
        for (int i = 0; i < 3; i++) camp.Update(0.25f, 0.25f);
        Assert.Equal(1, fired);

        camp.Release(isShutdown: true);
        Assert.Null(CampGameController.Instance);
        // A shutdown release ends the visit without logging a finished save.
        Assert.False(m_Rig.Logged("Save Data Finished"));
    }

    /// <summary>
    /// Starts a visit to camp 1 with the procedure and inventory modules registered as well. The
    /// caller must Release it, which clears CampGameController.Instance.
    /// </summary>
    CampGameController StartVisit()
    {
        m_Rig.BindWithTables();
        Game.DataModule.LoadGameData();
        Game.DataModule.RegistDataModule<ProcedureDataModule>();
        Game.DataModule.RegistDataModule<InventoryDataModule>();
        Game.DataModule.RegistDataModule<CampDataModule>();
        var camp = new CampGameController();
        camp.Initialize(1);
        return camp;
    }

    [Fact]
    public void Clock_GainsTimeKOncePerRealSecond_AtMostOneStepAFrame_AndOnlyWhileFlushTimeIsOn()
    {
        var camp = StartVisit();
        var clock = GlobalTime.Instance;
        var chapter = Chaptercontroller.Instance;
        bool flush = chapter.FlushTime;
        try
        {
            chapter.FlushTime = true;
            clock.CurrentTime = 1000;
            var seen = new List<long>();
            // Four frames of 0.25 s make one real second, so the 60 of TimeK arrives on the 4th
            // and the 8th frame.
            for (int i = 0; i < 8; i++) { camp.Update(0.25f, 0.25f); seen.Add(clock.CurrentTime); }
            Assert.Equal(new long[] { 1000, 1000, 1000, 1060, 1060, 1060, 1060, 1120 }, seen);

            // A long frame pays one step; the rest comes one step per following frame.
            camp.Update(3.5f, 3.5f);
            Assert.Equal(1180, clock.CurrentTime);
            // Of the 3.5 s, one second is paid and 2.5 s are left. Two of these empty frames pay
            // 60 each, 1180 to 1300, and the third finds only half a second.
            for (int i = 0; i < 3; i++) camp.Update(0f, 0f);
            Assert.Equal(1300, clock.CurrentTime);

            chapter.FlushTime = false;
            int fired = 0;
            camp.Timer.AddTimer(0, 0.5f, (_, _) => fired++);
            for (int i = 0; i < 8; i++) camp.Update(0.25f, 0.25f);
            Assert.Equal(1300, clock.CurrentTime);
            Assert.Equal(1, fired);
        }
        finally
        {
            // Runs after a failed assertion too, so neither the changed flag nor the running visit
            // is left behind.
            chapter.FlushTime = flush;
            camp.Release(isShutdown: true);
        }
    }

    [Fact]
    public void EveryClockEvent_FinishesEveryDueTask_InListOrder_AndStoresItsEquipment()
    {
        var camp = StartVisit();
        var module = Game.DataModule.GetDataModule<CampDataModule>()!;
        var inventory = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        var items = Game.DataTable.GetDataTable<DataTable_Item>()!;
        // ItemValue holds the equipment's ID as text, so rows that don't parse are left out. Two
        // different items make the finishing order visible.
        var equipItems = items.Where(r => r.ItemType == 7 && int.TryParse(r.ItemValue, out _)).Take(2).ToList();
        Assert.Equal(2, equipItems.Count);
        var finished = new List<int>();
        var sent = new List<EquipData?>();
        Game.Event.Subscribe(EquipMakingFinishEventArgs.EventId, (_, e) =>
        {
            // The fields are copied out here because the event record goes back to its pool after
            // delivery.
            var made = (EquipMakingFinishEventArgs)e;
            finished.Add(made.ItemID);
            sent.Add(made.Equip);
        });

        var clock = GlobalTime.Instance;
        clock.CurrentTime = 5000;
        module.AddEquipMakeTask(0, 5060, equipItems[0].Id);    // due exactly at the new time
        var later = module.AddEquipMakeTask(0, 9000, equipItems[0].Id);
        module.AddEquipMakeTask(0, 4000, equipItems[1].Id);
        // Only records past this count belong to the tasks.
        int before = inventory.EquipItems.Count;

        clock.ElapseTimeBySecond(60);
        Game.Event.Pool.Update(); // delivers the queued clock event without starting the launch scene

        // At 5060 the tasks due at 5060 and 4000 are done and 9000 stays. The 5060 one finishes
        // first because it was added first, though it was due later.
        Assert.Equal(new[] { later }, module.Data.TimeTasks);
        Assert.Equal(new[] { equipItems[0].Id, equipItems[1].Id }, finished);
        Assert.Equal(new[] { int.Parse(equipItems[0].ItemValue), int.Parse(equipItems[1].ItemValue) },
            inventory.EquipItems.Skip(before).Select(e => e.EquipID));
        Assert.All(inventory.EquipItems.Skip(before), e => Assert.Equal(e.EndureMax, e.Endure));
        // Each event names the very record stored for its task, so a listener never lists one piece twice.
        var stored = inventory.EquipItems.Skip(before).ToList();
        Assert.Equal(stored.Count, sent.Count);
        for (int i = 0; i < stored.Count; i++) Assert.Same(stored[i], sent[i]);
        camp.Release(isShutdown: true);
    }
}
