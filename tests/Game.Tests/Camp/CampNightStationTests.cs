/*
 * Visits the bed and the two tower screens as a player does, with walking and taps, and checks the
 * screens and the state they change. ToMenu loads the launch scene, ToCampOnFootFromMenu goes on
 * into the camp and returns the hero, StandAt walks him to a station until its form opens, and Tap
 * presses a button in that form. The bed test sets the shared GlobalTime clock before it walks,
 * because the card shown and the work due depend on the hour.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>The camp's night corner from the menu: the bed sleeps the camp into the night, the tower zone opens the tower screen, and the menu's Tower button the second one.</summary>
public class CampNightStationTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        // A camp left running would keep later tests from baking routes: its controller outlives the engine.
        CampGameController.Instance?.Release(isShutdown: true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    /// <summary>
    /// Gives null while the form isn't open, so the same lookup serves the waits for opening and
    /// the checks for closing.
    /// </summary>
    static UGuiForm? Form(UIFormId id) => Game.UI.GetUIForm(id);

    void ToMenu()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        // Waits for the menu's form as well as its procedure, since a test may tap a menu button
        // right after this.
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
    }

    Role ToCampOnFoot()
    {
        ToMenu();
        return ToCampOnFootFromMenu();
    }

    /// <summary>Walks the hero by the arrow keys into a station and stands there until its screen opens.</summary>
    void StandAt(Role hero, string station, UIFormId opens)
    {
        var zone = GameObject.Find(station)!;
        var at = zone.transform.position;
        // Inside the zone is enough: the bed and the board stand in the middle of theirs.
        bool Inside() => MathF.Abs(hero.CachedTransform.position.X - at.X) < 1.5f && MathF.Abs(hero.CachedTransform.position.Z - at.Z) < 1.5f;
        // Inside tests each axis by itself, a square of 3 by 3 about the zone's centre: 1.4 off on
        // both axes is inside, 1.6 off on one is not.
        m_Rig.WalkWithArrows(hero, at, Inside, station);
        Until(() => Form(opens) != null, 240, station + " opens its screen");
    }

    static void Tap(UGuiForm form, string path)
    {
        // A wrong path ends in the named assertion below, not a null reference; activeInHierarchy
        // also refuses a button whose parent card is hidden.
        var go = form.transform.Find(path)?.gameObject;
        Assert.True(go != null && go.activeInHierarchy, $"'{path}' is not shown");
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go!));
    }

    [Fact]
    public void The_bed_sleeps_the_camp_to_tonight_finishing_the_due_making_and_cancel_hands_back_the_hud()
    {
        var hero = ToCampOnFoot();
        var clock = GlobalTime.Instance;
        long today = clock.CurentTimeDay * GlobalTime.SecondsPerDay;
        // Nine in the morning of the current day: late enough for the day card, and six hours
        // before the task below falls due at 15:00, so only the sleep can carry the clock past it.
        clock.CurrentTime = today + 9 * 3600;
        var camp = CampGameController.Instance!;
        // Takes the first row of this type whose value is a whole number; First throws if the
        // table has none.
        var item = Game.DataTable.GetDataTable<DataTable_Item>()!.First(r => r.ItemType == 7 && int.TryParse(r.ItemValue, out _));
        var task = camp.DataModule!.AddEquipMakeTask(clock.CurrentTime, today + 15 * 3600, item.Id);
        var inventory = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        int stored = inventory.EquipItems.Count;

        StandAt(hero, "Bed_Sleep", UIFormId.SleepComfimForm);
        var form = (SleepComfimForm)Form(UIFormId.SleepComfimForm)!;
        var hud = (MainFightForm)Form(UIFormId.MainFightForm)!;
        Assert.False(hud.Visible);
        Assert.True(form.m_Day!.activeSelf);

        Tap(form, "Card/Day/SleepBtn");
        m_Rig.Host.Step(3);
        // Three frames are far too few for the clock to run to night by itself, so the tap must
        // have moved it. The unchanged day number shows that it stopped at tonight.
        Assert.True(clock.InNight());
        Assert.Equal(clock.CurentTimeDay, today / GlobalTime.SecondsPerDay);
        Assert.NotNull(Form(UIFormId.GameBlackForm));
        // The sleep passed 15:00, so the task is gone from the list and its piece is in the store,
        // one more than before.
        Assert.DoesNotContain(task, camp.DataModule.Data.TimeTasks);
        Assert.Equal(stored + 1, inventory.EquipItems.Count);
        Assert.True(form.m_Night!.activeSelf);
        Assert.False(form.m_Day.activeSelf);

        Tap(form, "Card/Night/CancelBtn");
        m_Rig.Host.Step(1);
        Assert.Null(Form(UIFormId.SleepComfimForm));
        Assert.True(hud.Visible);
    }

    [Fact]
    public void The_tower_zone_opens_the_honeycomb_with_the_five_parts_and_the_menus_tower_button_the_second_screen_with_the_first_levels_costs()
    {
        ToMenu();
        new PointerSimulator().Tap("TowerButton");
        Until(() => Form(UIFormId.SignTower2Form) != null, 30, "second tower screen");
        var second = (SignTower2Form)Form(UIFormId.SignTower2Form)!;
        Assert.Equal(2, second.SlotContainer!.childCount);
        Assert.False(second.UpgradeButton!.interactable);
        Tap(second, "Card/CloseBtn");
        m_Rig.Host.Step(1);
        Assert.Null(Form(UIFormId.SignTower2Form));

        // The menu is already up, so this skips ToCampOnFoot, which would load the launch scene
        // again.
        var hero = ToCampOnFootFromMenu();
        StandAt(hero, "TowerZone", UIFormId.SignTowerForm);
        var tower = (SignTowerForm)Form(UIFormId.SignTowerForm)!;
        Assert.Equal(5, tower.Items.Count());
        Assert.False(tower.UpgradeBtn!.interactable);
        Assert.NotNull(GameObject.Find("SignTowerProp"));
    }

    Role ToCampOnFootFromMenu()
    {
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(-1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        // Sixty frames are enough here because there is no landing to sit through; arriving by
        // plane keeps the hero hidden for about ten seconds.
        Until(() => hero.Visible, 60, "hero in the camp");
        return hero;
    }
}
