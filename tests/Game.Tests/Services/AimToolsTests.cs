/*
 * Checks the angle, list-parsing and random-pick helpers of AimTools by calling them directly with
 * small fixed inputs. Headings are tested as a round trip: RotationVector3 turns a vector and
 * GetAngleByVec3 and GetFromToPosAngle must read the same angle back. The random helpers have no
 * fixed answer, so their tests draw many times and check range, membership and coverage. Most
 * tests need no set-up; the one that reads the log creates a Services first.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Services;

/// <summary>Headings, wrapping, lists and picks: the pure helpers every gameplay part leans on.</summary>
public class AimToolsTests
{
    /// <summary>
    /// Headings run from +X (0) towards +Z (90) and stay in 0 to 360, so -Z reads 270 and not -90.
    /// Height is ignored: (1, 5, 1) still gives 45. A vector with no ground part has no direction,
    /// and the last row pins its result at 180.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(0, 0, 1, 90)]
    [InlineData(-1, 0, 0, 180)]
    [InlineData(0, 0, -1, 270)]
    [InlineData(1, 5, 1, 45)]
    [InlineData(-1, 0, -1, 225)]
    [InlineData(0, 3, 0, 180)]
    public void GetAngleByVec3_gives_the_ground_heading(float x, float y, float z, float expected)
        => Assert.Equal(expected, AimTools.GetAngleByVec3(new Vector3(x, y, z)), 3);

    /// <summary>
    /// The range is half open: 360 and -360 both become 0. More than one turn is removed where
    /// needed, so 725 becomes 5.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 359.5f)]
    [InlineData(360.25f, 0.25f)]
    [InlineData(-360f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-90f, 270f)]
    [InlineData(45f, 45f)]
    public void ClampAngle_wraps_into_0_to_360(float a, float expected)
        => Assert.Equal(expected, AimTools.ClampAngle(a), 4);

    [Theory]
    [InlineData(0f)] [InlineData(30f)] [InlineData(90f)] [InlineData(135f)] [InlineData(200f)] [InlineData(315f)]
    public void RotationVector3_turns_plus_x_to_the_heading_GetAngleByVec3_reads(float angle)
    {
        // The ground part (1, 0) lies on +X, heading 0, so the heading read afterwards equals the
        // angle applied. The Y of 2 must come through unchanged.
        var v = AimTools.RotationVector3(new Vector3(1, 2, 0), angle);
        Assert.Equal(2f, v.Y);
        Assert.Equal(angle, AimTools.GetAngleByVec3(v), 2);
        Assert.Equal(angle, AimTools.GetFromToPosAngle(new Vector3(5, 0, 5), new Vector3(5, 0, 5) + v), 2);
    }

    [Fact]
    public void RotationVector3_leaves_a_vertical_vector_alone()
        => Assert.Equal(new Vector3(0, 3, 0), AimTools.RotationVector3(new Vector3(0, 3, 0), 77f));

    /// <summary>
    /// A group above 10 is read as decimal digits: 23 admits 2 and 3 but not 4. A group of 10 or
    /// less is compared whole, so 10 matches 10 and neither 1 nor 0.
    /// </summary>
    [Theory]
    [InlineData(2, 23, true)]
    [InlineData(3, 23, true)]
    [InlineData(4, 23, false)]
    [InlineData(10, 10, true)]
    [InlineData(1, 10, false)]
    [InlineData(0, 10, false)]
    [InlineData(5, 5, true)]
    public void EqualSkillGroup_unpacks_groups_above_10(int self, int group, bool expected)
        => Assert.Equal(expected, AimTools.EqualSkillGroup(self, group));

    /// <summary>
    /// Fractions are cut, not rounded, so "2.9" gives 2. Empty and null text give null instead of
    /// an empty array, which callers must check before indexing.
    /// </summary>
    [Theory]
    [InlineData("7", new[] { 7 })]
    [InlineData("1,2,3", new[] { 1, 2, 3 })]
    [InlineData("-4, 5", new[] { -4, 5 })]
    [InlineData("2.9", new[] { 2 })]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void StringSplitIntArray_parses_comma_lists(string? text, int[]? expected)
        => Assert.Equal(expected, AimTools.StringSplitIntArray(text));

    [Theory]
    [InlineData("0.5", new[] { 0.5f })]
    [InlineData("1,2.25,-3", new[] { 1f, 2.25f, -3f })]
    [InlineData("", null)]
    public void StringSplitFloatArray_parses_comma_lists(string text, float[]? expected)
        => Assert.Equal(expected, AimTools.StringSplitFloatArray(text));

    [Fact]
    public void A_damaged_list_entry_is_logged_and_read_as_0()
    {
        using var s = new Services();
        // The bad entry keeps its place as 0, so the 3 stays at index 2 and lists read by position
        // don't shift.
        Assert.Equal(new[] { 1, 0, 3 }, AimTools.StringSplitIntArray("1,x,3"));
        Assert.True(s.Logged(LogLevel.Warning, "'x' in the list '1,x,3' is not a number; 0 is used."));
    }

    [Fact]
    public void Random_list_picks_take_one_of_the_parts()
    {
        // With nothing to pick from, the number helpers return -1 and the string helper null, so a
        // real -1 in a list can't be told from an empty one.
        Assert.Equal(-1, AimTools.RomdonIntFromString(""));
        Assert.Equal(-1f, AimTools.RomdonFloatFromString(null));
        Assert.Null(AimTools.RomdonString(""));
        Assert.Equal("solo", AimTools.RomdonString("solo"));
        Assert.Equal(9, AimTools.RomdonIntFromString("9"));
        for (int i = 0; i < 50; i++)
        {
            Assert.Contains(AimTools.RomdonIntFromString("4,5,6"), new[] { 4, 5, 6 });
            Assert.Contains(AimTools.RomdonFloatFromString("0.5,1.5"), new[] { 0.5f, 1.5f });
            Assert.Contains(AimTools.RomdonString("a,b"), new[] { "a", "b" });
        }
        Assert.Equal(new[] { "a", "b" }, AimTools.StringSplitStringArray("a,b"));
    }

    /// <summary>
    /// With no second index to move to, the result is 0 even when last is also 0. A redraw loop
    /// without this exit would not end.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 5)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void RandomNoRepeat_with_one_index_or_none_returns_at_once(int len, int last)
        => Assert.Equal(0, AimTools.RandomNoRepeat(len, last));

    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(5, 2)]
    public void RandomNoRepeat_never_repeats_and_reaches_every_other_index(int len, int last)
    {
        // Collects the distinct results. With four candidates and even odds, the chance that 400
        // draws miss a given one is 0.75 to the power 400, so a random failure is not a practical
        // concern.
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            int v = AimTools.RandomNoRepeat(len, last);
            Assert.InRange(v, 0, len - 1);
            Assert.NotEqual(last, v);
            seen.Add(v);
        }
        Assert.Equal(len - 1, seen.Count);
    }

    [Fact]
    public void SimpleRandomNoRepeat_falls_back_to_0_or_1()
    {
        Assert.Equal(0, AimTools.SimpleRandomNoRepeat(1, 0));
        Assert.Equal(0, AimTools.SimpleRandomNoRepeat(0, 3));
        for (int i = 0; i < 100; i++)
        {
            // With two indexes, excluding the last leaves one valid answer, so a single repeat in
            // 100 draws fails the test.
            Assert.NotEqual(0, AimTools.SimpleRandomNoRepeat(2, 0));
            Assert.NotEqual(1, AimTools.SimpleRandomNoRepeat(2, 1));
        }
    }

    [Fact]
    public void SimpleRandomNoRepeatIntArray_avoids_the_last_value_when_it_can()
    {
        // An empty array gives -1. When the array holds nothing but the last value, that value is
        // returned again; in { 3, 8, 3 } the 8 is the one value that differs, so it must come back
        // on each draw.
        Assert.Equal(-1, AimTools.SimpleRandomNoRepeatIntArray(Array.Empty<int>(), 3));
        Assert.Equal(3, AimTools.SimpleRandomNoRepeatIntArray(new[] { 3, 3 }, 3));
        for (int i = 0; i < 100; i++) Assert.Equal(8, AimTools.SimpleRandomNoRepeatIntArray(new[] { 3, 8, 3 }, 3));
    }

    [Fact]
    public void Remap_and_ClampMin()
    {
        // 0.5 is halfway through 0 to 1, and halfway through 10 to 20 is 15.
        Assert.Equal(15f, 0.5f.Remap(0f, 1f, 10f, 20f), 4);
        Assert.Equal(2f, AimTools.ClampMin(1f, 2f));
        Assert.Equal(3f, AimTools.ClampMin(3f, 2f));
    }
}
