/*
 * Covers the wall from both ends: TryClimb, which admits a zombie, lists its id and starts its
 * first phase, and Advance, which strikes finished climbers off. ClimbWorld supplies the wall, the
 * landing area and zombies whose chances are 0 or 100, so the outcome of a roll is fixed. Tests of
 * the whole climb run frames until the zombie leaves the Climb state; the list test calls Advance
 * by hand to see what one call does. Zombies must be in Follow, behind the wall and past their
 * last check time, which is what Prime restores.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.World.Climb;

/// <summary>Who may climb a wall, the four phases it drives, the arc to the landing area, and its list of climbers.</summary>
public class SceneTriggerWallTests
{
    public enum Case { Plain, NightMonster, NightMonsterFading, FrontSide, Askew, AskewNightMonster, TooSoon, NotFollowing, Slipping, SlipperClimbing }

    /// <summary>
    /// A night monster climbs even with a chance of 0 and even when askew, but while it fades its
    /// type's chance decides again.
    /// </summary>
    [Theory]
    [InlineData(Case.Plain, ClimbWorld.Always, true)]
    [InlineData(Case.Plain, ClimbWorld.Never, false)]
    [InlineData(Case.NightMonster, ClimbWorld.Never, true)]
    [InlineData(Case.NightMonsterFading, ClimbWorld.Never, false)]
    [InlineData(Case.NightMonsterFading, ClimbWorld.Always, true)]
    [InlineData(Case.FrontSide, ClimbWorld.Always, false)]
    [InlineData(Case.Askew, ClimbWorld.Always, false)]
    [InlineData(Case.AskewNightMonster, ClimbWorld.Never, true)]
    [InlineData(Case.TooSoon, ClimbWorld.Always, false)]
    [InlineData(Case.NotFollowing, ClimbWorld.Always, false)]
    [InlineData(Case.Slipping, ClimbWorld.Slipper, true)]
    [InlineData(Case.SlipperClimbing, ClimbWorld.Slipper, false)]
    public void The_climb_check(Case c, int typeId, bool climbs)
    {
        using var w = new ClimbWorld();
        // The slipper's climb chance is 0 and its slip chance 100, so this flag alone decides
        // whether it gets up: it picks which chance is rolled.
        var wall = w.Wall(x => x.m_UseSlipRate = c == Case.Slipping);
        bool night = c is Case.NightMonster or Case.NightMonsterFading or Case.AskewNightMonster;
        var z = w.Zombie(typeId, faceAngle: c is Case.Askew or Case.AskewNightMonster ? 135 : 90, fill: d => d.m_NightMonster = night);
        if (c == Case.NightMonsterFading)
        {
            z.m_Extension!.ShowNightEffect(90, 0, 1, "Idle", 0, 1);
            // Puts the zombie back in Follow with its check time cleared, so only the fade can
            // make the difference.
            ClimbWorld.Prime(z, faceAngle: 90);
        }
        if (c == Case.FrontSide) z.CachedTransform.position = new Vector3(0, 0, 2f);
        // Half a second ago lies inside the one-second wait between checks.
        if (c == Case.TooSoon) z.m_ClimbCheckTime = Time.time - 0.5f;
        if (c == Case.NotFollowing) z.m_StateMachine.ChangeState(RoleStateType.Idle);

        Assert.Equal(climbs, wall.TryClimb(z));
        Assert.Equal(climbs, wall.m_RoleIds.Contains(z.Id));
        Assert.Equal(climbs, z.CurStateType == RoleStateType.Climb);
    }

    [Fact]
    public void A_second_check_within_a_second_is_refused_and_a_later_one_rolls_again()
    {
        using var w = new ClimbWorld();
        var wall = w.Wall();
        var z = w.Zombie(ClimbWorld.Never);
        Assert.False(wall.TryClimb(z));
        float first = z.m_ClimbCheckTime;
        // Half a second at 60 frames a second, so the next check is refused and must not stamp a
        // new time.
        w.Frames(30);
        Assert.False(wall.TryClimb(z));
        Assert.Equal(first, z.m_ClimbCheckTime);
        // 70 frames since the first check, about 1.17 s, but only 40 since the refused one. A
        // refusal that restarted the wait would fail below.
        w.Frames(40);
        Assert.False(wall.TryClimb(z));
        Assert.True(z.m_ClimbCheckTime > first);
    }

    [Theory]
    [InlineData(true, true, "Climb,Ready,Drop,StandUp")]
    [InlineData(true, false, "Climb,Drop,StandUp")]
    [InlineData(false, true, "Ready,Drop,StandUp")]
    [InlineData(false, false, "Drop,StandUp")]
    public void A_climber_passes_its_phases_lands_in_the_area_and_follows_again(bool hasClimb, bool hasReady, string phases)
    {
        using var w = new ClimbWorld();
        var wall = w.Wall(x => { x.m_HasClimb = hasClimb; x.m_HasReady = hasReady; });
        var z = w.Zombie();
        Assert.True(wall.TryClimb(z));
        // TryClimb has already begun the first phase when it returns, so the list starts with it
        // before any frame runs.
        var seen = new List<RoleClimbType> { z.m_ClimbType };
        float top = 0;
        for (int i = 0; i < 400 && z.CurStateType == RoleStateType.Climb; i++)
        {
            w.Frames(1);
            top = MathF.Max(top, z.CachedTransform.position.Y);
            // Adds a phase only when it changes, so the list holds their order and not their
            // length. None is left out because it marks the end of the climb.
            if (z.m_ClimbType != RoleClimbType.None && z.m_ClimbType != seen[^1]) seen.Add(z.m_ClimbType);
            if (z.m_ClimbType == RoleClimbType.Drop) Assert.Equal("Drop1", z.m_ClimbAnim);
        }
        Assert.Equal(phases, string.Join(",", seen));
        Assert.Equal((RoleStateType.Follow, RoleClimbType.None), (z.CurStateType, z.m_ClimbType));
        if (hasClimb) Assert.InRange(top, ClimbWorld.WallHeight - 0.1f, ClimbWorld.WallHeight + 1.5f);
        var p = z.CachedTransform.position;
        // Half the landing area's 4 by 3 m around z 5, with 0.1 m to spare.
        Assert.InRange(p.X, -2.1f, 2.1f);
        Assert.InRange(p.Z, 5 - 1.6f, 5 + 1.6f);
        Assert.InRange(p.Y, -0.1f, 0.1f);
        w.Frames(1);
        Assert.Empty(wall.m_RoleIds);
    }

    /// <summary>
    /// NaN means no exact speed is expected; for a drop time of zero or less the speeds need only
    /// be finite.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, false)]
    [InlineData(0f, float.NaN, true)]
    [InlineData(-1f, float.NaN, true)]
    public void The_arc_starts_upward_by_gravity_over_time_and_never_divides_by_no_time(float dropTime, float speedY, bool logged)
    {
        using var w = new ClimbWorld();
        var wall = w.Wall(x => { x.m_HasClimb = false; x.m_HasReady = false; x.m_DropTime = dropTime; });
        var a = w.Zombie();
        var b = w.Zombie(x: 2);
        // From height 3, a start of 2 upward reaches the ground after one second under a gravity
        // of 10: 3 + 2 - 5 = 0.
        ClimbWorld.Prime(a, y: 3);
        // A destination set beforehand fixes the landing point. The climb clears the flag but
        // keeps the position, so the exact spot can be checked at the end.
        a.RoleData!.m_MoveToDest = true;
        a.RoleData.m_DestPosition = new Vector3(1, 0, 6);
        Assert.True(wall.TryClimb(a));
        Assert.True(wall.TryClimb(b));

        if (!float.IsNaN(speedY)) Assert.Equal(speedY, a.m_MoveObject.SpeedY, 3);
        Assert.True(float.IsFinite(a.m_MoveObject.SpeedY) && float.IsFinite(a.m_MoveObject.SpeedSize));
        Assert.False(a.RoleData!.m_MoveToDest);
        Assert.Equal(new Vector3(1, 0, 6), a.RoleData.m_DestPosition);
        // Two climbers but one line: the wall reports its drop time once, not for each of them.
        Assert.Equal(logged ? 1 : 0, w.W.S.LogLines.Count(l => l.Text.Contains("has drop time")));
        for (int i = 0; i < 120 && a.m_ClimbType == RoleClimbType.Drop; i++) w.Frames(1);
        Assert.Equal((RoleClimbType.StandUp, new Vector3(1, 0, 6)), (a.m_ClimbType, a.CachedTransform.position));
    }

    [Fact]
    public void Two_climbers_finishing_together_leave_the_list_over_two_frames_and_a_hidden_one_at_once()
    {
        using var w = new ClimbWorld();
        var wall = w.Wall();
        var a = w.Zombie();
        var b = w.Zombie(x: 1);
        var gone = w.Zombie(x: -1);
        // Showing the later zombies let these two move, so they are put back before the check.
        ClimbWorld.Prime(a);
        ClimbWorld.Prime(b, x: 1);
        foreach (var z in new[] { a, b, gone }) Assert.True(wall.TryClimb(z));
        Game_.Entity.HideEntity(gone.Id);
        a.m_StateMachine.ChangeState(RoleStateType.Follow);
        b.m_StateMachine.ChangeState(RoleStateType.Follow);

        // One call drops the hidden climber and just one of the two finished; the other waits for
        // the next call.
        wall.Advance();
        Assert.Single(wall.m_RoleIds);
        Assert.DoesNotContain(gone.Id, wall.m_RoleIds);
        wall.Advance();
        Assert.Empty(wall.m_RoleIds);
    }

    [Fact]
    public void A_wall_without_climb_animations_says_so_and_climbs_with_the_first()
    {
        using var w = new ClimbWorld();
        var wall = w.Wall(x => x.m_ClimbAnim.Clear());
        var z = w.Zombie();
        Assert.True(wall.TryClimb(z));
        // An empty list falls back to number 1, which gives Climb1.
        Assert.Equal((RoleClimbType.Climb, "Climb1"), (z.m_ClimbType, z.m_ClimbAnim));
        Assert.True(w.W.S.Logged(LogLevel.Warning, "climb anim is null, name is : ClimbWall"));
        w.Frames(200);
        Assert.Equal((RoleClimbType.None, 0), (z.m_ClimbType, wall.m_RoleIds.Count));
    }

    [Fact]
    public void A_wall_without_a_landing_area_says_so_and_switches_itself_off()
    {
        using var w = new ClimbWorld();
        var wall = w.Wall(drop: false, name: "Lost");
        // ClimbWorld activates the object as its last step, so being inactive here is the wall's
        // own doing.
        Assert.False(wall.gameObject.activeSelf);
        Assert.True(w.W.S.Logged(LogLevel.Warning, "no drop cfg, name = Lost"));
    }
}
