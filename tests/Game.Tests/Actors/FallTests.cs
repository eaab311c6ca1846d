/*
 * Follows a role's ground contact through real physics frames: its ground flag, layer, AI lock and
 * height must agree as it falls, lands or loses its footing. Most tests place a zombie in a
 * RoleWorld, step frames and read the result. Others remove the ground, hold the body in the air
 * with its collider off, or drop it far below the world. The climbing tests at the end cover the
 * exception, where contact must not change the role's state.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>Ground contact on the physics fixture: dropping, landing, walking off the edge, falling out of the world.</summary>
public class FallTests
{
    const int Walker = 20001;

    [Fact]
    public void A_role_in_the_air_falls_on_the_fall_layer_with_its_agent_paused_and_lands_on_the_ground_top()
    {
        using var w = new RoleWorld();
        int landings = 0;
        EventHandler<GameEventArgs> h = (_, e) => { if (e is RoleHitGroundEventArgs { IsIn: true }) landings++; };
        Game_.Event.Subscribe(RoleHitGroundEventArgs.EventId, h);
        var zombie = w.Show(Walker, CampType.Zombie, at: new Vector3(2, 3, 2));

        Assert.False(zombie.OnTheGround);
        Assert.Equal(Layers.Fall, zombie.gameObject.layer);
        Assert.True(zombie.LockAi);
        w.Frames(60);

        Assert.True(zombie.OnTheGround);
        Assert.InRange(zombie.CachedTransform.position.Y, -0.05f, 0.05f);
        Assert.Equal(Layers.Enemy, zombie.gameObject.layer);
        Assert.False(zombie.LockAi);
        // The handler does not look at the sender and contact may be reported more than once, so
        // only the presence of a landing is checked.
        Assert.NotEqual(0, landings);
        Game_.Event.Unsubscribe(RoleHitGroundEventArgs.EventId, h);
    }

    [Fact]
    public void A_role_that_leaves_the_ground_falls_past_its_edge()
    {
        using var w = new RoleWorld();
        var zombie = w.Show(Walker, CampType.Zombie);
        w.Frames(10);
        Assert.True(zombie.OnTheGround);

        zombie.CachedTransform.position = new Vector3(40, 0, 0);
        w.Frames(30);
        Assert.False(zombie.OnTheGround);
        Assert.Equal(Layers.Fall, zombie.gameObject.layer);
        Assert.True(zombie.CachedTransform.position.Y < -1);
    }

    [Theory]
    [InlineData(true, false, true)]    // the piece met last goes: the other still holds it
    [InlineData(false, true, true)]    // the piece met first goes
    [InlineData(true, true, false)]    // both go: it falls
    public void A_role_on_two_ground_pieces_stays_on_the_ground_while_either_is_under_it(bool deckGoes, bool groundGoes, bool stays)
    {
        using var w = new RoleWorld();
        var zombie = w.Show(Walker, CampType.Zombie);
        w.Frames(10);
        var deck = new GameObject("Deck") { layer = Layers.Ground };
        deck.transform.position = new Vector3(0, -1, 0);
        // Centred at -1 and 2 high, the deck has its top at 0, level with the ground, so the
        // zombie touches both pieces without being lifted.
        deck.AddComponent<BoxCollider>().size = new Vector3(4, 2, 4);
        w.Frames(10);
        Assert.True(zombie.OnTheGround);

        if (deckGoes) deck.SetActive(false);
        if (groundGoes) w.Ground.SetActive(false);
        w.Frames(30);
        Assert.Equal(stays, zombie.OnTheGround);
        // Compares the height as well, so a flag that disagrees with where the body really is
        // would fail.
        Assert.Equal(stays, zombie.CachedTransform.position.Y > -0.05f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(0.333f)]
    public void A_role_held_in_the_air_with_its_body_off_lands_on_the_ground_when_let_go_even_in_long_frames(float frame)
    {
        // As a zombie riding a hero's head: its body off, put at the same place every frame for seconds.
        using var w = new RoleWorld();
        w.S.Host.FrameDelta = frame;
        var zombie = w.Show(Walker, CampType.Zombie);
        zombie.UseCollider(false);
        var held = new Vector3(2, 1.9f, 2);
        // The hold is measured in seconds, so the number of frames varies: 20 at 0.25 and 16 at
        // 0.333.
        for (float t = 0; t < 5f; t += frame)
        {
            // Set again before each frame, so a fall begun in the previous one cannot add up.
            zombie.CachedTransform.position = held;
            w.Frames(1);
        }

        zombie.UseCollider(true);
        // Stepping by time gives each frame length the same two seconds to fall.
        w.S.Host.StepSeconds(2f);

        Assert.True(zombie.OnTheGround);
        Assert.InRange(zombie.CachedTransform.position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Falling_below_the_world_ends_a_zombie_at_once_without_loot_and_its_wave_counts_it()
    {
        using var w = new RoleWorld();
        var dead = new List<(int Id, int Wave)>();
        EventHandler<GameEventArgs> h = (_, e) => { if (e is EnemyDeadEventArgs d) dead.Add((d.EID, d.WaveID)); };
        Game_.Event.Subscribe(EnemyDeadEventArgs.EventId, h);
        var zombie = w.Show(Walker, CampType.Zombie, at: new Vector3(100, -995, 0), fill: d => d.WaveId = 100101);
        // Read now because the entity is gone by the time its id is compared.
        int id = zombie.Id;
        w.Frames(120);

        Assert.True(zombie.m_Death);
        Assert.False(zombie.m_DropItem);
        Assert.Equal(0, zombie.RoleData!.Hp);
        Assert.Null(Game_.Entity.GetGameEntity(id));
        // Exactly one event is expected; a second report would make the wave count the same zombie
        // twice.
        Assert.Equal(new[] { (id, 100101) }, dead);
        Game_.Event.Unsubscribe(EnemyDeadEventArgs.EventId, h);
    }
}

public class ClimbingContactTests
{
    [Fact]
    public void A_climbing_role_neither_lands_on_ground_it_touches_nor_starts_falling_when_it_leaves()
    {
        using var w = new RoleWorld();
        var zombie = w.Show(20001, CampType.Zombie, at: new Vector3(2, 3, 2));
        // The climb type is set by hand, without entering the climb state, so the fall layer and
        // gravity have to be switched off separately.
        zombie.m_ClimbType = RoleClimbType.Climb;
        zombie.UseFallLayer(false);
        zombie.UseGravity(false);
        zombie.m_MoveObject.SetGravity(0);
        w.Frames(2);
        // Down the wall onto the ground, still climbing.
        zombie.CachedTransform.position = new Vector3(2, -0.05f, 2);
        w.Frames(10);
        Assert.False(zombie.OnTheGround);

        // Assigning false is what would start a fall for another role; while climbing it must
        // leave both layer and gravity alone.
        zombie.OnTheGround = false;
        Assert.Equal(Layers.Enemy, zombie.gameObject.layer);
        Assert.False(zombie.m_Rigidbody!.useGravity);
    }
}
