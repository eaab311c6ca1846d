using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>The first yard's walkers find their way round its clutter to the hero.</summary>
[Trait("Scenario", "YardPath")]
public class YardPathTests : IDisposable
{
    const int WalkerWave = 100104;
    /// <summary>The notch between two crates by the yard's far wall, as the yard was authored.</summary>
    static readonly Vector3 CrateNotch = new(-6.79f, 0, 20.89f);
    /// <summary>The hero's corner across the yard: the line to it from the notch runs into a crate.</summary>
    static readonly Vector3 FarCorner = new(-14.65f, 0, -13.15f);

    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Theory]
    [InlineData(3)]
    [InlineData(49)]
    public void A_walker_caught_between_crates_walks_round_them_to_the_hero(int seed)
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Ashveil.Engine.Core.Random.InitState(seed);
        Ashveil.Engine.BehaviourTree.BTWorkspace.SetSeed(seed);
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), m_Rig.AllLogs);
        LaunchRig.KeepOnlyWaves(WalkerWave);
        m_Rig.UnarmMainHero();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.GetDefaultHero());
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        hero.RoleData!.MaxHp = 1 << 20;
        hero.ResetHp();

        Role? walker = null;
        Assert.True(m_Rig.Host.StepUntil(() => (walker = Walker()) != null, 60 * 20), m_Rig.AllLogs);
        // Pressed into the notch, the way the crowd's shoving leaves one now and then, the hero across the yard.
        var yard = FightGameController.Instance!.Scene!.Root!.transform;
        hero.CachedTransform.position = yard.TransformPoint(FarCorner);
        Physics.Teleported(hero.CachedTransform);
        walker!.CachedTransform.position = yard.TransformPoint(CrateNotch);
        Physics.Teleported(walker.CachedTransform);
        Assert.True(m_Rig.Host.StepUntil(() => walker.DistanceToHero() < 2.5f, 60 * 40),
            $"the walker stays at {walker.CachedTransform.position}, {walker.DistanceToHero():0.0} m off, {walker.CurStateType}");
    }

    static Role? Walker()
    {
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true, m_Death: false, CurStateType: RoleStateType.Follow } z && z.RoleData?.WaveId == WalkerWave
                && z.RoleData.TypeId == 20001 && z.RoleData.m_FindPath) return z;
        return null;
    }
}
