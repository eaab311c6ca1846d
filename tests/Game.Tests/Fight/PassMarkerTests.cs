using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Story;
using Ashveil.Tests.World;
using Ashveil.Tests.World.Level;

namespace Ashveil.Tests.Fight;

/// <summary>The pass's entry mark, its way back to camp and the animation a chasing zombie sets off, in a small level.</summary>
public class PassMarkerTests
{
    /// <summary>Keeps every dialog asked, to be answered by the test.</summary>
    sealed class HeldConfirm : IConfirm
    {
        public readonly List<ConfirmFormInfo> Asked = new();
        public void Show(ConfirmFormInfo info) => Asked.Add(info);
    }

    static GameObject Zone(string name, Vector3 at, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.SetActive(false);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = true;
        return go;
    }

    static void WalkInto(LevelWorld w, Role role, Vector3 at)
    {
        role.CachedTransform.position = at;
        w.Frames(3);
    }

    [Fact]
    public void The_entry_mark_gives_where_it_stands_in_the_world()
    {
        using var w = new LevelWorld(hero: false);
        var level = new GameObject("Level");
        level.transform.position = new Vector3(10, 0, -4);
        level.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var mark = new GameObject("Enter").AddComponent<PassEnter>();
        mark.transform.SetParent(level.transform, false);
        mark.transform.localPosition = new Vector3(0, 0, 3);
        Assert.True(Vector3.Distance(new Vector3(13, 0, -4), mark.GetEnterPosition()) < 1e-4f, mark.GetEnterPosition().ToString());
    }

    /// <summary>
    /// The controlled hero walking in is asked whether to go back to camp, with the game stopped while it decides:
    /// yes wins the pass (its success stories arm, the zombies freeze), no only lets the game run again. A zombie
    /// walking in asks nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_way_back_to_camp_asks_the_hero_and_yes_wins_the_pass(bool yes)
    {
        using var w = new LevelWorld();
        w.W.S.LoadTable("Pass");
        var confirm = new HeldConfirm();
        using var scope = GameServices.Override(confirm: confirm);
        var fight = new StubFight(1001, road: false);
        try
        {
            var won = new GameObject("Won").AddComponent<StoryTriggerMissionSuccess>();
            var exit = Zone("Back to camp", new Vector3(0, 1, 8), Layers.HeroZone);
            exit.AddComponent<SpecialExit>();
            exit.SetActive(true);
            var zombie = w.Zombie(new Vector3(8, 0, 8));
            WalkInto(w, zombie, new Vector3(0, 0, 8.5f));
            Assert.Empty(confirm.Asked);
            zombie.CachedTransform.position = new Vector3(8, 0, 8);
            w.Frames(2);

            WalkInto(w, w.Hero!, new Vector3(0, 0, 8));
            var asked = Assert.Single(confirm.Asked);
            Assert.Equal(("是否回营地？", ConfirmFormType.YesNo), (asked.InfoStr, asked.Type));
            Assert.Equal(0f, Time.timeScale);
            (yes ? asked.OnYesClick : asked.OnNoClick)!.Invoke();
            Assert.Equal(1f, Time.timeScale);
            w.Frames(3);
            Assert.Equal(yes, won.m_Active);
            Assert.Equal(yes ? 0f : 1f, zombie.AnimTimeScale);
        }
        finally
        {
            fight.End();
            Chaptercontroller.Instance.ClearTime();
        }
    }

    /// <summary>Only a zombie chasing runs it off: the door opens the frame after, once, and the mark goes.</summary>
    [Theory]
    [InlineData(RoleStateType.Follow, true)]
    [InlineData(RoleStateType.Idle, false)]
    public void A_chasing_zombie_running_into_the_mark_opens_the_door_once(RoleStateType state, bool opens)
    {
        using var w = new LevelWorld();
        var door = DoorRig.Make();
        var go = Zone("Door mark", new Vector3(6, 1, 0), Layers.EnemyZone);
        var mark = go.AddComponent<MonsterTriggerAnim>();
        mark.m_Animator = door;
        mark.m_AnimName = "Open";
        go.SetActive(true);
        w.Frames(2);
        Assert.True(door.GetCurrentAnimatorStateInfo(0).IsName("Shut"));

        w.Hero!.CachedTransform.position = new Vector3(14, 0, 0);
        var zombie = w.Zombie(new Vector3(-6, 0, 0));
        zombie.LockAi = true;   // its state is the test's, not its tree's
        zombie.Target = w.Hero;
        zombie.m_StateMachine.ChangeState(state);
        WalkInto(w, zombie, new Vector3(6, 0, 0));
        Assert.Equal(opens, door.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.Equal(opens, go.IsDestroyed);
        w.Frames(40);
        Assert.Equal(opens ? 1f : 0f, DoorRig.Leaf(door), 3);
    }
}
