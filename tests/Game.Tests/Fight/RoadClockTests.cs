using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>
/// The clock reports each boundary on two steps running: the road must do the night's and the morning's work once,
/// keep a morning that had no night quiet, and save at noon.
/// </summary>
public class RoadClockTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);

    FightRunGameController Open()
    {
        Ashveil.Engine.Core.Random.InitState(29);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(201003);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true, Pieces.Count: 5 } }, 900), m_Rig.AllLogs);
        // A night waits for the navigation round the hero: the arrival's build is in first.
        Assert.True(m_Rig.Host.StepUntil(() => { Thread.Sleep(2); return !Road.NavMeshUpdating; }, 4000), "the navigation never finished");
        return Road;
    }

    static void Report(FightRunGameController road, TimeEvent e) => road.OnGlobalTimeChanged(null, GlobalTimeChanged.Create(e));

    static ProcedureData Saved => Game.DataModule.GetDataModule<ProcedureDataModule>()!.Data;

    [Fact]
    public void Each_boundary_does_its_work_once_though_reported_twice()
    {
        var road = Open();
        var saved = Saved;

        // A morning without a night fight is no morning's work: no card, no save.
        saved.mapPosZ = -12345f;
        Report(road, TimeEvent.Morning);
        Report(road, TimeEvent.Morning);
        m_Rig.Host.Step(2);
        Assert.Null(Game.UI!.GetUIForm(UIFormId.NewdayForm));
        Assert.Equal(-12345f, saved.mapPosZ);

        // Noon saves where the hero stands.
        Report(road, TimeEvent.Noon);
        Assert.Equal(road.CurId, saved.id);
        Assert.NotEqual(-12345f, saved.mapPosZ);
        Assert.Equal(Chaptercontroller.Instance.HeroInCtrl!.CachedTransform.position, saved.heroPos);

        // Dusk picks a dusk track.
        Report(road, TimeEvent.Dusk);
        Assert.Contains(road.BGM!.Music, road.CurDataTable!.Music_Dusk!);

        // Night twice: one night fight, its points chosen once, the night track.
        GlobalTime.Instance.ElapseTimeByHour(24 - GlobalTime.Instance.CurrentTimeHour + 22);
        m_Rig.Host.Step(2);
        if (!road.ShowFight) Report(road, TimeEvent.Night);
        Assert.True(road.ShowFight, m_Rig.AllLogs);
        int points = road.NightCanUsePoints.Count;
        Report(road, TimeEvent.Night);
        Report(road, TimeEvent.Night);
        Assert.Equal(points, road.NightCanUsePoints.Count);
        Assert.Contains(road.BGM!.Music, road.CurDataTable!.Music_Night!);

        // The morning after it ends the fight and saves, once: the second report finds no fight.
        saved.mapPosZ = -12345f;
        Report(road, TimeEvent.Morning);
        Assert.False(road.ShowFight);
        Assert.NotEqual(-12345f, saved.mapPosZ);
        saved.mapPosZ = -12345f;
        Report(road, TimeEvent.Morning);
        Assert.Equal(-12345f, saved.mapPosZ);
    }

    sealed class HudRecorder : IHudCommands
    {
        public readonly List<MainFightFormType> Sent = new();
        public void Send(object? sender, MainFightFormType type) => Sent.Add(type);
    }

    /// <summary>The morning after a night puts the HUD's team right at once, before its card and save are under way.</summary>
    [Fact]
    public void The_mornings_team_change_reaches_the_hud_at_once()
    {
        var road = Open();
        GlobalTime.Instance.ElapseTimeByHour(24 - GlobalTime.Instance.CurrentTimeHour + 22);
        m_Rig.Host.Step(2);
        if (!road.ShowFight) Report(road, TimeEvent.Night);
        Assert.True(road.ShowFight, m_Rig.AllLogs);
        var hud = new HudRecorder();
        using (GameServices.Override(hud: hud)) Report(road, TimeEvent.Morning);
        Assert.False(road.ShowFight);
        Assert.Equal(new[] { MainFightFormType.ChangeTeamMate }, hud.Sent);
    }

    /// <summary>The morning sets the record at once but writes it in the frame after, once.</summary>
    [Fact]
    public void The_mornings_save_is_written_once_in_the_frame_after()
    {
        var road = Open();
        GlobalTime.Instance.ElapseTimeByHour(24 - GlobalTime.Instance.CurrentTimeHour + 22);
        m_Rig.Host.Step(2);
        if (!road.ShowFight) Report(road, TimeEvent.Night);
        Assert.True(road.ShowFight, m_Rig.AllLogs);
        int writes = 0;
        Game.DataModule.Saved += () => writes++;

        Saved.mapPosZ = -12345f;
        Report(road, TimeEvent.Morning);
        Assert.NotEqual(-12345f, Saved.mapPosZ);
        Assert.Equal(0, writes);
        m_Rig.Host.Step(1);
        Assert.True(Game.DataModule.WaitForWrites());
        m_Rig.Host.Step(2);
        Assert.Equal(1, writes);
        // The file holds the record as it was taken.
        var onDisk = new Ashveil.Engine.Storage.PreferenceStore(Ashveil.Engine.Storage.PlayerPrefs.Store.FilePath);
        Assert.Equal(Ashveil.Engine.Storage.PlayerPrefs.GetString(DataModuleManager.SaveKey), onDisk.GetString(DataModuleManager.SaveKey));
    }
}
