/*
 * Checks map rules by building small waypoint graphs and walkers in code, with a HeadlessHost
 * created but no form opened. Path and weight tests link Waypoint objects and read back ids and
 * probabilities, while the cost and clock tests pass plain numbers to Tools. Walk tests start a
 * MapItemSelf through Walker and call Step by hand, so frame times are exact. Log output is
 * collected in m_Logs for the tests that expect a message, and the static Log settings are put
 * back after each test.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.World.Map;

/// <summary>The world map's rules that need no form: the path search, the travel cost, the clock strip and the arrow's walk.</summary>
public class MapRulesTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly List<(LogLevel Level, string Text)> m_Logs = new();
    readonly bool m_WasToConsole;

    public MapRulesTests()
    {
        // Log is static and shared with other tests, so its console setting is saved before it is
        // changed and Dispose can restore it.
        m_WasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string text) => m_Logs.Add((level, text));

    public void Dispose()
    {
        // Without this the static event would keep this instance alive and go on adding later
        // tests' messages to its list.
        Log.Written -= OnLog;
        Log.ToConsole = m_WasToConsole;
    }

    static Waypoint Point(int id, float x, float y, float z = 0f)
    {
        var go = new GameObject("Point" + id);
        go.transform.position = new Vector3(x, y, z);
        var p = go.AddComponent<Waypoint>();
        p.WayPointId = id;
        return p;
    }

    static int[] Ids(List<Waypoint> path) => path.Select(p => p.WayPointId).ToArray();

    [Fact]
    public void Path_search_takes_the_fewest_links_the_first_found_among_equals_and_skips_broken_links()
    {
        // 1 → 2 → 4 is long, 1 → 3 → 4 short; 2 comes first in 1's links, so the long way wins the tie.
        var p1 = Point(1, 0, 0);
        var p2 = Point(2, 0, 10);
        var p3 = Point(3, 1, 0);
        var p4 = Point(4, 2, 0);
        var p5 = Point(5, 9, 9);
        p1.LinkTo(p2);
        p1.LinkTo(p3);
        p2.LinkTo(p4);
        p3.LinkTo(p4);
        // Put in front after the real links are made, so the search meets the null waypoint before
        // any usable link.
        p1.outs.Insert(0, new WaypointPercent { waypoint = null });
        Assert.Equal(new[] { 1, 2, 4 }, Ids(MapForm.FindWayTo(p1, p4)));
        Assert.Equal(new[] { 1 }, Ids(MapForm.FindWayTo(p1, p1)));
        // An end no link reaches comes back alone: the walk refuses it, as it does not start at the start.
        Assert.Equal(new[] { 5 }, Ids(MapForm.FindWayTo(p1, p5)));
        // Links were made both ways and the weights even out to 100.
        Assert.Contains(p1, p2.outs.Select(o => o.waypoint));
        Assert.Equal(100, p2.outs.Sum(o => o.probability));
        p1.LinkTo(p1);
        Assert.Contains(m_Logs, l => l.Text == "A waypoint cannot be linked to itself");
    }

    [Theory]
    [InlineData(1, 100, 34)]
    [InlineData(3, 34, 33)]
    [InlineData(7, 15, 14)]
    public void Even_weights_give_the_remainder_to_the_first_links(int links, int first, int last)
    {
        var p = Point(0, 0, 0);
        // Links go straight into outs, so the weights checked below come from SetSame alone.
        for (int i = 1; i <= links; i++) p.outs.Add(new WaypointPercent { waypoint = Point(i, i, 0) });
        p.SetSame();
        Assert.Equal(first, p.outs[0].probability);
        // A single link is both first and last, so it holds the full 100 and the row's last value
        // is not used. With seven, 100 / 7 gives 14 and leaves 2, so the first two get 15.
        Assert.Equal(links == 1 ? 100 : last, p.outs[^1].probability);
        Assert.Equal(100, p.outs.Sum(o => o.probability));
    }

    [Theory]
    [InlineData(3f, "0.5", 5400)]
    [InlineData(3f, "0.25", 2700)]
    [InlineData(1.0001f, "0.25", 900)]        // truncated, not rounded
    [InlineData(0f, "0.5", 0)]
    [InlineData(3f, "half", 0)]               // unreadable: free, and said so
    [InlineData(3f, "", 0)]
    public void Travel_costs_map_hours_per_unit_in_whole_game_seconds(float length, string param, long seconds)
    {
        Assert.Equal(seconds, Tools.ExpendSeconds(length, param));
        // An error is expected exactly when the parameter does not parse as an invariant float; a
        // zero length with a good parameter costs nothing silently.
        Assert.Equal(!float.TryParse(param, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _),
            m_Logs.Exists(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_path_of_one_point_costs_nothing()
    {
        Assert.Equal(0, Tools.CalculationMapWayExpendTime(new List<Waypoint> { Point(1, 0, 0) }));
        Assert.Equal(0, Tools.CalculationMapWayExpendTime(new List<Waypoint>()));
    }

    /// <summary>
    /// Fill is the time since six or eighteen over twelve hours (43200 s): 00:30 is 6.5 hours into
    /// the night, 23400 / 43200, about 0.542.
    /// </summary>
    [Theory]
    [InlineData(6, 0, true, 0f)]
    [InlineData(17, 59, true, (59 * 60 + 11 * 3600) / 43200f)]
    [InlineData(18, 0, false, 0f)]
    [InlineData(5, 0, false, 11f / 12f)]
    [InlineData(0, 30, false, (30 * 60 + 6 * 3600) / 43200f)]
    public void The_strip_shows_the_day_from_six_and_the_night_from_eighteen(long h, long m, bool day, float fill)
    {
        var (isDay, f) = Tools.MapDayFill(h, m);
        Assert.Equal(day, isDay);
        Assert.Equal(fill, f, 5);
    }

    [Theory]
    [InlineData(23 * 3600 + 30 * 60, 3600, 1f, 0, 30)]       // across midnight the hours wrap
    [InlineData(6 * 3600, 7200, 0.5f, 7, 0)]
    [InlineData(86400 * 3 + 10 * 3600, 0, 1f, 10, 0)]
    public void The_clock_runs_ahead_while_walking(long now, long expend, float progress, long hour, long minute)
    {
        // The shown time is now plus the travelled share of the cost: 6:00 with half of 7200 s
        // gives 7:00. Whole days drop out.
        Assert.Equal((hour, minute), Tools.MapPreviewClock(now, expend, progress));
        Assert.Equal("00:30", Tools.MapClockText(0, 30));
        Assert.Equal("DAY3", Tools.MapDayText(3));
    }

    static (MapItemSelf Self, List<float> Progress, Func<int> Finished) Walker(params Vector2[] points)
    {
        var go = new GameObject("Self", rect: true);
        var self = go.AddComponent<MapItemSelf>();
        var progress = new List<float>();
        int finished = 0;
        self.OnMoving = progress.Add;
        self.OnMoveFinish = () => finished++;
        // Needs at least one point, as the arrow is placed on the first before Go.
        go.transform.localPosition = new Vector3(points[0], 0f);
        self.WayPoints.AddRange(points);
        self.Go();
        // The count is returned as a function because a plain int would be copied here, before any
        // Step has run.
        return (self, progress, () => finished);
    }

    [Fact]
    public void The_arrow_walks_a_steady_pace_rests_a_frame_on_each_point_and_ends_at_one()
    {
        var (self, progress, finished) = Walker(new Vector2(0, 0), new Vector2(9.9f, 0));
        // Five steps are enough; the limit of six keeps a walk that never ends from hanging the
        // test.
        for (int i = 0; i < 6 && self.Walking; i++) self.Step(1f / 60f);
        Assert.Equal(1, finished());
        // The start point, two moves of 4.95, a frame resting on the end, then done.
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1f, 1f }, progress.Select(p => MathF.Round(p, 3)));
        Assert.Equal(new Vector3(9.9f, 0, 0), self.transform.localPosition);
        // It points the way it goes: its right axis toward where it came from.
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitX, self.transform.localRotation).X, 3);
    }

    [Fact]
    public void A_walk_of_no_length_is_done_at_once()
    {
        var (self, progress, finished) = Walker(new Vector2(5, 5));
        self.Step(1f / 60f);
        Assert.Equal(1, finished());
        Assert.False(self.Walking);
        // With no distance to divide by, progress must read as complete, not NaN or 0.
        Assert.All(progress, p => Assert.Equal(1f, p));
    }

    [Fact]
    public void A_longer_frame_walks_further_so_the_pace_is_per_real_second()
    {
        var (self, progress, _) = Walker(new Vector2(0, 0), new Vector2(100, 0));
        self.Step(1f / 60f);
        self.Step(1f / 30f);
        // The first Step only rests on the start point, so the 1/30 s step makes the whole
        // distance: twice the 4.95 of a 1/60 s frame.
        Assert.Equal(9.9f, self.transform.localPosition.X, 3);
    }
}
