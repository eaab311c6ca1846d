using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

public class CrowdedCellTests
{
    /// <summary>
    /// A seeded pile of still boxes on one spot (one grid cell crowded far past the plain loop's size), a still
    /// trigger in it, and roles walking into it and out of it for a second: every pose and hook at the end.
    /// </summary>
    static (Vector3[] Poses, List<string> Log) Pile(int seed, int crowdedCell)
    {
        int was = PhysicsWorld.CrowdedCell;
        PhysicsWorld.CrowdedCell = crowdedCell;
        try
        {
            var s = new Stage();
            s.Ground();
            var rng = new System.Random(seed);
            for (int i = 0; i < 80; i++)
            {
                var at = new Vector3(rng.NextSingle() * 0.6f - 0.3f, 0.5f + rng.NextSingle() * 0.2f, rng.NextSingle() * 0.6f - 0.3f);
                s.Box("Box" + i, at, Vector3.One, i % 3 == 0 ? Layers.Obtacles : Layers.Default);
            }
            s.Listen(s.Box("Pad", new Vector3(0.2f, 0.5f, 0), new Vector3(1.5f, 1, 1.5f), Layers.Default, trigger: true));
            var roles = new List<Transform>();
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8f, d = i == 0 ? 0.2f : 1.5f + rng.NextSingle();
                var go = s.Role("Role" + i, new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d), i % 2 == 0 ? Layers.Hero : Layers.Enemy);
                go.GetComponent<CapsuleCollider>()!.radius = 0.3f;
                go.AddComponent<Walk>().Toward = Vector3.Zero;
                s.Listen(go);
                roles.Add(go.transform);
            }
            var log = s.During(50);
            return (roles.ConvertAll(t => t.position).ToArray(), log);
        }
        finally { PhysicsWorld.CrowdedCell = was; }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    public void A_crowded_cell_pairs_as_the_plain_loop_does(int seed)
    {
        var crowded = Pile(seed, 32);
        var plain = Pile(seed, int.MaxValue);
        Assert.Equal(plain.Poses, crowded.Poses);
        Assert.Equal(plain.Log, crowded.Log);
        // The pile was met: the trigger heard roles, the walls held them, and the role put inside was pushed out.
        Assert.Contains(crowded.Log, l => l.StartsWith("Pad:TriggerEnter:Role", StringComparison.Ordinal));
        Assert.Contains(crowded.Log, l => l.Contains(":CollisionStay:Box", StringComparison.Ordinal));
        Assert.NotEqual(new Vector3(0.2f, 0, 0), crowded.Poses[0]);
    }
}
