/*
 * Plays whole fights from the launch scene instead of calling the walls directly. Each test goes
 * through EnterYard, unarms the hero, finds its scene objects by name and then steps the host from
 * one awaited state to the next. A wait that runs out of steps fails with the rig's logs. What the
 * tests check is read off the live roles between steps, so each wait has to start where the one
 * before it ended.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.World.Climb;

/// <summary>The yard of pass 1002 played headless: a zombie over the climbing wall, a crawler over the shed's face.</summary>
public class ClimbYardScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// The seed is set before the scene loads, so what loading draws at random repeats from run to
    /// run. The menu form must be up before the procedure is cast and told to start the fight.
    /// </summary>
    void EnterYard(int seed)
    {
        Ashveil.Engine.Core.Random.InitState(seed);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(1002);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), m_Rig.AllLogs);
        LaunchRig.NoTalentOffers();
    }

    /// <summary>
    /// Fails on no match and on two, so a renamed or doubled scene object shows up here.
    /// </summary>
    static T Named<T>(string name) where T : Component
        => Assert.Single(EngineObject.FindObjectsOfType<T>(), c => c.name == name);

    [Fact]
    public void A_zombie_climbs_the_wall_lands_in_its_landing_area_and_chases_again()
    {
        EnterYard(1002);
        m_Rig.UnarmMainHero();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        var wall = Named<SceneTriggerWall>("ClimbWall");
        var landing = Named<SceneDropPosition>("ClimbLanding");
        Assert.True(m_Rig.Host.StepUntil(() => EngineObject.FindObjectsOfType<Role>().Any(r => r.IsZombie && !r.m_Death && r.CurStateType == RoleStateType.Follow), 900), m_Rig.AllLogs);
        // No step runs since the wait above ended on this same condition, so First has a match.
        var zombie = EngineObject.FindObjectsOfType<Role>().First(r => r.IsZombie && !r.m_Death && r.CurStateType == RoleStateType.Follow);

        // The hero straight ahead in the yard, the zombie just behind the wall facing him.
        var t = wall.transform;
        hero.CachedTransform.position = t.TransformPoint(new Vector3(0, 0, 7));
        zombie.CachedTransform.position = t.TransformPoint(new Vector3(0, 0, -0.4f));
        zombie.SetDir(wall.m_SelfAngle, true);
        Assert.True(m_Rig.Host.StepUntil(() => zombie.CurStateType == RoleStateType.Climb, 600), m_Rig.AllLogs);

        var seen = new HashSet<RoleClimbType>();
        float top = 0;
        // The condition also records, once per step. Its last call runs after the climb has ended
        // and adds that type too, hence a superset check and not equality.
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            seen.Add(zombie.m_ClimbType);
            top = MathF.Max(top, zombie.CachedTransform.position.Y);
            return zombie.CurStateType != RoleStateType.Climb;
        }, 600), m_Rig.AllLogs);
        Assert.Superset(new HashSet<RoleClimbType> { RoleClimbType.Climb, RoleClimbType.Ready, RoleClimbType.Drop, RoleClimbType.StandUp }, seen);
        Assert.InRange(top, wall.m_Height - 0.1f, wall.m_Height + 1.5f);
        Assert.Equal((RoleStateType.Follow, RoleClimbType.None), (zombie.CurStateType, zombie.m_ClimbType));
        // Measured in the area's own axes, so the check holds however the yard is turned.
        var local = landing.transform.InverseTransformPoint(zombie.CachedTransform.position);
        Assert.InRange(local.X, -landing.m_X / 2 - 0.5f, landing.m_X / 2 + 0.5f);
        Assert.InRange(local.Z, -landing.m_Z / 2 - 0.5f, landing.m_Z / 2 + 0.5f);
        // The wall strikes finished climbers off in its own step, not at the moment their state
        // changes.
        m_Rig.Host.Step(2);
        Assert.DoesNotContain(zombie.Id, wall.m_RoleIds);
    }

    [Fact]
    public void A_zombie_born_on_the_shed_face_crawls_and_drops_off_after_two_seconds()
    {
        EnterYard(1002);
        m_Rig.UnarmMainHero();
        var face = Named<SceneWalkOnWall>("ShedFace");
        Role? crawler = null;
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            crawler = EngineObject.FindObjectsOfType<Role>().FirstOrDefault(r => r.m_MoveObject != null && r.m_MoveObject.OnWall != eSceneWalkOnWallDir.None);
            return crawler != null;
        }, 900), m_Rig.AllLogs);
        var z = crawler!;
        float clung = z.m_ClimbCheckTime;
        Assert.Contains(z.Id, face.m_RoleIds);
        // Death ends the wait too, so a killed crawler fails on the next line and does not use up
        // the steps.
        Assert.True(m_Rig.Host.StepUntil(() => z.m_DropTime > 0 || z.m_Death, 300), m_Rig.AllLogs);
        Assert.False(z.m_Death);
        Assert.InRange(z.m_DropTime - clung, 2f, 2.2f);
        Assert.True(m_Rig.Host.StepUntil(() => z.m_MoveObject.OnWall == eSceneWalkOnWallDir.None, 300), m_Rig.AllLogs);
        m_Rig.Host.Step(2);
        Assert.DoesNotContain(z.Id, face.m_RoleIds);
    }
}
