using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Game.Tests.Services;

public sealed class PlainForm : UIFormLogic { }

/// <summary>Shows like a bullet: the hide check comes first and ends the show when it answers true.</summary>
public sealed class CheckingLogic : EntityLogic
{
    public bool StoppedByCheck;
    public int ShowsPastCheck;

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
    static Services Setup()
    {
        var s = new Services(tables: new[] { "Form", "Role", "Entity", "GameParam" });
        var toast = new GameObject("CommonToast");
        toast.AddComponent<PlainForm>();
        s.Resources.Add("Assets/Res/UIForms/CommonToast.prefab", toast);
        s.Resources.Add("Assets/Res/Entity/Role/Hero.prefab", new GameObject("Hero"));
        return s;
    }

    [Fact]
    public void InitSystem_starts_the_clock_the_hero_team_and_the_toast_form()
    {
        using var s = Setup();
        var shown = new List<int>();
        Chaptercontroller.ShowHero = (id, row) =>
        {
            shown.Add(row.Id);
            Game_.Entity.ShowRole<ShownLogic>(new TestEntityData { Id = id, TypeId = row.Id }, row.Camp);
        };
        try
        {
            Time.timeScale = 0.2f;
            GamePlayManager.Instance.InitSystem();
            s.Host.Step(3);

            Assert.Equal(DataModuleManager.DefaultTime, GlobalTime.Instance.CurrentTime);
            Assert.Equal(1f, Time.timeScale);
            var toast = Game_.UI.GetUIForm("Assets/Res/UIForms/CommonToast.prefab");
            Assert.NotNull(toast);
            Assert.Equal("Top", toast.UIGroup.Name);

            // Only the hero rows of the Role table get a hero entity, parked out of sight; 999 takes control.
            Assert.Equal(new[] { 999 }, shown);
            var hero = Chaptercontroller.Instance.HeroInCtrl;
            Assert.NotNull(hero);
            Assert.False(hero.Visible);
            Assert.Same(hero, Chaptercontroller.Instance.GetDefaultHero());
            Assert.Equal(Vector3.Zero, Chaptercontroller.Instance.m_HeroCachePos);
        }
        finally { Chaptercontroller.ShowHero = null; }
    }

    [Fact]
    public void Talents_count_per_id()
    {
        using var s = Setup();
        GamePlayManager.Instance.InitSystem();
        var talents = GamePlayManager.Instance.Talent;
        Assert.Equal(0, talents.GetNum(4001));
        talents.Add(4001);
        talents.Add(4001);
        talents.Add(4002);
        Assert.Equal(2, talents.GetNum(4001));
        Assert.Equal(1, talents.GetNum(4002));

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
        s.Resources.Add("Assets/Res/Entity/Bullet/Hero.prefab", new GameObject("Bolt"));
        var marked = new TestEntityData { Id = entities.GenerateSerialId(), TypeId = 999 };
        var other = new TestEntityData { Id = entities.GenerateSerialId(), TypeId = 999 };
        entities.ShowBullet<CheckingLogic>(marked);
        entities.ShowBullet<CheckingLogic>(other);

        Assert.False(AimTools.HideEntity(marked.Id));     // still loading: marked instead
        Assert.False(AimTools.HideEntity(marked.Id));     // marking twice keeps one mark
        s.Host.Step(3);

        Assert.False(entities.HasEntity(marked.Id));
        Assert.True(entities.HasEntity(other.Id));
        Assert.False(((CheckingLogic)entities.GetGameEntity(other.Id)!).StoppedByCheck);
        Assert.False(GamePlayManager.Instance.CheckHide(marked.Id));
        Assert.False(GamePlayManager.Instance.CheckHide(424242));
    }

    [Fact]
    public void HideEntity_of_a_shown_entity_hides_it_at_once()
    {
        using var s = Setup();
        var entities = Game_.Entity;
        var data = new TestEntityData { Id = entities.GenerateSerialId(), TypeId = 999 };
        entities.ShowRole<ShownLogic>(data, 3);
        s.Host.Step(3);

        Assert.True(AimTools.HideEntity(data.Id));
        Assert.False(entities.HasEntity(data.Id));
        Assert.False(GamePlayManager.Instance.CheckHide(data.Id));
    }
}

public class ChaptercontrollerTests
{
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
        Assert.True(s.Logged(LogLevel.Error, "set time scale = 0 -1"));
        Assert.True(s.Logged(LogLevel.Error, "set slow time scale = 0 -1"));
        Assert.Equal(0, c.StopHolds);
        Assert.Equal(0, c.SlowHolds);

        c.StopTime();
        c.ResumeTime();
        Assert.Equal(1f, Time.timeScale);
    }
}
