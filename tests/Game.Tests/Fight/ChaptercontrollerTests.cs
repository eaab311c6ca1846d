using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Actors;

namespace Ashveil.Tests.Fight;

public class ChaptercontrollerTests
{
    static List<string> Record(Role hero)
    {
        var heard = new List<string>();
        Game.Event!.Subscribe(HpUiEventArgs.EventId, (_, e) =>
        {
            if (e is HpUiEventArgs { TipsType: HpUI.eTips.Hide } h && h.RoleId == hero.Id) heard.Add(h.IntValue == 0 ? "bar hidden" : "bar shown");
        });
        Game.Event.Subscribe(MainFightFormEventArgs.EventId, (_, e) =>
        {
            if (e is MainFightFormEventArgs m && m.Type is MainFightFormType.ChangeRole or MainFightFormType.RefreshWeapon) heard.Add(m.Type.ToString());
        });
        return heard;
    }

    /// <summary>Handing control to the hero that has it keeps its bar and still tells the HUD; another hero's hand-over hides the old bar.</summary>
    [Fact]
    public void Control_given_again_to_its_holder_keeps_its_bar()
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero, inCtrl: true);
        var other = w.Show(10001, CampType.Hero);
        var chapter = Chaptercontroller.Instance;
        try
        {
            chapter.HeroInCtrl = hero;
            var heard = Record(hero);
            chapter.HeroInCtrl = hero;
            w.Frames(1);
            Assert.Equal(new[] { "ChangeRole" }, heard);
            Assert.Same(hero, chapter.HeroInCtrl);

            heard.Clear();
            chapter.HeroInCtrl = other;
            w.Frames(1);
            Assert.Equal(new[] { "ChangeRole", "bar hidden" }, heard);
        }
        finally { chapter.HeroInCtrl = null; }
    }

    /// <summary>Asking for the hero already in control changes nothing; a hero the team does not have is refused with a warning.</summary>
    [Theory]
    [InlineData(999, null)]
    [InlineData(12345, "Chaptercontroller: no hero role 12345 to take control.")]
    public void A_change_of_control_to_the_same_or_a_missing_hero_does_nothing(int roleId, string? warning)
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero, inCtrl: true);
        var chapter = Chaptercontroller.Instance;
        try
        {
            chapter.HeroInCtrl = hero;
            var heard = Record(hero);
            chapter.ChangeCtrlHero(roleId);
            w.Frames(1);
            Assert.Empty(heard);
            Assert.Same(hero, chapter.HeroInCtrl);
            if (warning != null) Assert.True(w.S.Logged(LogLevel.Warning, warning), string.Join("\n", w.S.LogLines));
        }
        finally { chapter.HeroInCtrl = null; }
    }
}

public class TeamAtNightTests
{
    static string Teammate(int id)
    {
        var row = File.ReadAllLines(Path.Combine(Ashveil.Tests.DataTables.RepoPaths.TableSources, "Role.tsv")).First(l => l.StartsWith("10001\t", StringComparison.Ordinal)).Split('\t');
        row[0] = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join("\t", row);
    }

    /// <summary>
    /// At night the teammates walk out from the controlled hero fanned at 360 / (team − 1) degrees, each a
    /// little off (−10 to 9), in a random order; a team of the main hero alone sends nobody.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    public void Teammates_fan_out_at_night(int extra)
    {
        var ids = Enumerable.Range(10091, extra).ToArray();
        using var w = new RoleWorld(Array.Empty<string>(), ids.Select(Teammate).ToArray());
        w.S.Save.RegistDataModule<PlayerDataModule>();
        var team = w.S.Save.GetDataModule<PlayerDataModule>()!.heros;
        team.CtrlHero = Chaptercontroller.MainHeroId;
        team.Datas.Clear();
        team.Datas.Add(new HeroData { Id = 999, CurHp = 100 });
        // Rook (10001) sits this night out: a hero without hit points stays behind.
        team.Datas.Add(new HeroData { Id = 10001, CurHp = 0 });
        foreach (int id in ids) team.Datas.Add(new HeroData { Id = id, CurHp = 100 });
        var chapter = Chaptercontroller.Instance;
        try
        {
            Ashveil.Engine.Core.Random.InitState(5);
            chapter.InitHeros();
            w.Frames(3);
            Assert.NotNull(chapter.HeroInCtrl);
            chapter.SetOtherHeroInFight();
            var angles = ids.Select(id => ((Role)chapter.GetHero(id)!).m_MoveAngle).Order().ToArray();
            // Six records, five alive: 360 / 5 = 72 degrees apart.
            int step = extra == 0 ? 0 : 360 / (team.Datas.Count - 1);
            for (int k = 0; k < angles.Length; k++) Assert.InRange(angles[k], (k + 1) * step - 10, (k + 1) * step + 9);
            Assert.All(ids, id => Assert.True(((Role)chapter.GetHero(id)!).Visible));
            Assert.False(((Role)chapter.GetHero(10001)!).Visible);
        }
        finally { chapter.HeroInCtrl = null; }
    }

    /// <summary>
    /// The team's roles are locked against the pool's clean-up; control handed straight to a hero marks only
    /// that one controlled; a refill tops every hero up.
    /// </summary>
    [Fact]
    public void Team_roles_are_locked_and_control_and_hit_points_can_be_set_directly()
    {
        using var w = new RoleWorld();
        w.S.Save.RegistDataModule<PlayerDataModule>();
        var team = w.S.Save.GetDataModule<PlayerDataModule>()!.heros;
        team.CtrlHero = Chaptercontroller.MainHeroId;
        team.Datas.Clear();
        team.Datas.Add(new HeroData { Id = 999, CurHp = 30 });
        team.Datas.Add(new HeroData { Id = 10001, CurHp = 20 });
        var chapter = Chaptercontroller.Instance;
        try
        {
            chapter.InitHeros();
            w.Frames(3);
            var main = (Role)chapter.GetHero(999)!;
            var rook = (Role)chapter.GetHero(10001)!;
            Assert.True(Game.Entity!.IsInstanceLocked(main.Entity));
            Assert.Equal(30, main.RoleData!.Hp);

            chapter.SetCtrlHero(10001);
            Assert.Same(rook, chapter.HeroInCtrl);
            Assert.True(rook.RoleData!.IsHero);
            Assert.False(main.RoleData.IsHero);

            chapter.ResetHeroHp();
            Assert.Equal(main.RoleData.MaxHp, main.RoleData.Hp);
            Assert.Equal(rook.RoleData!.MaxHp, rook.RoleData.Hp);
        }
        finally { chapter.HeroInCtrl = null; }
    }

    /// <summary>The day's supply drop is rolled by day only, at the origin when the scene has no main-hero entry.</summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(22, false)]
    public void The_days_supply_drop_comes_by_day_only(int hour, bool drops)
    {
        using var s = new Services.Services(1f / 60f, "Item");
        s.PutTable("Day", Services.TableRows.Compile("Day", (0, Services.TableRows.Cells("Id", "1", "EverydayDrop", "7"))));
        s.PutTable("Drop", Services.TableRows.Compile("Drop", (null, Services.TableRows.Cells("Id", "7", "SingleDrop", "{501001,1,1,10000}"))));
        var pickups = new UI.Bag.PickupRecorder();
        using var scope = GameServices.Override(pickups: pickups);
        GlobalTime.Instance.SetTimeTo(1, hour, 0, 0);
        Chaptercontroller.Instance.EverydayDrop();
        Assert.True(drops == pickups.Made.Count > 0, string.Join("\n", s.LogLines));
        Assert.All(pickups.Made, p => Assert.True(p.Position.Length() < 3f, $"a pick-up at {p.Position}"));
    }
}
