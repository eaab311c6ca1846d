/*
 * Checks the static helpers in Tools for weighted draws, shuffling, sorting, time text, colours
 * and cached table rows, and the vector format of SaveJson. Draws are made repeatable either by
 * passing in a FixedDraw or by seeding the engine's shared Random through InitState before the
 * call. A ModuleWorld is built only where a helper needs table rows or the log is read.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Modules;

public class ItemHelperTests
{
    /// <summary>
    /// Ignores the bounds it is given, so a test can feed in any draw, even one equal to the sum of
    /// the weights. Only the two-argument Next is fixed.
    /// </summary>
    sealed class FixedDraw : System.Random
    {
        readonly int m_Value;
        public FixedDraw(int value) { m_Value = value; }
        public override int Next(int minValue, int maxValue) => m_Value;
    }

    /// <summary>
    /// The weights 1, 2, 3 belong to 10, 20, 30, and spans are laid out from the end: 0 to 2 pick
    /// 30, 3 and 4 pick 20, and 5 picks 10.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]   // the last entry owns the first span
    [InlineData(2, 30)]
    [InlineData(3, 20)]
    [InlineData(5, 10)]
    [InlineData(6, 10)]   // the total itself falls in no span: the first entry
    public void RandomExtractOne_SpansFromTheLastEntry(int draw, int picked)
        => Assert.Equal(picked, Tools.RandomExtractOne(new[] { 10, 20, 30 }, new[] { 1, 2, 3 }, new FixedDraw(draw)));

    [Fact]
    public void RandomExtractOne_WithoutGeneratorOrEntries_IsMinusOne()
    {
        Assert.Equal(-1, Tools.RandomExtractOne(new[] { 1 }, new[] { 1 }, null));
        Assert.Equal(-1, Tools.RandomExtractOne(Array.Empty<int>(), Array.Empty<int>(), new System.Random(1)));
    }

    [Fact]
    public void RandomSort_KeepsEveryElement_AndTheFirstEndsLast()
    {
        Ashveil.Engine.Core.Random.InitState(8);
        var input = Enumerable.Range(1, 12).ToList();
        for (int i = 0; i < 20; i++)
        {
            var sorted = Tools.RandomSort(input);
            // Sorting the result again shows that no element was lost or doubled, whatever the
            // shuffle did.
            Assert.Equal(input, sorted.OrderBy(x => x));
            Assert.Equal(1, sorted[^1]);
        }
        Assert.Empty(Tools.RandomSort(new List<int>()));
    }

    [Fact]
    public void RandomExtract_TakesTheHighestScores()
    {
        Ashveil.Engine.Core.Random.InitState(3);
        var picked = Tools.RandomExtract(2, new[] { 1, 2, 3, 4 }, new[] { 0, 100000, 0, 100000 });
        // The order of the picks is not part of the promise, so they are sorted before comparing.
        Assert.Equal(new[] { 2, 4 }, picked.OrderBy(x => x));
    }

    [Fact]
    public void SortByValue_HighestFirst()
    {
        Assert.Equal(new[] { 3, 1, 2 }, Tools.SortByValue(new Dictionary<int, int> { [1] = 5, [2] = 1, [3] = 9 }).Select(p => p.Key));
        Assert.Empty(Tools.SortByValue(null));
    }

    /// <summary>
    /// The fields are days, hours and minutes. Left-over seconds are dropped, not rounded, so 59
    /// seconds show as zero minutes.
    /// </summary>
    [Theory]
    [InlineData(3660, "0:01:01")]
    [InlineData(86400 + 3600 + 60, "1:01:01")]
    [InlineData(59, "0:00:00")]
    [InlineData(3 * 86400 + 23 * 3600 + 59 * 60, "3:23:59")]
    public void TimeFormat_DaysHoursMinutes(long seconds, string text) => Assert.Equal(text, Tools.TimeFormat(seconds));

    [Fact]
    public void Colours_FromHexAndQualityRows()
    {
        using var w = new ModuleWorld();
        var c = Tools.HexToColor("FF800033");
        // The digits are read as red, green, blue, alpha: 80 is 128 of 255, and 33 is 51 of 255,
        // which is 0.2.
        Assert.Equal((1f, 128 / 255f, 0f, 0.2f), (c.r, c.g, c.b, c.a));
        // Text that is not a full colour gives opaque white, as does a quality without a row
        // below.
        Assert.Equal((1f, 1f, 1f, 1f), (Tools.HexToColor("bad").r, Tools.HexToColor("bad").g, Tools.HexToColor("bad").b, Tools.HexToColor("bad").a));
        Assert.Equal(new Color32(92, 200, 92, 255), Tools.GetQualityColor(2));
        Assert.Equal(new Color32(255, 255, 255, 255), Tools.GetQualityColor(77));
    }

    [Fact]
    public void TenThousandChance_IncludesBothEnds()
    {
        Ashveil.Engine.Core.Random.InitState(1);
        Assert.True(Enumerable.Range(0, 500).All(_ => Tools.TenThousandChance(10000)));
        // A chance of 0 still comes true at least once in 20000 tries, so callers cannot use 0 to
        // mean never.
        Assert.Contains(Enumerable.Range(0, 20000).Select(_ => Tools.TenThousandChance(0)), x => x);
    }

    [Fact]
    public void RowCaches_KeyByGroupAndStep_FirstRowWins()
    {
        using var w = new ModuleWorld(
            ("DropCon!", new[] { ModuleWorld.Row("DropCon", ("Id", "1"), ("DropCon", "5"), ("N", "1")), ModuleWorld.Row("DropCon", ("Id", "2"), ("DropCon", "5"), ("N", "2")), ModuleWorld.Row("DropCon", ("Id", "3"), ("DropCon", "5"), ("N", "1")) }),
            ("NightParam!", new[] { ModuleWorld.Row("NightParam", ("Id", "10"), ("DiffID", "1"), ("Diff", "3")), ModuleWorld.Row("NightParam", ("Id", "11"), ("DiffID", "1"), ("Diff", "3")) }));
        // Rows 1 and 3 share the key (5, 1). The first stays in the cache, and the later one is
        // reported in the log by its id.
        Assert.Equal(1, Tools.GetDropConData(new DropConData(5, 1))!.Id);
        Assert.Equal(2, Tools.GetDropConData(new DropConData(5, 2))!.Id);
        Assert.Null(Tools.GetDropConData(new DropConData(6, 1)));
        Assert.Equal(10, Tools.GetNightParamTable(new DiffData(1, 3))!.Id);
        Assert.True(w.Logged(LogLevel.Error, "DataTable_DropCon Table Error ID :3"));
        Assert.True(w.Logged(LogLevel.Error, "DataTable_NightParam Table Error ID :11"));
    }

    public sealed class Holder { public Vector3 heroPos; public float heroPosX; }

    [Fact]
    public void SaveJson_WritesVectorsAsLowerCaseMembers()
    {
        string json = SaveJson.Serialize(new Holder { heroPos = new Vector3(1.5f, -2f, 3f), heroPosX = 1.5f });
        // Fields are written under their own names, and a whole float has no decimal part, so -2f
        // becomes -2.
        Assert.Equal("{\"heroPos\":{\"x\":1.5,\"y\":-2,\"z\":3},\"heroPosX\":1.5}", json);
        Assert.Equal(new Vector3(1.5f, -2f, 3f), SaveJson.Deserialize<Holder>(json).heroPos);
        // Only the object form is read back; an array of three numbers throws instead of giving a
        // zero vector.
        Assert.Throws<System.Text.Json.JsonException>(() => SaveJson.Deserialize<Holder>("{\"heroPos\":[1,2,3]}"));
    }
}
