using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Actors;

/// <summary>Riding a zip line: point to point below it, then the landing roll and the run-out.</summary>
public class SlideRopeTests
{
    [Theory]
    [InlineData(10f, 5f, 0f, 2f)]         // steady speed
    [InlineData(10f, 0f, 5f, 2f)]         // from rest, speeding up
    [InlineData(10f, 5f, -10f, 0.5f)]     // braking too hard to arrive: as far as it gets, never NaN
    [InlineData(10f, 0f, 0f, Role.LogicStep)]  // no speed, no acceleration: one step, never forever
    [InlineData(0f, 5f, 1f, Role.LogicStep)]   // two points in one place
    public void A_segment_takes_a_finite_time_of_at_least_one_step(float d, float v, float a, float expected)
        => Assert.Equal(expected, RoleSlideRopeState.SegmentTime(d, v, a), 3);

    static SlideRope Rope(float speed, float distance, params Vector3[] points)
    {
        var go = new GameObject("Rope");
        var rope = go.AddComponent<SlideRope>();
        rope.m_Speed = speed;
        rope.m_Distance = distance;
        rope.m_AccSpeed = 0;
        foreach (var p in points)
        {
            var t = new GameObject("P").transform;
            t.SetParent(go.transform, false);
            t.position = p;
            rope.m_Points.Add(t);
        }
        return rope;
    }

    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(0f, 2f)]
    public void A_rider_hangs_below_the_rope_to_its_end_lands_and_runs_out_to_a_stop(float speed, float distance)
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero);
        var rope = Rope(speed, distance, new Vector3(0, 4, 0), new Vector3(6, 2.4f, 0));
        hero.m_StateMachine.ChangeState(RoleStateType.SlideRope, rope);
        Assert.Equal(new Vector3(0, 2.2f, 0), hero.CachedTransform.position);
        Assert.False(Chaptercontroller.Instance.FlushTime);

        w.S.Host.StepUntil(() => hero.CurStateType != RoleStateType.SlideRope, 600);
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);
        Assert.True(Chaptercontroller.Instance.FlushTime);
        var p = hero.CachedTransform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        Assert.InRange(p.X, 6f, speed > 0 ? 8.5f : 6.2f);
        Assert.InRange(p.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void The_fight_hud_is_away_for_the_ride_and_back_once_the_rider_lands()
    {
        using var w = new HudWorld();
        var hud = w.Open<MainFightForm>(UIFormId.MainFightForm);
        var hero = w.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Assert.True(hud.Visible);
        // A skill being aimed as the ride starts: the HUD comes back without its aiming node.
        var aiming = hud.m_SkillNode ??= new GameObject("SkillNode");
        aiming.SetActive(true);
        hero.m_StateMachine.ChangeState(RoleStateType.SlideRope, Rope(5f, 2f, new Vector3(0, 4, 0), new Vector3(6, 2.4f, 0)));
        w.Frames(5);
        Assert.Equal(RoleStateType.SlideRope, hero.CurStateType);
        Assert.False(hud.Visible);
        Assert.True(w.S.Host.StepUntil(() => hero.CurStateType != RoleStateType.SlideRope, 600));
        Assert.True(hud.Visible);
        Assert.False(aiming.activeSelf);
    }
}
