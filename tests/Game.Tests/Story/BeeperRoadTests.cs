/*
 * Plays the launched game through a LaunchRig, frame by frame. EnterRoad goes from the launch
 * scene through the menu into a road fight, and ToTheChoice then brings the radio panel to its
 * answer buttons, so it needs the HUD that EnterRoad returns. From there the tests give the
 * answers by calling the HUD and check the road, the panel and the small beeper. Waits poll a
 * condition up to a limit of frames and fail with the rig's logs. StopHolds must be back at zero
 * by the end, since an open panel holds a stop.
 */
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Story;

/// <summary>
/// The radio panel on the open road, by day: its helicopter button calls the helicopter to the hero and closes the
/// panel, whose close rings the small beeper with the talk that says it is coming; a later panel's close does not ring
/// again, and a call while one stands is answered that no other is coming.
/// </summary>
public class BeeperRoadTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        m_Rig.Dispose();
    }

    (FightRunGameController Road, MainFightForm Hud) EnterRoad()
    {
        // Seeded before the scene loads, so draws from this generator start from the same state in
        // both tests.
        Ashveil.Engine.Core.Random.InitState(30);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 900), m_Rig.AllLogs);
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(201001);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightRunProcedure();
        // Waits for the placed hero, not just for the procedure, since a test reads the hero's
        // position right after.
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(10);
        var hud = ((ProFight)Game.Procedure.CurrentProcedure!).HudForm!;
        hud.ShowBeeperGuide(0);
        return ((FightRunGameController)FightGameController.Instance!, hud);
    }

    /// <summary>
    /// Leaves the panel with its first answer button showing. The talk moves on only by
    /// ShowNextTalk, called once the talk button is up, so each wait has its own 300 frames.
    /// </summary>
    void ToTheChoice(BeeperBig big)
    {
        big.Call();
        Assert.True(m_Rig.Host.StepUntil(() => big.m_NpcTalkBtn!.activeSelf, 60 * 5), m_Rig.AllLogs);
        big.ShowNextTalk();
        Assert.True(m_Rig.Host.StepUntil(() => big.m_UserTalkBtn1!.activeSelf, 60 * 5), m_Rig.AllLogs);
    }

    [Fact]
    public void By_day_on_the_road_the_call_brings_the_helicopter_and_the_small_beeper_says_it_is_coming()
    {
        var (road, hud) = EnterRoad();
        Assert.False(GlobalTime.Instance.InNight());
        var big = hud.m_BigBeeper!;
        ToTheChoice(big);
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        hud.BeeperGoCamp();
        // Closed means not both open and masked, so a panel with its mask already off passes even
        // if IsOpen is still true.
        Assert.False(big.IsOpen && big.m_Mask!.activeSelf);
        // Right after the answer the helicopter may be still on order or already there; either
        // shows that the road took the call.
        Assert.True(road.PlaneCallPending || road.CachePlane != null);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        var small = hud.m_SmallBeeper!;
        Assert.True(m_Rig.Host.StepUntil(() => small.m_BeeperId == BeeperBig.PlaneComingTalk && small.m_TalkNode!.activeSelf, 60 * 3), m_Rig.AllLogs);

        // Another call opens a panel with no close action left over from the first.
        ToTheChoice(big);
        hud.BeeperCloseUserTalk();
        Assert.True(m_Rig.Host.StepUntil(() => !big.m_Talking, 60 * 6), m_Rig.AllLogs);
        // The small beeper must finish its first talk before the panel closes, or the check below
        // could not tell that talk from a new ring.
        Assert.True(m_Rig.Host.StepUntil(() => !small.m_Talking, 60 * 6), m_Rig.AllLogs);
        hud.BeeperClose();
        m_Rig.Host.Step(60);
        Assert.False(small.m_Talking);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }

    [Fact]
    public void With_a_helicopter_already_standing_the_camp_says_no_other_is_coming_and_the_small_beeper_stays_quiet()
    {
        var (road, hud) = EnterRoad();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        // Called on the road itself, 8 units from the hero along x, so the panel's own request
        // below meets a helicopter already there.
        Assert.True(road.CallPlane(hero.CachedTransform.position + new System.Numerics.Vector3(-8, 0, 0)));
        Assert.True(m_Rig.Host.StepUntil(() => road.CachePlane != null, 60 * 5), m_Rig.AllLogs);
        var big = hud.m_BigBeeper!;
        var small = hud.m_SmallBeeper!;
        ToTheChoice(big);
        hud.BeeperGoCamp();
        Assert.Equal(BeeperBig.NoPlaneTalk, big.m_BeeperId);
        // A refusal keeps the panel open for the camp's answer, unlike an accepted call, which
        // closes it at once.
        Assert.True(big.IsOpen && big.m_Mask!.activeSelf);
        Assert.True(m_Rig.Host.StepUntil(() => big.m_TalkNode!.activeSelf, 60 * 2), m_Rig.AllLogs);
        Assert.Equal(Game.Localization.GetInfoById(8260101), big.m_TalkText!.text);

        Assert.True(m_Rig.Host.StepUntil(() => big.m_NpcTalkBtn!.activeSelf, 60 * 5), m_Rig.AllLogs);
        big.ShowNextTalk();
        Assert.True(m_Rig.Host.StepUntil(() => !big.m_Talking, 60 * 3), m_Rig.AllLogs);
        hud.BeeperClose();
        Assert.False(big.IsOpen && big.m_Mask!.activeSelf);
        // The close may ring a little later, so 120 frames pass before the quiet is checked.
        m_Rig.Host.Step(60 * 2);
        Assert.NotEqual(BeeperBig.PlaneComingTalk, small.m_BeeperId);
        Assert.False(small.m_Talking);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }
}
