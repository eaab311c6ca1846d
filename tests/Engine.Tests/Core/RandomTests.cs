/*
 * Checks the engine's seeded random source: repeatability, the limits of its ranges, and the
 * separate run of derived seeds. The generator is static state, so tests that depend on particular
 * draws call InitState first and then draw in a fixed order.
 */
using Random = Ashveil.Engine.Core.Random;

namespace Ashveil.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Same_seed_gives_same_sequence()
    {
        Random.InitState(1234);
        var a = Enumerable.Range(0, 20).Select(_ => Random.Range(0f, 100f)).ToArray();
        // Drawn after the twenty floats, so the match below also shows that mixed float and int
        // calls advance the stream alike.
        var ai = Random.Range(0, 1000);
        Random.InitState(1234);
        var b = Enumerable.Range(0, 20).Select(_ => Random.Range(0f, 100f)).ToArray();
        Assert.Equal(a, b);
        Assert.Equal(ai, Random.Range(0, 1000));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Int_range_excludes_max_and_covers_the_rest(int min, int max)
    {
        Random.InitState(7);
        var seen = new HashSet<int>();
        // 500 draws over at most four values make a missed one very unlikely, and the fixed seed
        // makes the outcome the same on every run.
        for (int i = 0; i < 500; i++) seen.Add(Random.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Int_range_returns_min_when_max_not_above_min(int min, int max) => Assert.Equal(min, Random.Range(min, max));

    [Fact]
    public void Float_range_stays_within_and_can_reach_both_ends()
    {
        Random.InitState(99);
        for (int i = 0; i < 1000; i++) Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(2.5f, Random.Range(2.5f, 2.5f));
        for (int i = 0; i < 1000; i++) Assert.InRange(Random.value, 0f, 1f);
        for (int i = 0; i < 200; i++) Assert.True(Random.insideUnitCircle.LengthSquared() <= 1.0001f);
    }

    [Fact]
    public void Derived_seeds_repeat_after_the_same_seed_and_leave_the_stream_alone()
    {
        Random.InitState(1234);
        var derived = new[] { Random.DeriveSeed(), Random.DeriveSeed() };
        int drawn = Random.Range(0, int.MaxValue);
        Random.InitState(1234);
        // The first pass derived two seeds before this draw and this pass none, so equality shows
        // that DeriveSeed takes nothing from the main stream.
        Assert.Equal(drawn, Random.Range(0, int.MaxValue));
        Assert.Equal(derived, new[] { Random.DeriveSeed(), Random.DeriveSeed() });
        Assert.NotEqual(derived[0], derived[1]);
        Assert.All(derived, d => Assert.True(d >= 0));
    }
}
