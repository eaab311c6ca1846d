using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;
using Quellen;

namespace Ashveil.Tests.Startup;

using Ashveil.Engine.Scene;

/// <summary>The launch scene of the build output, loaded the way the window loads it, runs to the first scene change.</summary>
public class LaunchSceneTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void LaunchScene_LoadsEveryTable_ReadsTheSave_AndAsksForTheMenu()
    {
        bool loaded = false;
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, (_, _, _) => loaded = true, (_, error, _) => Assert.Fail(error));

        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProChangeScene, 120), m_Rig.AllLogs);
        Assert.True(loaded);

        foreach (var name in DataTableExtension.DataTableNames)
            Assert.True(m_Rig.Logged($"Load data table '{name}' OK."), $"no success line for {name}\n{m_Rig.AllLogs}");
        Assert.True(m_Rig.Logged("Init resources complete."));
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);

        // The components the launch scene configures.
        Assert.Equal(new[] { "Role", "Element", "Hero", "Weapon", "Bullet", "Effect", "Skill" }, Game.Entity.GetAllEntityGroups().Select(g => g.Name));
        Assert.Equal(90, Game.Entity.GetEntityGroup("Hero")!.InstancePriority);
        Assert.Equal(30, Game.Entity.GetEntityGroup("Weapon")!.InstancePriority);
        Assert.True(Game.Sound.HasSoundGroup("Music") && Game.Sound.HasSoundGroup("Sound") && Game.Sound.HasSoundGroup("UISound"));
        var formGroups = Game.DataTable.GetDataTable<DataTable_Form>()!.Select(r => r.UIGroupName).Distinct();
        Assert.All(formGroups, g => Assert.True(Game.UI.HasUIGroup(g), $"no UI group '{g}'"));
        Assert.NotNull(Game.Config); Assert.NotNull(Game.DataNode); Assert.NotNull(Game.Debugger); Assert.NotNull(Game.Download);
        Assert.NotNull(Game.Fsm); Assert.NotNull(Game.Network); Assert.NotNull(Game.ObjectPool); Assert.NotNull(Game.Scene);
        Assert.NotNull(Game.WebRequest);

        // No save yet: a new game from 16:00 of day 0, every module registered from its defaults.
        Assert.Equal(57600, Game.DataModule.GetTime());
        Assert.Equal(57600, GlobalTime.Instance.CurrentTime);
        Assert.Equal(17, GlobalTime.Instance.GetPhaseHour(TimeEvent.Dusk));
        Assert.NotNull(Game.DataModule.GetDataModule<PlayerDataModule>());
        Assert.NotNull(Game.DataModule.GetDataModule<OpenUIData>());
        Assert.Equal(201003, Game.DataModule.GetDataModule<ProcedureDataModule>()!.GetCurrentID());
        Assert.Equal(3, Game.DataModule.GetDataModule<CampDataModule>()!.GetAllNpcInCamp().Count);

        // A first start writes its new record back: "Saved" holds the clock and the six module texts.
        var saved = System.Text.Json.JsonDocument.Parse(PlayerPrefs.GetString(DataModuleManager.SaveKey, "")).RootElement.GetProperty("DataNormal");
        Assert.Equal(57600, saved.GetProperty("Time").GetInt64());
        foreach (var module in new[] { "ProcedureData", "PlayerData", "InventoryData", "CampData", "MissionData", "OpenUIData" })
            Assert.False(string.IsNullOrEmpty(saved.GetProperty(module).GetString()), module);

        // The game-play manager opened the toast form, which stays for the whole run.
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.CommonToast) != null, 30), m_Rig.AllLogs);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Warning);

        // The request is carried out: the menu scene loads and the menu procedure takes over.
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProMenu, 120), m_Rig.AllLogs);
        Assert.True(m_Rig.Logged("Load scene 'Assets/Scene/Zombie_MenuScene.scene' OK."), m_Rig.AllLogs);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);

        Assert.True(TGAnalytics.Initialized);
        Assert.Equal("Assets/Res/BehaviourTrees", BTWorkspace.FilePath);
        Assert.InRange(BTWorkspace.Seed, 0, 999);
    }

    [Fact]
    public void SocialActivation_OnCreation_AndOnEveryResume_NotOnPause()
    {
        m_Rig.BuildLaunchScene();
        m_Rig.Host.Step();
        EngineLoop.Pause(true);
        Assert.Single(m_Rig.Logs, l => l.Text == "Social network: app activated.");
        EngineLoop.Pause(false);
        Assert.Equal(2, m_Rig.Logs.Count(l => l.Text == "Social network: app activated."));
    }

    [Fact]
    public void EveryFrame_TheTimerHeapAndTheTreeClockAdvance()
    {
        m_Rig.BuildLaunchScene();
        uint before = TimerHeap.CurrentTick;
        m_Rig.Host.Step(11);
        // 11 frames of 1/60 s; the heap carries fractions of a millisecond, also from earlier runs.
        Assert.InRange(TimerHeap.CurrentTick - before, 183u, 184u);
        Assert.Equal(Time.timeSinceLevelLoad, BTWorkspace.TimeSinceStartup, 5);
    }
}
