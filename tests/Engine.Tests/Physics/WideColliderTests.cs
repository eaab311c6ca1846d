using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

public class WideColliderTests
{
    /// <summary>
    /// A seeded crowd walking through a yard of wide colliders (the ground, long fences, a wide trigger zone on the
    /// ground, a wide roof trigger above reach, a wide wall far out beside the yard) while fast bullets cross the
    /// whole yard and beyond in long jumps: every pose and hook at the end. <paramref name="share"/> is the wide
    /// colliders' cell share (see <see cref="PhysicsWorld.BigCellShare"/>).
    /// </summary>
    static (Vector3[] Poses, List<string> Log) Yard(int seed, int share)
    {
        int wasShare = PhysicsWorld.BigCellShare;
        PhysicsWorld.BigCellShare = share;
        try
        {
            var s = new Stage();
            s.Ground();
            var rng = new System.Random(seed);
            s.Listen(s.Box("FenceN", new Vector3(0, 1, 6), new Vector3(24, 2, 0.4f), Layers.Obtacles));
            s.Listen(s.Box("FenceW", new Vector3(-6, 1, 0), new Vector3(0.4f, 2, 20), Layers.Obtacles));
            s.Listen(s.Box("Zone", new Vector3(3, 0.5f, -2), new Vector3(18, 1, 18), Layers.Default, trigger: true));
            s.Listen(s.Box("Roof", new Vector3(0, 9, 0), new Vector3(22, 1, 22), Layers.Default, trigger: true));
            s.Listen(s.Box("FarWall", new Vector3(70, 1, 0), new Vector3(1, 2, 30), Layers.Obtacles));
            var all = new List<Transform>();
            for (int i = 0; i < 40; i++)
            {
                var go = s.Role("Role" + i, new Vector3(rng.NextSingle() * 20f - 10f, 0, rng.NextSingle() * 20f - 10f), i % 2 == 0 ? Layers.Hero : Layers.Enemy);
                go.GetComponent<CapsuleCollider>()!.radius = 0.35f;
                go.AddComponent<Walk>().Toward = new Vector3(rng.NextSingle() * 4f - 2f, 0, rng.NextSingle() * 4f - 2f);
                s.Listen(go);
                all.Add(go.transform);
            }
            for (int i = 0; i < 6; i++)
            {
                var b = s.Sphere("Bullet" + i, new Vector3(-40 - i * 7, 1 + (i % 3) * 4, rng.NextSingle() * 10f - 5f), 0.1f, Layers.HeroProjectile, trigger: true);
                b.AddComponent<Translate>().Velocity = new Vector3(250f + i * 20f, 0, i % 2 == 0 ? 15f : -15f);
                s.Listen(b);
                all.Add(b.transform);
            }
            var log = s.During(60);
            return (all.ConvertAll(t => t.position).ToArray(), log);
        }
        finally { PhysicsWorld.BigCellShare = wasShare; }
    }

    /// <summary>
    /// Share 0: every wide collider asks its cells, however many entries they hold. The share of the other yard is
    /// more than its entries, so a wide collider with an entry in any cell under it walks every entry instead.
    /// </summary>
    const int EveryEntry = 1000;

    [Theory]
    [InlineData(5, 4)]
    [InlineData(23, 4)]
    [InlineData(5, 0)]
    [InlineData(23, 0)]
    public void Wide_colliders_asking_their_cells_meet_what_meeting_every_collider_meets(int seed, int share)
    {
        var cells = Yard(seed, share);
        var every = Yard(seed, EveryEntry);
        Assert.Equal(every.Poses, cells.Poses);
        Assert.Equal(every.Log, cells.Log);
        // The wide ones were met: the zone and the fences by roles, the roof and the far wall by a bullet.
        Assert.Contains(cells.Log, l => l.StartsWith("Zone:TriggerEnter:Role", StringComparison.Ordinal));
        Assert.Contains(cells.Log, l => l.Contains(":CollisionStay:Fence", StringComparison.Ordinal));
        Assert.Contains(cells.Log, l => l.StartsWith("Roof:TriggerEnter:Bullet", StringComparison.Ordinal));
        Assert.Contains(cells.Log, l => l.StartsWith("FarWall:TriggerEnter:Bullet", StringComparison.Ordinal));
    }
}
