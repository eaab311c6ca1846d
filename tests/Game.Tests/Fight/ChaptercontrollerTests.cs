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
}
