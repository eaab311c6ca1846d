/*
 * Checks two decisions by calling them directly: SlideRope.Take, which answers whether it took the
 * role, and Slope.Touch, which writes the ground height into the role's move object. Neither test
 * runs frames after the call, so the results are those of the call alone.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Actors;

namespace Ashveil.Tests.World.Climb;

/// <summary>Who a rope takes, and where a slope says a walking role stands.</summary>
public class RopeAndSlopeTests
{
    public enum Rider { Hero, DeadHero, Zombie }

    [Theory]
    [InlineData(Rider.Hero, true)]
    [InlineData(Rider.DeadHero, false)]
    [InlineData(Rider.Zombie, false)]
    public void A_rope_takes_only_the_living_controlled_hero_and_rides_him_on_itself(Rider who, bool takes)
    {
        using var w = new RoleWorld();
        var go = new GameObject("Rope");
        var rope = go.AddComponent<SlideRope>();
        var role = who == Rider.Zombie ? w.Show(20001, CampType.Zombie) : w.Show(10001, CampType.Hero, inCtrl: true);
        if (who == Rider.DeadHero) role.m_Death = true;
        Assert.Equal(takes, rope.Take(role));
        Assert.Equal(takes, role.CurStateType == RoleStateType.SlideRope);
        if (takes) Assert.Same(rope, ((RoleSlideRopeState)role.m_StateMachine.Get(RoleStateType.SlideRope)!).m_Cfg);
        Assert.Equal((3f, 10f, 3f), (rope.m_Speed, rope.m_AccSpeed, rope.m_Distance));
    }

    [Theory]
    [InlineData(true, 1, 1.7f)]
    [InlineData(false, 1, 0.4f)]
    [InlineData(true, 0, 0.4f)]
    public void A_slope_puts_a_walking_role_at_the_height_of_its_last_contact(bool moving, int points, float ground)
    {
        using var w = new RoleWorld();
        var z = w.Show(20001, CampType.Zombie);
        // Differs from both contact heights, so an untouched value is recognisable when the role
        // stands still or the collision has no contacts.
        z.m_MoveObject.GroundPosY = 0.4f;
        z.m_MoveObject.Angle = 30;
        z.SetSpeedSizeX(moving ? 2 : 0);
        var hit = new Collision { collider = z.m_Collider! };
        // The higher point comes first, so taking the first or the highest would give 9 and not
        // the expected 1.7.
        if (points > 0) hit.contacts.AddRange(new[] { new ContactPoint { point = new Vector3(0, 9, 0) }, new ContactPoint { point = new Vector3(0, 1.7f, 0) } });
        Slope.Touch(hit);
        Assert.Equal(ground, z.m_MoveObject.GroundPosY);
    }
}
