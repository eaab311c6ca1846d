using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

public class WaitingBoxTests
{
    /// <summary>
    /// Rounds on a layer no query asks about, flying, put away and fired again as a gun's pool is: each firing leaves
    /// an entry in the list of tree boxes waiting for a query; the list makes room from the repeated and settled entries
    /// rather than growing with every shot of the fight.
    /// </summary>
    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 100)]
    [InlineData(false, 300)]
    public void Rounds_fired_again_and_again_on_a_layer_nobody_asks_allocate_nothing(bool kinematic, int rounds)
    {
        var s = new Stage();
        var pool = new List<GameObject>();
        for (int i = 0; i < rounds; i++)
        {
            var r = s.Sphere($"Round{i}", new Vector3(i * 0.5f, 1, 0), 0.1f, 17, trigger: true);
            if (kinematic) { var b = r.AddComponent<Rigidbody>(); b.isKinematic = true; b.useGravity = false; }
            pool.Add(r);
        }
        s.Steps(1);
        long before = 0;
        for (int k = 0; k < 600; k++)
        {
            if (k == 200) before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < pool.Count; i++)
            {
                var r = pool[i];
                // Each round flies for four steps, is put away for one and fired again from its muzzle.
                int t = (k + i) % 6;
                if (t == 5) { r.SetActive(false); continue; }
                if (t == 0) r.SetActive(true);
                r.transform.position = new Vector3(i * 0.5f, 1, t * 3f);
            }
            s.Steps(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
