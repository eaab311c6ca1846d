using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;
using Ashveil.Framework;
using Ashveil.Tests.Startup;
using Ashveil.Tests.World;

namespace Ashveil.Tests.Camp;

/// <summary>The hero walking round the camp's buildings and its sign tower, as the player sees him through the camp's camera.</summary>
public class CampSightTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        CampGameController.Instance?.Release(isShutdown: true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    void ToMenu()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
    }

    /// <summary>The camp by the menu's "Camp", or its night defence by the pass list's "1004"; the tower standing there.</summary>
    Vector3 EnterWithTower(bool defence)
    {
        ToMenu();
        if (!defence)
        {
            ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(-1);
            Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
            return GameObject.Find("Camp_Node/SignTowerProp")!.transform.position;
        }
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        var menu = ((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!;
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(menu.m_LevelsButton!.gameObject));
        m_Rig.Host.Step(2);
        var pass = menu.m_LevelListNode!.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()!.text == "1004");
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(pass.gameObject));
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null } && FightGameController.Instance?.CampDefense != null, 900, "defence");
        return GameObject.Find("Defense_Node/SignTower")!.transform.position;
    }

    /// <summary>Spots just behind the tower, as offsets from its foot; the camp's camera looks north, a little west.</summary>
    [Theory]
    [InlineData(false, 0f, 1.6f)]
    [InlineData(false, -0.8f, 1.8f)]
    [InlineData(false, -1.5f, 3.5f)]
    [InlineData(false, 0f, 3f)]
    [InlineData(true, 0f, 1.6f)]
    [InlineData(true, -1.5f, 3.5f)]
    public void The_hero_behind_the_sign_tower_is_in_sight(bool defence, float dx, float dz)
    {
        var tower = EnterWithTower(defence);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        Until(() => hero.Visible, 60, "hero shown");
        hero.CachedTransform.position = tower + new Vector3(dx, 0, dz);
        Physics.Teleported(hero.CachedTransform);
        m_Rig.Host.StepSeconds(3f);
        var inTheWay = SightLine.InTheWay(hero);
        Assert.True(inTheWay.Count == 0, $"between the camera at {CameraController.Instance!.m_MainCamera!.transform.position} and the hero at {hero.CachedTransform.position}: {string.Join("; ", inTheWay)}");
    }

    /// <summary>
    /// Spots just behind each camp structure that stands taller than the hero's waist, as offsets from its
    /// position; the camera looks north, a little west. Behind it, nothing of it is drawn between the camera and
    /// his feet, chest or head; once he steps out in front again it is all drawn again.
    /// </summary>
    [Theory]
    [InlineData("Camp_Node/Plane/Model", 0f, 0f)]         // inside the parked plane's body
    [InlineData("Camp_Node/Plane/Model", -0.5f, 1.9f)]    // behind its nose
    [InlineData("Camp_Node/Plane/Model", 2.5f, 0.3f)]     // under a wing
    [InlineData("Root/Workshop", -0.4f, 2f)]
    [InlineData("Root/Armoury", -0.4f, 2f)]
    [InlineData("Root/Tent1", -0.4f, 1.5f)]
    [InlineData("Root/Tent3", -0.4f, 1.8f)]
    [InlineData("Root/Fence11", -0.26f, 0.97f)]           // inside the ring, by the south boards
    [InlineData("Root/Fence4", -0.26f, 0.97f)]            // outside it, by the north boards
    [InlineData("Camp_Node/Board_Assign/Body", -0.4f, 1.45f)]
    [InlineData("Camp_Node/Board_Upgrade/Body", -0.13f, 0.5f)]
    public void The_hero_behind_a_camp_structure_is_in_sight_and_it_shows_again_once_he_is_out(string structure, float dx, float dz)
    {
        EnterWithTower(false);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        Until(() => hero.Visible, 60, "hero shown");
        var thing = GameObject.Find(structure);
        Assert.True(thing != null, structure + " is not in the camp");
        var at = thing!.transform.position;
        hero.CachedTransform.position = new Vector3(at.X + dx, 0, at.Z + dz);
        Physics.Teleported(hero.CachedTransform);
        m_Rig.Host.StepSeconds(1.5f);
        foreach (float height in new[] { 0.3f, 1f, 1.6f })
        {
            var inTheWay = SightLine.InTheWay(hero, height, 0.4f);
            Assert.True(inTheWay.Count == 0, $"{structure}: between the camera at {CameraController.Instance!.m_MainCamera!.transform.position} and the hero at {hero.CachedTransform.position} + {height} m: {string.Join("; ", inTheWay)}");
        }

        hero.CachedTransform.position = new Vector3(at.X, 0, at.Z - 4f);
        Physics.Teleported(hero.CachedTransform);
        m_Rig.Host.StepSeconds(1f);
        var drawn = thing.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(drawn);
        Assert.All(drawn, r => Assert.True(r.enabled, $"{r.name} of {structure} is still hidden with the hero in front at {hero.CachedTransform.position}"));
    }

    /// <summary>
    /// Leaving by plane from the map table: the hero is hidden for the ride and the plane rolls back past where he
    /// stood, over the camera's view line to him. A plane in flight covers nobody: it stays drawn all the way.
    /// </summary>
    [Theory]
    [InlineData(0f, -9.5f)]
    [InlineData(1.5f, -9f)]
    public void The_plane_taking_off_past_the_hidden_hero_is_drawn_all_the_way(float x, float z)
    {
        EnterWithTower(false);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        Until(() => hero.Visible, 60, "hero shown");
        hero.CachedTransform.position = new Vector3(x, 0, z);
        Physics.Teleported(hero.CachedTransform);
        m_Rig.Host.StepSeconds(1f);
        CampGameController.Instance!.FlyToFightRun(201001);
        var drawn = GameObject.Find("Camp_Node/Plane/Model")!.GetComponentsInChildren<MeshRenderer>();
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            m_Rig.Host.Step(1);
            Assert.All(drawn, r => Assert.True(r.enabled, $"{frame / 60f:0.00} s into the take-off the plane's {r.name} is hidden"));
        }
    }
}
