/*
 * Checks how a Teaching object looks after the trigger groups listed in its m_Progress: a played
 * group is armed again, a GuideSuccess event ends everything, and a Teaching with no live group is
 * removed. Make builds one group and its Teaching, and the StoryFixture supplies the frames.
 * Teaching reacts as frames pass, so each test changes something, steps, and only then asserts.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Story;

public class TeachingTests : IDisposable
{
    readonly StoryFixture m_S = new();
    public void Dispose() => m_S.Dispose();

    static (Teaching Teach, Trigger Group, DrawnTrigger Story, CountingStory Action) Make()
    {
        var groupGo = new GameObject("Teach_MapHint");
        var story = groupGo.AddComponent<DrawnTrigger>();
        var action = groupGo.AddComponent<CountingStory>();
        var group = groupGo.AddComponent<Trigger>();
        group.m_Trigger = story;
        group.m_Events = new BaseStory?[] { action };
        var teach = new GameObject("Teach_Map").AddComponent<Teaching>();
        teach.m_Progress = new Trigger?[] { group };
        return (teach, group, story, action);
    }

    [Fact]
    public void A_played_group_is_rearmed_the_next_frame_and_plays_again_on_the_next_entry()
    {
        m_S.Fight(1001);
        var (teach, group, story, action) = Make();
        m_S.Step(1);
        Assert.True(action.m_DestoryByOther);
        // Plays must equal the round number, so each entry plays the action exactly once; the
        // second round can only pass if the first left the group armed.
        for (int round = 1; round <= 2; round++)
        {
            story.Trigger();
            m_S.Step(3);
            Assert.Equal(round, action.Plays);
            Assert.False(group.IsDestroyed);
            Assert.True(group.gameObject.activeSelf);   // re-armed after it switched itself off
            Assert.False(action.m_Done);
            Assert.False(story.m_Triggered);
        }
        Assert.False(teach.IsDestroyed);
    }

    [Fact]
    public void A_finished_map_walk_aborts_the_groups_and_frees_a_running_pause()
    {
        m_S.Fight(1001);
        var (teach, group, _, _) = Make();
        var pause = group.gameObject.AddComponent<StoryGamePause>();
        pause.m_Pause = true;
        pause.m_Time = 30f;
        group.m_Events = new BaseStory?[] { group.m_Events[0], pause };
        m_S.Step(1);
        // Played directly, without the trigger, so a hold is already running when the event comes.
        // With m_Time at 30, the release seen two frames later is the abort's doing.
        pause.Play();
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        GameEvents.Fire(this, StoryEventArgs.Create(StoryEventType.GuideSuccess));
        m_S.Step(2);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.True(group.IsDestroyed);
        Assert.True(teach.IsDestroyed);
    }

    [Fact]
    public void Teaching_without_groups_or_whose_groups_went_is_removed()
    {
        var empty = new GameObject("Empty").AddComponent<Teaching>();
        var (teach, group, _, _) = Make();
        m_S.Step(2);
        Assert.True(empty.IsDestroyed);
        Assert.False(teach.IsDestroyed);
        // The entry in m_Progress stays but its object is gone, which must count as having no
        // group.
        EngineObject.Destroy(group.gameObject);
        m_S.Step(2);
        Assert.True(teach.IsDestroyed);
    }
}
