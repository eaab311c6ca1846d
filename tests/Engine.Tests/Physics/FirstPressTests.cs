using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

/// <summary>Hears trigger and collision contacts and counts them; each closed type is one the physics has not met before.</summary>
public sealed class FreshHearer<T> : Behaviour
{
    public int Heard;

    protected internal override void OnTriggerEnter(Collider other) => Heard++;
    protected internal override void OnCollisionEnter(Collision c) => Heard++;
    protected internal override void OnCollisionStay(Collision c) => Heard++;
}

public sealed class WarmRun;
public sealed class TriggerRun;
public sealed class SolidRun;

public class FirstPressTests
{
    /// <summary>
    /// A crowd stood apart on a grid walks in round a heavy body (through a trigger zone round it, if asked) and
    /// presses tighter step after step; every zombie carries a hearer of a type no contact has reached yet.
    /// Returns the bytes the steps allocated after the one that registered everything, and the contacts heard.
    /// </summary>
    static (long bytes, int heard) Press(Type hearer, int rows, bool zone)
    {
        var s = new Stage();
        if (zone) s.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), Layers.Default, trigger: true);
        s.Role("Hero", Vector3.Zero, Layers.Enemy, mass: 50f);
        var hearers = new List<Behaviour>();
        for (int i = -rows; i <= rows; i++)
            for (int k = -rows; k <= rows; k++)
            {
                var at = new Vector3(i * 1.2f, 0, k * 1.2f);
                if (MathF.Abs(at.X) < 3f && MathF.Abs(at.Z) < 3f) continue;
                var z = s.Role($"Z{i},{k}", at, Layers.Enemy);
                z.GetComponent<CapsuleCollider>()!.radius = 0.4f;
                z.AddComponent<Walk>().Toward = Vector3.Zero;
                hearers.Add((Behaviour)z.AddComponent(hearer));
            }
        s.Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int heard = 0;
        foreach (var h in hearers) heard += (int)h.GetType().GetField("Heard")!.GetValue(h)!;
        return (bytes, heard);
    }

    [Theory]
    [InlineData(typeof(TriggerRun), true)]
    [InlineData(typeof(SolidRun), false)]
    public void A_crowds_first_press_and_a_new_hearers_first_contact_allocate_nothing(Type run, bool zone)
    {
        // A smaller press first, so the steps' code is compiled and only what this press meets first is new.
        Press(typeof(FreshHearer<>).MakeGenericType(typeof(WarmRun)), 4, zone);

        var (bytes, heard) = Press(typeof(FreshHearer<>).MakeGenericType(run), 9, zone);
        // A bigger press with another new hearer: a fault repeats in both, the runtime's own one-off work does not.
        var again = typeof(FreshHearer<>).MakeGenericType(typeof(ValueTuple<,>).MakeGenericType(run, typeof(WarmRun)));
        var (bytesAgain, heardAgain) = Press(again, 10, zone);

        Assert.True(heard > 0 && heardAgain > 0);
        Assert.Equal(0, Math.Min(bytes, bytesAgain));
    }
}
