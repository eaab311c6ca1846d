using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Engine.Navigation;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.World;

/// <summary>The first fight's yard, played headless from the launch scene: its navigation and the camera over the hero.</summary>
public class FirstFightCameraTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        Chaptercontroller.Instance.LockFindTarget = false;
        m_Rig.Dispose();
    }

    static void Put(Role role, Vector3 at) => role.CachedTransform.position = new Vector3(at.X, 0f, at.Z);

    // Seeds that turn the yard by 270 and 180 degrees.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_yard_has_paths_round_its_crates_and_the_soft_camera_hides_the_shelter_roof_over_the_hero(int seed)
    {
        Ashveil.Engine.Core.Random.InitState(seed);
        m_Rig.EnterFirstFight();
        // Zombies keep off, so the hero stands where it is put.
        Chaptercontroller.Instance.LockFindTarget = true;
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        m_Rig.Host.Step(5);
        var cc = CameraController.Instance!;
        Assert.Same(hero.CachedTransform, cc.m_VirtualCamera!.follow);
        Assert.True(cc.m_VirtualCamera.framing.IsSoft);

        // The navigation stands on the level as turned.
        Assert.True(NavMesh.IsOnNavMesh(hero.CachedTransform.position));
        var path = new NavMeshPath();
        foreach (var born in EngineObject.FindObjectsOfType<EnemySpawnPoint>())
        {
            Assert.True(NavMesh.CalculatePath(born.transform.position, hero.CachedTransform.position, path), born.name);
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        }
        // Crates block: the walkable ground nearest a crate's middle lies beyond its half width.
        int crates = 0;
        foreach (var crate in EngineObject.FindObjectsOfType<BoxCollider>())
        {
            if (!crate.name.StartsWith("Crate", StringComparison.Ordinal)) continue;
            crates++;
            var middle = new Vector3(crate.transform.position.X, 0f, crate.transform.position.Z);
            Assert.True(NavMesh.SamplePosition(middle, out var near, 5f), crate.name);
            Assert.True(near.distance >= 0.5f * crate.transform.lossyScale.X, crate.name);
        }
        Assert.NotEqual(0, crates);

        var roof = GameObject.FindWithTag(CameraController.RoofTag)!;
        var tiles = roof.GetComponent<MeshRenderer>()!;
        Put(hero, roof.transform.position);
        m_Rig.Host.Step(150);
        Assert.True(cc.UnderRoof);
        Assert.False(tiles.enabled);

        Put(hero, Vector3.Zero);
        m_Rig.Host.Step(150);
        Assert.False(cc.UnderRoof);
        Assert.True(tiles.enabled);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
