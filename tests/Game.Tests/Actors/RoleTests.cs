/*
 * Follows a role's body through showing, stick input, rolls, fixed logic steps and pooling. Most
 * tests show a role in a RoleWorld, send gestures with w.Stick, run frames and read state, facing,
 * layer and position; w.Orders lists the stick orders that were taken up. The rules for angles and
 * animation names are static methods and are tested without a world. RollWindowTests uses its own
 * Role rows and calls LogicUpdate directly to check the layer after a roll.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

public class RoleTests
{
    const int Rook = 10001;      // Speed_NT 4.5, Speed_DG 7, Dodge_para [0.45, 0.1, 0.35]
    const int Walker = 20001;

    static void Near(float expected, float actual, float tol = 0.05f)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_shown_zombie_stands_idle_where_its_record_puts_it_on_the_ground()
    {
        using var w = new RoleWorld();
        var role = w.Show(Walker, CampType.Zombie, at: new Vector3(3, 0, 4));
        // Half a second, long enough for the body to settle on the ground before its place is
        // checked.
        w.Frames(30);
        Assert.Equal(RoleStateType.Idle, role.CurStateType);
        Assert.True(role.OnTheGround);
        Near(3, role.CachedTransform.position.X);
        Near(4, role.CachedTransform.position.Z);
        Near(0, role.CachedTransform.position.Y);
        Assert.Equal(Vector3.One, role.CachedTransform.localScale);
    }

    [Fact]
    public void The_unarmed_controlled_hero_walks_where_the_stick_points_facing_it_and_stops_on_release()
    {
        using var w = new RoleWorld();
        var hero = w.Show(Rook, CampType.Hero, inCtrl: true);
        w.Frames(10);
        Assert.Equal(4.5f, hero.Speed);
        w.Stick(JoystickType.MoveStart);
        for (int i = 0; i < 60; i++)
        {
            w.Stick(JoystickType.Move, 0, 0.1f);
            w.Frames(1);
        }
        var p = hero.CachedTransform.position;
        Assert.Equal(RoleStateType.Move, hero.CurStateType);
        Assert.Equal("Walk", hero.m_Anim);
        // Stick (0, 1) means 105 degrees, and 60 frames are about one second, so the hero ends
        // some 4.5 units away along that angle. A stick length of 0.1 does not slow it down.
        Near(105, hero.FaceAngle, 0.5f);
        Near(4.5f, new Vector2(p.X, p.Z).Length(), 0.3f);
        Near(MathF.Cos(105 * MathF.PI / 180), p.X / new Vector2(p.X, p.Z).Length(), 0.02f);
        w.Stick(JoystickType.MoveEnd);
        // Lets the release take effect before the reference position is taken, so that the last
        // moving frames do not count as drift.
        w.Frames(3);
        var stop = hero.CachedTransform.position;
        w.Frames(20);
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);
        Assert.True(Vector3.Distance(stop, hero.CachedTransform.position) < 0.01f);
        // Move is sent on each frame, so repeats are folded and just the order of first appearance
        // is compared.
        Assert.Equal(new[] { JoystickType.MoveStart, JoystickType.Move }, w.Orders.Distinct().Take(2));
        Assert.Equal(JoystickType.MoveEnd, w.Orders[^1]);
    }

    /// <summary>
    /// Angles count from stick left through up and right to down, with 15 added: up is 90 + 15 =
    /// 105, left-down 315 + 15 = 330. The reverse value goes on top, and a centred stick gives the
    /// bare 15.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 15f)]
    [InlineData(0f, 1f, 0f, 105f)]
    [InlineData(1f, 0f, 0f, 195f)]
    [InlineData(0f, -1f, 0f, 285f)]
    [InlineData(-1f, -1f, 0f, 330f)]
    [InlineData(-1f, 0f, 180f, 195f)]
    [InlineData(0f, 0f, 0f, 15f)]
    public void The_stick_direction_becomes_a_move_angle_past_the_camera_offset(float x, float y, float reverse, float angle)
    {
        Assert.Equal(angle, BaseRole.StickAngle(new Vector2(x, y), reverse));
    }

    /// <summary>A stick gesture: frames between the start and the end, and the vector of each move.</summary>
    [Theory]
    [InlineData("tap", 1, 0.1f, RoleStateType.Idle)]
    [InlineData("flick", 6, 0.6f, RoleStateType.Roll)]
    [InlineData("slow swipe", 18, 0.6f, RoleStateType.Idle)]
    [InlineData("hold", 40, 0.1f, RoleStateType.Idle)]
    public void Only_a_quick_long_flick_rolls(string gesture, int frames, float length, RoleStateType after)
    {
        using var w = new RoleWorld();
        var hero = w.Show(Rook, CampType.Hero, inCtrl: true);
        w.Frames(5);
        w.Stick(JoystickType.MoveStart);
        // Six frames are about 0.1 s and eighteen about 0.3 s. At the same length of 0.6 the first
        // rolls and the second does not, so the time limit lies between them; the tap is quick but
        // too short in length.
        for (int i = 0; i < frames; i++)
        {
            w.Stick(JoystickType.Move, length, 0);
            w.Frames(1);
        }
        w.Stick(JoystickType.MoveEnd);
        w.Frames(2);
        Assert.True(after == hero.CurStateType, gesture);
        if (after == RoleStateType.Roll) Near(195, hero.FaceAngle, 0.5f);
    }

    [Fact]
    public void A_button_roll_goes_where_the_hero_faces_at_the_roll_speed_untouchable_inside_its_window()
    {
        using var w = new RoleWorld();
        var hero = w.Show(Rook, CampType.Hero, inCtrl: true);
        w.Frames(5);
        // Turns the hero by hand, so the roll must take its direction from the facing, no stick
        // direction having been sent.
        hero.SetDir(30, true);
        var start = hero.CachedTransform.position;
        w.Stick(JoystickType.Roll);
        Assert.Equal(RoleStateType.Roll, hero.CurStateType);
        Assert.Equal("Dodge", hero.m_Anim);
        var layers = new List<int>();
        // Samples the layer on each frame because the untouchable window, 0.1 to 0.35 s, covers
        // just part of the 0.45 s roll. Thirty frames outlast the whole roll.
        for (int i = 0; i < 30; i++) { w.Frames(1); layers.Add(hero.gameObject.layer); }
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);
        Assert.Contains(Layers.Dodge, layers);
        Assert.Equal(Layers.Hero, hero.gameObject.layer);
        var d = hero.CachedTransform.position - start;
        Near(7 * 0.45f, new Vector2(d.X, d.Z).Length(), 0.4f);
        Near(30, MathF.Atan2(d.Z, d.X) * 180 / MathF.PI, 1f);
    }

    [Fact]
    public void A_zombie_ignores_the_stick_and_a_hero_row_that_is_not_controlled_too()
    {
        using var w = new RoleWorld();
        var zombie = w.Show(Walker, CampType.Zombie);
        var other = w.Show(Rook, CampType.Hero, inCtrl: false);
        w.Stick(JoystickType.MoveStart);
        w.Stick(JoystickType.Move, 0, 1);
        w.Frames(5);
        Assert.Equal(RoleStateType.Idle, zombie.CurStateType);
        Assert.Equal(RoleStateType.Idle, other.CurStateType);
        Assert.Empty(w.Orders);
    }

    [Fact]
    public void Steps_catch_up_whole_and_a_held_game_runs_none()
    {
        using var w = new RoleWorld();
        var role = w.Show(Walker, CampType.Zombie);
        // Fills the accumulator to one step plus 0.01, so one step runs and 0.01 stays. Adding 0.1
        // makes 0.11: three steps use 0.099 and leave 0.011.
        role.CheckUpdate(0.033f - role.StepAccumulator + 0.01f);
        Near(0.01f, role.StepAccumulator, 1e-4f);
        role.CheckUpdate(0.1f);
        Near(0.011f, role.StepAccumulator, 1e-4f);

        // The new scale waits for a logic step. While the game is held at zero, LogicUpdate does
        // nothing and the time line stays at 1; the first step after that applies 0.5.
        role.SetTimeScale(0.5f, 0.033f);
        Time.timeScale = 0;
        try { role.LogicUpdate(0.033f); }
        finally { Time.timeScale = 1; }
        Assert.Equal(1f, role.m_TimeLine.TimeScale);
        role.LogicUpdate(0.033f);
        Assert.Equal(0.5f, role.m_TimeLine.TimeScale);
    }

    [Fact]
    public void A_pooled_role_leaves_its_state_when_hidden_and_starts_fresh_when_shown_again()
    {
        using var w = new RoleWorld();
        var hero = w.Show(Rook, CampType.Hero, inCtrl: true);
        w.Frames(5);
        w.Stick(JoystickType.Roll);
        // About 0.17 s into the roll, inside the window, so the hero is hidden while still on the
        // Dodge layer.
        w.Frames(10);
        Assert.Equal(Layers.Dodge, hero.gameObject.layer);
        hero.m_HittedEffectType = HittedEffectType.Fire;
        Game_.Entity.HideEntity(hero.Entity);
        var again = w.Show(Rook, CampType.Hero);
        // Proves that the pool handed back the very same object; with a new one, the checks for
        // leftover state below would pass without testing anything.
        Assert.Same(hero, again);
        Assert.Equal(Layers.Hero, again.gameObject.layer);
        Assert.Equal(RoleStateType.Idle, again.CurStateType);
        Assert.Equal(RoleStateType.Idle, again.m_StateMachine.GetPreStateType());
        Assert.Equal(-1f, again.m_RollAngle);
        Assert.Equal(HittedEffectType.Normal, again.m_HittedEffectType);
    }

    [Theory]
    [InlineData(1.5f, 0.4f, 2.4f)]
    [InlineData(-2f, 1f, 0.1f)]
    public void Frenzy_weighs_on_the_body_mass_but_never_below_a_tenth(float para, float mass, float expected)
    {
        using var w = new RoleWorld();
        // No frame runs before the mass is read, so the show itself must apply MovePara. The
        // negative para hits the floor of 0.1, which keeps the body's mass positive.
        var role = w.Show(Walker, CampType.Zombie, fill: d => d.MovePara = new CrazyMonsterPara { para = para, mass = mass });
        Near(expected, role.m_Rigidbody!.mass, 1e-4f);
    }

    [Theory]
    [InlineData(350f, 15f, 5f)]
    [InlineData(10f, -20f, 350f)]
    [InlineData(720f, 0f, 0f)]
    public void Night_run_in_angles_wrap_into_a_turn(float birth, float offset, float angle)
    {
        // 350 + 15 = 365 wraps to 5 and 10 − 20 = −10 to 350. 720 gives 0, so more than one full
        // turn is taken off.
        Assert.Equal(angle, Role.WrapAngle(birth + offset), 3);
    }

    [Theory]
    [InlineData(220f, 0f, "Move_T_R")]
    [InlineData(210f, 0f, "Move_T_B")]
    [InlineData(30f, 0f, "Move_T_F")]
    [InlineData(100f, 0f, "Move_T_L")]
    [InlineData(10f, 300f, "Move_T_L")]
    public void Aimed_walks_pick_their_animation_by_the_angle_between_walking_and_facing(float move, float face, string anim)
    {
        // The choice rests on walking minus facing, wrapped into a turn: 10 − 300 = −290 becomes
        // 70, which is left. Between 210 and 220 the pick changes from back to right.
        Assert.Equal(anim, Role.AimedMoveAnimName(move, face));
    }
}

/// <summary>
/// Covers rolls whose Dodge_para has no window that closes in time: one reaches past the end of the
/// roll, the other gives no window at all. Both must leave the hero on its normal layer, or it
/// would stay untouchable.
/// </summary>
public class RollWindowTests
{
    const int LongWindow = 960101;   // rolls 0.3 s with its dodge window reaching 0.6 s
    const int ShortPara = 960102;    // Dodge_para of one value: 0.2 s, no window

    static RoleWorld World() => new(Array.Empty<string>(), new[]
    {
        Modules.ModuleWorld.Row("Role", ("Id", LongWindow.ToString()), ("Camp", "1"), ("Hp", "100"), ("HpMin", "1"), ("HpMax", "1"),
            ("Speed", "4"), ("Speed_NT", "4"), ("Speed_DG", "6"), ("Dodge_para", "[0.3,0.1,0.6]")),
        Modules.ModuleWorld.Row("Role", ("Id", ShortPara.ToString()), ("Camp", "1"), ("Hp", "100"), ("HpMin", "1"), ("HpMax", "1"),
            ("Speed", "4"), ("Speed_NT", "4"), ("Speed_DG", "6"), ("Dodge_para", "[0.2]")),
    });

    [Theory]
    [InlineData(LongWindow)]
    [InlineData(ShortPara)]
    public void A_roll_ends_touchable_whatever_its_window(int row)
    {
        using var w = World();
        var hero = w.Show(row, CampType.Hero, inCtrl: true);
        w.Frames(5);
        w.Stick(JoystickType.Roll);
        Assert.Equal(RoleStateType.Roll, hero.CurStateType);
        // Forty steps, about 1.3 s, outlast both the 0.3 s roll and the window's end at 0.6 s.
        for (int i = 0; i < 40; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);
        Assert.Equal(Layers.Hero, hero.gameObject.layer);
        // A second batch would expose a timer left over from the roll that moves the hero to
        // another layer later on.
        for (int i = 0; i < 40; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.Equal(Layers.Hero, hero.gameObject.layer);
    }
}
