using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>The camp's day from the menu: the bed's sleep on to the morning, and a fresh save's first visit by the menu's "Camp".</summary>
public class CampDayTests : IDisposable
{
    const int Trap = 401005, Medicine = MainFightForm.HealthItem;

    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        CampGameController.Instance?.Release(isShutdown: true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => CampSteps.Until(m_Rig, done, frames, what);

    void ToMenu()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        m_Rig.Host.Step(2);
    }

    static MainFightForm Hud => (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;
    static ProcedureDataModule Progress => Game.DataModule.GetDataModule<ProcedureDataModule>()!;
    static InventoryDataModule Bag => Game.DataModule.GetDataModule<InventoryDataModule>()!;

    [Theory]
    // the clock (day, hour, minute) → the day of the morning slept to: from six on the next day's, before six today's
    [InlineData(2, 23, 0, 3)]
    [InlineData(2, 5, 30, 2)]
    [InlineData(3, 1, 0, 3)]
    public void Next_day_sleeps_the_camp_on_to_the_morning_which_saves_it_gives_the_respawn_back_and_lights_it(int day, int hour, int minute, int dayAfter)
    {
        ToMenu();
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(-1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null } && Hud.Visible, 600, "camp");
        var clock = GlobalTime.Instance;
        clock.SetTimeTo(day, hour, minute, 0);
        m_Rig.Host.Step((int)(60 * (EnvController.BlendSeconds + 1)));
        var env = CampGameController.Instance!.Env!;
        // The small hours are lit as the night they belong to, not as day.
        Assert.Equal((int)clock.GetPhaseHour(TimeEvent.Night), env.Current!.Time);

        Progress.CostRespawnCnt();
        var savedAt = new List<long>();
        void Saved() => savedAt.Add(clock.CurrentTime);
        Game.DataModule.Saved += Saved;
        var form = CampSteps.OpenStation<SleepComfimForm>(m_Rig, "Bed_Sleep", UIFormId.SleepComfimForm);
        Assert.True(form.m_Night!.activeSelf);
        CampSteps.Tap(m_Rig, form.transform.Find("Card/Night/NextDayBtn")!.gameObject);
        Game.DataModule.Saved -= Saved;

        long morning = dayAfter * GlobalTime.SecondsPerDay + clock.GetPhaseHour(TimeEvent.Morning) * 3600;
        Assert.InRange(clock.CurrentTime, morning, morning + 60);
        Assert.NotNull(Game.UI.GetUIForm(UIFormId.GameBlackForm));
        Assert.Contains(savedAt, t => t >= morning);
        Assert.Equal(1, Progress.GetRespawnCnt());
        Assert.True(form.m_Day!.activeSelf);
        m_Rig.Host.Step((int)(60 * (EnvController.BlendSeconds + 1)));
        Assert.Equal((int)clock.GetPhaseHour(TimeEvent.Morning), env.Current!.Time);
    }

    static List<int> QuickBag() => Hud.BagRoot!.GetComponentsInChildren<ItemObject>(true).Select(w => w.item!.ItemID).ToList();

    [Fact]
    public void A_fresh_saves_first_visit_by_the_menus_camp_shows_the_clock_and_a_quick_bag_that_follows_the_bag()
    {
        ToMenu();
        Assert.False(Progress.Data.FlushTime);
        new PointerSimulator().Tap("CampButton");
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        m_Rig.Host.Step(2);
        // A trap into the bag while the plane lands and the HUD is away, a medicine once it is back.
        Assert.False(Hud.Visible);
        Assert.True(Bag.ConsumeDepositoryItem(Trap, 1) == 1 && Bag.AddBagItem(Trap, 1));
        Until(() => Hud.Visible, 60 * 12, "the landing");
        m_Rig.Host.Step(2);
        Assert.Equal(1f, Hud.m_TimeCanvasGroup!.alpha);
        Assert.Equal(new[] { Trap }, QuickBag());

        Assert.True(Bag.AddBagItem(Medicine, 1));
        m_Rig.Host.Step(2);
        Assert.Equal(new[] { Medicine, Trap }.Order(), QuickBag().Order());
    }
}
