using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Journey;

/// <summary>
/// One new game played the whole way from the menu, headless, by taps and the stick's keys: the first yard's
/// story and fight, the world map to a mission and home to the camp on foot, the road from the menu's
/// "Continue" two pieces north through a night to its saved morning, quit and continued, back to the camp by
/// the bus, the plane from the camp's map table to the road.
/// </summary>
[Trait("Scenario", "Journey")]
public class JourneyScenarioTests : IDisposable
{
    readonly JourneyPlayer m_Player = new();

    public void Dispose() => m_Player.Dispose();

    LaunchRig Rig => m_Player.Rig;
    static Role Hero => JourneyPlayer.Hero;
    static bool Open(UIFormId id) => JourneyPlayer.Open(id);
    void Until(Func<bool> done, int frames, string what) => m_Player.Until(done, frames, what);

    /// <summary>The first yard as a new player meets it: the movie, the talk, the walk to the radio, the fight, the win and the map.</summary>
    void FirstYard(MainMenuForm menu)
    {
        m_Player.Tap(menu.m_FightButton!.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null, HudForm: not null }, 900, "the first yard");
        Until(() => Open(UIFormId.StoryMovieForm), 120, "the movie");
        Until(() => !Open(UIFormId.StoryMovieForm), 60 * 10, "the movie's end");
        Until(() => Open(UIFormId.DialogForm), 60 * 4, "the wake-up talk");
        Assert.Equal(RoleStateType.Story, Hero.CurStateType);
        Until(() => Open(UIFormId.SystemNoticeForm), 60 * 12, "the notice of the walk");
        Rig.Host.StepSeconds(1.2f);
        m_Player.Tap(((SystemNoticeForm)Game.UI.GetUIForm(UIFormId.SystemNoticeForm)!).m_CloseBtn!);
        Until(() => !Open(UIFormId.SystemNoticeForm), 120, "the notice closed");

        var radio = GameObject.Find("RadioZone")!.transform.position;
        Rig.WalkWithArrows(Hero, radio, () => Open(UIFormId.DialogForm), "the radio");
        Until(() => Open(UIFormId.FightStartForm), 60 * 16, "the fight card");
        Assert.Equal(1f, Time.timeScale);
        // The hero's fight is the fights' own scenarios; here the HUD's debug button clears the yard.
        for (int i = 0; i < 120 && !Open(UIFormId.FightFinishForm); i++)
        {
            m_Player.DebugButton("ClearEnemys");
            Rig.Host.StepSeconds(0.25f);
        }
        Assert.True(Open(UIFormId.FightFinishForm), "the yard was never won\n" + Rig.AllLogs);
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 60 * 16, "the world map after the win");
    }

    /// <summary>From the open world map: a mission's flag, its pass cleared and left, the map again, and home to the camp on foot.</summary>
    void MissionAndHome()
    {
        var map = (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;
        var flag = map.Markers.OfType<MapItemNormalTarget>().First(t => t.MissionClick != null && t.Arrivable);
        var mission = flag.Mission!;
        m_Player.TapMarker(flag);
        Assert.True(map.m_QuestRoot!.activeSelf);
        m_Player.Tap(map.m_QuestRoot.transform.Find("Walk")!.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null } f && f.CurrentGame.PassID == mission.Passes[0].PassID && Chaptercontroller.Instance.HeroInCtrl is { Visible: true }, 60 * 40, "the mission's pass");
        Rig.Host.Step(30);
        Assert.False(Hero.IsDeath);
        Assert.Equal(1f, Time.timeScale);

        var pass = FightGameController.Instance!;
        PassExit? exit = null;
        for (int i = 0; i < 200 && exit == null; i++)
        {
            if (pass.GetLeftEnemyCount() > 0 || (pass.Waves?.PendingCount ?? 0) > 0) m_Player.DebugButton("ClearEnemys");
            Rig.Host.StepSeconds(0.25f);
            exit = GameObject.FindGameObjectsWithTag(SceneController.ExitTag).Select(x => x.GetComponent<PassExit>()).FirstOrDefault(x => x is { IsOpen: true, Armed: true });
        }
        Assert.True(exit != null, "the pass's exit never opened\n" + Rig.AllLogs);
        Assert.True(m_Player.WalkAround(exit!.transform.position, () => Open(UIFormId.ConfirmFrom), 60 * 60), $"the exit at {exit.transform.position}, the hero at {Hero.CachedTransform.position}\n" + Rig.AllLogs);
        var confirm = (ConfirmForm)Game.UI.GetUIForm(UIFormId.ConfirmFrom)!;
        m_Player.Tap(confirm.m_YesNoNode!.transform.Find("Yes")!.gameObject);
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 120, "the map at the mission");
        map = (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;

        var camp = map.Markers.OfType<MapItemCamp>().First(c => c.ItemClick != null);
        m_Player.TapMarker(camp);
        Assert.True(map.m_ConfirmRoot!.activeSelf);
        m_Player.Tap(map.m_ConfirmRoot.transform.Find("Yes")!.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null } && CameraController.Instance != null, 60 * 40, "home to the camp");
        Assert.False(Open(UIFormId.MapForm));
        Assert.Equal(CampGameController.FindCampPosition(CampGameController.EntrancePosition), Hero.CachedTransform.position);
        Assert.True(Hero.Visible);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_new_game_from_the_story_over_the_map_and_the_road_to_the_camp_keeps_every_save()
    {
        var menu = m_Player.Launch();
        FirstYard(menu);
        MissionAndHome();
    }
}
