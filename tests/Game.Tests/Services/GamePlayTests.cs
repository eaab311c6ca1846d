/*
 * Drives the game-play managers through a small in-memory world. Each test builds a Services
 * fixture, registers inactive templates under the exact asset paths the code will ask for, calls a
 * manager or helper, then steps the host, because loads complete a frame after the request.
 * GamePlayManager and Chaptercontroller are singletons reached through Instance, so a test's state
 * lives in them and not in the fixture. CheckingLogic plays the part of an entity whose hide was
 * requested while it was loading, and ChaptercontrollerTests covers the stop and slow holds behind
 * the global time scale.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Services;

using Ashveil.Framework.Entity;

public sealed class PlainForm : UIFormLogic { }
public sealed class PlainUGuiForm : UGuiForm { }

/// <summary>Shows like a bullet: the hide check comes first and ends the show when it answers true.</summary>
public sealed class CheckingLogic : EntityLogic
{
    /// <summary>
    /// Holds the answer of the last show check; it is true if a hide had been marked for this
    /// entity's id before it appeared.
    /// </summary>
    public bool StoppedByCheck;
    /// <summary>
    /// Grows just when the check answered false, so it counts shows that were allowed to go on.
    /// </summary>
    public int ShowsPastCheck;

    /// <summary>
    /// The base call runs first so the entity is shown properly before it can be hidden. CheckHide
    /// may hide this very entity, which is why nothing else may run after it answers true.
    /// </summary>
    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        StoppedByCheck = GamePlayManager.Instance.CheckHide(Entity.Id);
        if (StoppedByCheck) return;
        ShowsPastCheck++;
    }
}

public class GamePlayManagerTests
{
    /// <summary>
    /// Registers the toast form and the hero prefab, the two assets these tests load most. With
    /// heroTables false just the Form table is loaded, so a test can put its own Role and Entity
    /// rows in place first.
    /// </summary>
    static Services Setup(bool heroTables = true)
    {
        var s = heroTables ? new Services(tables: new[] { "Form", "Role", "Entity", "GameParam" }) : new Services(tables: "Form");
        var toast = new GameObject("CommonToast", rect: true);
        toast.AddComponent<PlainUGuiForm>();
        s.Resources.Add("Assets/Res/UIForms/CommonToast.prefab", toast);
        s.Resources.Add("Assets/Res/Entity/Role/Hero.prefab", new GameObject("Hero"));
        return s;
    }

    [Fact]
    public void InitSystem_starts_the_clock_the_hero_team_and_the_toast_form()
    {
        using var s = Setup();
        var shown = new List<int>();
        // Replaces the hero service with one that notes the row id and then shows a real Role
        // entity, so both the selection of rows and the resulting entities can be checked. The
        // override must stay open while the host steps.
        using (GameServices.Override(heroes: new HeroShower((id, row) =>
        {
            shown.Add(row.Id);
            Game_.Entity.ShowRole<Role>(new RoleData(id, row.Id, (CampType)row.Camp, false, false), (CampType)row.Camp);
        })))
        {
            // Starts from a slowed clock; otherwise the later check for 1 would pass even if
            // InitSystem left the time scale alone.
            Time.timeScale = 0.2f;
            GamePlayManager.Instance.InitSystem();
            // Form and entity loads finish on later frames, so nothing can be looked up before
            // these steps.
            s.Host.Step(3);

            Assert.Equal(DataModuleManager.DefaultTime, GlobalTime.Instance.CurrentTime);
            Assert.Equal(1f, Time.timeScale);
            var toast = Game_.UI.GetUIForm("Assets/Res/UIForms/CommonToast.prefab");
            Assert.NotNull(toast);
            Assert.Equal("Top", toast.UIGroup.Name);

            // Only the hero rows of the Role table get a hero entity, parked out of sight; 999 takes control.
            Assert.Equal(new[] { 999, 10001, 11003, 11004, 11005, 11007, 11008, 11009, 11010, 11013, 11014, 11015 }, shown);
            // The hero in control exists but stays invisible, and it is the same object that
            // GetDefaultHero returns.
            var hero = Chaptercontroller.Instance.HeroInCtrl;
            Assert.NotNull(hero);
            Assert.False(hero.Visible);
            Assert.Same(hero, Chaptercontroller.Instance.GetDefaultHero());
            Assert.Equal(Vector3.Zero, Chaptercontroller.Instance.m_HeroCachePos);
        }
    }

    [Fact]
    public void The_saved_controlled_hero_takes_control_when_its_entity_appears()
    {
        using var s = Setup(heroTables: false);
        // Both rows are built from row 999, and the second replaces its id with 998. The Entity
        // table needs the same pair, since showing a hero looks its asset up by type id.
        s.PutTable("Role", TableRows.Compile("Role", (999, TableRows.Cells()), (999, TableRows.Cells("Id", "998", "Name", "Second"))));
        s.PutTable("Entity", TableRows.Compile("Entity", (999, TableRows.Cells()), (999, TableRows.Cells("Id", "998"))));
        var save = s.Save;
        save.RegistDataModule<PlayerDataModule>();
        // The module must be registered before it can be fetched, and the choice must be stored
        // before InitData runs. 998 differs from 999, the hero who takes control with no such
        // save, so a pass proves the saved value was used.
        save.GetDataModule<PlayerDataModule>()!.heros.CtrlHero = 998;
        var cams = new GameObject("Cameras").AddComponent<CameraController>();
        // One virtual camera is enough to see that control also sets the camera's follow target.
        cams.m_VirtualCameras = new[] { new GameObject("V").AddComponent<VirtualCamera>() };
        using (GameServices.Override(heroes: new HeroShower((id, row) => Game_.Entity.ShowRole<Role>(new RoleData(id, row.Id, CampType.Hero, false, false), CampType.Hero))))
        {
            Chaptercontroller.Instance.InitData();
            s.Host.Step(3);

            var c = Chaptercontroller.Instance;
            Assert.Equal(new[] { 998, 999 }, c.AllHero.Keys.OrderBy(k => k));
            Assert.Same(c.GetHero(998), c.HeroInCtrl);
            Assert.Same(c.HeroInCtrl!.transform, cams.m_VirtualCameras[0].follow);
            Assert.All(c.AllHero.Values, h => Assert.False(h.Visible));
        }
    }

    [Fact]
    public void The_drop_helpers_fill_the_pickup_of_a_placed_copy()
    {
        // The full tables are needed because InitSystem also brings up the heroes and the toast
        // form.
        using var s = Setup();
        var template = new GameObject("Crate");
        template.AddComponent<Pickable>();
        s.Resources.Add("Assets/Res/Entity/Pickable/Crate.prefab", template);
        GamePlayManager.Instance.InitSystem();

        var item = new ItemData(501001, 3);
        // The first vector is where the pickup starts and the second where it ends up, which is
        // why To must read (2, 0, 3). The flag after them arrives as Jump.
        GameServices.Pickups.Create(new PickupRequest("Crate", item, new Vector3(1, 0, 1), new Vector3(2, 0, 3), true, null));
        s.Host.Step(2);

        // The search includes inactive objects, so it also meets the template's own Pickable. That
        // one has no ItemData, and filtering on it leaves the placed copy as the single match.
        var p = EngineObject.FindObjectsOfType<Pickable>(true).Single(x => x.ItemData != null);
        Assert.Same(item, p.ItemData);
        Assert.Equal(new Vector3(2, 0, 3), p.To);
        Assert.True(p.Jump);
    }

    [Fact]
    public void Leaving_a_scene_closes_only_the_forms_bound_to_it()
    {
        using var s = Setup();
        foreach (var name in new[] { "MainMenuForm", "GameBlackForm" })
        {
            // Each form needs a template at its own path, or its load would fail and the form
            // would never count as loaded.
            var t = new GameObject(name, rect: true);
            t.AddComponent<PlainUGuiForm>();
            s.Resources.Add($"Assets/Res/UIForms/{name}.prefab", t);
        }
        Game_.UI.OpenUIForm(UIFormId.CommonToast);
        UIExtension.OpenUIForm(Game_.UI, 1000);
        UIExtension.OpenUIForm(Game_.UI, 1013);
        s.Host.Step(3);
        // Checks that the three forms really opened; without this, a form that failed to load
        // would look like one that was closed.
        Assert.Equal(3, Game_.UI.GetAllLoadedUIForms().Length);

        AimTools.CloseLastSceneForm();

        var open = Game_.UI.GetAllLoadedUIForms().Select(f => f.UIFormAssetName).ToArray();
        Assert.Equal(new[] { "Assets/Res/UIForms/CommonToast.prefab" }, open);
    }

    [Fact]
    public void Talents_count_per_id()
    {
        using var s = Setup();
        GamePlayManager.Instance.InitSystem();
        var talents = GamePlayManager.Instance.Talent;
        // An id that was never added reads as 0 and does not throw.
        Assert.Equal(0, talents.GetNum(4001));
        talents.Add(4001);
        talents.Add(4001);
        talents.Add(4002);
        Assert.Equal(2, talents.GetNum(4001));
        Assert.Equal(1, talents.GetNum(4002));

        // ResetData has to empty the buff replacements, while the talent counts are checked after
        // ClearAll. The talents reference was taken earlier, so reading 0 through it means the
        // counts are emptied in place; a new object would leave 2 here.
        GamePlayManager.Instance.BuffChangeIds[100] = 200;
        GamePlayManager.Instance.ResetData();
        Assert.Empty(GamePlayManager.Instance.BuffChangeIds);
        GamePlayManager.Instance.ClearAll();
        Assert.Equal(0, talents.GetNum(4001));
    }

    [Fact]
    public void An_entity_marked_while_loading_is_hidden_by_its_show_check_right_after_appearing()
    {
        using var s = Setup();
        var entities = Game_.Entity;
        // The asset folder follows the kind of entity: type 999 resolves to Hero, and ShowBullet
        // looks for it under Bullet, not Role.
        s.Resources.Add("Assets/Res/Entity/Bullet/Hero.prefab", new GameObject("Bolt"));
        // The two requests share a type and differ just in id, so the result shows that a mark
        // belongs to one entity and not to its type.
        var marked = new TestEntityData { Id = entities.GenerateSerialId(), TypeId = 999 };
        var other = new TestEntityData { Id = entities.GenerateSerialId(), TypeId = 999 };
        entities.ShowBullet<CheckingLogic>(marked);
        entities.ShowBullet<CheckingLogic>(other);

        Assert.False(AimTools.HideEntity(marked.Id));     // still loading: marked instead
        Assert.False(AimTools.HideEntity(marked.Id));     // marking twice keeps one mark
        s.Host.Step(3);

        // When the load completes, OnShow runs CheckHide, which finds the mark and hides the
        // entity within the same show.
        Assert.False(entities.HasEntity(marked.Id));
        Assert.True(entities.HasEntity(other.Id));
        Assert.False(((CheckingLogic)entities.GetGameEntity(other.Id)!).StoppedByCheck);
        // The mark is used up by the show check, so asking again answers false, as it does for an
        // id that was never shown.
        Assert.False(GamePlayManager.Instance.CheckHide(marked.Id));
        Assert.False(GamePlayManager.Instance.CheckHide(424242));
    }

    [Fact]
    public void HideEntity_of_a_shown_entity_hides_it_at_once()
    {
        using var s = Setup();
        var entities = Game_.Entity;
        var data = new TestEntityData { Id = entities.GenerateSerialId(), TypeId = 999 };
        entities.ShowRole<ShownLogic>(data, CampType.Zombie);
        s.Host.Step(3);

        // The entity is already on show, so the call answers true and removes it without another
        // frame, and no mark is left behind.
        Assert.True(AimTools.HideEntity(data.Id));
        Assert.False(entities.HasEntity(data.Id));
        Assert.False(GamePlayManager.Instance.CheckHide(data.Id));
        // Hidden again once gone (an effect stopped after it ended): nothing is marked for an id that never comes back.
        Assert.False(AimTools.HideEntity(data.Id));
        Assert.False(GamePlayManager.Instance.CheckHide(data.Id));
    }
}

public class ChaptercontrollerTests
{
    /// <summary>
    /// Stops and slows are counted separately, and a stop outranks a slow. In
    /// "stop,stop,slow,-stop,-stop" the stop count goes 1, 2, 1, 0 while one slow remains, giving
    /// 0.2. In "slow,slow,-slow" one slow is still held, so the scale stays 0.2 and returns to 1 at
    /// zero holds.
    /// </summary>
    [Theory]
    [InlineData("stop,stop,slow", 0f)]
    [InlineData("stop,stop,slow,-stop,-stop", 0.2f)]
    [InlineData("stop,stop,slow,-stop,-stop,-slow", 1f)]
    [InlineData("slow,stop", 0f)]
    [InlineData("slow,slow,-slow", 0.2f)]
    [InlineData("-stop", 1f)]
    [InlineData("slow,-stop", 0.2f)]
    [InlineData("stop,clear", 1f)]
    public void Holds_set_the_global_time_scale(string steps, float expected)
    {
        using var s = new Services();
        var c = Chaptercontroller.Instance;
        // Drops all holds so that each case counts from zero.
        c.ClearTime();
        foreach (var step in steps.Split(','))
        {
            switch (step)
            {
                case "stop": c.StopTime(); break;
                case "-stop": c.ResumeTime(); break;
                case "slow": c.SlowTime(); break;
                case "-slow": c.ResumeSlowTime(); break;
                case "clear": c.ClearTime(); break;
            }
        }
        Assert.Equal(expected, Time.timeScale);
    }

    [Fact]
    public void Releasing_a_hold_never_taken_is_logged_and_clamped()
    {
        using var s = new Services();
        var c = Chaptercontroller.Instance;
        c.ClearTime();
        c.ResumeTime();
        c.ResumeSlowTime();
        // The message carries -1, the value the count would have reached, while the stored count
        // is held at 0.
        Assert.True(s.Logged(LogLevel.Error, "set time scale = 0 -1"));
        Assert.True(s.Logged(LogLevel.Error, "set slow time scale = 0 -1"));
        Assert.Equal(0, c.StopHolds);
        Assert.Equal(0, c.SlowHolds);

        // After the clamp a stop and its resume balance again, ending with no hold and normal
        // speed.
        c.StopTime();
        c.ResumeTime();
        Assert.Equal(1f, Time.timeScale);
    }
}
