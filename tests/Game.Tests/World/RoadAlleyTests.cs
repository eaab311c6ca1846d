/*
 * Places the hero at four alley spots on a road entered from the menu, lets the game run, then
 * asks SightLine what stands between the camera and the hero; an empty answer passes.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.World;

/// <summary>The hero in the alleys between the open road's house blocks, as the player sees it through the road's camera.</summary>
public class RoadAlleyTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    void EnterRoad(string piece) => m_Rig.EnterRoadFromMenu(piece);

    [Theory]
    [InlineData(-19.5f, 31f)]
    [InlineData(19.5f, 63f)]
    [InlineData(-24f, 95f)]
    [InlineData(16f, 127f)]
    public void The_hero_in_an_alley_between_the_blocks_is_in_sight(float x, float z)
    {
        EnterRoad("201001");
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.CachedTransform.position = new Vector3(x, 0, z);
        // Physics is told of the jump, since the position was set directly and not walked.
        Physics.Teleported(hero.CachedTransform);
        // Three seconds of frames let the camera follow the hero before the sight line is
        // measured.
        m_Rig.Host.StepSeconds(3f);
        var inTheWay = SightLine.InTheWay(hero);
        Assert.True(inTheWay.Count == 0, $"between the camera at {CameraController.Instance!.m_MainCamera!.transform.position} and the hero at {hero.CachedTransform.position}: {string.Join("; ", inTheWay)}");
    }
}
