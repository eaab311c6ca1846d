/*
 * Runs the real game from the launch scene to the open road, then drives the story's walk and hide
 * actions on the live hero. The navigation must be finished before the walk starts, because the
 * test compares the build operation from before with the one after arrival. Hide and show are
 * played while the walk is still going, so the walk has to survive both.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Story;

/// <summary>The story's scripted hero walk and hide-hero, played on the open road.</summary>
public class StoryRoadWalkTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Hidden and shown again on the way, the hero goes on walking (not standing idle while it glides); arrived,
    /// it stands, and the road builds its navigation anew round it, though every piece was built already.
    /// </summary>
    [Fact]
    public void A_scripted_walk_keeps_its_walk_through_a_hide_and_rebuilds_the_roads_navigation_on_arrival()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(201003);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        // Waits for all five road pieces, so that no piece still to come can be the cause of a
        // later rebuild.
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true, Pieces.Count: 5 } }, 900), m_Rig.AllLogs);
        var road = Assert.IsType<FightRunGameController>(FightGameController.Instance);
        // Stepping frames passes little real time, so each try sleeps 2 ms to let the build get
        // on; 4000 tries give it at least 8 seconds.
        Assert.True(m_Rig.Host.StepUntil(() => { Thread.Sleep(2); return !road.NavMeshUpdating; }, 4000), "the navigation never finished");
        // Kept as a reference: a rebuild shows as a different operation object.
        var built = road.NavMeshBuilder!.Operation;
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

        var from = hero.CachedTransform.position;
        var to = from + new Vector3(0, 0, 6f);
        var walk = new GameObject("Walk").AddComponent<StoryHeroMove>();
        walk.m_FromPosition = from;
        walk.m_ToPosition = to;
        // Six units in two seconds is 3 units a second, so the 14 frames stepped below end well
        // before arrival.
        walk.m_MoveTime = 2f;
        walk.Play();
        m_Rig.Host.Step(10);
        var hide = new GameObject("Hide").AddComponent<StoryHideHero>();
        hide.Play();
        m_Rig.Host.Step(2);
        // Hiding scales the hero's model to zero and leaves the role itself in play, which is why
        // the walk can go on.
        Assert.Equal(Vector3.Zero, hero.m_Extension!.transform.localScale);
        var show = new GameObject("Show").AddComponent<StoryHideHero>();
        show.m_ShowHero = true;
        show.Play();
        m_Rig.Host.Step(2);
        Assert.Equal(Vector3.One, hero.m_Extension.transform.localScale);
        // The role's remembered animation and the one its model really plays are checked apart,
        // since they could differ after the hide.
        Assert.Equal("Walk", hero.m_Anim);
        Assert.True(hero.m_Extension.IsPlayAnim("Walk"));

        Assert.True(m_Rig.Host.StepUntil(() => walk.m_Done, 60 * 4), m_Rig.AllLogs);
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);
        Assert.NotSame(built, road.NavMeshBuilder.Operation);
        // The new build must also be centred on the arrival point, within 0.1 units.
        Assert.True(Vector3.Distance(to, road.NavMeshBuilder.transform.position) < 0.1f, road.NavMeshBuilder.transform.position.ToString());
    }
}
