using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

public class StillColliderTests
{
    /// <summary>
    /// A seeded crowd walks through a yard of crates, lying loot and a small roof trigger over a crate, with a heavy
    /// runner shoving through it and fast bullets crossing it in long jumps, while the still colliders change: a
    /// crate switched off and on, loot moved, a crate put on another layer, a loot trigger turned solid, two layers
    /// told to stop meeting, new loot dropped and a crate destroyed. Every hook, and the most colliders the still
    /// set held.
    /// </summary>
    static (List<string> Log, int MostStill) Yard(int seed)
    {
        var s = new Stage();
        s.Ground();
        var rng = new System.Random(seed);
        var crates = new List<GameObject>();
        var loot = new List<GameObject>();
        for (int i = 0; i < 14; i++)
            crates.Add(s.Box("Crate" + i, new Vector3(rng.NextSingle() * 18f - 9f, 0.5f, rng.NextSingle() * 18f - 9f), Vector3.One, Layers.Obtacles));
        for (int i = 0; i < 16; i++)
            loot.Add(s.Sphere("Loot" + i, new Vector3(rng.NextSingle() * 18f - 9f, 0.3f, rng.NextSingle() * 18f - 9f), 0.4f, Layers.Pickup, trigger: true));
        var roof = s.Box("Roof", crates[0].transform.position + new Vector3(0, 0.6f, 0), new Vector3(2, 1, 2), Layers.Default, trigger: true);
        // A wide zone along one edge: it asks the cells under it, the still ones' among them.
        crates.Add(s.Box("EdgeCrate", new Vector3(4, 0.5f, 10), Vector3.One, Layers.Obtacles));
        var strip = s.Box("Strip", new Vector3(0, 0.5f, 10), new Vector3(24, 1, 1.5f), Layers.Default, trigger: true);
        s.Listen(strip);
        foreach (var go in crates) s.Listen(go);
        foreach (var go in loot) s.Listen(go);
        s.Listen(roof);
        for (int i = 0; i < 50; i++)
        {
            var go = s.Role("Role" + i, new Vector3(rng.NextSingle() * 20f - 10f, 0, rng.NextSingle() * 20f - 10f), i % 3 == 0 ? Layers.Hero : Layers.Enemy);
            go.GetComponent<CapsuleCollider>()!.radius = 0.35f;
            go.AddComponent<Walk>().Toward = new Vector3(rng.NextSingle() * 4f - 2f, 0, rng.NextSingle() * 4f - 2f);
            s.Listen(go);
        }
        var runner = s.Role("Runner", new Vector3(-12, 0, 0), Layers.Hero, mass: 60f);
        var run = runner.AddComponent<Walk>();
        run.Heading = new Vector3(1, 0, 0.2f);
        run.Speed = 9f;
        s.Listen(runner);
        for (int i = 0; i < 5; i++)
        {
            var b = s.Sphere("Bullet" + i, new Vector3(-40 - i * 6, 0.5f + (i % 2), rng.NextSingle() * 12f - 6f), 0.1f, Layers.HeroProjectile, trigger: true);
            b.AddComponent<Translate>().Velocity = new Vector3(240f + i * 15f, 0, i % 2 == 0 ? 10f : -10f);
            s.Listen(b);
        }
        int step = 0, most = 0;
        var clock = new GameObject("Clock").AddComponent<OnFixed>();
        clock.Action = () =>
        {
            step++;
            most = Math.Max(most, PhysicsWorld.StillCount);
            switch (step)
            {
                case 20: crates[1].GetComponent<BoxCollider>()!.enabled = false; break;
                case 30: crates[1].GetComponent<BoxCollider>()!.enabled = true; break;
                case 25: loot[2].transform.position += new Vector3(1.5f, 0, -1f); break;
                case 35: crates[3].layer = Layers.SpecialWall; break;
                case 40: loot[4].GetComponent<SphereCollider>()!.isTrigger = false; break;
                case 45: Physics.IgnoreLayerCollision(Layers.Pickup, Layers.Enemy); break;
                case 50: s.Listen(s.Sphere("Drop", new Vector3(1, 0.3f, 1), 0.4f, Layers.Pickup, trigger: true)); break;
                case 55: EngineObject.Destroy(crates[5]); break;
                case 70: Physics.IgnoreLayerCollision(Layers.Pickup, Layers.Enemy, false); break;
            }
        };
        var log = s.During(110);
        Physics.IgnoreLayerCollision(Layers.Pickup, Layers.Enemy, false);
        return (log, most);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    public void Still_colliders_in_their_own_cells_are_met_by_roles_bullets_zones_and_each_other(int seed)
    {
        var apart = Yard(seed);
        Assert.True(apart.MostStill >= 25);
        // The still ones were met: crates by roles and bullets, loot by roles, the roof over its crate.
        Assert.Contains(apart.Log, l => l.StartsWith("Loot", StringComparison.Ordinal) && l.Contains(":TriggerEnter:Role", StringComparison.Ordinal));
        Assert.Contains(apart.Log, l => l.StartsWith("Crate", StringComparison.Ordinal) && l.Contains("Bullet", StringComparison.Ordinal));
        Assert.Contains(apart.Log, l => l.StartsWith("Roof:TriggerEnter:Crate0", StringComparison.Ordinal));
        Assert.Contains(apart.Log, l => l.StartsWith("Drop:TriggerEnter:", StringComparison.Ordinal));
        Assert.Contains(apart.Log, l => l.StartsWith("Strip:TriggerEnter:EdgeCrate", StringComparison.Ordinal));
    }

    /// <summary>
    /// A pile of crates on one spot with zones lying in it (a copied document's pile), and roles walking through:
    /// every hook over 60 steps, the most colliders the still set held.
    /// </summary>
    static (List<string> Log, int MostStill) Pile()
    {
        var s = new Stage();
        s.Ground();
        for (int i = 0; i < 150; i++) s.Box("Crate" + i, new Vector3(0.01f * (i % 7), 0.5f, 0), Vector3.One, i % 5 == 0 ? Layers.Enemy : Layers.Obtacles);
        // Zones in the pile, some lower in the list than the crates they lie in, two of them over each other.
        for (int i = 0; i < 4; i++) s.Listen(s.Box("Zone" + i, new Vector3(0.3f * i, 0.5f, 0), new Vector3(1.5f, 1, 1.5f), i == 3 ? Layers.Pickup : Layers.Default, trigger: true));
        for (int i = 0; i < 150; i += 37) s.Listen(GameObject.Find("Crate" + i)!);
        int most = 0;
        var clock = new GameObject("Clock").AddComponent<OnFixed>();
        clock.Action = () => most = Math.Max(most, PhysicsWorld.StillCount);
        var role = s.Role("Role", new Vector3(-6, 0, 0.8f), Layers.Hero);
        role.AddComponent<Walk>().Heading = new Vector3(1, 0, 0);
        s.Listen(role);
        return (s.During(60), most);
    }

    [Fact]
    public void A_pile_with_zones_in_it_is_held_still_and_its_zones_meet_crates_and_each_other()
    {
        var bySeekers = Pile();
        Assert.True(bySeekers.MostStill >= 150);
        Assert.Contains(bySeekers.Log, l => l.StartsWith("Zone0:TriggerEnter:Crate", StringComparison.Ordinal));
        Assert.Contains(bySeekers.Log, l => l.StartsWith("Zone1:TriggerEnter:Zone", StringComparison.Ordinal) || l.StartsWith("Zone0:TriggerEnter:Zone", StringComparison.Ordinal));
    }
}
