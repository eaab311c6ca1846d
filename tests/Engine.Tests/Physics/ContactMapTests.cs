/*
 * Runs the same random adds and removes on a ContactMap and on a Dictionary, which serves as the
 * reference, and compares lookups along the way and the full contents at the end. The seed is
 * fixed, so a failure repeats.
 */
namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

public class ContactMapTests
{
    [Fact]
    public void Keys_added_and_removed_at_random_read_back_as_a_dictionary_does()
    {
        var map = new ContactMap<string>();
        var expected = new Dictionary<long, string>();
        var rng = new System.Random(11);
        // Few ids, so runs of neighbouring keys collide and removals inside runs are common.
        for (int step = 0; step < 20000; step++)
        {
            // Packs two ids into one key, the first in the high 32 bits, giving 1600 possible
            // keys.
            long key = ((long)rng.Next(40) << 32) | (uint)rng.Next(40);
            bool has = expected.ContainsKey(key);
            if (rng.Next(3) == 0 && has)
            {
                map.Remove(key);
                expected.Remove(key);
            }
            else if (!has)
            {
                // Add is called only for absent keys and Remove only for present ones.
                map.Add(key, key.ToString());
                expected.Add(key, key.ToString());
            }
            if (step % 500 == 0)
                for (long probe = 0; probe < 40; probe++)
                {
                    long k = (probe << 32) | (uint)(step % 40);
                    Assert.Equal(expected.TryGetValue(k, out var v), map.TryGetValue(k, out var got));
                    // On a miss both sides must give null.
                    Assert.Equal(v, got);
                }
        }
        // Equal counts rule out leftover keys that the loop below would not notice.
        Assert.Equal(expected.Count, map.Count);
        foreach (var (k, v) in expected) Assert.True(map.TryGetValue(k, out var got) && got == v);
        map.Clear();
        Assert.False(map.TryGetValue(expected.Keys.First(), out _));
    }
}
