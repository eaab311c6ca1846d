/*
 * Plays the game from its launch scene to the camp or its night defence, puts the hero close
 * behind the sign tower and checks that nothing stands between him and the camera. Until steps the
 * host towards each stage, ToMenu reaches the menu, and EnterWithTower goes on from there and
 * returns the tower's position, from which the spots are measured. The rig is shared by these
 * steps and lives for one test case.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;
using Ashveil.Framework;
using Ashveil.Tests.Startup;
using Ashveil.Tests.World;

namespace Ashveil.Tests.Camp;

/// <summary>The hero walking round the camp's sign tower, as the player sees him through the camp's camera.</summary>
public class SignTowerSightTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        // The camp game is released while the rig it runs on still exists.
        CampGameController.Instance?.Release(isShutdown: true);
        m_Rig.Dispose();
    }

    /// <summary>
    /// Runs until the condition holds or the frames are used up; a timeout fails with the awaited
    /// stage and the logs.
    /// </summary>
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
        // Marked before the pass is chosen, so that the opening story does not hold up the way
        // into the fight.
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
        // The transform was set directly, so physics is told of the jump; the line is then
        // measured three seconds later, not in the frame of the move.
        Physics.Teleported(hero.CachedTransform);
        m_Rig.Host.StepSeconds(3f);
        var inTheWay = SightLine.InTheWay(hero);
        Assert.True(inTheWay.Count == 0, $"between the camera at {CameraController.Instance!.m_MainCamera!.transform.position} and the hero at {hero.CachedTransform.position}: {string.Join("; ", inTheWay)}");
    }
}
