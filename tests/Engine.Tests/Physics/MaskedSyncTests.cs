using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

/// <summary>
/// Each frame moves, relayers and switches seeded props between the steps, then asks seeded questions with masks
/// from a table, writing every answer down exactly.
/// </summary>
public sealed class MaskedLooks : Behaviour
{
    public List<string> Log = new();
    public List<GameObject> Props = new();
    public List<GameObject> Crowd = new();
    public System.Random Rng = new(3);
    /// <summary>Every question syncs the whole world first: what each must answer.</summary>
    public bool SyncEachLook;

    static readonly int[] Masks =
    {
        1 << Layers.Enemy,
        1 << Layers.Default,
        1 << Layers.Obtacles,
        (1 << Layers.Default) | (1 << Layers.Obtacles),
        (1 << Layers.Enemy) | (1 << Layers.HeroProjectile),
        (1 << Layers.Obtacles) | (1 << Layers.Enemy),
        1 << Layers.HeroProjectile,
        Ashveil.Engine.Physics.Physics.AllLayers,
    };

    static readonly int[] PropLayers = { Layers.Default, Layers.Obtacles, Layers.HeroProjectile };

    readonly RaycastHit[] m_Hits = new RaycastHit[64];
    readonly Collider[] m_Found = new Collider[64];
    int m_Frame;

    static Vector3 Spot(System.Random r) => new(r.NextSingle() * 16f - 8f, r.NextSingle() * 2f, r.NextSingle() * 16f - 8f);

    protected internal override void Update()
    {
        m_Frame++;
        for (int k = 0; k < 12; k++)
        {
            int op = Rng.Next(10);
            var p = Props[Rng.Next(Props.Count)];
            if (op < 5) p.transform.position += new Vector3(Rng.NextSingle() - 0.5f, 0, Rng.NextSingle() - 0.5f) * 3f;
            else if (op < 6) p.transform.position = Spot(Rng);
            else if (op < 8) p.layer = PropLayers[Rng.Next(PropLayers.Length)];
            else if (op < 9) p.GetComponent<Collider>()!.enabled ^= true;
            else
            {
                // The crowd is moved outside its steps too: turned, or nudged.
                var z = Crowd[Rng.Next(Crowd.Count)].transform;
                if (Rng.Next(2) == 0) z.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rng.NextSingle() * MathF.Tau);
                else z.position += new Vector3(Rng.NextSingle() - 0.5f, 0, Rng.NextSingle() - 0.5f) * 0.6f;
            }
            if (Rng.Next(3) == 0) Look();
        }
    }

    void Look()
    {
        int mask = Masks[Rng.Next(Masks.Length)];
        var q = Rng.Next(2) == 0 ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
        var at = Spot(Rng);
        var dir = Vector3.Normalize(new Vector3(Rng.NextSingle() - 0.5f, -0.1f, Rng.NextSingle() - 0.5f));
        string head = $"{m_Frame} {mask:X} {q}";
        if (SyncEachLook) Ashveil.Engine.Physics.Physics.SyncTransforms();
        switch (Rng.Next(5))
        {
            case 0:
            {
                bool any = Ashveil.Engine.Physics.Physics.Raycast(at, dir, out var hit, 20f, mask, q);
                Log.Add($"{head} ray {any} {hit.collider?.name} {hit.distance:R} {hit.point.X:R}");
                break;
            }
            case 1:
            {
                int n = Ashveil.Engine.Physics.Physics.RaycastNonAlloc(at, dir, m_Hits, 20f, mask, q);
                var names = new string[n];
                for (int i = 0; i < n; i++) names[i] = $"{m_Hits[i].collider.name}@{m_Hits[i].distance:R}";
                Log.Add($"{head} all {string.Join(",", names)}");
                break;
            }
            case 2:
            {
                bool any = Ashveil.Engine.Physics.Physics.SphereCast(at, 0.4f, dir, out var hit, 20f, mask, q);
                Log.Add($"{head} cast {any} {hit.collider?.name} {hit.distance:R}");
                break;
            }
            case 3:
            {
                int n = Ashveil.Engine.Physics.Physics.OverlapSphereNonAlloc(at, 2.5f, m_Found, mask, q);
                Log.Add($"{head} near {string.Join(",", m_Found.Take(n).Select(c => c.name))}");
                break;
            }
            default:
            {
                int n = Ashveil.Engine.Physics.Physics.OverlapBoxNonAlloc(at, new Vector3(2f, 1f, 1.5f), m_Found, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), mask, q);
                Log.Add($"{head} box {string.Join(",", m_Found.Take(n).Select(c => c.name))}");
                break;
            }
        }
    }
}

/// <summary>Queries that sync only the moved colliders on the layers they ask about, against a full sync before each.</summary>
public class MaskedSyncTests
{
    static (List<string> Log, Vector3[] Poses) Run(bool syncEachLook, float frame, int seed)
    {
        var s = new Stage();
        s.Host.FrameDelta = frame;
        s.Ground();
        var rng = new System.Random(seed);
        var looks = new GameObject("Looks").AddComponent<MaskedLooks>();
        looks.SyncEachLook = syncEachLook;
        looks.Rng = new System.Random(seed + 1);
        var all = new List<Transform>();
        for (int i = 0; i < 30; i++)
        {
            var z = s.Role("Z" + i, new Vector3(rng.NextSingle() * 16f - 8f, 0, rng.NextSingle() * 16f - 8f), Layers.Enemy);
            z.GetComponent<CapsuleCollider>()!.radius = 0.4f;
            z.AddComponent<Walk>().Toward = Vector3.Zero;
            looks.Crowd.Add(z);
            all.Add(z.transform);
        }
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector3(rng.NextSingle() * 16f - 8f, 1f, rng.NextSingle() * 16f - 8f);
            int layer = i % 3 == 0 ? Layers.Obtacles : i % 3 == 1 ? Layers.Default : Layers.HeroProjectile;
            var p = i % 2 == 0
                ? s.Box("P" + i, at, new Vector3(1.2f, 1f, 0.8f), layer, trigger: i % 4 == 0)
                : s.Sphere("P" + i, at, 0.5f, layer, trigger: i % 4 == 1);
            looks.Props.Add(p);
            all.Add(p.transform);
        }
        s.Steps(90);
        return (looks.Log, all.ConvertAll(t => t.position).ToArray());
    }

    /// <summary>
    /// A seeded table of moves, relayerings and switches between steps (frames of no step, one, or two), each
    /// followed now and then by a question of a seeded mask and trigger choice: every answer and every pose is the
    /// one the world gives when everything is synced before each question.
    /// </summary>
    [Theory]
    [InlineData(0.013f, 7)]
    [InlineData(0.031f, 19)]
    public void Every_answer_is_a_full_syncs_whatever_the_mask(float frame, int seed)
    {
        var full = Run(syncEachLook: true, frame, seed);
        var lazy = Run(syncEachLook: false, frame, seed);
        Assert.Contains(full.Log, l => l.Contains(" ray True Z", StringComparison.Ordinal));
        Assert.Contains(full.Log, l => l.Contains(" near P", StringComparison.Ordinal));
        Assert.Equal(full.Log, lazy.Log);
        Assert.Equal(full.Poses, lazy.Poses);
    }

    /// <summary>
    /// A body moved between steps, looked for first by a mask that leaves its layer out (or not at all), then by one
    /// that takes it in: it is found where it was put, and the next step meets it there.
    /// </summary>
    [Theory]
    [InlineData(1 << Layers.Obtacles)]
    [InlineData((1 << Layers.Default) | (1 << Layers.Obtacles))]
    [InlineData(0)]
    public void A_collider_moved_and_asked_past_is_found_where_it_was_put_and_met_there_by_the_step(int firstMask)
    {
        var s = new Stage();
        s.Ground();
        var wall = s.Box("Wall", new Vector3(6, 1, 12), new Vector3(4, 2, 0.5f), Layers.Obtacles);
        var zone = s.Box("Zone", new Vector3(6, 1, 0), new Vector3(2, 2, 2), Layers.Default, trigger: true);
        s.Listen(zone);
        var z = s.Role("Z", new Vector3(-6, 0, 0), Layers.Enemy);
        s.Steps(3);
        bool moved = false;
        var look = new GameObject("Look").AddComponent<OnUpdate>();
        var found = new List<string>();
        look.Action = () =>
        {
            if (moved) return;
            moved = true;
            z.transform.position = new Vector3(6, 0, 0);
            if (firstMask != 0)
                found.Add(Ashveil.Engine.Physics.Physics.Raycast(new Vector3(6, 1, -5), Vector3.UnitZ, out var past, 30f, firstMask) ? past.collider.name : "-");
            found.Add(Ashveil.Engine.Physics.Physics.Raycast(new Vector3(6, 1, -5), Vector3.UnitZ, out var hit, 30f, 1 << Layers.Enemy) ? $"{hit.collider.name} {hit.distance:F2}" : "-");
        };
        var log = s.During(3);
        // The wall and the zone stand on the line too: the first look meets the nearer of those it asks about.
        Assert.Equal(firstMask == 0 ? new[] { "Z 4.50" } : new[] { firstMask == 1 << Layers.Obtacles ? wall.name : zone.name, "Z 4.50" }, found);
        Assert.Contains(log, l => l.StartsWith("Zone:TriggerEnter:Z", StringComparison.Ordinal));
    }
}

public class MaskedSyncRelayerTests
{
    /// <summary>
    /// A prop whose move waits under its old layer, put on another layer (or on two in turn), looked at there, then
    /// moved again: a look at its new layer alone finds it where it went last, between steps and after one.
    /// </summary>
    [Theory]
    [InlineData(Layers.Default, -1, Layers.Obtacles, false)]
    [InlineData(Layers.Obtacles, -1, Layers.Default, false)]
    [InlineData(Layers.Default, -1, Layers.Obtacles, true)]
    [InlineData(Layers.Default, Layers.Obtacles, Layers.HeroProjectile, false)]
    public void A_prop_relayered_while_its_move_waits_is_found_where_it_moves_next(int from, int via, int to, bool stepBetween)
    {
        var s = new Stage();
        s.Ground();
        var prop = s.Box("Prop", new Vector3(-6, 1, 0), new Vector3(1, 1, 1), from);
        s.Steps(2);
        s.Host.FrameDelta = 0.005f;   // frames with no step between them
        var found = new List<string>();
        int frame = 0;
        var look = new GameObject("Look").AddComponent<OnUpdate>();
        look.Action = () =>
        {
            frame++;
            var ask = new Vector3(0, 1, -5);
            if (frame == 1)
            {
                prop.transform.position = new Vector3(-3, 1, 0);
                if (via >= 0) prop.layer = via;
                prop.layer = to;
                found.Add(Name(ask, new Vector3(-3, 1, 0), 1 << to));
                prop.transform.position = new Vector3(3, 1, 0);
                found.Add(Name(ask, new Vector3(3, 1, 0), 1 << to));
            }
            else if (frame == 2 && !stepBetween || frame == 8 && stepBetween)
                found.Add(Name(ask, new Vector3(3, 1, 0), 1 << to));
        };
        s.Host.Step(10);
        Assert.Equal(new[] { "Prop", "Prop", "Prop" }, found);
    }

    static string Name(Vector3 from, Vector3 to, int mask) =>
        Ashveil.Engine.Physics.Physics.Raycast(from, Vector3.Normalize(to - from), out var hit, 20f, mask) ? hit.collider.name : "-";
}

/// <summary>Runs an action in every Update.</summary>
public sealed class OnUpdate : Behaviour
{
    public Action? Action;

    protected internal override void Update() => Action?.Invoke();
}
