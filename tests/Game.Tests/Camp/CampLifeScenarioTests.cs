using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>
/// A new player's camp, headless from the launch scene by taps and keys: the menu's "Camp", the landing and its
/// save, the crew signs and the walkers, the assignment board, the workshop bench and the team screen, the crafting bench, and the map post that leaves for the camp road.
/// </summary>
[Trait("Scenario", "CampLife")]
public class CampLifeScenarioTests : IDisposable
{
    static readonly KeyCode[] s_Keys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };
    readonly LaunchRig m_Rig = new();
    readonly PointerSimulator m_Pointer = new();

    public void Dispose()
    {
        foreach (var k in s_Keys) InputFeed.SetKey(k, false);
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    int Saves() => m_Rig.Logs.Count(l => l.Text == "Save Data Finished");

    /// <summary>Holds the keys that walk the hero toward the point until it is there (or the stop says so), then lets go.</summary>
    void WalkTo(Vector3 to, string where, Func<bool>? there = null)
    {
        // The camera looks 15° round: the stick's right is heading 15°, its up heading 105°.
        var right = new Vector2(MathF.Cos(15f * MathF.PI / 180f), MathF.Sin(15f * MathF.PI / 180f));
        var up = new Vector2(-right.Y, right.X);
        bool Arrived()
        {
            var p = Hero.CachedTransform.position;
            var d = new Vector2(to.X - p.X, to.Z - p.Z);
            if (there != null ? there() : d.Length() < 0.6f) return true;
            float x = Vector2.Dot(d, right), y = Vector2.Dot(d, up);
            InputFeed.SetKey(KeyCode.D, x > 0.2f);
            InputFeed.SetKey(KeyCode.A, x < -0.2f);
            InputFeed.SetKey(KeyCode.W, y > 0.2f);
            InputFeed.SetKey(KeyCode.S, y < -0.2f);
            return false;
        }
        Until(Arrived, 60 * 12, "the hero never reached " + where);
        foreach (var k in s_Keys) InputFeed.SetKey(k, false);
    }

    static StandOpenUI Station(string name) => GameObject.Find("Camp_Node/" + name)!.GetComponent<StandOpenUI>()!;

    static string Sign(CampGroup group) => EngineObject.FindObjectsOfType<SurvivorNum>().Single(s => s.m_Type == group).m_Text!.text;

    const int Theo = 10022;

    void Tap(GameObject go)
    {
        Assert.True(go.activeInHierarchy, go.name + " is not shown");
        m_Pointer.Tap(PointerSimulator.ScreenPointOf(go));
        m_Rig.Host.Step(2);
    }

    /// <summary>Waits for the form a station (or, with <paramref name="open"/>, the test) asked for.</summary>
    T Open<T>(UIFormId id, int frames, bool open = false) where T : UGuiForm
    {
        if (open) Game.UI.OpenUIForm(id);
        Until(() => Game.UI.GetUIForm(id) is T, frames, id + " open");
        m_Rig.Host.Step(2);
        return (T)Game.UI.GetUIForm(id)!;
    }

    [Fact]
    public void Camp_from_the_menu_lands_saves_walks_its_crew_under_their_signs_and_the_map_post_leaves_for_the_camp_road()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        m_Rig.Host.Step(2);
        m_Pointer.Tap("CampButton");
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null } && CameraController.Instance != null, 600, "camp");
        var camp = (ProCamp)Game.Procedure.CurrentProcedure!;

        // By plane: hero and HUD away while it lands, nothing saved until the hero steps out at the pad.
        int saves = Saves();
        Assert.False(Hero.Visible);
        Assert.False(camp.HudForm!.Visible);
        Assert.NotNull(GameObject.Find("Camp_Node/Plane")!.GetComponent<CampPlane>());
        var landing = CampGameController.FindCampPosition(CampGameController.LandingPosition);
        Until(() => Hero.Visible && Hero.CachedTransform.position == landing, 60 * 11, "landing");
        Until(() => Saves() == saves + 1, 10, "the landing's save");
        Assert.True(camp.HudForm.Visible);
        Assert.Null(Hero.m_Weapon.CurWeapon);
        // The camp's camera lets the hero move about the frame, and its light follows the hours on the scene's sun.
        Assert.Equal(1f, CameraController.Instance!.m_VirtualCamera!.framing.softZoneWidth);
        Assert.Same(GameObject.Find("Camp_Node/" + EnvController.LightName)!.GetComponent<Light>(), CampGameController.Instance!.Env!.SunLight);

        // A new game's crew: three in the tents, none at the workshop or the armoury, all on the tent loop.
        Assert.Equal(("3", "0", "0"), (Sign(CampGroup.Tent), Sign(CampGroup.WorkShop), Sign(CampGroup.Weapon)));
        Until(() => EngineObject.FindObjectsOfType<Role>().Count(r => r.Available && r.Camp == CampType.Survivor && r.CurStateType == RoleStateType.Survivor) == 3, 60, "tent walkers");
        long clock = GlobalTime.Instance.CurrentTime;

        // The assignment board: two seconds' stand opens the assignment form; Theo goes to the workshop.
        var board = Station("Board_Assign");
        Assert.Equal(UIFormId.SurvivorDistributionFrom, board.m_FormId);
        WalkTo(board.transform.position, "the assignment board", () => board._opening);
        var assign = Open<SurvivorDistributionFrom>(UIFormId.SurvivorDistributionFrom, 60 * 3);
        Assert.True(GlobalTime.Instance.CurrentTime > clock, "the camp clock runs");
        Tap(assign._allItem.Find(c => c.Data!.RoleID == Theo)!.gameObject);
        Tap(assign.transform.Find("Card/Confirm")!.gameObject);
        Until(() => Game.UI.GetUIForm(UIFormId.SurvivorDistributionFrom) == null, 30, "the board closed");
        Assert.True(m_Rig.Logged($"Role {Theo} From Tent To WorkShop"), m_Rig.AllLogs);
        Until(() => (Sign(CampGroup.Tent), Sign(CampGroup.WorkShop), Sign(CampGroup.Weapon)) == ("2", "1", "0"), 10, "signs 2, 1, 0");
        // Theo's copy walks over from the tents while Theo loops at the workshop.
        Until(() => EngineObject.FindObjectsOfType<Role>().Count(r => r.Available && r.Camp == CampType.Survivor && r.CurStateType == RoleStateType.Survivor) == 4, 60, "Theo walking over");

        // The workshop bench: an instant piece, then the padded helmet over 0.1 day of camp time, put on.
        var inventory = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        var player = Game.DataModule.GetDataModule<PlayerDataModule>()!;
        var campData = Game.DataModule.GetDataModule<CampDataModule>()!;
        var bench = Station("Bench_Workshop");
        Assert.Equal(UIFormId.WorkshopForm, bench.m_FormId);
        WalkTo(bench.transform.position, "the workshop bench", () => bench._opening);
        var workshop = Open<WorkshopForm>(UIFormId.WorkshopForm, 60 * 3);
        int stored = inventory.EquipItems.Count;
        var makers = workshop.m_EquipsMaker!;
        Tap(makers.Items.Find(i => i.Table!.Id == 703001)!.m_MakeBtn!.gameObject);
        Assert.Equal(stored + 1, inventory.EquipItems.Count);
        makers.GetComponent<ScrollRect>()!.verticalNormalizedPosition = 0f;
        m_Rig.Host.Step(1);
        var helmet = makers.Items.Find(i => i.Table!.Id == 703006)!;
        Assert.Equal(EquipMakeItem.ItemState.CanMake, helmet.CurrentState);
        Tap(helmet.m_MakeBtn!.gameObject);
        Assert.Equal(EquipMakeItem.ItemState.Making, helmet.CurrentState);
        // 0.1 day at the camp's 60 game seconds a second: 144 s.
        Until(() => helmet.CurrentState == EquipMakeItem.ItemState.CanMake, 60 * 150, "the helmet made");
        var made = inventory.EquipItems[^1];
        Assert.Equal(703006, made.EquipID);
        Assert.Null(campData.HasEquipMakeTask(703006));
        Tap(workshop.m_TabGroup!.Tabs.Single(t => t.m_Tag == WorkshopForm.EquipTab).gameObject);
        Tap(workshop.m_EquipItems!.Entries().Single(e => ReferenceEquals(e.Data, made)).gameObject);
        Tap(workshop.m_Pop!.OnBtn!.gameObject);
        Assert.Same(made, player.PosHasEquip(1));
        Tap(workshop.transform.Find("Card/CloseBtn")!.gameObject);
        Until(() => Game.UI.GetUIForm(UIFormId.WorkshopForm) == null, 30, "the workshop closed");

        // The team screen shows the helmet worn.
        var team = Open<TeamForm>(UIFormId.TeamForm, 60, open: true);
        var worn = team.m_Equips!.Items.Single(i => ReferenceEquals(i.m_Data, made));
        Assert.True(worn.transform.Find(TeamFromEquipItem.TruePath)!.gameObject.activeInHierarchy);
        team.OnCloseClick();
        Until(() => Game.UI.GetUIForm(UIFormId.TeamForm) == null, 30, "the team screen closed");

        // The crafting bench: bandages.
        int bandages = inventory.GetItemCount(401003);
        var composer = Station("Bench_Compose");
        Assert.Equal(UIFormId.ComposeForm, composer.m_FormId);
        WalkTo(composer.transform.position, "the crafting bench", () => composer._opening);
        var compose = Open<ComposeForm>(UIFormId.ComposeForm, 60 * 3);
        Tap(compose.Items[0].gameObject);
        Tap(compose.MakeButton!.gameObject);
        m_Rig.Host.StepSeconds(2.5f);
        Assert.Equal(bandages + 2, inventory.GetItemCount(401003));
        compose.OnCloseBtn();
        Until(() => Game.UI.GetUIForm(UIFormId.ComposeForm) == null, 30, "the bench closed");

        // The map post by the gate: the hero leaves on foot for the camp road, whose location the road finds.
        var post = Station("Post_Map");
        WalkTo(new Vector3(6f, 0, -6f), "the way past the map table");
        WalkTo(post.transform.position, "the map post", () => post._opening);
        Until(() => Game.Procedure.CurrentProcedure is ProFight fight && fight.GetFromChangeData().ChangeType == ChangeType.ToFightRun, 60 * 4, "the camp road");
        var road = ((ProFight)Game.Procedure.CurrentProcedure!).GetFromChangeData();
        Assert.Equal(StandOpenUI.MapPostRoad, road.ChangeId);
        Assert.False(road.ByPlane);
        Assert.Equal(4, Game.DataModule.GetDataModule<ProcedureDataModule>()!.Data.locationId);
        Assert.Equal(saves + 2, Saves());
    }
}
