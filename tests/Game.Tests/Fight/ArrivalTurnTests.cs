/*
 * Launches the game headless to the menu, seeds the random generator, enters pass 1002 and checks
 * that the hero is still alive shortly after arriving. LaunchRig drives the frames, and its logs
 * go into the failure messages.
 */
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>The hero arriving in a fixed pass whose yard took a random turn: placed alive, whatever the turn.</summary>
public class ArrivalTurnTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(1002)]
    public void The_hero_arrives_alive_in_the_turned_yard(int seed)
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        // Seeded only once the menu is up, so random draws made during launch cannot shift what
        // the seed gives the fight.
        Ashveil.Engine.Core.Random.InitState(seed);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(1002);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), m_Rig.AllLogs);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        // Runs 60 more steps so that a death just after placement is caught too.
        m_Rig.Host.Step(60);
        Assert.False(hero.IsDeath, $"turn {FightGameController.Instance!.Scene!.Turn}, hero at {hero.CachedTransform.position}\n" + m_Rig.AllLogs);
    }
}
