using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

/// <summary>Moves its object toward a point by a fixed speed in every FixedUpdate, the way roles walk (not by velocity).</summary>
public sealed class StepToward : Behaviour
{
    public Transform? Target;
    public Vector3 Toward;
    public float Speed = 3f;

    protected internal override void FixedUpdate()
    {
        var d = (Target?.position ?? Toward) - transform.position;
        d.Y = 0;
        float len = d.Length();
        if (len > 0.05f) transform.Translate(d * (MathF.Min(Speed * Time.fixedDeltaTime, len) / len), true);
    }
}

public class CornerPressTests
{
    const float Corner = 5f, Radius = 0.35f;

    /// <summary>
    /// A body in the corner of two walls and a crowd pressing into it step after step, long enough for the press
    /// to build up, while every seventh body of the crowd in turn grows a hundred times heavier and back (a role
    /// pinned where it stands): after every step, no body reaches into either wall or stands past it.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, 1.0f)]
    [InlineData(true, 0.2f)]
    public void A_crowd_pressing_into_a_corner_leaves_everyone_inside_it(bool walking, float thickness)
    {
        var s = new Stage();
        s.Ground();
        // The walls meet at (5, 5): one with its face at x = 5, one with its face at z = 5.
        s.Box("WallX", new Vector3(Corner + thickness * 0.5f, 1.5f, 0), new Vector3(thickness, 3, 400), Layers.Obtacles);
        s.Box("WallZ", new Vector3(0, 1.5f, Corner + thickness * 0.5f), new Vector3(400, 3, thickness), Layers.Obtacles);
        var pressed = Body(s, "Pressed", new Vector3(Corner - 1.5f, 0, Corner - 1.5f), Layers.Hero);
        var bodies = new List<Transform> { pressed.transform };
        var rng = new System.Random(7);
        for (int i = 0; i < 200; i++)
        {
            var at = new Vector3(Corner - 1.2f - i % 20 * 0.75f + rng.NextSingle() * 0.1f, 0, Corner - 1.2f - i / 20 * 0.75f + rng.NextSingle() * 0.1f);
            var z = Body(s, "Z" + i, at, Layers.Enemy);
            // By velocity into the corner itself, or by steps after the pressed body as roles chase.
            if (walking) z.AddComponent<StepToward>().Target = pressed.transform;
            else z.AddComponent<Walk>().Toward = new Vector3(Corner + 1, 0, Corner + 1);
            bodies.Add(z.transform);
        }

        float deepest = float.NegativeInfinity;
        string who = "";
        for (int step = 1; step <= 1100; step++)
        {
            if (step % 500 == 0)
                for (int k = 1; k < bodies.Count; k += 7)
                {
                    var rb = bodies[k].GetComponent<Rigidbody>()!;
                    rb.mass = rb.mass > 1f ? 1f : 100f;
                }
            s.Steps(1);
            foreach (var t in bodies)
            {
                var p = t.position;
                float into = MathF.Max(p.X, p.Z) + Radius - Corner;
                if (into > deepest) { deepest = into; who = $"{t.gameObject.name} at {p} after step {step}"; }
            }
        }

        Assert.True(deepest <= 0.02f, $"{who}: {deepest:F3} m into a wall");
        // The press did reach the walls.
        Assert.True(deepest > -0.05f, $"nobody reached the walls ({who})");
    }

    /// <summary>
    /// A body shoved deep into a thin wall by the crowd behind it, past the wall's middle, in one step: it ends on
    /// the side it came from, not pushed out through the far face.
    /// </summary>
    [Fact]
    public void A_body_shoved_past_a_walls_middle_goes_back_the_way_it_came()
    {
        const float thickness = 0.2f;
        var s = new Stage();
        s.Ground();
        s.Box("Wall", new Vector3(thickness * 0.5f, 1.5f, 0), new Vector3(thickness, 3, 10), Layers.Obtacles);
        var front = Body(s, "Front", new Vector3(-Radius - 0.005f, 0, 0), Layers.Hero);
        // Three bodies standing nearly in one another behind it: their push-out drives it into the wall.
        var behind = new List<GameObject>();
        for (int i = 0; i < 3; i++) behind.Add(Body(s, "B" + i, new Vector3(-Radius - 0.2f - i * 0.15f, 0, (i - 1) * 0.02f), Layers.Enemy, 30f));

        for (int step = 0; step < 5; step++)
        {
            s.Steps(1);
            Assert.True(front.transform.position.X <= -Radius + 0.02f, $"after step {step + 1} the front body stood at x = {front.transform.position.X}");
        }
    }

    static GameObject Body(Stage s, string name, Vector3 at, int layer, float mass = 1f)
    {
        var go = s.Role(name, at, layer, mass);
        go.GetComponent<CapsuleCollider>()!.radius = Radius;
        return go;
    }
}
