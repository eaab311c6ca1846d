/*
 * Plays pass 1003 from the launch scene through the menu into the fight, using the real fight
 * rather than a recorder. The test goes forward in game time: first the laid chain and its spawn
 * points, then the walkable ground, then the zombies of each room, and last the night wave.
 * LaunchRig holds the running game and steps its frames; it is disposed after the test.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Rooms;

/// <summary>The random pass 1003 played headless from the launch scene.</summary>
public class RoomPassScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void The_rooms_pass_lays_five_rooms_with_their_zombies_and_the_hero_stands_in_the_first()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        // Waits by stepping frames, at most 600, and shows the logs if the menu form has not
        // opened by then.
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(1003);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null }, 600), m_Rig.AllLogs);

        // Laid in the fight's set-up, before any frame of the fight.
        var chain = Assert.Single(EngineObject.FindObjectsOfType<MapRandomCtrl>());
        Assert.Equal(RoomGenerationStatus.Complete, chain.Generator.Status);
        var tiles = chain.Generator.AllTiles;
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, tiles.Select(t => t.InstanceName));
        Assert.Equal("Room_Start", chain.Info!.Start.Name);
        Assert.Equal("Room_Goal", chain.Info.End.Name);
        Assert.True(m_Rig.LoggedContaining("Room chain of pass 1003, seed "), m_Rig.AllLogs);
        var wave = FightGameController.Instance!.Wave!;
        foreach (var t in tiles)
        {
            var points = wave.GetSpawnPoints(t.InstanceName, 0);
            Assert.NotNull(points);
            // Sorted first, so only the names matter here, not the order in which the fight keeps
            // the points.
            Assert.Equal(new[] { "Born1", "Born2" }, points.Select(p => p.name).Order());
            Assert.All(points, p => Assert.Same(t, p.GetComponentInParent<RoomTile>()));
        }

        // Ground for the zombies over every room, joined through the open doorways.
        var path = new NavMeshPath();
        var goal = tiles[^1].GetComponentsInChildren<EnemySpawnPoint>()[0].transform.position;
        // A complete path from the origin to a spawn point in the last room shows that the ground
        // is joined through the whole chain.
        Assert.True(NavMesh.CalculatePath(System.Numerics.Vector3.Zero, goal, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);

        m_Rig.Host.StepSeconds(1f);
        Assert.Equal("1", RoomUnderHero.Find()?.InstanceName);

        // Every room but the start has a wave; by now each has come out where it was sent.
        var inRoom = new HashSet<string>();
        // Rooms "2" to "5" must each show a zombie, which makes 4; the set counts a room once
        // however many come out. The bounds are tested on each step, so a zombie found outside the
        // room of its spawn point fails at once.
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.RoleGroup)!.GetAllEntities())
                if (e.Logic is Role { Camp: CampType.Zombie } z && z.RoleData?.SpawnPoint is { } p)
                {
                    var room = p.GetComponentInParent<RoomTile>()!;
                    Assert.True(room.WorldBounds.Contains(z.CachedTransform.position), $"zombie of room {room.InstanceName} at {z.CachedTransform.position}");
                    inRoom.Add(room.InstanceName);
                }
            return inRoom.Count == 4;
        }, 600), string.Join(",", inRoom));
        // Needed beside the count, since "1" and three other rooms would also make 4.
        Assert.DoesNotContain("1", inRoom);

        // Night: the evening wave comes out in the room the hero stands in.
        var night = GlobalTimeChanged.Create(TimeEvent.Night);
        // The handler is called directly rather than waiting for the game's clock to reach night.
        // The event goes back to the pool afterwards and must not be used again.
        chain.OnGlobalTimeChanged(null, night);
        ReferencePool.Release(night);
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            // The first night-wave role with a spawn point decides the step. The test never moves
            // the hero, so the point has to belong to room "1"; a role from another room lets the
            // wait run out.
            foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.RoleGroup)!.GetAllEntities())
                if (e.Logic is Role { RoleData: { WaveId: FightGameController.NightWaveId, SpawnPoint: { } p } })
                    return p.GetComponentInParent<RoomTile>()!.InstanceName == "1";
            return false;
        }, 600), m_Rig.AllLogs);
    }
}
