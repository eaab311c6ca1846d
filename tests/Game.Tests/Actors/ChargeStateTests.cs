/*
 * Puts roles straight into the sprint, flash and climb states through their state machine and
 * checks what entering and leaving each one changes. The sprint is measured by distance covered,
 * the flash by the object's layer, and the climb by the collider, gravity and shadow it switches
 * off and must restore. Each test builds its own RoleWorld and disposes it at the end.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>The weapon-driven states: the charge runs at the target (or straight on without one); the blink is untouchable.</summary>
public class ChargeStateTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_charge_runs_at_its_sprint_speed_toward_the_target_or_on_in_its_last_direction(bool withTarget)
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero);
        var zombie = w.Show(20001, CampType.Zombie, at: new Vector3(0, 0, 10));
        // Angle 0 points along +x while the zombie lies along +z, so the two cases run at right
        // angles and cannot pass for each other.
        hero.m_MoveObject.Angle = 0;
        if (withTarget) hero.Target = zombie;
        hero.m_StateMachine.ChangeState(RoleStateType.Sprint);
        Assert.Equal(TurnDirType.Target, hero.m_TurnDirType);
        Assert.Equal(7, hero.m_MoveObject.SpeedSize);
        var start = hero.CachedTransform.position;
        w.Frames(30);
        var d = hero.CachedTransform.position - start;
        // Toward the zombie is +z (90°); without one the charge keeps heading along +x (0°).
        var along = withTarget ? d.Z : d.X;
        var across = withTarget ? d.X : d.Z;
        // At a speed of 7, covering 2.5 to 4 takes about 0.36 to 0.57 seconds, which leaves room
        // for starting up within the 30 frames.
        Assert.InRange(along, 2.5f, 4f);
        Assert.InRange(MathF.Abs(across), 0, 0.2f);
    }

    [Fact]
    public void A_blink_is_untouchable_until_it_ends()
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero);
        hero.m_StateMachine.ChangeState(RoleStateType.Flash);
        Assert.Equal(Layers.Dodge, hero.gameObject.layer);
        hero.m_StateMachine.ChangeState(RoleStateType.Idle);
        // The layer must come back on leaving the state, otherwise the hero would stay on the
        // dodge layer after the blink.
        Assert.Equal(Layers.Hero, hero.gameObject.layer);
    }
}

public class ClimbStateTests
{
    [Fact]
    public void A_climb_takes_the_body_gravity_and_shadow_away_and_gives_them_back_standing_still()
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero);
        var shadow = new GameObject("BlobShadow");
        shadow.transform.SetParent(hero.CachedTransform, false);
        hero.m_Extension!.m_Shadow = shadow;
        hero.m_StateMachine.ChangeState(RoleStateType.Climb);
        // The state is entered first; this call then supplies the climb phase and the animation
        // name checked below.
        hero.ChangeClimbType(RoleClimbType.Ready, "Climb1");
        Assert.False(hero.m_Collider!.enabled);
        Assert.False(hero.m_Rigidbody!.useGravity);
        Assert.False(shadow.activeSelf);
        Assert.Equal(("Climb1", RoleClimbType.Ready), (hero.m_ClimbAnim, hero.m_ClimbType));

        // Gives the role a speed just before it leaves the climb, so the zero velocity at the end
        // is not merely left over from standing still.
        hero.SetSpeedSizeX(3);
        hero.m_StateMachine.ChangeState(RoleStateType.Idle);
        Assert.True(hero.m_Collider.enabled);
        Assert.True(hero.m_Rigidbody.useGravity);
        Assert.True(shadow.activeSelf);
        Assert.Equal(RoleClimbType.None, hero.m_ClimbType);
        Assert.Equal(System.Numerics.Vector3.Zero, hero.m_Rigidbody.velocity);
    }
}
