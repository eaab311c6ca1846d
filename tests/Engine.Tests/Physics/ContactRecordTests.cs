using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

/// <summary>Writes every hook with its point, normal and which collision object carried it, numbered as first seen.</summary>
public sealed class ExactContactLog : Behaviour
{
    public List<string>? Log;
    public Dictionary<Collision, int>? Seen;

    void Add(string hook, Component other) => Log?.Add($"{name}:{hook}:{other.name}");

    void Add(string hook, Collision c)
    {
        int id = Seen!.TryGetValue(c, out int n) ? n : Seen[c] = Seen.Count;
        string point = c.contactCount == 0 ? "-" : $"{c.GetContact(0).point.X:R},{c.GetContact(0).point.Z:R},{c.GetContact(0).normal.X:R},{c.GetContact(0).separation:R}";
        Log?.Add($"{name}:{hook}:{c.collider.name}:{point}:#{id}:{c.relativeVelocity.X:R}");
    }

    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
    protected internal override void OnCollisionEnter(Collision c) => Add("CollisionEnter", c);
    protected internal override void OnCollisionStay(Collision c) => Add("CollisionStay", c);
    protected internal override void OnCollisionExit(Collision c) => Add("CollisionExit", c);
}

public class ContactRecordTests
{
    /// <summary>
    /// A seeded crowd pressing into a corner of two walls across a trigger zone while bullets cross it, a role
    /// switched off and on, a wall turned between solid and trigger, a bullet put away: every hook, in order, with
    /// its point and the collision object it came in, and the poses. <paramref name="flipEvery"/> above zero
    /// flips the keeping of the contacts every that many steps.
    /// </summary>
    static (List<string> Log, Vector3[] Poses) Corner(int seed, bool records, int flipEvery)
    {
        bool was = PhysicsWorld.s_MergedContacts;
        PhysicsWorld.s_MergedContacts = records;
        try
        {
            var s = new Stage();
            var seen = new Dictionary<Collision, int>();
            ExactContactLog Listen(GameObject go)
            {
                var l = go.AddComponent<ExactContactLog>();
                l.Log = s.Log;
                l.Seen = seen;
                return l;
            }
            Listen(s.Ground());
            var rng = new System.Random(seed);
            Listen(s.Box("WallN", new Vector3(0, 1, 5), new Vector3(12, 2, 0.4f), Layers.Obtacles));
            var wallE = s.Box("WallE", new Vector3(5, 1, 0), new Vector3(0.4f, 2, 12), Layers.Obtacles);
            Listen(wallE);
            Listen(s.Box("Zone", new Vector3(1, 0.5f, 1), new Vector3(4, 1, 4), Layers.Default, trigger: true));
            var all = new List<Transform>();
            var roles = new List<GameObject>();
            for (int i = 0; i < 36; i++)
            {
                var go = s.Role("R" + i, new Vector3(rng.NextSingle() * 10f - 6f, 0, rng.NextSingle() * 10f - 6f), i % 3 == 0 ? Layers.Hero : Layers.Enemy);
                go.GetComponent<CapsuleCollider>()!.radius = 0.4f;
                go.AddComponent<Walk>().Toward = new Vector3(4.5f, 0, 4.5f);
                if (i % 4 != 1) Listen(go);
                all.Add(go.transform);
                roles.Add(go);
            }
            var bullets = new List<GameObject>();
            for (int i = 0; i < 8; i++)
            {
                var b = s.Sphere("B" + i, new Vector3(-12 - i * 3, 1, rng.NextSingle() * 8f - 4f), 0.1f, Layers.HeroProjectile, trigger: true);
                b.AddComponent<Translate>().Velocity = new Vector3(30f + i * 5f, 0, 0);
                Listen(b);
                all.Add(b.transform);
                bullets.Add(b);
            }
            int step = 0;
            new GameObject("Churn").AddComponent<OnFixed>().Action = () =>
            {
                step++;
                if (flipEvery > 0 && step % flipEvery == 0) PhysicsWorld.s_MergedContacts = !PhysicsWorld.s_MergedContacts;
                var role = roles[step % roles.Count].GetComponent<Collider>()!;
                if (step % 7 == 0) role.enabled = false;
                if (step % 7 == 1) roles[(step - 1) % roles.Count].GetComponent<Collider>()!.enabled = true;
                if (step % 11 == 0) wallE.GetComponent<Collider>()!.isTrigger = !wallE.GetComponent<Collider>()!.isTrigger;
                if (step == 30) bullets[2].SetActive(false);
                if (step == 36) bullets[2].SetActive(true);
            };
            var log = s.During(90);
            return (log, all.ConvertAll(t => t.position).ToArray());
        }
        finally { PhysicsWorld.s_MergedContacts = was; }
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(17, 0)]
    [InlineData(3, 4)]
    [InlineData(17, 5)]
    public void Records_in_arrays_hear_what_pooled_contacts_hear(int seed, int flipEvery)
    {
        var pooled = Corner(seed, false, 0);
        var records = Corner(seed, true, flipEvery);
        Assert.Equal(pooled.Poses, records.Poses);
        if (flipEvery == 0) Assert.Equal(pooled.Log, records.Log);
        else
        {
            // Flipping hands the live contacts new collision objects; everything else is the same.
            static string Bare(string l) => System.Text.RegularExpressions.Regex.Replace(l, ":#\\d+:", ":");
            Assert.Equal(pooled.Log.ConvertAll(Bare), records.Log.ConvertAll(Bare));
        }
        // The scene meets every kind: stays against walls and roles, triggers, exits, a turned wall.
        Assert.Contains(records.Log, l => l.Contains(":CollisionStay:WallN", StringComparison.Ordinal));
        Assert.Contains(records.Log, l => l.Contains(":CollisionExit:R", StringComparison.Ordinal));
        Assert.Contains(records.Log, l => l.StartsWith("Zone:TriggerEnter:R", StringComparison.Ordinal));
        Assert.Contains(records.Log, l => l.Contains(":TriggerEnter:WallE", StringComparison.Ordinal));
        Assert.Contains(records.Log, l => l.StartsWith("B", StringComparison.Ordinal) && l.Contains(":TriggerEnter:", StringComparison.Ordinal));
    }
}
