/*
 * Drives the fight, camp, road and menu procedures through SceneHarness and checks what each
 * change of scene leaves behind: entities, the HUD form, the game controller, the loaded scenes
 * and the time scale. A test starts the harness on a ChangeData, runs frames until a procedure is
 * reached, asks that procedure or a tapped button to move on, and looks again. TestEntityBackend
 * and TestEntityLogic let one test show entities without shipped assets; FightLeaveTests shows
 * real roles instead.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Procedures;

using Ashveil.Engine.Scene;

/// <summary>
/// Adds no behaviour, so whether such an entity stays or goes is decided by its group alone.
/// </summary>
public sealed class TestEntityLogic : EntityLogic { }

/// <summary>Serves "Test/..." entity assets from one object in memory and everything else from the shipped Assets.</summary>
sealed class TestEntityBackend : IResourceBackend
{
    readonly IResourceBackend m_Inner = new EngineResourceBackend();
    readonly GameObject m_Prototype;

    public TestEntityBackend()
    {
        m_Prototype = new GameObject("TestEntity");
        m_Prototype.SetActive(false);
        // The object has to outlive scene changes, since later requests for "Test/..." assets are
        // answered with this same instance.
        EngineObject.DontDestroyOnLoad(m_Prototype);
    }

    public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
    {
        // Every "Test/..." name gets the one prototype, and the callback runs before LoadAsset
        // returns.
        if (assetName.StartsWith("Test/", StringComparison.Ordinal)) success(assetName, m_Prototype, 0f, userData);
        else m_Inner.LoadAsset(assetName, assetType, priority, success, failure, userData);
    }

    /// <summary>
    /// The prototype is shared by all the test names, so unloading one of them must not pass it on
    /// to the inner backend.
    /// </summary>
    public void UnloadAsset(object asset) { if (!ReferenceEquals(asset, m_Prototype)) m_Inner.UnloadAsset(asset); }
    public GameObject? Instantiate(object asset, Transform? parent) => m_Inner.Instantiate(asset, parent);
}

public class FightAndCampTests
{
    [Fact]
    public void LeavingAFight_HidesItsZombiesBulletsElementsAndEffects_AndKeepsTheHeroes()
    {
        // The backend is static and would carry over into other tests, so the finally block puts
        // it back. The harness is declared inside the try and is therefore disposed first, while
        // the test backend is still in place.
        var backend = ResourceComponent.Backend;
        try
        {
            using var h = new SceneHarness(new ChangeData(ChangeType.ToFight, 1001));
            ResourceComponent.Backend = new TestEntityBackend();
            var fight = h.RunUntil<ProFight>();
            var entities = Game.Entity;
            // Drops the lines written while the fight started, so the warning check below covers
            // only the showing of the entities.
            h.LogLines.Clear();
            int id = 0;
            var shown = new Dictionary<string, int>();
            foreach (var group in new[] { "Role", "Bullet", "Element", "Effect", "Hero" })
            {
                // Numbers the entities 1 to 5 in the order of the groups, so Role is 1 and Hero is
                // 5.
                shown[group] = ++id;
                entities.ShowEntity<TestEntityLogic>(id, "Test/" + group, group);
            }
            h.Host.Step();
            Assert.DoesNotContain(h.LogLines, l => l.Level >= LogLevel.Warning);
            Assert.All(shown.Values, e => Assert.True(entities.HasEntity(e)));

            fight.GotoCampProcedure(1, UIFormId.Undefined, false);
            h.Host.Step();

            // One frame after the call the game is still between scenes, so the checks below show
            // that leaving the fight hides the entities, before the camp arrives.
            Assert.IsType<ProChangeScene>(h.Current);
            foreach (var group in new[] { "Role", "Bullet", "Element", "Effect" })
                Assert.False(entities.HasEntity(shown[group]), $"{group} entity still shown");
            Assert.True(entities.HasEntity(shown["Hero"]));
            h.RunUntil<ProCamp>();
            Assert.True(entities.HasEntity(shown["Hero"]));
        }
        finally { ResourceComponent.Backend = backend; }
    }

    [Fact]
    public void Camp_CreatesItsControllerOnceTheHudIsUp_AndReleasesItOnLeave()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToCamp, 1));
        var camp = h.RunUntil<ProCamp>();
        Assert.NotNull(camp.CurrentGame);
        Assert.Same(camp.CurrentGame, CampGameController.Instance);
        Assert.Contains("MainFightForm", camp.HudForm!.gameObject.name);
        Assert.Equal(new ChangeData(ChangeType.ToCamp, 1), camp.GetFromChangeData());

        new PointerSimulator().Tap("MenuButton");
        h.RunUntil<ProMenu>();
        // The controller is reached through a static, so leaving has to clear it or the menu would
        // still see the old camp's controller.
        Assert.Null(CampGameController.Instance);
        Assert.Null(h.Form("MainFightForm"));
    }

    [Fact]
    public void CampArrivalWithAFormToOpen_OpensTheHeroTeamForm_WhichHoldsTheClockUntilGo()
    {
        // The arrival asks for MapForm, yet the form that comes up is ChangeRoleForm.
        using var h = new SceneHarness(new ChangeData(ChangeType.ToCamp, 1, openForm: UIFormId.MapForm));
        h.RunUntil<ProCamp>();
        Assert.True(h.Host.StepUntil(() => h.Form("ChangeRoleForm") != null, 60), string.Join("\n", h.LogLines));
        var form = Assert.IsType<ChangeRoleForm>(h.Form("ChangeRoleForm")!.Logic);
        h.Host.Step(2);
        Assert.Equal("Day0", form.Day!.text);
        // Frames still step while the time scale is 0, so the tap on the button below must work
        // with the clock stopped, and closing the form must set the scale back to 1.
        Assert.Equal(0f, Time.timeScale);

        new PointerSimulator().Tap("GoBtn");
        h.Host.Step(2);
        Assert.Null(h.Form("ChangeRoleForm"));
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(h.LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void CampToRoad_PutsTheRunOnTheRoad_ClosesTheHudAtOnce_AndLoadsTheRoadScene()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToCamp, 1));
        var camp = h.RunUntil<ProCamp>();
        camp.GotoFightProcedure(201001, true);
        // No frame has been stepped since the call, so both the HUD's closing and the new current
        // ID must happen inside GotoFightProcedure.
        Assert.Null(h.Form("MainFightForm"));
        Assert.Equal(201001, Game.DataModule.GetDataModule<ProcedureDataModule>()!.GetCurrentID());

        var fight = h.RunUntil<ProFight>();
        // The second argument, true, is what turns the change into ToFightRun.
        Assert.Equal(new ChangeData(ChangeType.ToFightRun, 201001, UIFormId.Undefined, true), fight.GetFromChangeData());
        Assert.IsType<FightRunGameController>(fight.CurrentGame);
        // The whole list is compared, so this also shows that the camp scene is no longer loaded.
        Assert.Equal(new[] { "Assets/Scene/Zombie_FightRunScene.scene" }, h.LoadedScenes);
    }

    [Fact]
    public void FightToCampAndBack_OpensTheHudAgainEachTime()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToFight, 1001));
        h.RunUntil<ProFight>().GotoCampProcedure(1, UIFormId.Undefined, true);
        var camp = h.RunUntil<ProCamp>();
        Assert.NotNull(camp.CurrentGame);
        camp.GotoCampProcedure(1);                 // the same camp again: reloaded through the empty scene
        // Moves the game off the camp being left. Without this frame RunUntil could find that old
        // ProCamp still current and return it.
        h.Host.Step();
        camp = h.RunUntil<ProCamp>();
        Assert.NotNull(camp.CurrentGame);
        // One entry and not two: the reload has replaced the first copy of the camp scene.
        Assert.Equal(new[] { "Assets/Scene/Zombie_CampScene.scene" }, h.LoadedScenes);
        camp.GotoFightProcedure(201001, false);
        Assert.NotNull(h.RunUntil<ProFight>().CurrentGame);
    }

    /// <summary>The HUD outlives scene changes by its Form row; a fight entered with it already up still starts.</summary>
    [Fact]
    public void FightEnteredWithTheHudAlreadyOpen_StartsOnIt()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToMenu, 1));
        var menu = h.RunUntil<ProMenu>();
        Game.UI.OpenUIForm(UIFormId.MainFightForm);
        Assert.True(h.Host.StepUntil(() => h.Form("MainFightForm") != null, 10));
        menu.GotoFightProcedure(1001);
        h.Host.Step();
        var fight = h.RunUntil<ProFight>();
        Assert.NotNull(fight.CurrentGame);
        // The fight must take over the form opened from the menu, not a second one.
        Assert.Same(h.Form("MainFightForm")!.Logic, fight.HudForm);
    }

    /// <summary>Leaving before the HUD has reported opening still takes it down, so the next fight gets its own.</summary>
    [Fact]
    public void FightLeftBeforeItsHudReportedOpening_LeavesNoHudBehind()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToFight, 1001));
        // Stops at the first frame in which the fight is current. RunUntil, as used in the other
        // tests, comes back with the game already created, which is too late for this case.
        Assert.True(h.Host.StepUntil(() => h.Current is ProFight));
        var fight = (ProFight)h.Current!;
        Assert.Null(fight.CurrentGame);
        fight.GotoMenu();
        h.RunUntil<ProMenu>();
        // Extra frames give a HUD whose opening was still under way time to turn up, which would
        // fail the check below.
        h.Host.Step(5);
        Assert.Null(h.Form("MainFightForm"));

        new PointerSimulator().Tap("FightButton");
        Assert.NotNull(h.RunUntil<ProFight>().CurrentGame);
    }
}

public class FightLeaveTests
{
    /// <summary>Heroes travel on; a survivor at the player's side is hidden; any other member of the group dies quietly.</summary>
    [Fact]
    public void Leaving_a_fight_keeps_the_heroes_hides_the_npcs_and_ends_the_rest()
    {
        using var h = new SceneHarness(new ChangeData(ChangeType.ToFight, 1001));
        var fight = h.RunUntil<ProFight>();
        int Show(int typeId, CampType camp)
        {
            // The serial id keeps the role from clashing with entities the fight has shown itself.
            var data = new RoleData(Game.Entity.GenerateSerialId(), typeId, camp, false, false) { Position = new System.Numerics.Vector3(3, 0, 3) };
            Game.Entity.ShowRole<Role>(data, camp);
            return data.Id;
        }
        int hero = Show(10001, CampType.Hero);
        int npc = Show(10021, CampType.NPC);
        int survivor = Show(30001, CampType.Survivor);
        h.Host.Step(5);
        Assert.True(Game.Entity.HasEntity(hero) && Game.Entity.HasEntity(npc) && Game.Entity.HasEntity(survivor));
        // Fetched before leaving, because the entity can't be looked up afterwards; the held
        // object still tells how it ended.
        var survivorRole = (Role)Game.Entity.GetGameEntity(survivor)!;

        fight.GotoMenu();
        h.RunUntil<ProMenu>();
        Assert.True(Game.Entity.HasEntity(hero));
        Assert.False(Game.Entity.HasEntity(npc));
        Assert.False(Game.Entity.HasEntity(survivor));
        // Both the NPC and the survivor are gone by now, so the missing entity can't tell hiding
        // from dying. The flag shows that the CampType.Survivor role died.
        Assert.True(survivorRole.m_Death);
    }
}
