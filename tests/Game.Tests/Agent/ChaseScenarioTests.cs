using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.BehaviourTree;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Agent;

/// <summary>The first fight played headless and seeded: the zombies know the hero from the start and close in on it.</summary>
public class ChaseScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    static List<Role> Zombies() => Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>().Where(r => r.Visible && r.IsZombie).ToList();

    [Fact]
    public void The_zombies_of_the_first_fight_know_the_hero_and_close_in_on_it_the_runners_after_their_frenzy_delay()
    {
        Ashveil.Engine.Core.Random.InitState(1001);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        BTWorkspace.SetSeed(1001);
        // The yard's opening story has its own scenario; this fight starts where it leaves off.
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null }, 600), m_Rig.AllLogs);
        LaunchRig.KeepOnlyWaves(100101, 100102);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        Assert.True(hero.LockAi);   // the player steers it, not its tree
        // The hero fights bare-handed here: its pistol would thin the crowd this scenario watches.
        m_Rig.UnarmMainHero();
        // Its blade ring would cut them down too.
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        Assert.False(hero.m_AI!.enabled);   // landing does not hand the hero to its tree

        Assert.True(m_Rig.Host.StepUntil(LaunchRig.OpeningCrowdIn, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(2);
        var zombies = Zombies();
        Assert.Equal(5, zombies.Count);
        Assert.All(zombies, z => Assert.Same(hero, z.ZombieTargetCollection!.GetTarget(TargetType.CtrlHero)));
        var start = zombies.ToDictionary(z => z, z => z.DistanceToHero());

        m_Rig.Host.Step(30);
        Assert.All(zombies, z => Assert.Same(hero, z.Target));
        var walkers = zombies.Where(z => z.RoleData!.TypeId == 20001).ToList();
        var runners = zombies.Where(z => z.RoleData!.TypeId == 20002).ToList();
        Assert.All(walkers, z => Assert.True(z.DistanceToHero() < start[z] || z.DistanceToHero() < 1.7f, $"walker {z.Id} did not come closer"));
        Assert.All(walkers, z => Assert.Equal("Walk", z.m_Anim));

        // Within a few seconds every zombie stands at the hero, biting distance or the crowd's edge.
        var fastest = runners.ToDictionary(z => z, _ => 0f);
        bool closedIn = m_Rig.Host.StepUntil(() =>
        {
            foreach (var r in runners) fastest[r] = MathF.Max(fastest[r], r.m_MoveObject.SpeedSize);
            return zombies.All(z => z.DistanceToHero() < 2.5f);
        }, 60 * 20);
        Assert.True(closedIn, string.Join(", ", zombies.Select(z => $"{z.Id}:{z.DistanceToHero():F1}")));
        // Frenzied by 1.2 to 1.6: they run faster than their row's speed.
        Assert.All(runners, r => Assert.True(fastest[r] > r.RoleData!.Table!.Speed * 1.15f, $"runner {r.Id} ran at most {fastest[r]}"));
        Assert.All(zombies, z => Assert.True(z.OnTheGround));

        // They bite: every loss is made of undodged bites of 10 (walker) and 15 (runner), until the hero falls.
        int hp = hero.RoleData!.Hp;
        var losses = new List<int>();
        bool died = m_Rig.Host.StepUntil(() =>
        {
            int now = hero.RoleData.Hp;
            if (now < hp) losses.Add(hp - now);
            hp = now;
            return now <= 0;
        }, 60 * 120);
        Assert.True(died, $"the hero still has {hp} after {losses.Count} bites");
        Assert.All(losses.SkipLast(1), l => Assert.True(l % 5 == 0 && l >= 10, $"a loss of {l}"));
        Assert.True(m_Rig.Host.StepUntil(() => hero.CurStateType == RoleStateType.Death || hero.m_Death, 30));
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Warning);
    }
}
