/*
 * Checks how a ChangeData request turns into a loaded scene and a running procedure, and how the
 * game recovers when a table row, a scene document or the loading form is missing. A request comes
 * either from the harness constructor or from a call on the running procedure; ProChangeScene then
 * carries it out while the test steps frames. Results are read from LoadedScenes, the current
 * procedure and the captured log. Tests that delete content do so in a CopyOfAssets folder, pass
 * it as assetRoot and remove it in a finally block.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Procedures;

using Ashveil.Engine.Scene;

public class SceneChangeTests
{
    /// <summary>
    /// These paths are compared as whole strings with the loaded scene names and with log lines, so
    /// they must match the asset names exactly.
    /// </summary>
    const string MenuScene = "Assets/Scene/Zombie_MenuScene.scene";
    const string PassScene = "Assets/Scene/Zombie_FightScene1001.scene";
    const string RoadScene = "Assets/Scene/Zombie_FightRunScene.scene";
    const string CampScene = "Assets/Scene/Zombie_CampScene.scene";

    [Fact]
    public void MenuRequest_LoadsTheMenuScene_HidesTheLoadingForm_AndOpensTheMenu()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1));
        var menu = h.RunUntil<ProMenu>();

        Assert.Equal(new[] { MenuScene }, h.LoadedScenes);
        Assert.True(h.Logged($"Load scene '{MenuScene}' OK."));
        var loading = h.Form("LoadingForm");
        Assert.NotNull(loading);
        // The loading form is hidden, not closed: it can still be looked up, but is no longer
        // visible.
        Assert.False(loading.Logic.Visible);
        Assert.NotNull(menu.MenuForm);
        Assert.Same(menu, menu.MenuForm.ProMenu);
    }

    [Theory]
    [InlineData(ChangeType.ToFight, 1001, PassScene, typeof(ProFight))]
    [InlineData(ChangeType.ToCamp, 1, CampScene, typeof(ProCamp))]
    [InlineData(ChangeType.ToFightRun, 0, RoadScene, typeof(ProFight))]
    [InlineData(ChangeType.ToFightRun, 201002, RoadScene, typeof(ProFight))]   // the road's id never picks the scene
    public void Request_LoadsTheSceneOfItsRow_AndEntersItsProcedure(ChangeType type, int id, string scene, Type procedure)
    {
        using var h = new SceneHarness(new ChangeData(type, id));
        // The target type is only known at run time, so the generic RunUntil cannot be used. The
        // wait and the two extra steps repeat what it does.
        Assert.True(h.Host.StepUntil(() => h.Current != null && h.Current.GetType() == procedure));
        h.Host.Step(2);
        Assert.Equal(new[] { scene }, h.LoadedScenes);
    }

    [Fact]
    public void FightRequests_CreateTheControllerOfTheirMode_OnceTheHudIsUp_AndItTakesTheLoadingFormDown()
    {
        // The block form disposes the first game before the second is built. Both use the same
        // static state, so they must not overlap.
        using (var h = new SceneHarness(new ChangeData(ChangeType.ToFight, 1001)))
        {
            var fight = h.RunUntil<ProFight>();
            // IsType demands the exact type, so a controller derived from FightGameController
            // would fail here.
            Assert.IsType<FightGameController>(fight.CurrentGame);
            Assert.Equal(1001, fight.CurrentGame!.PassId);
            Assert.Same(fight.CurrentGame, FightGameController.Instance);
            Assert.Contains("MainFightForm", fight.HudForm!.gameObject.name);
            Assert.False(h.Form("LoadingForm")!.Logic.Visible);
        }
        using (var h = new SceneHarness(new ChangeData(ChangeType.ToFightRun, 0)))
        {
            var fight = h.RunUntil<ProFight>();
            Assert.IsType<FightRunGameController>(fight.CurrentGame);
            Assert.True(fight.CurrentGame!.IsRun());
            Assert.False(h.Form("LoadingForm")!.Logic.Visible);
        }
    }

    /// <summary>The scene of the running pass is asked for again: it goes through "Empty" and the fight starts after the second load.</summary>
    [Fact]
    public void SamePassAgain_ReloadsThroughEmpty_AndEntersTheFightOnlyAfterTheSecondLoad()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToFight, 1001));
        var first = h.RunUntil<ProFight>();
        // Kept so that the end of the test can tell a newly made controller from one carried over.
        var oldController = first.CurrentGame;

        var loads = new List<(string Scene, string Procedure)>();
        // Notes which procedure was current at the moment of each load, or an empty name if there
        // was none.
        void OnLoaded(Scene s) => loads.Add((s.path, h.Current?.GetType().Name ?? ""));
        SceneManager.sceneLoaded += OnLoaded;
        try
        {
            first.GotoNextFight(1001);
            h.Host.Step();
            Assert.IsType<ProChangeScene>(h.Current);
            Assert.Null(FightGameController.Instance);   // released on leave
            var fight = h.RunUntil<ProFight>();

            // Both loads must happen inside ProChangeScene. Had the fight been entered after
            // "Empty", the second pair would name ProFight.
            Assert.Equal(new[] { ("Assets/Scene/Empty.scene", "ProChangeScene"), (PassScene, "ProChangeScene") }, loads);
            // "Empty" must not stay loaded beside the pass scene.
            Assert.Equal(new[] { PassScene }, h.LoadedScenes);
            Assert.NotSame(oldController, fight.CurrentGame);
            Assert.Equal(1001, fight.CurrentGame!.PassId);
        }
        finally { SceneManager.sceneLoaded -= OnLoaded; }
    }

    /// <summary>A request for a row that does not exist goes back to the menu instead of reloading the last scene or waiting for ever.</summary>
    [Theory]
    [InlineData(ChangeType.ToFight, 999, "Can not load pass '999' from data table.")]
    [InlineData(ChangeType.ToCamp, 77, "Can not load camp '77' from data table.")]
    [InlineData(ChangeType.ToFight, 2001, "Can not load scene '0' from data table.")]   // a pass whose scene id has no Scene row
    public void RequestForAMissingRow_IsLogged_AndReturnsToTheMenu(ChangeType type, int id, string warning)
    {
        // A fight on an existing pass runs first, so there is a loaded scene that a bad request
        // could wrongly reload.
        using var h = new SceneHarness(new ChangeData(ChangeType.ToFight, 1001));
        var fight = h.RunUntil<ProFight>();
        // Handles only the two request types in the rows above; a row with another type would send
        // no request and time out in RunUntil.
        switch (type)
        {
            case ChangeType.ToFight: fight.GotoNextFight(id); break;
            case ChangeType.ToCamp: fight.GotoCampProcedure(id, UIFormId.Undefined, false); break;
        }
        h.RunUntil<ProMenu>();

        Assert.Contains(h.LogLines, l => l.Level == LogLevel.Warning && l.Text == warning);
        Assert.Equal(new[] { MenuScene }, h.LoadedScenes);
        // ProChangeScene holds a menu request at the end: for pass 999 the ToFight request it was
        // given has been replaced.
        Assert.Equal(ChangeType.ToMenu, h.Procedure<ProChangeScene>().Request.ChangeType);
    }

    [Fact]
    public void MissingRowFromTheMenu_ReloadsTheMenuThroughEmpty()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1));
        var menu = h.RunUntil<ProMenu>();
        menu.GotoFightProcedure(4242);
        // ProMenu is still current until this frame runs. Without the step, RunUntil below could
        // be satisfied by the old visit and the reload would go untested.
        h.Host.Step();
        h.RunUntil<ProMenu>();
        Assert.Equal(new[] { MenuScene }, h.LoadedScenes);
        Assert.NotNull(h.Procedure<ProMenu>().MenuForm);
        Assert.True(h.Form("MainMenuForm")!.Logic.Visible);
    }

    [Fact]
    public void SceneProgress_IsLoggedWithItsPercentage()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1));
        h.RunUntil<ProMenu>();
        // Matches the whole line, so both the final progress and its two-decimal percentage format
        // are fixed by this test.
        Assert.True(h.Logged($"Load scene '{MenuScene}' update, progress '100.00 %'."));
    }

    /// <summary>A scene document that cannot be loaded is logged and the game goes back to the menu rather than waiting behind the loading card.</summary>
    [Fact]
    public void SceneThatFailsToLoad_IsLogged_AndReturnsToTheMenu()
    {
        string assets = SceneHarness.CopyOfAssets();
        try
        {
            File.Delete(Path.Combine(assets, "Scene", "Zombie_CampScene.scene"));
            // Declared inside the try block, so the harness is disposed before the finally block
            // deletes the folder it reads from.
            using var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1), assetRoot: assets);
            h.RunUntil<ProMenu>().GotoCampProcedure(1);
            h.Host.Step();
            // Proves the menu was really left, so the RunUntil that follows waits for a second
            // entry.
            Assert.IsType<ProChangeScene>(h.Current);
            h.RunUntil<ProMenu>();

            // Only the start of the line is compared, because the error message after it depends
            // on how the load failed.
            Assert.Contains(h.LogLines, l => l.Level == LogLevel.Error && l.Text.StartsWith($"Load scene '{CampScene}' failure, error message '", StringComparison.Ordinal));
            Assert.Equal(new[] { MenuScene }, h.LoadedScenes);
            Assert.False(h.Form("LoadingForm")!.Logic.Visible);
        }
        finally { Directory.Delete(assets, true); }
    }

    [Fact]
    public void MenuSceneThatFailsToLoad_LeavesTheLoadingCardUp()
    {
        string assets = SceneHarness.CopyOfAssets();
        try
        {
            File.Delete(Path.Combine(assets, "Scene", "Zombie_MenuScene.scene"));
            using var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1), assetRoot: assets);
            // RunUntil would fail here, as the menu is never reached. A fixed 30 frames shows that
            // the state stays put.
            h.Host.Step(30);
            Assert.IsType<ProChangeScene>(h.Current);
            Assert.True(h.Form("LoadingForm")!.Logic.Visible);
            // Exactly one failure line in those 30 frames means the load is not tried again each
            // frame.
            Assert.Single(h.LogLines, l => l.Text.StartsWith($"Load scene '{MenuScene}' failure", StringComparison.Ordinal));
        }
        finally { Directory.Delete(assets, true); }
    }

    [Fact]
    public void LoadingCardThatCannotBeLoaded_DoesNotKeepTheMenuWaiting()
    {
        string assets = SceneHarness.CopyOfAssets();
        try
        {
            File.Delete(Path.Combine(assets, "Res", "UIForms", "LoadingForm.prefab"));
            using var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1), assetRoot: assets);
            // The form asset is missing, so this would run out of frames if the scene change
            // insisted on the form being open.
            var menu = h.RunUntil<ProMenu>();
            Assert.NotNull(menu.MenuForm);
            Assert.Contains(h.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("LoadingForm.prefab", StringComparison.Ordinal));
        }
        finally { Directory.Delete(assets, true); }
    }
}
