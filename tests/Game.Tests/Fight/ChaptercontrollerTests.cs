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
