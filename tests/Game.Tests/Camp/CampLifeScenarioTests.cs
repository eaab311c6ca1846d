using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>
/// A new player's camp, headless from the launch scene by taps and keys: the menu's "Camp", the landing and its
/// save, the crew signs and the walkers, the assignment board, and the map post that leaves for the camp road.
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

    /// <summary>The station asked for its screen: it is open or loading, or the build has no Form row for it yet.</summary>
    bool StationAskedFor(UIFormId id)
        => Game.UI.GetUIForm(id) != null || m_Rig.Logged($"Can not load UI form '{(int)id}' from data table.");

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

        // The assignment board: two seconds' stand asks for the assignment form.
        var board = Station("Board_Assign");
        Assert.Equal(UIFormId.SurvivorDistributionFrom, board.m_FormId);
        WalkTo(board.transform.position, "the assignment board", () => board._opening);
        Until(() => StationAskedFor(UIFormId.SurvivorDistributionFrom), 60 * 3, "the assignment form asked for");
        Assert.True(GlobalTime.Instance.CurrentTime > clock, "the camp clock runs");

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
