using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

/// <summary>
/// A bullet that puts itself away (collider off or object off) on the first role it meets, or flies on under
/// another layer, then looks around.
/// </summary>
public sealed class SpentBullet : Behaviour
{
    public List<string>? Log;
    public bool Deactivate, Relayer;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (Relayer && gameObject.layer == Layers.HeroProjectile)
        {
            gameObject.layer = Layers.EnemyProjectile;
            Log?.Add($"relayer {name} at {other.name}");
            SwitchOffScene.Look(Log!, transform.position, "relayer");
            return;
        }
        if (Deactivate) gameObject.SetActive(false);
        else GetComponent<Collider>()!.enabled = false;
        Log?.Add($"off {name} at {other.name}");
        SwitchOffScene.Look(Log!, transform.position, "hit");
    }
}

/// <summary>Each frame fires the put-away bullets again from the edge and looks along a few seeded rays.</summary>
public sealed class Gun : Behaviour
{
    public List<string>? Log;
    public List<GameObject> Bullets = new();
    public System.Random Rng = new(1);

    protected internal override void Update()
    {
        foreach (var b in Bullets)
        {
            if (Rng.NextSingle() > 0.3f) continue;
            var c = b.GetComponent<Collider>()!;
            if (c.enabled && b.activeSelf && b.layer == Layers.EnemyProjectile)
            {
                // A bullet flying on under its other layer gets its own back while live, looked at, then is put away.
                b.layer = Layers.HeroProjectile;
                SwitchOffScene.Look(Log!, b.transform.position, "back");
                c.enabled = false;
                continue;
            }
            if (c.enabled && b.activeSelf) continue;
            float a = Rng.NextSingle() * MathF.Tau;
            b.transform.position = new Vector3(MathF.Cos(a) * 9f, 1f, MathF.Sin(a) * 9f);
            var p = b.transform.position;
            b.GetComponent<Translate>()!.Velocity = new Vector3(-p.X, 0, -p.Z) * 2f;
            c.enabled = true;
            b.SetActive(true);
        }
        var at = new Vector3(Rng.NextSingle() * 16f - 8f, 1f, Rng.NextSingle() * 16f - 8f);
        SwitchOffScene.Look(Log!, at, "frame");
    }
}

internal static class SwitchOffScene
{
    static readonly int Mask = LayerMask.GetMask("Enemy", "HeroProjectile", "EnemyProjectile", "Ground");

    static readonly int[] Shots = { LayerMask.GetMask("HeroProjectile"), LayerMask.GetMask("EnemyProjectile") };

    static string Name(Collider? c) => c is null ? "-" : c.name;

    /// <summary>A ray each way round the point, a sphere cast and an overlap, written down exactly.</summary>
    public static void Look(List<string> log, Vector3 at, string when)
    {
        for (int k = 0; k < 4; k++)
        {
            var dir = new Vector3(MathF.Cos(k * 1.7f), -0.05f, MathF.Sin(k * 1.7f));
            bool any = Physics.Raycast(at, dir, out var hit, 20f, Mask, QueryTriggerInteraction.Collide);
            log.Add($"{when} ray {any} {Name(hit.collider)} {hit.distance:R} {hit.point.X:R}");
        }
        bool cast = Physics.SphereCast(at, 0.3f, new Vector3(-at.X, 0, -at.Z), out var sc, 20f, Mask, QueryTriggerInteraction.Collide);
        log.Add($"{when} cast {cast} {Name(sc.collider)} {sc.distance:R}");
        var near = Physics.OverlapSphere(at, 2f, Mask, QueryTriggerInteraction.Collide);
        log.Add($"{when} near {string.Join(",", Array.ConvertAll(near, c => c.name))}");
        // One layer at a time: a collider left in its old layer's tree is missed by these.
        foreach (var layer in Shots)
        {
            var shots = Physics.OverlapSphere(at, 6f, layer, QueryTriggerInteraction.Collide);
            log.Add($"{when} shots {string.Join(",", Array.ConvertAll(shots, c => c.name))}");
        }
    }

    /// <summary>
    /// A seeded crowd walking in while bullets cross it, are put away mid-step, shown again each frame and moved
    /// between layers while live; every query and the final poses.
    /// </summary>
    public static (List<string> Log, Vector3[] Poses) Run(bool quickOff, bool quickOn)
    {
        bool was = PhysicsWorld.s_QuickOff, wasOn = PhysicsWorld.s_QuickOn;
        PhysicsWorld.s_QuickOff = quickOff;
        PhysicsWorld.s_QuickOn = quickOn;
        try
        {
            var s = new Stage();
            s.Host.FrameDelta = 0.013f;   // frames with no step, one, or two
            s.Ground();
            var rng = new System.Random(11);
            var all = new List<Transform>();
            for (int i = 0; i < 60; i++)
            {
                var z = s.Role("Z" + i, new Vector3(rng.NextSingle() * 16f - 8f, 0, rng.NextSingle() * 16f - 8f), Layers.Enemy);
                z.GetComponent<CapsuleCollider>()!.radius = 0.4f;
                z.AddComponent<Walk>().Toward = Vector3.Zero;
                all.Add(z.transform);
            }
            var gun = new GameObject("Gun").AddComponent<Gun>();
            gun.Log = s.Log;
            for (int i = 0; i < 30; i++)
            {
                var b = s.Sphere("B" + i, new Vector3(0, 1, 40 + i), 0.1f, Layers.HeroProjectile, trigger: true);
                b.AddComponent<Translate>();
                var spent = b.AddComponent<SpentBullet>();
                spent.Log = s.Log;
                spent.Deactivate = i % 2 == 1;
                spent.Relayer = i % 3 == 0;
                b.GetComponent<Collider>()!.enabled = false;
                gun.Bullets.Add(b);
                all.Add(b.transform);
            }
            s.Steps(120);
            return (new List<string>(s.Log), all.ConvertAll(t => t.position).ToArray());
        }
        finally { PhysicsWorld.s_QuickOff = was; PhysicsWorld.s_QuickOn = wasOn; }
    }
}

public class SwitchedOffTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Bullets_put_away_shown_and_relayered_leave_every_query_and_pose_as_a_full_sync_does(bool quickOff, bool quickOn)
    {
        var full = SwitchOffScene.Run(false, false);
        var quick = SwitchOffScene.Run(quickOff, quickOn);
        Assert.Contains(full.Log, l => l.StartsWith("off B", StringComparison.Ordinal));
        Assert.Contains(full.Log, l => l.StartsWith("relayer B", StringComparison.Ordinal));
        Assert.Contains(full.Log, l => l.StartsWith("back ray True", StringComparison.Ordinal));
        Assert.Contains(full.Log, l => l.StartsWith("hit ray True B", StringComparison.Ordinal) || l.StartsWith("frame ray True B", StringComparison.Ordinal));
        Assert.Equal(full.Log, quick.Log);
        Assert.Equal(full.Poses, quick.Poses);
    }

    /// <summary>Along +x from (0, 1, 0): a box at 3 m on its own object or under a holder, switched off right after a step.</summary>
    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    [InlineData("parent")]
    public void A_collider_switched_off_after_a_step_is_missed_and_hit_again_once_back_on(string how)
    {
        var s = new Stage();
        var holder = new GameObject("Holder");
        var box = s.Box("Box", new Vector3(3, 1, 0), Vector3.One, Layers.Obtacles);
        box.transform.SetParent(holder.transform, true);
        var far = s.Box("Far", new Vector3(8, 1, 0), Vector3.One, Layers.Obtacles);
        int mask = LayerMask.GetMask("Obtacles");
        var eye = new Vector3(0, 1, 0);
        s.Steps(2);
        Assert.True(Physics.Raycast(eye, Vector3.UnitX, out var hit, 100f, mask));
        Assert.Same(box.GetComponent<Collider>(), hit.collider);

        void Switch(bool on)
        {
            if (how == "collider") box.GetComponent<Collider>()!.enabled = on;
            else if (how == "object") box.SetActive(on);
            else holder.SetActive(on);
        }

        s.Steps(1);
        Switch(false);
        Assert.True(Physics.Raycast(eye, Vector3.UnitX, out hit, 100f, mask));
        Assert.Same(far.GetComponent<Collider>(), hit.collider);
        Assert.Empty(Physics.OverlapSphere(new Vector3(3, 1, 0), 0.6f, mask));

        // Moved while off, it comes back where it was put.
        box.transform.position = new Vector3(5, 1, 0);
        Assert.True(Physics.Raycast(eye, Vector3.UnitX, out hit, 100f, mask));
        Assert.Same(far.GetComponent<Collider>(), hit.collider);
        Switch(true);
        Assert.True(Physics.Raycast(eye, Vector3.UnitX, out hit, 100f, mask));
        Assert.Same(box.GetComponent<Collider>(), hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);

        // Off and on again between two queries of one step.
        s.Steps(1);
        Switch(false);
        Switch(true);
        Assert.True(Physics.Raycast(eye, Vector3.UnitX, out hit, 100f, mask));
        Assert.Same(box.GetComponent<Collider>(), hit.collider);
    }
}
