using Ashveil.Engine;
using Ashveil.Tests.World;

namespace Ashveil.Tests.UI;

/// <summary>The small widgets that show a panel or start an animation a set time after their object comes up.</summary>
public class DelayWidgetTests
{
    /// <summary>Each time its object comes up the panel is clear for the whole wait; switched off meanwhile, the wait starts over.</summary>
    [Fact]
    public void A_delayed_show_keeps_its_panel_clear_for_the_wait_each_time_its_object_comes_up()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("Hint", rect: true);
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        var show = go.AddComponent<DelayShow>();
        show.m_CanvasGroup = group;
        show.m_DelayTime = 1f;
        go.SetActive(true);
        Assert.Equal(0f, group.alpha);
        host.Step(12);
        Assert.Equal(1f, group.alpha);

        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(0f, group.alpha);
        host.Step(5);
        go.SetActive(false);
        go.SetActive(true);
        host.Step(8);
        Assert.Equal(0f, group.alpha);
        host.Step(4);
        Assert.Equal(1f, group.alpha);
    }

    /// <summary>The animator stands still from the first wake until the wait is over, then plays the state once.</summary>
    [Fact]
    public void A_delayed_animation_starts_after_its_wait_from_the_first_wake_only()
    {
        var host = new HeadlessHost(0.1f);
        var door = DoorRig.Make();
        var go = door.gameObject;
        go.SetActive(false);
        var play = go.AddComponent<DelayPlayAnimator>();
        play.m_Animator = door;
        play.m_AnimName = "Open";
        play.m_DelayTime = 1f;
        go.SetActive(true);
        Assert.False(door.enabled);
        host.Step(8);
        Assert.False(door.enabled);
        Assert.Equal(0f, DoorRig.Leaf(door));
        host.Step(4);
        Assert.True(door.enabled);
        Assert.True(door.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        host.Step(6);
        Assert.Equal(1f, DoorRig.Leaf(door), 3);

        // Coming up again neither stops it nor plays it over.
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(door.enabled);
        host.Step(2);
        Assert.Equal(1f, DoorRig.Leaf(door), 3);
    }
}
