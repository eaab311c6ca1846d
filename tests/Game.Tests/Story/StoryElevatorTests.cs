using Ashveil.Engine;

namespace Ashveil.Tests.Story;

/// <summary>The elevator played with no hero in control: nothing to carry, and the day clock is left running.</summary>
public class StoryElevatorTests
{
    [Fact]
    public void An_elevator_with_no_hero_to_carry_leaves_the_clock_running()
    {
        using var s = new StoryFixture();
        Chaptercontroller.Instance.HeroInCtrl = null;
        Chaptercontroller.Instance.FlushTime = true;
        var lift = new GameObject("Lift").AddComponent<StoryElevator>();
        lift.m_Target = new GameObject("Platform").transform;
        lift.Play();
        s.Step(2);
        Assert.True(Chaptercontroller.Instance.FlushTime);
        EngineObject.Destroy(lift.gameObject);
        s.Step(1);
        Assert.True(Chaptercontroller.Instance.FlushTime);
    }
}
