/*
 * Puts a controlled hero inside a trigger box carrying StoryTriggerColliderProgress and steps
 * frames to see when the zone becomes active. The hero's state is changed by hand to break the
 * search off, and the frame counts on either side of the stand time show that the earlier standing
 * was dropped.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Actors;

namespace Ashveil.Tests.Story;

/// <summary>The stand-still search zone: the controlled hero standing in it searches for the stand time, and a walk breaks it off.</summary>
public class StandStillSearchTests : IDisposable
{
    readonly RoleWorld m_W = new();

    public void Dispose()
    {
        // The test puts its hero into the shared controller, so that is reset before the world
        // goes.
        Chaptercontroller.Instance.Reset();
        m_W.Dispose();
    }

    [Fact]
    public void Standing_in_the_zone_for_its_time_arms_it_and_a_move_starts_the_count_again()
    {
        m_W.S.LoadTable("GameParam");
        var hero = m_W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true, at: new Vector3(0, 0, 0));
        Chaptercontroller.Instance.HeroInCtrl = hero;
        m_W.Frames(5);
        var zone = new GameObject("Search here");
        // Kept inactive until its place, box and trigger flag are set, so the zone goes live
        // complete.
        zone.SetActive(false);
        zone.transform.position = new Vector3(0, 0, 0.5f);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 2, 4);
        box.center = new Vector3(0, 1, 0);
        box.isTrigger = true;
        var search = zone.AddComponent<StoryTriggerColliderProgress>();
        zone.SetActive(true);
        Assert.Equal(1.5f, search.StandTime);
        Assert.Equal(Layers.HeroZone, zone.layer);

        m_W.Frames(30);
        Assert.Equal(RoleStateType.Search, hero.CurStateType);
        Assert.False(search.m_Active);
        // A step aside breaks the search off; standing again counts from nothing.
        hero.m_StateMachine.ChangeState(RoleStateType.Move);
        m_W.Frames(2);
        hero.m_StateMachine.ChangeState(RoleStateType.Idle);
        m_W.Frames(80);
        Assert.False(search.m_Active);
        // At 60 frames a second 1.5 s is 90 frames: 80 are too few and 100 enough. Had the first
        // 30 counted, 30 + 80 = 110 would have armed it above.
        m_W.Frames(20);
        Assert.True(search.m_Active);
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);
    }
}
