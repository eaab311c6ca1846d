using Ashveil.Engine;

namespace Ashveil.Tests.UI;

/// <summary>The HUD's passive skill panel: the controlled hero's passives listed by name, the game held still while it shows.</summary>
public class PassivePanelTests
{
    [Fact]
    public void The_passive_button_lists_the_heros_passives_and_holds_the_game_until_closed()
    {
        using var w = new HudWorld();
        w.S.LoadTable("Skill");
        var hud = w.Open<MainFightForm>(UIFormId.MainFightForm);
        var hero = w.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        var skills = hero.GetComponent<RoleSkillExtension>() ?? hero.gameObject.AddComponent<RoleSkillExtension>();
        skills.m_PassiveSkillsId.Clear();
        skills.m_PassiveSkillsId.Add(71010);
        // A passive without its row is left out rather than listed blank.
        skills.m_PassiveSkillsId.Add(424242);
        int holds = Chaptercontroller.Instance.StopHolds;
        try
        {
            new PointerSimulator().Tap(PointerSimulator.ScreenPointOf("Normal/PassiveButton"));
            var panel = hud.m_TempInfos!;
            Assert.True(panel.Root!.activeSelf);
            Assert.Equal(holds + 1, Chaptercontroller.Instance.StopHolds);
            Assert.Equal(new[] { "Zeal" }, panel.Infos.Select(i => i.GetComponent<TempInfo>()!.Name!.text));

            new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(panel.Root.transform.Find("Close")!.gameObject));
            Assert.False(panel.Root.activeSelf);
            Assert.Equal(holds, Chaptercontroller.Instance.StopHolds);
        }
        finally { Chaptercontroller.Instance.HeroInCtrl = null; }
    }
}
