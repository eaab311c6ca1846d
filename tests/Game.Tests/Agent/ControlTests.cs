/*
 * Checks how control moves between team heroes, and the role operations that behaviour trees call.
 * The first test builds the team through Chaptercontroller, switches hero by order and then by
 * death, and watches HUD events, visibility, position and the zombie's targets. The second calls
 * the follow, run and wander operations directly on shown roles. Both change the shared
 * Chaptercontroller, so each restores it in a finally block.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Actors;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Agent;

/// <summary>Handing control between heroes of the team, and the role operations the agent relies on.</summary>
public class ControlTests
{
    [Fact]
    public void Control_passes_to_another_hero_at_the_controlled_heros_spot_with_its_agent_locked_and_not_to_the_same_one_twice()
    {
        using var w = new RoleWorld();
        var refreshes = new List<int>();
        // Records the hero id carried by each weapon refresh, so the list shows how often control
        // really changed hands and to whom.
        EventHandler<GameEventArgs> onHud = (_, e) => { if (e is MainFightFormEventArgs { Type: MainFightFormType.RefreshWeapon } m) refreshes.Add(m.IntValue1); };
        Game_.Event.Subscribe(MainFightFormEventArgs.EventId, onHud);
        // The hero team replaces the normal service only inside this scope, so InitData must run
        // within it.
        using (GameServices.Override(heroes: new RoleHeroTeam()))
            try
            {
                var chapter = Chaptercontroller.Instance;
                chapter.InitData();
                // The heroes are read only after a few frames have run.
                w.Frames(3);
                var main = Assert.IsType<Role>(chapter.HeroInCtrl);
                var rook = Assert.IsType<Role>(chapter.GetHero(10001));
                // The teammate gets an agent so the test can see it switched off once the player
                // steers this hero.
                rook.m_AI = rook.gameObject.AddComponent<BaseEnemyAgent>();
                rook.m_AI.Bind(rook);
                main.Visible = true;
                main.CachedTransform.position = new Vector3(3, 0, 4);
                var zombie = w.Show(20001, CampType.Zombie, at: new Vector3(-6, 0, 0));
                // Locked, so that its own tree cannot pick a target and any change of target below
                // comes from the handover.
                zombie.SetLockAi(true);
                zombie.Target = main;
                zombie.FollowTarget = main;

                // Hero 999 already has control, so the request does nothing and no refresh is
                // sent.
                chapter.ChangeCtrlHero(999);
                w.Frames(1);
                Assert.Empty(refreshes);

                chapter.ChangeCtrlHero(10001);
                w.Frames(1);
                Assert.Same(rook, chapter.HeroInCtrl);
                Assert.True(rook.IsHero);
                Assert.False(main.IsHero);
                Assert.False(main.Visible);
                Assert.True(rook.Visible);
                // The new hero takes over the old one's place, so the fight goes on from the same
                // spot.
                Assert.Equal(new Vector3(3, 0, 4), rook.CachedTransform.position);
                Assert.False(rook.m_AI.enabled);
                Assert.Equal(new[] { 10001 }, refreshes);
                Assert.Same(rook, zombie.Target);   // the crowd goes after the new hero
                Assert.Same(rook, zombie.FollowTarget);
                Assert.Null(main.Target);

                // The controlled teammate falls: the main hero comes back where it fell, in view, armed and in control.
                rook.CachedTransform.position = new Vector3(-2, 0, 5);
                // Dropping to zero health is enough: the fall itself hands control back, with no
                // call to ChangeCtrlHero.
                rook.SetHp(0, 0, null, 0);
                w.Frames(1);
                Assert.Same(main, chapter.HeroInCtrl);
                Assert.True(main.IsHero);
                Assert.True(main.Visible);
                Assert.False(rook.Visible);
                Assert.Equal(new Vector3(-2, 0, 5), main.CachedTransform.position);
                Assert.Equal(new[] { 10001, 999 }, refreshes);
            }
            finally
            {
                // The handler and the chapter's heroes would otherwise outlive this test's world.
                Game_.Event.Unsubscribe(MainFightFormEventArgs.EventId, onHud);
                Chaptercontroller.Instance.Reset();
            }
    }

    [Fact]
    public void The_agent_operations_follow_and_wander_as_the_tree_asks()
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(10, 0, 0));
        var target = w.Show(20001, CampType.Zombie, at: new Vector3(-10, 0, 0));
        var mate = w.Show(10001, CampType.NPC);
        var z = w.Show(20002, CampType.Zombie, at: new Vector3(0, 0, 10));
        // AiFollow looks up the controlled hero here, so this must be set before the teammate is
        // told to follow.
        Chaptercontroller.Instance.HeroInCtrl = hero;
        try
        {
            // A teammate follows the controlled hero even when it has a target of its own.
            mate.Target = target;
            mate.AiFollow(false);
            Assert.Same(hero, mate.FollowTarget);
            Assert.Equal(RoleStateType.Follow, mate.CurStateType);

            // Already following: running after the target changes nothing, not even the run flag.
            z.Target = hero;
            // Enters the follow state without the run flag. The later run request finds the role
            // already following and is ignored.
            z.AI_MoveToTarget(true);
            Assert.False(z.m_StateToRun);
            z.AI_StateToRun(true, false);
            Assert.False(z.m_StateToRun);
            z.AI_MoveToTarget(false);
            Assert.Equal(RoleStateType.Idle, z.CurStateType);
            z.FollowTarget = hero;
            z.AI_MoveToTarget(false);   // not following: only the follow target goes
            Assert.Null(z.FollowTarget);
            Assert.Equal(RoleStateType.Idle, z.CurStateType);

            // Seeded so the fifty headings are the same on each run. They must be whole degrees
            // from 0 to 359.
            Ashveil.Engine.Core.Random.InitState(3);
            for (int i = 0; i < 50; i++)
            {
                z.RandomMoveFBX("Lunge");
                Assert.InRange(z.m_MoveAngle, 0f, 359f);
                Assert.Equal(z.m_MoveAngle, MathF.Round(z.m_MoveAngle));
            }
            Assert.Equal(RoleStateType.Fbx, z.CurStateType);

            z.SetLockAi(true);   // no agent on this template: only the flag
            Assert.True(z.LockAi);
            // Locking a role that has no agent must neither fail nor create one.
            Assert.Null(z.m_AI);
        }
        finally { Chaptercontroller.Instance.HeroInCtrl = null; }
    }
}
