using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.BehaviourTree;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>A pass won while zombies still stand: they stand frozen and bite no more.</summary>
public class WonPassTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    static List<Role> Zombies() => Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>().Where(r => r.Visible && r.IsZombie && !r.IsDeath).ToList();

    [Fact]
    [Trait("Scenario", "WonPass")]
    public void After_the_win_no_zombie_moves_or_bites_even_when_its_clock_changes_again()
    {
        Ashveil.Engine.Core.Random.InitState(1001);
        BTWorkspace.SetSeed(1001);
        m_Rig.EnterFirstFight();
        // The fight opened the HUD without the skill layer's input showing.
        var hud = ((ProFight)Game.Procedure.CurrentProcedure!).HudForm!;
        Assert.Equal(HudAnim.SkillInputEnd, hud.NormalAnim!.Playing);
        LaunchRig.KeepOnlyWaves(100101, 100102);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        m_Rig.UnarmMainHero();
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        Assert.True(m_Rig.Host.StepUntil(LaunchRig.OpeningCrowdIn, 900), m_Rig.AllLogs);
        // Once the crowd is on its way and the nearest is close enough to bite soon.
        Assert.True(m_Rig.Host.StepUntil(() => Zombies().Exists(z => z.DistanceToHero() < 3f), 60 * 20), m_Rig.AllLogs);
        var zombies = Zombies();
        Assert.NotEmpty(zombies);

        FightGameController.Instance!.MissionSuccess(false);
        m_Rig.Host.Step(2);
        var at = zombies.ToDictionary(z => z, z => z.CachedTransform.position);
        int hp = hero.RoleData!.Hp;
        // A later request on their clocks (a hit stop, a slowing buff) must not wake them.
        foreach (var z in zombies) z.SetTimeScale(0.5f, 0.3f);
        m_Rig.Host.StepSeconds(5f);

        Assert.All(zombies, z => Assert.True(Vector3.Distance(at[z], z.CachedTransform.position) < 0.05f,
            $"zombie {z.Id} moved {Vector3.Distance(at[z], z.CachedTransform.position):F2} m after the win"));
        Assert.All(zombies, z => Assert.Equal(0f, z.AnimTimeScale));
        Assert.Equal(hp, hero.RoleData.Hp);
    }
}
