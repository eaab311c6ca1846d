/*
 * Drives the main menu by simulated taps and direct calls on ProMenu, and checks the scene
 * request, forms, settings and music that follow. Each test gets a running menu from AtMenu and
 * disposes its harness at the end, because the game state behind it is reached through statics.
 * Request checks read menu.PendingChange right after the tap, before another frame hands control
 * to ProChangeScene. Tests that follow a request further step the host or call RunUntil, then look
 * at loaded scenes, open forms and the fight controller.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Procedures;

using Ashveil.Engine.Scene;
using Ashveil.Tests.UI;

public class MenuTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it. RunUntil steps two more frames
    /// once ProMenu is current, so the tests can use menu.MenuForm without waiting.
    /// </summary>
    static SceneHarness AtMenu(out ProMenu menu)
    {
        var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1));
        menu = h.RunUntil<ProMenu>();
        return h;
    }

    /// <summary>
    /// Looked up on each access rather than kept in a field, since every harness registers its data
    /// modules again.
    /// </summary>
    static ProcedureDataModule Procedure => Game.DataModule.GetDataModule<ProcedureDataModule>()!;
    static CampDataModule Camp => Game.DataModule.GetDataModule<CampDataModule>()!;

    [Theory]
    [InlineData(-1, 0, 1, false)]   // nothing saved: camp 1, on foot
    [InlineData(-1, 2, 2, false)]   // the saved camp, on foot
    [InlineData(1, 0, 1, true)]     // any other argument flies to camp 1
    [InlineData(5, 2, 1, true)]
    public void GotoCampProcedure_PicksTheCampAndHowToArrive(int argument, int savedCamp, int camp, bool byPlane)
    {
        using var h = AtMenu(out var menu);
        Camp.SetCurrentCamp(savedCamp);
        menu.GotoCampProcedure(argument);
        // The expected ChangeData is a new instance, so this relies on comparison by value: camp,
        // form id and plane flag must all agree. No frame is stepped, so only the request is
        // tested, not the arrival.
        Assert.Equal(new ChangeData(ChangeType.ToCamp, camp, UIFormId.Undefined, byPlane), menu.PendingChange);
    }

    [Theory]
    [InlineData("FightButton", false, ChangeType.ToFight, 1001, false)]
    [InlineData("CampButton", false, ChangeType.ToCamp, 1, true)]
    [InlineData("StartButton", true, ChangeType.ToCamp, 1, false)]     // continues in the camp it was saved in
    [InlineData("StartButton", false, ChangeType.ToFightRun, 0, false)] // continues on the road
    public void StartButtons_RequestTheirScene(string button, bool savedInCamp, ChangeType type, int id, bool byPlane)
    {
        using var h = AtMenu(out var menu);
        // Set once the menu is already open, so the two StartButton rows pass only if the flag is
        // read at the tap.
        Procedure.Data.InCamp = savedInCamp;
        // DefaultFightPassId is static and may hold anything from an earlier test. Starting from 7
        // means the 1001 expected below must come from the tap, in every row and not just the
        // fight one.
        ProMenu.DefaultFightPassId = 7;

        new PointerSimulator().Tap(button);

        Assert.Equal(1001, ProMenu.DefaultFightPassId);
        Assert.Equal(new ChangeData(type, id, UIFormId.Undefined, byPlane), menu.PendingChange);
        // One frame is enough to leave ProMenu, and its form must be gone in that same frame.
        h.Host.Step();
        Assert.IsType<ProChangeScene>(h.Current);
        Assert.Null(h.Form("MainMenuForm"));
    }

    [Fact]
    public void FirstFightButton_PlaysThroughToTheFight_AndTheHudLeadsBackToTheMenu()
    {
        using var h = AtMenu(out _);
        new PointerSimulator().Tap("FightButton");
        var fight = h.RunUntil<ProFight>();
        Assert.Equal(1001, fight.m_CurrentPassId);
        // The whole array is compared, so this also shows that the menu scene was unloaded.
        Assert.Equal(new[] { "Assets/Scene/Zombie_FightScene1001.scene" }, h.LoadedScenes);

        ExitQuestion.LeaveByMenu(h.Host);
        // The harness creates a single ProMenu, so this is the same object entered a second time,
        // and its MenuForm must be set again.
        var menu = h.RunUntil<ProMenu>();
        Assert.Null(FightGameController.Instance);
        Assert.Null(h.Form("MainFightForm"));
        Assert.Equal(new[] { "Assets/Scene/Zombie_MenuScene.scene" }, h.LoadedScenes);
        Assert.NotNull(menu.MenuForm);
    }

    [Fact]
    public void PassList_OffersPassesOfTypeTwoOrLess_AndAPickRequestsThatPass()
    {
        using var h = AtMenu(out var menu);
        var form = menu.MenuForm!;
        // Passes both when Find returns null and when it returns an object that is inactive in the
        // hierarchy.
        Assert.False(GameObject.Find("LevelList") is { } hidden && hidden.activeInHierarchy);

        new PointerSimulator().Tap("LevelsButton");
        // Expected names come from the table in row order, so a missing, extra or misplaced button
        // fails the comparison.
        var passes = Game.DataTable.GetDataTable<DataTable_Pass>()!.GetAllDataRows()
            .Where(r => r.PassType <= 2).Select(r => r.Id.ToString()).ToArray();
        Assert.Equal(passes, form.Buttonlist.Select(b => b.gameObject.name).ToArray());
        Assert.DoesNotContain(form.Buttonlist, b => b.gameObject.name == "2001");   // a type 3 pass

        // List buttons are named after their row id, which is how the tap finds the one for pass
        // 1001.
        new PointerSimulator().Tap("1001");
        Assert.True(Procedure.Data.HasBeeper);
        Assert.Equal(new ChangeData(ChangeType.ToFight, 1001), menu.PendingChange);
    }

    [Fact]
    public void RoadList_PutsTheRunOnThePickedRoad_AndRequestsTheRoadFight()
    {
        using var h = AtMenu(out var menu);
        new PointerSimulator().Tap("RoadsButton");
        Assert.Equal(Game.DataTable.GetDataTable<DataTable_Road>()!.Count, menu.MenuForm!.RoadButtonlist.Count);

        new PointerSimulator().Tap("201002");
        Assert.True(Procedure.Data.HasBeeper);
        Assert.Equal(201002, Procedure.GetCurrentID());
        Assert.True(Procedure.m_IsTp);
        // The request carries id 0, not the road's. The picked road travels in ProcedureDataModule
        // instead, where GetCurrentID already returned 201002 above.
        Assert.Equal(new ChangeData(ChangeType.ToFightRun, 0), menu.PendingChange);
    }

    [Fact]
    public void ReopenedMenu_ShowsEachListButtonOnce()
    {
        using var h = AtMenu(out _);
        new PointerSimulator().Tap("FightButton");
        h.RunUntil<ProFight>();
        ExitQuestion.LeaveByMenu(h.Host);
        var menu = h.RunUntil<ProMenu>();

        var form = menu.MenuForm!;
        // Compares the list with the real children of its node: buttons left over from the first
        // visit would make childCount larger than Buttonlist.Count. The next check catches the
        // list itself being filled twice.
        Assert.Equal(form.Buttonlist.Count, form.m_LevelListNode!.childCount);
        Assert.Equal(form.Buttonlist.Count, form.Buttonlist.Select(b => b.gameObject.name).Distinct().Count());
    }

    static Rect WorldRect(GameObject go)
    {
        var c = new System.Numerics.Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(c);
        // Corners run from bottom left clockwise, so 0 and 2 are the lowest and highest points.
        // This holds only for rectangles that are not rotated.
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void BothListsOpen_ReadSideBySideWithTheButtons_AndALongListScrollsToItsLastButton()
    {
        using var h = AtMenu(out var menu);
        var form = menu.MenuForm!;
        // The harness has no screen-filling root canvas; give the forms the reference screen the game lays out on.
        var root = (RectTransform)form.transform.parent!.parent!;
        root.sizeDelta = CanvasScaler.ReferenceResolution;
        // Applies the new root size before the panels open. The Step after the taps then lays out
        // the lists, so the rectangles measured below are current.
        Canvas.ForceUpdateCanvases();
        new PointerSimulator().Tap("LevelsButton");
        new PointerSimulator().Tap("RoadsButton");
        h.Host.Step();
        Assert.True(form.m_LevelListPanel!.activeInHierarchy, "levels");
        Assert.True(form.m_RoadListPanel!.activeInHierarchy, "roads");
        var levels = WorldRect(form.m_LevelListPanel!);
        var roads = WorldRect(form.m_RoadListPanel!);
        Assert.False(levels.Overlaps(roads));
        foreach (var other in new[] { "Buttons", "Title", "Options" })
        {
            var r = WorldRect(form.transform.Find(other)!.gameObject);
            Assert.False(r.Overlaps(levels) || r.Overlaps(roads), $"a list covers {other}");
        }
        // Each toggles on its own.
        new PointerSimulator().Tap("LevelsButton");
        Assert.False(form.m_LevelListPanel!.activeSelf);
        Assert.True(form.m_RoadListPanel!.activeSelf);

        // Twenty more roads than fit: the last one can be scrolled into the viewport.
        for (int i = 0; i < 20; i++) EngineObject.Instantiate(form.m_RoadButton!, form.m_RoadListNode).SetActive(true);
        // Gives the layout a frame to take in the added clones before the last child is measured.
        h.Host.Step();
        var scroll = form.m_RoadListPanel!.GetComponentInChildren<ScrollRect>()!;
        var view = WorldRect(scroll.viewport!.gameObject);
        var last = form.m_RoadListNode!.GetChild(form.m_RoadListNode.childCount - 1).gameObject;
        // Guards the test itself: if the last road were visible already, scrolling to it would
        // prove nothing.
        Assert.False(view.Overlaps(WorldRect(last)));
        // A normalized position of 0 is the bottom end of the list and 1 is the top.
        scroll.verticalNormalizedPosition = 0f;
        h.Host.Step();
        var shown = WorldRect(last);
        // Half a unit of slack absorbs rounding: with view.yMin at 100, a button starting at 99.5
        // still counts as shown.
        Assert.True(view.yMin <= shown.yMin + 0.5f && shown.yMax <= view.yMax + 0.5f, $"last road at {shown.yMin}..{shown.yMax}, view {view.yMin}..{view.yMax}");
    }

    [Fact]
    public void ShadowsToggle_WritesTheSetting()
    {
        using var h = AtMenu(out _);
        Assert.True(Game.Setting.GetBool(Constant.Setting.Shadows, true));
        new PointerSimulator().Tap("ShadowsToggle");
        // The fallback is true, so a false result can only come from a stored value. With false as
        // the fallback, a missing write would go unnoticed.
        Assert.False(Game.Setting.GetBool(Constant.Setting.Shadows, true));
    }

    [Fact]
    public void ClearData_AsksFirst_AndOnYesWipesTheSaveAndTheSettings_AndQuits()
    {
        using var h = AtMenu(out _);
        // One value goes into PlayerPrefs and one into the game settings, so that wiping only one
        // of them would fail.
        PlayerPrefs.SetString("Saved", "{}");
        Game.Setting.SetBool(Constant.Setting.Shadows, false);
        var shutdowns = new List<ShutdownType>();
        void OnShutdown(ShutdownType t) => shutdowns.Add(t);
        // The event is static, so the handler is removed in the finally block even when an
        // assertion throws; otherwise it would stay attached during later tests.
        GameEntry.ShutdownRequested += OnShutdown;
        try
        {
            // No keeps everything.
            new PointerSimulator().Tap("ClearButton");
            // The form is not expected in the frame of the tap; it gets up to 30 frames to open.
            Assert.True(h.Host.StepUntil(() => h.Form("ConfirmForm") != null, 30));
            var confirm = (ConfirmForm)h.Form("ConfirmForm")!.Logic;
            Assert.Equal(Tools.GetText(MainMenuForm.ClearDataQuestionId), confirm.m_InfoYesNo!.text);
            Assert.True(PlayerPrefs.HasKey("Saved"));
            new PointerSimulator().Tap("YesNo/No");
            h.Host.Step(2);
            Assert.Null(h.Form("ConfirmForm"));
            Assert.True(PlayerPrefs.HasKey("Saved"));
            Assert.Empty(shutdowns);

            new PointerSimulator().Tap("ClearButton");
            Assert.True(h.Host.StepUntil(() => h.Form("ConfirmForm") != null, 30));
            new PointerSimulator().Tap("YesNo/Yes");
        }
        finally { GameEntry.ShutdownRequested -= OnShutdown; }

        // No host step lies between the Yes tap and these checks, so the wipe and the quit request
        // must happen while the tap is handled.
        Assert.False(PlayerPrefs.HasKey("Saved"));
        Assert.False(Game.Setting.HasSetting(Constant.Setting.Shadows));
        Assert.Equal(new[] { ShutdownType.Quit }, shutdowns);
    }

    [Fact]
    public void MenuOpenedWithoutItsProcedure_LogsAndBuildsNoLists()
    {
        using var h = AtMenu(out var menu);
        var form = menu.MenuForm!;
        Game.UI.CloseUIForm(form.UIForm);
        // Drops earlier lines, so the warning found below must come from the second opening.
        h.LogLines.Clear();
        // No user data is passed, so nothing hands the form its ProMenu. It must then warn, leave
        // its lists empty and keep ProMenu null.
        Game.UI.OpenUIForm(AssetUtility.FormPath("MainMenuForm"), "Default");
        h.Host.Step(2);
        Assert.Contains(h.LogLines, l => l.Level == LogLevel.Warning && l.Text == "ProcedureMenu is invalid when open MenuForm.");
        Assert.Empty(form.Buttonlist);
        Assert.Null(form.ProMenu);
    }

    [Fact]
    public void MenuMusic_PlaysWhileTheMenuRuns_AndStopsWhenItIsLeft()
    {
        using var h = AtMenu(out var menu);
        int music = menu.MusicSerialId;
        Assert.True(music > 0);
        Assert.Equal(music, SoundExtension.MusicSerialId);
        // Having a serial id does not mean the sound is playing yet, so it gets up to 30 frames to
        // start.
        Assert.True(h.Host.StepUntil(() => Game.Sound.IsPlaying(music), 30));

        new PointerSimulator().Tap("FightButton");
        h.RunUntil<ProFight>();
        Assert.Equal(0, menu.MusicSerialId);
        // The menu resets its id to 0 on leaving, while the sound may take up to 120 more frames
        // to end. The local copy in music is what still identifies it.
        Assert.True(h.Host.StepUntil(() => !Game.Sound.IsPlaying(music), 120));
    }
}
