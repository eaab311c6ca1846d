using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>The first yard's chasers find their way round its clutter to the hero.</summary>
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
        EnterYard(seed);
        LaunchRig.KeepOnlyWaves(WalkerWave);
        var hero = BareHero();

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

    /// <summary>Near enough to bite, or in the ring of those pressing round it.</summary>
    const float Reached = 4f;

    /// <summary>
    /// Where the hero stands in turn: past the crates by the far wall (a caller coming up from the yard's middle
    /// leaves its brood in front of them), then back on this side and in the far corner.
    /// </summary>
    static readonly Vector3[] Stands = { new(-3.9f, 0, 28.2f), new(-8.4f, 0, 5.6f), FarCorner };

    [Theory]
    [InlineData(14)]
    [InlineData(23)]
    [InlineData(28)]
    public void Every_chaser_of_the_yards_waves_comes_to_the_hero_wherever_it_stands(int seed)
    {
        EnterYard(seed);
        var hero = BareHero();
        // Every wave in, and those from the drop area done with their walk to it.
        m_Rig.Host.StepSeconds(30f);
        Assert.True(m_Rig.Host.StepUntil(() => FightGameController.Instance?.Waves is { PendingCount: 0, AllCount: > 0 }, 60 * 40), m_Rig.AllLogs);
        m_Rig.Host.StepSeconds(RoleFollowState.DestinationTime);
        var yard = FightGameController.Instance!.Scene!.Root!.transform;
        foreach (var stand in Stands)
        {
            // Held there as the game pins a role, so the crowd cannot shove it off and leave a chaser chasing.
            hero.CachedTransform.position = yard.TransformPoint(stand);
            Physics.Teleported(hero.CachedTransform);
            hero.m_MoveObject.OnWallPos();
            hero.m_MoveObject.SetBlcokMove(true);
            hero.m_Rigidbody!.mass = 10000;
            var came = new HashSet<Role>();
            var since = new Dictionary<Role, int>();
            for (int f = 0; f < 60 * 40; f++)
            {
                m_Rig.Host.Step();
                foreach (var z in Chasers())
                {
                    since.TryAdd(z, f);
                    if (z.DistanceToHero() < Reached) came.Add(z);
                }
            }
            Assert.True(Time.timeScale == 1f, "the game was stopped: " + string.Join(", ", Game.UI.GetAllLoadedUIForms().Select(f => f.name)));
            // Each one there for the stand's first ten seconds had thirty more to come.
            var away = Chasers().Where(z => !came.Contains(z) && since[z] < 60 * 10).ToList();
            Assert.True(away.Count == 0, $"the hero at {stand}: " + string.Join("; ", away.Select(z =>
                $"{z.name} at {yard.InverseTransformPoint(z.CachedTransform.position):0.0}, {z.DistanceToHero():0.0} m off, {z.CurStateType}, path checks {z.RoleData!.m_FindPath}")));
        }
    }

    /// <summary>The first yard, seeded, its opening story seen before.</summary>
    void EnterYard(int seed) => m_Rig.EnterFirstFightSeeded(seed);

    /// <summary>The hero unarmed and ringless, too hardy to fall: nothing thins the crowd or ends the fight.</summary>
    Role BareHero()
    {
        m_Rig.UnarmMainHero();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.GetDefaultHero());
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        hero.RoleData!.MaxHp = 1 << 20;
        hero.ResetHp();
        return hero;
    }

    /// <summary>The zombies that close in: the skill zombies' own wave keeps its distance to cast; the brood a caller leaves closes in.</summary>
    static List<Role> Chasers()
    {
        var list = new List<Role>();
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true, m_Death: false } z && z.RoleData?.WaveId != LaunchRig.SkillZombieWaveId) list.Add(z);
        return list;
    }

    static Role? Walker()
    {
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true, m_Death: false, CurStateType: RoleStateType.Follow } z && z.RoleData?.WaveId == WalkerWave
                && z.RoleData.TypeId == 20001 && z.RoleData.m_FindPath) return z;
        return null;
    }
}
