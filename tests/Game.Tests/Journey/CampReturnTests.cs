/*
 * Runs a launched game through repeated camp visits, leaving by the menu button between them, and
 * checks the hero's height and life on each.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.Journey;

/// <summary>The camp left for the menu and entered again: the hero stands on the new visit's ground.</summary>
public class CampReturnTests : IDisposable
{
    readonly JourneyPlayer m_Player = new();

    public void Dispose() => m_Player.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void After_the_menu_the_hero_stands_in_the_camp_again(int visits)
    {
        m_Player.Launch();
        for (int v = 1; v <= visits; v++)
        {
            ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(-1);
            m_Player.Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 900, "the camp");
            // Four seconds give a hero with no ground under it time to fall below the height
            // checked next.
            m_Player.Rig.Host.StepSeconds(4f);
            var hero = JourneyPlayer.Hero;
            Assert.True(hero.CachedTransform.position.Y > -0.2f && !hero.IsDeath, $"visit {v}: the hero at {hero.CachedTransform.position}\n" + m_Player.Rig.AllLogs);
            // The last visit ends in the camp, so 1 never returns to the menu and 3 returns twice.
            if (v == visits) break;
            m_Player.Tap("MenuButton");
            m_Player.Until(() => Game.Procedure.CurrentProcedure is ProMenu { MenuForm: not null }, 900, "the menu");
            Assert.False(hero.Visible);
        }
    }
}
