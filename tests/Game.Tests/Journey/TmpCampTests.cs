/*
 * Launches the game to its menu, enters the camp and checks the hero's height after three stepped
 * seconds. The true case goes to the camp and back to the menu first, so its last entry is the
 * second within one session.
 */
using Ashveil.Engine;
using Ashveil.Tests.Startup;
namespace Ashveil.Tests.Journey;
public class TmpCampTests : IDisposable
{
    readonly JourneyPlayer m_Player = new();
    public void Dispose() => m_Player.Dispose();
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Camp_twice(bool twice)
    {
        var menu = m_Player.Launch();
        var pro = (ProMenu)Game.Procedure.CurrentProcedure!;
        if (twice)
        {
            pro.GotoCampProcedure(-1);
            m_Player.Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 900, "camp");
            m_Player.Rig.Host.StepSeconds(3);
            m_Player.Tap("MenuButton");
            m_Player.Until(() => Game.Procedure.CurrentProcedure is ProMenu { MenuForm: not null }, 900, "menu");
            pro = (ProMenu)Game.Procedure.CurrentProcedure!;
        }
        pro.GotoCampProcedure(-1);
        m_Player.Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 900, "camp");
        m_Player.Rig.Host.StepSeconds(3);
        // A hero with no floor under it would have dropped below -0.5 by now; position and logs go
        // into the failure text.
        Assert.True(JourneyPlayer.Hero.CachedTransform.position.Y > -0.5f, JourneyPlayer.Hero.CachedTransform.position + "\n" + m_Player.Rig.AllLogs);
    }
}
