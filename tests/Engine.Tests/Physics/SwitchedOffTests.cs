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
    /// <summary>When set, flying bullets are now and then hung under this object outside every scene and taken back out.</summary>
    public GameObject? Shelf;
    public System.Random ShelfRng = new(5);
    /// <summary>Objects outside every scene, each kept for the scene of objects kept across loads at its frame.</summary>
    public List<(GameObject Go, int Frame)> Keep = new();
    int m_Frame;

    protected internal override void Update()
    {
        m_Frame++;
        foreach (var (go, frame) in Keep)
            if (frame == m_Frame)
            {
                DontDestroyOnLoad(go);
                SwitchOffScene.Look(Log!, go.transform.position, "kept");
            }
        if (Shelf != null)
            foreach (var b in Bullets)
            {
                if (ShelfRng.NextSingle() > 0.08f) continue;
                if (b.transform.parent == Shelf.transform)
                {
                    b.transform.SetParent(null, true);
                    SwitchOffScene.Look(Log!, b.transform.position, "unshelved");
                }
                else if (b.GetComponent<Collider>()!.enabled && b.activeSelf)
                {
                    b.transform.SetParent(Shelf.transform, true);
                    SwitchOffScene.Look(Log!, b.transform.position, "shelved");
                }
            }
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

    /// <summary>Every look syncs the whole world first: what each query must answer.</summary>
    public static bool SyncEachLook;

    /// <summary>A ray each way round the point, a sphere cast and an overlap, written down exactly.</summary>
    public static void Look(List<string> log, Vector3 at, string when)
    {
        if (SyncEachLook) Physics.SyncTransforms();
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
    public static (List<string> Log, Vector3[] Poses) Run(bool sceneMoves, bool syncEachLook)
    {
        SyncEachLook = syncEachLook;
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
            if (sceneMoves)
            {
                gun.Shelf = new GameObject("Shelf", false, null);
                // Posts in the crowd's way, made outside every scene and kept for the scene kept across loads.
                for (int i = 0; i < 6; i++)
                {
                    var post = new GameObject("P" + i, false, null) { layer = Layers.Enemy };
                    post.transform.position = new Vector3(i * 2.5f - 6f, 1f, i % 2 == 0 ? 1.5f : -1.5f);
                    post.AddComponent<SphereCollider>().radius = 0.6f;
                    gun.Keep.Add((post, 10 + 13 * i));
                    all.Add(post.transform);
                }
            }
            s.Steps(120);
            return (new List<string>(s.Log), all.ConvertAll(t => t.position).ToArray());
        }
        finally { SyncEachLook = false; }
    }
}

public class SwitchedOffTests
{
    [Fact]
    public void Bullets_put_away_shown_and_relayered_leave_every_query_and_pose_as_a_full_sync_before_each_does()
    {
        var full = SwitchOffScene.Run(sceneMoves: false, syncEachLook: true);
        var heard = SwitchOffScene.Run(sceneMoves: false, syncEachLook: false);
        Assert.Contains(full.Log, l => l.StartsWith("off B", StringComparison.Ordinal));
        Assert.Contains(full.Log, l => l.StartsWith("relayer B", StringComparison.Ordinal));
        Assert.Contains(full.Log, l => l.StartsWith("back ray True", StringComparison.Ordinal));
        Assert.Contains(full.Log, l => l.StartsWith("hit ray True B", StringComparison.Ordinal) || l.StartsWith("frame ray True B", StringComparison.Ordinal));
        Assert.Equal(full.Log, heard.Log);
        Assert.Equal(full.Poses, heard.Poses);
    }

    /// <summary>
    /// The same crowd with bullets hung under an object outside every scene and taken back out, and posts made
    /// outside every scene kept for the scene kept across loads, looked at right after each change and on frames
    /// with no step: each look answers what a full sync just before it gives.
    /// </summary>
    [Fact]
    public void Scene_changes_and_new_frames_leave_every_query_and_pose_as_a_full_sync_before_each_does()
    {
        var full = SwitchOffScene.Run(sceneMoves: true, syncEachLook: true);
        var heard = SwitchOffScene.Run(sceneMoves: true, syncEachLook: false);
        Assert.Contains(full.Log, l => l.StartsWith("shelved", StringComparison.Ordinal));
        Assert.Contains(full.Log, l => l.StartsWith("unshelved ray True", StringComparison.Ordinal));
        Assert.Contains(full.Log, l => l.StartsWith("kept near ", StringComparison.Ordinal) && l[10..].Split(',').Any(n => n.StartsWith('P')));
        Assert.Contains(full.Log, l => l.StartsWith("frame ray True", StringComparison.Ordinal));
        Assert.Equal(full.Log, heard.Log);
        Assert.Equal(full.Poses, heard.Poses);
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

    /// <summary>A box on a kinematic body of its own, carried by a moving body: a look right after a step sees it where it stands.</summary>
    [Fact]
    public void A_body_carried_by_another_is_seen_where_the_step_left_it()
    {
        var s = new Stage();
        var carrier = s.Role("Carrier", Vector3.Zero, Layers.Enemy);
        carrier.GetComponent<Rigidbody>()!.velocity = new Vector3(2f, 0, 0);
        var rider = s.Box("Rider", new Vector3(0, 3, 0), Vector3.One, Layers.Obtacles);
        rider.AddComponent<Rigidbody>().isKinematic = true;
        rider.transform.SetParent(carrier.transform, true);
        int mask = LayerMask.GetMask("Obtacles");
        var eye = new Vector3(20, 3, 0);
        for (int i = 0; i < 5; i++)
        {
            s.Steps(1);
            Assert.True(Physics.Raycast(eye, -Vector3.UnitX, out var hit, 100f, mask));
            Assert.Equal(20f - (rider.transform.position.X + 0.5f), hit.distance, 4);
        }
        Assert.True(rider.transform.position.X > 0.1f);
    }

    /// <summary>A collider whose pose was not a number sits out; set sane again within the frame, the next look finds it.</summary>
    [Theory]
    [InlineData("position")]
    [InlineData("parent")]
    public void A_collider_back_from_a_pose_not_a_number_is_found_at_the_next_look(string how)
    {
        var s = new Stage();
        var holder = new GameObject("Holder");
        var box = s.Box("Box", new Vector3(3, 1, 0), Vector3.One, Layers.Obtacles);
        box.transform.SetParent(holder.transform, true);
        int mask = LayerMask.GetMask("Obtacles");
        var eye = new Vector3(0, 1, 0);
        s.Steps(1);
        var broken = how == "position" ? box.transform : holder.transform;
        var was = broken.position;
        broken.position = new Vector3(float.NaN, 1, 0);
        Assert.False(Physics.Raycast(eye, Vector3.UnitX, out _, 100f, mask));
        broken.position = was;
        Assert.True(Physics.Raycast(eye, Vector3.UnitX, out var hit, 100f, mask));
        Assert.Same(box.GetComponent<Collider>(), hit.collider);
        Assert.Equal(2.5f, hit.distance, 4);
    }
}
