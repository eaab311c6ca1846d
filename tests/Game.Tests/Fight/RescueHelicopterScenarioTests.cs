using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Engine.UI;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>
/// The rescue helicopter called from the HUD's debug menu on the road, played from the launch scene: it comes down
/// where the hero called it, and whoever stands in it when it has landed, or walks up to it from any side, is
/// flown to the camp.
/// </summary>
public class RescueHelicopterScenarioTests : IDisposable
{
    static readonly KeyCode[] s_Keys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        foreach (var key in s_Keys) InputFeed.SetKey(key, false);
        m_Rig.Dispose();
    }

    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);
    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    void Tap(string name)
    {
        new PointerSimulator().Tap(name);
        m_Rig.Host.Step(2);
    }

    void DebugButton(string method)
    {
        if (GameObject.Find("DebugMenu") is not { activeInHierarchy: true }) Tap("DebugOpener");
        Tap("Debug" + method);
    }

    void EnterRoad()
    {
        m_Rig.EnterRoadFromMenu("201001");
        // The day's walkers would otherwise cut a long wait short.
        DebugButton("DebugAddProtectBuff");
        if (GameObject.Find("DebugMenu") is { activeInHierarchy: true }) Tap("DebugOpener");
    }

    bool WalkTo(Vector3 to, int maxFrames, Func<bool> until) => m_Rig.SteerWithKeys(Hero, to, maxFrames, until, 0.2f);

    OnPlane Called()
    {
        DebugButton("DebugCallPlane");
        Assert.True(m_Rig.Host.StepUntil(() => Road.CachePlane != null, 60 * 5), m_Rig.AllLogs);
        return Road.CachePlane!.GetComponent<OnPlane>()!;
    }

    void FlownToCamp(OnPlane plane)
    {
        Assert.Equal(RoleStateType.Story, Hero.CurStateType);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 60 * 10), m_Rig.AllLogs);
        Assert.True(((ProCamp)Game.Procedure.CurrentProcedure!).GetFromChangeData().ByPlane);
    }

    [Trait("Scenario", "RescueHelicopter")]
    [Fact]
    public void Called_from_the_debug_menu_it_takes_the_hero_who_stands_still_where_it_lands()
    {
        EnterRoad();
        var stand = Hero.CachedTransform.position;
        var plane = Called();
        Assert.True(Vector3.Distance(stand, plane.transform.position) < 0.1f, $"{plane.transform.position} vs {stand}");
        // Not while it is still coming down over his head.
        m_Rig.Host.StepSeconds(2.5f);
        Assert.False(plane.Boarded, "the hero boarded a helicopter still in the air");

        Assert.True(m_Rig.Host.StepUntil(() => plane.Boarded || plane.FlyingOff, 60 * 16), m_Rig.AllLogs);
        Assert.True(plane.Boarded, "the helicopter flew off without the hero standing in it");
        Assert.True(plane.Landed);
        Assert.True(Vector3.Distance(stand, Hero.CachedTransform.position) < 0.5f, "the hero stood still");
        FlownToCamp(plane);
    }

    /// <summary>
    /// Called with a wreck 3 m to the east, the hero walks 7 m off before it lands, then back to one side of its
    /// body (x across it, z along it).
    /// </summary>
    [Trait("Scenario", "RescueHelicopter")]
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 1f)]
    public void Called_beside_a_wreck_it_boards_the_hero_walking_up_to_any_side(float sideX, float sideZ)
    {
        EnterRoad();
        var wreck = GameObject.Find("WreckEast")!.transform.position;
        var beside = new Vector3(wreck.X - 3f, Hero.CachedTransform.position.Y, wreck.Z + 0.3f);
        Hero.CachedTransform.position = beside;
        Physics.Teleported(Hero.CachedTransform);
        m_Rig.Host.Step(5);

        var plane = Called();
        var at = plane.transform.position;
        Assert.True(Vector3.Distance(beside, at) < 0.5f, $"called at {at}, not beside the wreck at {wreck}");
        var side = Vector3.Normalize(new Vector3(sideX, 0, sideZ));
        WalkTo(at + side * 7f, 60 * 3, () => false);
        Assert.False(plane.Boarded, "boarded before it came down");
        Assert.True(m_Rig.Host.StepUntil(() => plane.Landed, 60 * 4), m_Rig.AllLogs);
        Assert.False(plane.Boarded, $"boarded from {Hero.CachedTransform.position}, 7 m off");

        // Up to the body's edge on that side (or corner): 1.2 m from its middle across, 2.2 m along.
        var edge = at + new Vector3(MathF.Sign(sideX) * 1.3f, 0, MathF.Sign(sideZ) * 2.3f);
        WalkTo(edge, 60 * 13, () => plane.Boarded || plane.FlyingOff);
        Assert.True(plane.Boarded, $"the helicopter left the hero at {Hero.CachedTransform.position}, its middle at {at}");
        FlownToCamp(plane);
    }
}
