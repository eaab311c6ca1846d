using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

public class FarPushTests
{
    /// <summary>
    /// A role put deep inside a wall is pushed out by 0.9 m in its first step, past the reach its pairs were
    /// gathered with, onto a trigger pad and against another role: it hears both in that same step.
    /// </summary>
    [Fact]
    public void A_body_pushed_far_meets_what_it_lands_on_in_the_same_step()
    {
        var s = new Stage();
        s.Box("Wall", new Vector3(0, 1, 0), new Vector3(2, 4, 6), Layers.Obtacles);
        s.Box("Pad", new Vector3(1.95f, 1, 0), new Vector3(0.1f, 2, 1), Layers.EnemyZone, trigger: true);
        var other = s.Role("Other", new Vector3(2.505f, 0, 0), Layers.Enemy);
        var pushed = s.Role("Pushed", new Vector3(0.6f, 0, 0), Layers.Enemy);
        s.Listen(pushed);

        var first = s.During(1);

        Assert.InRange(pushed.transform.position.X, 1.49f, 1.51f);
        Assert.Contains("Pushed:TriggerEnter:Pad", first);
        Assert.Contains("Pushed:CollisionEnter:Other", first);
        Assert.Contains("Pushed:CollisionEnter:Wall", first);
        Assert.Equal(new Vector3(2.505f, 0, 0), other.transform.position);
    }
}
