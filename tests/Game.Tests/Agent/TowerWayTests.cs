using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.BehaviourTree;
using Ashveil.Tests.Actors;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Agent;

/// <summary>
/// What a zombie of the camp defence goes for, on the tree its row names: the tower, unless a hero or teammate
/// stands close by its way or hit it lately, and the tower again once that is over or once it is at the tower.
/// </summary>
public class TowerWayTests : IDisposable
{
    const int Rooted = 29201, Hero = 999, Mate = 10001;
    static readonly Vector3 TowerAt = new(12, 0, 0);

    /// <summary>
    /// A bare fight controller that registers itself as the current instance when built. Starting
    /// the scene is a separate call so the tower can be created in between, and leaving clears the
    /// instance only if it is still this one.
    /// </summary>
    sealed class TowerFight : FightGameController
    {
        public TowerFight() { Instance = this; Timer = new TimerMgr(); }
        public void StartScene() { Scene = new SceneController(null); Scene.Initialize(1004, false); }
        public void Leave() { Scene?.OnRelease(); if (Instance == this) Instance = null; }
    }

    RoleWorld? m_World;
    TowerFight? m_Fight;
    GameObject? m_Tower;

    /// <summary>
    /// The loader, the controlled hero and the fight instance are static and would reach into the
    /// next case. The fields may still be null if setting up failed half way, and the scene is
    /// released before the world it stands in.
    /// </summary>
    public void Dispose()
    {
        BTWorkspace.TextLoader = null;
        Chaptercontroller.Instance.HeroInCtrl = null;
        m_Fight?.Leave();
        if (m_Tower != null) EngineObject.DestroyImmediate(m_Tower);
        m_World?.Dispose();
    }

    /// <summary>The trees of every zombie the defence's waves bring, from the shipped tables.</summary>
    static IEnumerable<string> DefenceTrees()
    {
        // Reads a table as text: the first line gives the column names, the second is skipped, and
        // the rest are rows. Columns are looked up by name, so their order may change, but the id
        // has to stay first.
        static List<string[]> Rows(string table, out string[] header)
        {
            var lines = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, table + ".tsv")).Where(l => l.Length > 0).ToList();
            header = lines[0].Split('\t');
            return lines.Skip(2).Select(l => l.Split('\t')).ToList();
        }
        // Turns a list cell into numbers: "[3,4]" gives 3 and 4, and "[]" gives none.
        static IEnumerable<int> Ints(string cell) => cell.Trim('[', ']').Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse);
        var battles = Rows("CampDefenseBattle", out var bh);
        var waves = Rows("Wave", out var wh);
        var roles = Rows("Role", out var rh);
        // Follows the ids from battles to waves, from waves to enemies and from enemies to their
        // trees. A tree newly used by a wave thus gets its nine cases without a change here.
        var waveIds = battles.SelectMany(b => Ints(b[Array.IndexOf(bh, "Wave")])).ToHashSet();
        var roleIds = waves.Where(w => waveIds.Contains(int.Parse(w[0]))).SelectMany(w => Ints(w[Array.IndexOf(wh, "EnemyID")])).ToHashSet();
        return roles.Where(r => roleIds.Contains(int.Parse(r[0]))).Select(r => r[Array.IndexOf(rh, "Ainame")]).Distinct().OrderBy(t => t);
    }

    /// <summary>
    /// These texts are also the labels of the switch in the test, and their openings "at the tower"
    /// and "no tower" decide the set-up. A text changed only here would match no label and leave
    /// the hero as the expected target.
    /// </summary>
    static readonly string[] s_Cases =
    {
        "hero seen 6 m off its way", "hero 2 m from it", "hero turned on, then 4 m off", "hero turned on, then 6 m off",
        "hit by the hero 10 m off", "hit by the hero 10 m off 6 s ago", "teammate 2 m from it", "at the tower, hero 1 m from it",
        "no tower, hero seen 6 m off",
    };

    public static IEnumerable<object[]> Cases()
        => DefenceTrees().SelectMany(tree => s_Cases.Select(c => new object[] { tree, c }));

    /// <summary>A rooted zombie on <paramref name="tree"/>, sent for the tower unless told there is none.</summary>
    Role Zombie(string tree, Vector3 at, bool tower)
    {
        // Both speeds are 0 so that the zombie turns to its target without walking, which keeps
        // the distances in the cases true while frames run.
        m_World = new RoleWorld(Array.Empty<string>(), new[] { AgentRows.Zombie(Rooted, ("Speed", "0"), ("Speed_NT", "0"), ("Ainame", tree)) });
        m_World.S.LoadTable("Pass");
        BTWorkspace.TextLoader = name => File.ReadAllText(Path.Combine(RepoPaths.Root, "Assets", "Res", "BehaviourTrees", name + ".xml"));
        m_Fight = new TowerFight();
        if (tower)
        {
            m_Tower = new GameObject("SignTower");
            // Inactive until its fields are set, so the obstacle wakes already marked as the tower
            // and with its hit points.
            m_Tower.SetActive(false);
            m_Tower.transform.position = TowerAt;
            var obstacle = m_Tower.AddComponent<BreakableObstacle>();
            obstacle.SingTower = true;
            obstacle.HP = 1200;
            m_Tower.SetActive(true);
        }
        m_Fight.StartScene();
        m_World.Frames(3);
        var zombie = m_World.Show(Rooted, CampType.Zombie, at: at, fill: d => d.DefActive = true);
        var agent = zombie.gameObject.AddComponent<BaseEnemyAgent>();
        zombie.m_AI = agent;
        // The agent is bound to its role before the AI is unlocked and reset, so the tree starts
        // with a zombie to act on.
        agent.Bind(zombie);
        zombie.LockAi = false;
        zombie.ResetAi();
        return zombie;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_defence_zombie_goes_for_the_tower_unless_someone_stands_in_its_way_or_hits_it(string tree, string moment)
    {
        bool atTower = moment.StartsWith("at the tower", StringComparison.Ordinal);
        var zombie = Zombie(tree, atTower ? TowerAt - new Vector3(2.2f, 0, 0) : Vector3.Zero, !moment.StartsWith("no tower", StringComparison.Ordinal));
        var w = m_World!;
        var from = zombie.CachedTransform.position;
        var hero = w.Show(Hero, CampType.Hero, inCtrl: true, at: from + new Vector3(0, 0, 6));
        Chaptercontroller.Instance.HeroInCtrl = hero;
        void Put(Role r, float metres)
        {
            // The tower lies along x and people are moved along z, so the distance to the zombie
            // is also the distance from its way. Physics is told of the jump, and 30 frames give
            // the tree time to choose again.
            r.CachedTransform.position = from + new Vector3(0, 0, metres);
            Physics.Teleported(r.CachedTransform);
            w.Frames(30);
        }
        Role expected = hero;
        switch (moment)
        {
            case "hero seen 6 m off its way": Put(hero, 6); expected = Proxy(); break;
            case "hero 2 m from it": Put(hero, 2); break;
            // Being turned on first matters: at 4 m a hero already targeted is kept, while in the
            // next case 6 m is far enough to lose it.
            case "hero turned on, then 4 m off": Put(hero, 2); Put(hero, 4); break;
            case "hero turned on, then 6 m off": Put(hero, 2); Assert.Same(hero, zombie.Target); Put(hero, 6); expected = Proxy(); break;
            case "hit by the hero 10 m off":
            case "hit by the hero 10 m off 6 s ago":
                Put(hero, -10);
                // The hit is made by filling the attacker slot directly, so no damage is involved.
                // At 10 m the hero is too far to count as standing in the way, which leaves the
                // slot as the reason to turn.
                zombie.ZombieTargetCollection!.SetTarget(TargetType.Attacker, hero);
                w.Frames(30);
                if (moment.EndsWith("ago"))
                {
                    Assert.Same(hero, zombie.Target);
                    // The hero was the target half a second after the hit; with these 360 frames
                    // the memory of it has run out and the tower is due again.
                    w.Frames(60 * 6);
                    expected = Proxy();
                }
                break;
            case "teammate 2 m from it":
                // The hero is sent 10 m away first, so the teammate is the only one close by.
                Put(hero, 10);
                expected = w.Show(Mate, CampType.NPC, at: from + new Vector3(0, 0, 2));
                w.Frames(30);
                break;
            case "at the tower, hero 1 m from it": Put(hero, 1); expected = Proxy(); break;
            case "no tower, hero seen 6 m off": Put(hero, 6); break;
        }
        Assert.True(ReferenceEquals(expected, zombie.Target),
            $"{moment}: the {tree} goes for {zombie.Target?.RoleData?.TypeId.ToString() ?? "nothing"}, not {expected.RoleData?.TypeId}");
    }

    /// <summary>
    /// The zombie targets a role that the scene keeps for the tower, not the obstacle itself. It is
    /// looked up at each call, so the scene has to be started, and a missing role fails here.
    /// </summary>
    Role Proxy() => Assert.IsType<Role>(Game.Entity.GetGameEntity(m_Fight!.Scene!.GetSignTowerVirtualRole()));
}
