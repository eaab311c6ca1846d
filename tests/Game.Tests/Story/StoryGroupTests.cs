using Ashveil.Engine;

namespace Ashveil.Tests.Story;

/// <summary>Story groups: a trigger and its actions, played again under a reset and undone together when aborted.</summary>
public class StoryGroupTests : IDisposable
{
    readonly StoryFixture m_S = new();

    public void Dispose() => m_S.Dispose();

    /// <summary>
    /// The plain group and the mission's success condition behave alike: under a reset, the played group's object is
    /// kept (switched off), comes back each time the reset's object is enabled and plays again; aborted, its
    /// actions are undone and its object goes.
    /// </summary>
    [Theory]
    [InlineData(typeof(Trigger))]
    [InlineData(typeof(MissonSuccCondition))]
    public void A_group_under_a_reset_plays_again_each_time_and_an_abort_undoes_it_and_removes_it(Type kind)
    {
        m_S.Fight(1001);
        var lamp = new GameObject("Lamp");
        lamp.SetActive(false);
        var go = new GameObject("Story");
        var trigger = go.AddComponent<DrawnTrigger>();
        var light = go.AddComponent<StoryOnOffGameObject>();
        light.m_Ons = new GameObject?[] { lamp };
        var group = (Trigger)go.AddComponent(kind);
        group.m_Trigger = trigger;
        group.m_Events = new BaseStory?[] { light, null };
        var resetGo = new GameObject("Reset");
        resetGo.SetActive(false);
        resetGo.AddComponent<ResetTrigger>().m_Progress = new Trigger?[] { group };
        resetGo.SetActive(true);

        for (int round = 0; round < 2; round++)
        {
            lamp.SetActive(false);
            trigger.Trigger();
            m_S.Step(2);
            Assert.True(lamp.activeSelf);
            Assert.True(group.DoneAll());
            Assert.False(go.IsDestroyed);
            Assert.False(go.activeSelf);
            resetGo.SetActive(false);
            resetGo.SetActive(true);
            Assert.True(go.activeSelf);
            Assert.False(group.DoneAll());
            Assert.False(trigger.m_Triggered);
        }

        group.Aborted();
        m_S.Step(1);
        Assert.False(lamp.activeSelf);
        Assert.True(go.IsDestroyed);
    }
}
