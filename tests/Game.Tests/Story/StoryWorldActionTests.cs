using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.UI.Bag;
using Ashveil.Tests.World.Level;

namespace Ashveil.Tests.Story;

/// <summary>
/// Story actions on a small level: a controlled hero on the ground, zombies, a bag, a camera rig and, when a case asks,
/// a running pass. Each case places its action, plays it as its trigger would, and reads what the world shows.
/// </summary>
public class StoryWorldActionTests
{
    const int Material = 501005;   // a shipped material, 99 to a stack

    sealed class Stage : IDisposable
    {
        public readonly LevelWorld L = new();
        public readonly List<PickupRequest> Pickups;
        readonly GameServices.Scope m_Scope;
        StubFight? m_Fight;
        CameraController? m_Camera;

        public Stage()
        {
            L.W.S.LoadTable("Pass");
            var recorder = new PickupRecorder();
            m_Scope = GameServices.Override(pickups: recorder);
            Pickups = recorder.Made;
        }

        public Role Hero => L.Hero!;
        public void Frames(int n) => L.Frames(n);

        public void Pass(int id = 1001) => m_Fight = new StubFight(id, road: false);

        public Role Lying(Vector3 at) => L.W.Show(20001, CampType.Zombie, at: at, fill: d => d.m_FakeDeath = 1);

        /// <summary>Getting up or up already; a zombie still lying waits in its fake death unordered.</summary>
        public static bool GotUp(Role r) => r.m_StateMachine.CurState is not RoleFakeDeathState { m_Active: false };

        /// <summary>A rig of one virtual camera following the hero, with the story movie's own target beside it.</summary>
        public CameraController Camera()
        {
            var v = new GameObject("Virtual").AddComponent<VirtualCamera>();
            var cam = new GameObject("Main").AddComponent<Camera>();
            var go = new GameObject("Cameras");
            go.SetActive(false);
            var rig = go.AddComponent<CameraController>();
            rig.m_VirtualCameras = new[] { v };
            rig.m_MainCameras = new[] { cam };
            rig.m_StoryMovieTarget = new GameObject("MovieTarget").transform;
            go.SetActive(true);
            rig.FollowHero();
            Frames(1);
            return m_Camera = rig;
        }

        public Transform? Followed => m_Camera!.m_VirtualCameras[0].follow;

        public void Dispose()
        {
            Chaptercontroller.Instance.LockFindTarget = false;
            Chaptercontroller.Instance.FlushTime = true;
            m_Fight?.End();
            m_Scope.Dispose();
            L.Dispose();
        }
    }

    /// <summary>
    /// One case: lays out the action and its world; whether it reports done; what the world shows after; and what
    /// happens in the world between the play and that look, if anything.
    /// </summary>
    sealed record Case(Func<Stage, BaseStory> Arrange, bool Done, Action<Stage, BaseStory> Shows, Action<Stage, BaseStory>? Meanwhile = null);

    static T On<T>(string name, Vector3 at = default) where T : BaseStory, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<T>();
    }

    static readonly Dictionary<string, Case> s_Cases = new()
    {
        // An element the level placed asleep starts once its story plays: its proxy comes for zombies to fight.
        ["element starts"] = new(s =>
        {
            var go = new GameObject("Clamp") { layer = Layers.EnemyTrigger };
            go.SetActive(false);
            go.transform.position = new Vector3(4, 0, 0);
            var zone = go.AddComponent<BoxCollider>();
            zone.isTrigger = true;
            var clamp = go.AddComponent<Clip>();
            clamp.VirtualCollider = zone;
            go.SetActive(true);
            s.Frames(30);
            Assert.Null(clamp._visualRole);
            var a = On<StoryActiveElement>("Start clamp");
            a.m_Element = new Element?[] { null, clamp };
            return a;
        }, true, (s, _) =>
        {
            var clamp = EngineObject.FindObjectsOfType<Clip>().Single();
            Assert.True(s.L.Until(() => clamp._visualRole != null, 90));
        }),

        ["every lying zombie gets up"] = new(s =>
        {
            s.Lying(new Vector3(6, 0, 0));
            s.Lying(new Vector3(-6, 0, 4));
            var a = On<StoryActiveFakeDeath>("Wake all");
            a.m_All = true;
            return a;
        }, true, (s, _) => Assert.All(Zombies(), z => Assert.True(Stage.GotUp(z)))),

        // Only those that lay down inside the box get up; the one outside lies on.
        ["the lying zombies in the box get up"] = new(s =>
        {
            var go = new GameObject("Wake area");
            go.SetActive(false);
            go.transform.position = new Vector3(6, 1, 0);
            go.AddComponent<BoxCollider>().size = new Vector3(4, 2, 4);
            var a = go.AddComponent<StoryActiveFakeDeath>();
            go.SetActive(true);
            s.Lying(new Vector3(6, 0, 0)).name = "Inside";
            s.Lying(new Vector3(-6, 0, 0)).name = "Outside";
            s.Frames(5);
            return a;
        }, true, (s, _) =>
        {
            Assert.True(Stage.GotUp(Zombies().Single(z => z.name == "Inside")));
            Assert.False(Stage.GotUp(Zombies().Single(z => z.name == "Outside")));
        }),

        // The zombies of its wave hunt the hero and forget nothing; another wave's may still forget.
        ["a wave's zombies hunt the hero"] = new(s =>
        {
            s.L.W.Show(20001, CampType.Zombie, at: new Vector3(8, 0, 0), fill: d => d.WaveId = 7).name = "Seven";
            s.L.W.Show(20001, CampType.Zombie, at: new Vector3(-8, 0, 0), fill: d => d.WaveId = 8).name = "Eight";
            var a = On<StoryActiveMonster>("Wave 7");
            a.m_WaveId = 7;
            return a;
        }, true, (s, _) =>
        {
            var seven = Zombies().Single(z => z.name == "Seven");
            var eight = Zombies().Single(z => z.name == "Eight");
            Assert.Same(s.Hero, seven.ZombieTargetCollection!.GetTarget(TargetType.CtrlHero));
            Assert.True(seven.RoleData!.DefActive);
            Assert.False(eight.RoleData!.DefActive);
        }),

        ["a camera effect only goes on"] = new(_ => On<StoryCameraEffect>("Effect"), true, (_, _) => { }),

        ["the camera turns to the story's target"] = new(s =>
        {
            s.Camera();
            var a = On<StoryCameraFocusHero>("Look away");
            a.m_Is = false;
            return a;
        }, true, (s, _) => Assert.Equal("MovieTarget", s.Followed!.name)),

        ["the camera comes back to the hero"] = new(s =>
        {
            s.Camera().FollowNone();
            return On<StoryCameraFocusHero>("Look back");
        }, true, (s, _) => Assert.Same(s.Hero.transform, s.Followed)),

        // The platform carries the hero up with the clock stopped; gone, it lets the hero fall back with the clock running.
        ["the elevator carries the hero"] = new(s =>
        {
            var a = On<StoryElevator>("Lift");
            a.m_Target = new GameObject("Platform").transform;
            a.m_Target.position = new Vector3(2, 3, 2);
            return a;
        }, false, (s, a) =>
        {
            var platform = ((StoryElevator)a).m_Target!;
            platform.position = new Vector3(2, 5, 2);
            s.Frames(30);
            Assert.Equal(RoleStateType.Story, s.Hero.CurStateType);
            Assert.True(Vector3.Distance(platform.position, s.Hero.CachedTransform.position) < 0.01f, s.Hero.CachedTransform.position.ToString());
            Assert.False(Chaptercontroller.Instance.FlushTime);
            EngineObject.Destroy(a.gameObject);
            Assert.True(s.L.Until(() => s.Hero.CachedTransform.position.Y < 0.2f, 180), s.Hero.CachedTransform.position.ToString());
            Assert.True(Chaptercontroller.Instance.FlushTime);
        }),

        ["the hero stands at its place"] = new(s =>
        {
            s.Hero.m_StateMachine.ChangeState(RoleStateType.Move);
            var a = On<StoryHeroIdlePosition>("Stand");
            a.m_Position = new Vector3(3, 0, 5);
            return a;
        }, true, (s, _) =>
        {
            Assert.Equal(RoleStateType.Idle, s.Hero.CurStateType);
            Assert.True(Vector3.Distance(new Vector3(3, 0, 5), s.Hero.CachedTransform.position) < 0.1f, s.Hero.CachedTransform.position.ToString());
        }),

        // Played before there is a hero, it waits and places the hero the frame one comes.
        ["the hero stands at its place once it comes"] = new(s =>
        {
            Chaptercontroller.Instance.HeroInCtrl = null;
            var a = On<StoryHeroIdlePosition>("Stand later");
            a.m_Position = new Vector3(-3, 0, 5);
            return a;
        }, true, (s, _) => Assert.True(Vector3.Distance(new Vector3(-3, 0, 5), s.Hero.CachedTransform.position) < 0.1f, s.Hero.CachedTransform.position.ToString()),
        (s, a) =>
        {
            Assert.False(a.m_Done);
            Chaptercontroller.Instance.HeroInCtrl = s.Hero;
            s.Frames(2);
        }),

        ["nobody looks for targets"] = new(_ =>
        {
            var a = On<StoryLockFindTarget>("Lock");
            a.m_Lock = true;
            return a;
        }, false, (_, _) => Assert.True(Chaptercontroller.Instance.LockFindTarget)),

        // The pass is won: its mission-success stories arm and the zombies stand frozen.
        ["the pass is won"] = new(s =>
        {
            s.Pass();
            s.L.Zombie(new Vector3(8, 0, 0));
            new GameObject("Won").AddComponent<StoryTriggerMissionSuccess>();
            return On<StoryMissionSucc>("Win");
        }, true, (s, _) =>
        {
            Assert.True(EngineObject.FindObjectsOfType<StoryTriggerMissionSuccess>().Single().m_Active);
            Assert.Equal(0f, Zombies().Single().AnimTimeScale);
        }),

        ["a dead hero wins nothing"] = new(s =>
        {
            s.Pass();
            new GameObject("Won").AddComponent<StoryTriggerMissionSuccess>();
            s.Hero.m_Death = true;
            return On<StoryMissionSucc>("Win");
        }, false, (_, _) => Assert.False(EngineObject.FindObjectsOfType<StoryTriggerMissionSuccess>().Single().m_Active)),

        ["without a fight nothing is won"] = new(_ =>
        {
            new GameObject("Won").AddComponent<StoryTriggerMissionSuccess>();
            return On<StoryMissionSucc>("Win");
        }, false, (_, _) => Assert.False(EngineObject.FindObjectsOfType<StoryTriggerMissionSuccess>().Single().m_Active)),

        // The night points belong to the open road: in a pass nobody comes.
        ["a night wave in a pass brings nobody"] = new(s =>
        {
            s.Pass();
            var a = On<StoryPathFindMonsterWave>("Horde");
            a.m_WaveId = 100105;
            return a;
        }, true, (_, _) => Assert.Empty(Zombies())),

        ["the reward goes into the bag"] = new(_ =>
        {
            var a = On<StoryReward>("Reward");
            a.m_ItemDatas = new[] { new StoryReward.stItem { itemId = Material, number = 3 } };
            return a;
        }, false, (s, _) =>
        {
            Assert.Equal(3, s.L.Bag.GetBag1ItemCount(Material));
            Assert.Empty(s.Pickups);
        }),

        ["a reward the bag cannot hold lies at the hero"] = new(s =>
        {
            s.Hero.CachedTransform.position = new Vector3(5, 0, -2);
            for (int i = 0; i < 15; i++) s.L.Bag.ItemsInBag1.Add(new ItemData(Material, 99));
            var a = On<StoryReward>("Reward");
            a.m_ItemDatas = new[] { new StoryReward.stItem { itemId = Material, number = 3 } };
            return a;
        }, false, (s, _) =>
        {
            var lying = Assert.Single(s.Pickups);
            Assert.Equal((Material, 3), (lying.Data.ItemID, lying.Data.Count));
            Assert.True(Vector3.Distance(s.Hero.CachedTransform.position, lying.Position) < 0.01f);
        }),
    };

    public static TheoryData<string> Cases => new(s_Cases.Keys);

    static Role[] Zombies() => EngineObject.FindObjectsOfType<Role>().Where(r => r.Camp == CampType.Zombie && !r.IsDestroyed).ToArray();

    /// <summary>Every action does its part of the story and reports done only when its kind does; a done action's object goes.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_played_action_leaves_the_world_as_its_story_needs(string name)
    {
        using var s = new Stage();
        var c = s_Cases[name];
        var action = c.Arrange(s);
        var go = action.gameObject;
        action.Play();
        s.Frames(3);
        c.Meanwhile?.Invoke(s, action);
        Assert.Equal(c.Done, action.m_Done);
        Assert.Equal(c.Done, go.IsDestroyed);
        c.Shows(s, action);
    }
}
