using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

public class StepSyncTests
{
    /// <summary>
    /// A seeded crowd pressing into a walled corner while bullets cross it, and a churn of what a step reads beside
    /// the poses: a shield made switched off under a role and switched on later, a hand under a role switched off and
    /// on, a role put away and back, a hand handed from one role to another, a role made kinematic and back, a role
    /// thrown to a pose that is not a number and back, a new crate. Every hook in order with its point, and the poses.
    /// With <paramref name="fullEachStep"/> the world is marked before every step, so each step syncs everything.
    /// </summary>
    static (List<string> Log, Vector3[] Poses) Press(int seed, string churn, bool fullEachStep)
    {
        var s = new Stage();
        var seen = new Dictionary<Collision, int>();
        void Listen(GameObject go)
        {
            var l = go.AddComponent<ExactContactLog>();
            l.Log = s.Log;
            l.Seen = seen;
        }
        Listen(s.Ground());
        Listen(s.Box("WallN", new Vector3(0, 1, 5), new Vector3(12, 2, 0.4f), Layers.Obtacles));
        Listen(s.Box("WallE", new Vector3(5, 1, 0), new Vector3(0.4f, 2, 12), Layers.Obtacles));
        var rng = new System.Random(seed);
        var all = new List<Transform>();
        var roles = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            var go = s.Role("R" + i, new Vector3(rng.NextSingle() * 10f - 6f, 0, rng.NextSingle() * 10f - 6f), Layers.Enemy);
            go.GetComponent<CapsuleCollider>()!.radius = 0.4f;
            go.AddComponent<Walk>().Toward = new Vector3(4.5f, 0, 4.5f);
            Listen(go);
            all.Add(go.transform);
            roles.Add(go);
        }
        GameObject Part(string name, GameObject role, Vector3 at, bool on)
        {
            var part = s.Box(name, role.transform.position + at, new Vector3(0.6f, 0.6f, 0.6f), Layers.Enemy);
            Listen(part);
            part.transform.SetParent(role.transform, true);
            part.SetActive(on);
            all.Add(part.transform);
            return part;
        }
        var shield = Part("Shield", roles[3], new Vector3(0.7f, 1f, 0.7f), false);
        var hand = Part("Hand", roles[5], new Vector3(-0.7f, 1f, 0.6f), true);
        for (int i = 0; i < 6; i++)
        {
            var b = s.Sphere("B" + i, new Vector3(-12 - i * 3, 1, rng.NextSingle() * 8f - 4f), 0.1f, Layers.HeroProjectile, trigger: true);
            b.AddComponent<Translate>().Velocity = new Vector3(25f + i * 5f, 0, 0);
            Listen(b);
            all.Add(b.transform);
        }
        int step = 0;
        new GameObject("Churn").AddComponent<OnFixed>().Action = () =>
        {
            step++;
            switch (churn)
            {
                case "shield":
                    if (step == 12) shield.SetActive(true);
                    if (step == 40) shield.GetComponent<Collider>()!.enabled = false;
                    if (step == 41) shield.GetComponent<Collider>()!.enabled = true;
                    break;
                case "hand":
                    if (step % 9 == 0) hand.GetComponent<Collider>()!.enabled = false;
                    if (step % 9 == 3) hand.GetComponent<Collider>()!.enabled = true;
                    if (step % 13 == 0) roles[7].SetActive(false);
                    if (step % 13 == 4) roles[7].SetActive(true);
                    break;
                case "handed":
                    if (step == 20) hand.transform.SetParent(roles[8].transform, true);
                    if (step == 50) hand.transform.SetParent(roles[5].transform, false);
                    break;
                case "kinematic":
                    if (step % 10 == 0) roles[4].GetComponent<Rigidbody>()!.isKinematic = true;
                    if (step % 10 == 6) roles[4].GetComponent<Rigidbody>()!.isKinematic = false;
                    break;
                case "thrown":
                    if (step == 25) roles[6].transform.position = new Vector3(float.NaN, 0, 0);
                    // Back into another role: pushed out in the very step it comes back.
                    if (step == 29) roles[6].transform.position = roles[7].transform.position + new Vector3(0.3f, 0, 0);
                    break;
                case "crate":
                    if (step == 30) Listen(s.Box("Crate", new Vector3(3.5f, 0.5f, 3.5f), new Vector3(1, 1, 1), Layers.Obtacles));
                    break;
            }
            if (fullEachStep) PhysicsWorld.MarkDirty();
        };
        var log = s.During(80);
        return (log, all.ConvertAll(t => t.position).ToArray());
    }

    [Theory]
    [InlineData(3, "shield")]
    [InlineData(17, "shield")]
    [InlineData(3, "hand")]
    [InlineData(3, "handed")]
    [InlineData(17, "kinematic")]
    [InlineData(3, "thrown")]
    [InlineData(17, "crate")]
    public void A_step_that_syncs_only_what_it_heard_of_moves_and_hears_as_a_full_sync(int seed, string churn)
    {
        var full = Press(seed, churn, fullEachStep: true);
        var heard = Press(seed, churn, fullEachStep: false);
        Assert.Contains(full.Log, l => l.Contains(":CollisionStay:WallN", StringComparison.Ordinal));
        Assert.Contains(full.Log, l => l.StartsWith("B", StringComparison.Ordinal) && l.Contains(":TriggerEnter:", StringComparison.Ordinal));
        if (churn is "shield" or "hand" or "handed") Assert.Contains(full.Log, l => l.StartsWith(churn is "shield" ? "Shield:Collision" : "Hand:Collision", StringComparison.Ordinal));
        Assert.Equal(full.Log, heard.Log);
        Assert.Equal(full.Poses, heard.Poses);
    }
}
