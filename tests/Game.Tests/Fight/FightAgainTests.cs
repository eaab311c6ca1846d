/*
 * Plays one long run through the launch rig: a first fight, back to the menu, a second fight from
 * there, then a killed hero and a tap on the death form's Respawn node. Each wait steps the host
 * until its condition holds, or fails with the logs when its frame limit runs out.
 */
using Ashveil.Engine;
using Ashveil.Engine.UI;
using Ashveil.Framework;
using Ashveil.Tests.Startup;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Fight;

/// <summary>The death form of a fight entered a second time, after going back to the menu.</summary>
public class FightAgainTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void A_fight_entered_again_from_the_menu_still_respawns_the_fallen_hero_on_a_tap()
    {
        m_Rig.EnterFirstFight();
        ExitQuestion.LeaveByMenu(m_Rig.Host);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), m_Rig.AllLogs);
        // Fetched only once the second fight is up; the last assertion needs this same Role to be
        // alive again, not a replacement.
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.ForceDeath(0);
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.HasUIForm(UIFormId.FightEndForm), 120), m_Rig.AllLogs);
        m_Rig.Host.Step(2);
        var end = Assert.IsType<FightEndForm>(Game.UI.GetUIForm(UIFormId.FightEndForm));
        var at = PointerSimulator.ScreenPointOf(end.m_DieNode!.transform.Find("Respawn")!.gameObject);
        new PointerSimulator().Tap(at);
        m_Rig.Host.Step(2);
        Assert.False(Game.UI.HasUIForm(UIFormId.FightEndForm), at.ToString());
        Assert.False(hero.IsDeath);
    }
}
