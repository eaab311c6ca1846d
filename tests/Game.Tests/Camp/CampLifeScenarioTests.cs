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

    void WalkTo(Vector3 to, string where, Func<bool>? there = null) => CampSteps.WalkTo(m_Rig, to, where, there);

    static StandOpenUI Station(string name) => CampSteps.Station(name);

    static string Sign(CampGroup group) => EngineObject.FindObjectsOfType<SurvivorNum>().Single(s => s.m_Type == group).m_Text!.text;

    const int Theo = 10022;

    void Tap(GameObject go) => CampSteps.Tap(m_Rig, go);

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
        CampSteps.AssignToWorkshop(m_Rig, Theo);
        Assert.True(GlobalTime.Instance.CurrentTime > clock, "the camp clock runs");
        Until(() => (Sign(CampGroup.Tent), Sign(CampGroup.WorkShop), Sign(CampGroup.Weapon)) == ("2", "1", "0"), 10, "signs 2, 1, 0");
        // Theo walks over from the tents, the only one of him.
        Until(() => EngineObject.FindObjectsOfType<Role>().Any(r => r.Available && r.Visible && r.m_StateMachine.CurState is RoleSurvivorState { m_BaseCfg.name: "Move_WorkShop_Tent" }), 60, "Theo walking over");
        Assert.Equal(3, EngineObject.FindObjectsOfType<Role>().Count(r => r.Available && r.Camp == CampType.Survivor && r.CurStateType == RoleStateType.Survivor));

        // The workshop bench: an instant piece, then the padded helmet over 0.1 day of camp time, put on.
        var player = Game.DataModule.GetDataModule<PlayerDataModule>()!;
        var campData = Game.DataModule.GetDataModule<CampDataModule>()!;
        var workshop = CampSteps.OpenStation<WorkshopForm>(m_Rig, "Bench_Workshop", UIFormId.WorkshopForm);
        long before = GlobalTime.Instance.CurrentTime;
        CampSteps.Make(m_Rig, workshop, 703001);
        Assert.InRange(GlobalTime.Instance.CurrentTime - before, 0, 600);
        var helmet = workshop.m_EquipsMaker!.Items.Find(i => i.Table!.Id == 703006)!;
        var made = CampSteps.Make(m_Rig, workshop, 703006);
        // 0.1 day on the camp's clock.
        Assert.True(GlobalTime.Instance.CurrentTime - before >= 8640, $"made in {GlobalTime.Instance.CurrentTime - before} s");
        Assert.Equal(EquipMakeItem.ItemState.CanMake, helmet.CurrentState);
        Assert.Null(campData.HasEquipMakeTask(703006));
        CampSteps.Wear(m_Rig, workshop, made);
        Assert.Same(made, player.PosHasEquip(1));
        CampSteps.CloseWorkshop(m_Rig, workshop);

        // The team screen shows the helmet worn.
        var team = Open<TeamForm>(UIFormId.TeamForm, 60, open: true);
        var worn = team.m_Equips!.Items.Single(i => ReferenceEquals(i.m_Data, made));
        Assert.True(worn.transform.Find(TeamFromEquipItem.TruePath)!.gameObject.activeInHierarchy);
        team.OnCloseClick();
        Until(() => Game.UI.GetUIForm(UIFormId.TeamForm) == null, 30, "the team screen closed");

        // The crafting bench: bandages.
        var inventory = Game.DataModule.GetDataModule<InventoryDataModule>()!;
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
