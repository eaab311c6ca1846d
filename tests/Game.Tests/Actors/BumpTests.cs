/*
 * Walks a controlled hero into a zombie by feeding the stick for 60 frames, then compares their
 * positions along the walking direction. The zombie's collision listener records who touched it,
 * so both the push and its notification are checked.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Actors;

/// <summary>Bodies meeting on the physics fixture: the walking hero shoves a standing zombie aside, never through it.</summary>
public class BumpTests
{
    [Fact]
    public void The_walking_hero_pushes_a_zombie_standing_in_its_way_and_the_zombie_hears_of_the_bump()
    {
        using var w = new RoleWorld();
        // The stick's (0, 0.1) walks the hero at 105 degrees.
        var along = new Vector3(MathF.Cos(105 * MathF.PI / 180), 0, MathF.Sin(105 * MathF.PI / 180));
        var hero = w.Show(10001, CampType.Hero, inCtrl: true);
        var zombie = w.Show(20001, CampType.Zombie, at: along * 1.5f);
        w.Frames(10);
        var touched = new List<GameObject>();
        zombie.OnCollision.AddListener(c => touched.Add(c.gameObject));
        w.Stick(JoystickType.MoveStart);
        for (int i = 0; i < 60; i++)
        {
            w.Stick(JoystickType.Move, 0, 0.1f);
            w.Frames(1);
        }
        w.Stick(JoystickType.MoveEnd);
        w.Frames(2);

        var h = hero.CachedTransform.position;
        var z = zombie.CachedTransform.position;
        // The zombie began 1.5 along this line, so passing 2.5 means it was pushed at least 1. The
        // next check keeps the hero behind it.
        Assert.True(Vector3.Dot(z, along) > 2.5f, $"zombie at {z}");
        Assert.True(Vector3.Dot(z - h, along) > 0.5f, $"hero at {h}, zombie at {z}");
        Assert.InRange(z.Y, -0.05f, 0.05f);
        Assert.Contains(hero.gameObject, touched);
    }
}
