/*
 * Builds small physics worlds for tests and records what their contact hooks report. Stage holds a
 * headless host and one string log; its builders make objects with colliders, Listen puts a
 * ContactLog on an object, and During empties the log, runs the host and hands back a copy of what
 * was written. The logging behaviours write nothing while their Log is null, so a test attaches
 * them before the steps it wants to read. Translate and OnFixed do their work in FixedUpdate,
 * which puts it ahead of that step's physics.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

/// <summary>Writes every contact hook it hears as "self:Hook:other" into a shared log.</summary>
public sealed class ContactLog : Behaviour
{
    public List<string>? Log;
    /// <summary>
    /// Taken from the last contact of the latest enter or stay that carried one; exits leave both
    /// as they were.
    /// </summary>
    public Vector3 LastPoint, LastNormal;

    void Add(string hook, Component other) => Log?.Add($"{name}:{hook}:{other.name}");

    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
    protected internal override void OnCollisionEnter(Collision c) { Add("CollisionEnter", c.collider); Remember(c); }
    protected internal override void OnCollisionStay(Collision c) { Add("CollisionStay", c.collider); Remember(c); }
    protected internal override void OnCollisionExit(Collision c) => Add("CollisionExit", c.collider);

    void Remember(Collision c)
    {
        // With no contacts the index below would be -1, so the earlier point and normal are kept.
        if (c.contactCount == 0) return;
        var p = c.GetContact(c.contactCount - 1);
        LastPoint = p.point;
        LastNormal = p.normal;
    }
}

/// <summary>Writes every hook with its point, normal and which collision object carried it, numbered as first seen.</summary>
public sealed class ExactContactLog : Behaviour
{
    public List<string>? Log;
    /// <summary>
    /// Must be set before the first collision hook, even when Log is null, as the number is looked
    /// up first. Logs that share one dictionary share its numbering.
    /// </summary>
    public Dictionary<Collision, int>? Seen;

    void Add(string hook, Component other) => Log?.Add($"{name}:{hook}:{other.name}");

    void Add(string hook, Collision c)
    {
        // The count is read before the new key goes in, so the first collision object gets 0 and
        // the second 1.
        int id = Seen!.TryGetValue(c, out int n) ? n : Seen[c] = Seen.Count;
        // "R" writes floats so that they parse back to the same value, which lets two runs be
        // compared exactly as text. Just the first contact is written; a dash stands for none.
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

/// <summary>Moves its object by a fixed world velocity in every FixedUpdate, the way roles and bullets are moved.</summary>
public sealed class Translate : Behaviour
{
    public Vector3 Velocity;

    protected internal override void FixedUpdate() => transform.Translate(Velocity * Time.fixedDeltaTime, true);
}

/// <summary>Runs an action in every FixedUpdate, before the physics step of that fixed step.</summary>
public sealed class OnFixed : Behaviour
{
    public Action? Action;

    protected internal override void FixedUpdate() => Action?.Invoke();
}

/// <summary>
/// A new Stage starts from an empty world with default physics settings, so an earlier Stage's
/// objects are no longer there to be hit.
/// </summary>
internal sealed class Stage
{
    public readonly HeadlessHost Host = new(0.02f);
    public readonly List<string> Log = new();

    /// <summary>
    /// The position is the middle of the box and the size its full edges: x = 2 with width 0.5
    /// spans 1.75 to 2.25.
    /// </summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The box is 1 m thick, so its middle lies half a metre under the asked top: top 0 fills y
    /// from -1 to 0.
    /// </summary>
    public GameObject Ground(float top = 0f) => Box("Ground", new Vector3(0, top - 0.5f, 0), new Vector3(100, 1, 100), Layers.Ground);

    public GameObject Sphere(string name, Vector3 position, float radius, int layer = Layers.Default, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>A role body: a 2 m capsule of radius 0.5 standing on its origin, with a rigid body that does not fall.</summary>
    public GameObject Role(string name, Vector3 position, int layer, float mass = 1f)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<CapsuleCollider>();
        // Lifts the capsule by half its height, so the object's position is at its feet.
        c.center = new Vector3(0, 1, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = mass;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        return go;
    }

    public ContactLog Listen(GameObject go)
    {
        var l = go.AddComponent<ContactLog>();
        l.Log = Log;
        return l;
    }

    /// <summary>
    /// The number goes to the host as frames. A test that changes Host.FrameDelta can get frames
    /// with no fixed step or with two.
    /// </summary>
    public void Steps(int n) => Host.Step(n);

    /// <summary>Log lines written during the next <paramref name="n"/> fixed steps.</summary>
    public List<string> During(int n)
    {
        Log.Clear();
        Steps(n);
        // A copy, because the next call clears the shared list and would empty an earlier result
        // with it.
        return new List<string>(Log);
    }
}
