/*
 * Checks the road's rules without entering the road: most tests pass literal values to a static
 * function and compare the result. The light and music tests first bind the rig to the data
 * tables, because their controllers work from table rows, and the blend test also steps the host
 * to let time pass. Tests that depend on chance seed the engine's random generator first, so their
 * draws repeat.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>The road's rules that stand alone: the night judge, the night pass, the scene night points, the read-outs, the light phases, the music.</summary>
public class RoadRulesTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    // Measured: damage ratio 0.3, day 12, 3 heroes.
    static float Measure(int type) => type switch { 9 => 0.3f, 7 => 12f, 6 => 3f, _ => float.NaN };

    /// <summary>
    /// A condition is {type,symbol,value}; &amp; joins conditions that must all hold, | separates
    /// groups of which one is enough, and blank text is true. In "{9,2,0.2}|{7,4,15}" 0.3 &lt; 0.2
    /// fails and 12 &gt;= 15 fails, so the result is false. A malformed condition, an unknown
    /// symbol or an unknown type counts as false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("{9,2,0.5}|{7,4,10}", true)]     // either group
    [InlineData("{9,2,0.2}|{7,4,10}", true)]     // the day alone
    [InlineData("{9,2,0.2}|{7,4,15}", false)]
    [InlineData("{9,2,0.5}&{6,4,2}", true)]      // both of a group
    [InlineData("{9,2,0.5}&{6,4,4}", false)]
    [InlineData("{9,1,0.3}", false)]             // symbols: > < = >= <=
    [InlineData("{9,3,0.3}", true)]
    [InlineData("{7,4,12}", true)]
    [InlineData("{7,5,11}", false)]
    [InlineData("{7,2,13}", true)]
    [InlineData("{6,8,3}", false)]               // no such symbol
    [InlineData("{4,3,0}", false)]               // no such type
    [InlineData("{ 7 , 4 , 10 }", true)]         // spaces trimmed
    [InlineData("9,2,0.5", false)]               // malformed: no braces
    [InlineData("{9,2}", false)]                 // malformed: two numbers
    [InlineData("{9,2,0,5}", false)]             // a decimal comma is four numbers
    [InlineData("{a,2,0.5}|{7,4,10}", true)]     // a malformed group does not spoil the other
    public void The_night_judge_reads_groups_of_conditions(string con, bool success)
        => Assert.Equal(success, FightRunGameController.JudgeCondition(con, 1, Measure));

    /// <summary>
    /// The missing maximum arrives as NaN, which is false in every ordered comparison. A judge that
    /// tested &lt;= as "not greater" would answer true here.
    /// </summary>
    [Fact]
    public void A_damage_ratio_with_no_maximum_is_false()
        => Assert.False(FightRunGameController.JudgeCondition("{9,5,1}", 1, t => t == 9 ? float.NaN : 0));

    /// <summary>
    /// The list is flat: day, pass, day, pass. The pair with the latest day not after the asked one
    /// wins, so day 3 between days 1 and 5 takes day 1's pass; a day before them all takes the
    /// first pair. An odd list gives 0 even when the asked day has a complete pair.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2091, 2, 2091, 3, 2092 }, 1, 2091)]
    [InlineData(new[] { 1, 2091, 2, 2091, 3, 2092 }, 3, 2092)]
    [InlineData(new[] { 1, 2091, 2, 2091, 3, 2092 }, 9, 2092)]   // after the last listed day
    [InlineData(new[] { 2, 2091, 3, 2092 }, 0, 2091)]             // before the first
    [InlineData(new[] { 1, 2091, 5, 2092 }, 3, 2091)]             // between: the nearest day below
    [InlineData(new[] { 1, 2091, 1, 2093 }, 1, 2093)]             // the last pair of that day
    [InlineData(new int[0], 1, 0)]
    [InlineData(new[] { 1, 2091, 2 }, 1, 0)]                      // odd list
    public void The_night_pass_follows_the_day(int[] pairs, long day, int pass)
        => Assert.Equal(pass, FightRunGameController.PickNightPass(pairs, day));

    /// <summary>
    /// The name needs a leading S and a number from 100 to 199; a doubled S passes as well. The
    /// reach lies somewhere between the 19.9 that is accepted and the 25 that is refused.
    /// </summary>
    [Theory]
    [InlineData("S150", 15f, false, true)]
    [InlineData("S101", 19.9f, false, true)]
    [InlineData("SS199", 0f, false, true)]
    [InlineData("S150", 25f, false, false)]      // out of reach
    [InlineData("S150", 15f, true, false)]       // a ring point is never a scene point
    [InlineData("S250", 15f, false, false)]
    [InlineData("S15", 15f, false, false)]
    [InlineData("Born1", 15f, false, false)]
    [InlineData("S099", 15f, false, false)]
    [InlineData("S-150", 15f, false, false)]
    public void Scene_night_points_are_named_S100_to_S199_and_near_the_hero(string name, float distance, bool ring, bool ok)
    {
        // The point is set off by 0.6 and 0.8 of the distance along X and Z, which makes the
        // ground distance exact: 15 becomes 9 and 12. With its height of 7 counted, the 19.9 row
        // would measure about 21.1.
        var hero = new Vector3(40f, 0f, 300f);
        var point = new GameObject(name).AddComponent<EnemySpawnPoint>();
        point.m_NightCircle = ring;
        // Height does not count: the reach is on the ground plane.
        point.transform.position = hero + new Vector3(distance * 0.6f, 7f, distance * 0.8f);
        Assert.Equal(ok, FightRunGameController.IsSceneNightCandidate(point, hero));
    }

    /// <summary>
    /// A list already within its maximum is left alone, and a maximum of zero or less empties it.
    /// </summary>
    [Theory]
    [InlineData(30, 12, 12)]
    [InlineData(5, 12, 5)]
    [InlineData(16, 0, 0)]
    [InlineData(16, -3, 0)]
    public void Night_choosers_trim_at_random_down_to_their_maximum(int count, int max, int left)
    {
        Ashveil.Engine.Core.Random.InitState(7);
        var all = Enumerable.Range(0, count).Select(i => new GameObject("S" + (100 + i)).AddComponent<EnemySpawnPoint>()).ToList();
        // Trim removes from the list it is given, so it works on a copy and the full list stays
        // for comparison.
        var kept = new List<EnemySpawnPoint>(all);
        FightRunGameController.Trim(kept, max);
        Assert.Equal(left, kept.Count);
        Assert.Equal(left, kept.Distinct().Count());
        // Survivors keep their order: the trim only removes.
        Assert.Equal(all.Where(kept.Contains), kept);
        // With a maximum of zero both draws would be empty and equal, so the comparison of two
        // seeds makes sense only when something is cut and something is left.
        if (count > max && max > 0)
        {
            // A different draw keeps a different set: the trim is random, not the first or last ones.
            Ashveil.Engine.Core.Random.InitState(8);
            var again = new List<EnemySpawnPoint>(all);
            FightRunGameController.Trim(again, max);
            Assert.NotEqual(kept, again);
            Assert.False(kept.SequenceEqual(all.Take(max)) && again.SequenceEqual(all.Take(max)));
        }
    }

    [Theory]
    [InlineData(12.34f, "12")]
    [InlineData(10f, "10.0")]
    [InlineData(9.5f, "9.5")]
    [InlineData(9f, "9.0")]
    [InlineData(3.5f, "3.5")]
    [InlineData(0f, "0.0")]
    public void Miles_read_whole_above_ten_and_with_a_place_below(float miles, string text)
    {
        Assert.Equal(text, GlobalTimeUI.FormatMiles(miles));
        // MilesText takes hundredths of a mile, so 9.5 goes in as 950. Rounding comes before the
        // cast because the float product can land just under the whole number, and the cast would
        // cut it down.
        Assert.Equal(text, GlobalTimeUI.MilesText((int)MathF.Round(miles * 100)));
        Assert.Equal(text, UITaskShow.FormatMainDistance(miles));
    }

    /// <summary>
    /// Each phase is known by its starting hour, and an hour belongs to the phase that began last.
    /// With 6, 18 and 21, hour 20 gives 18, and hour 3 gives 21 from the evening before. When night
    /// starts at 0, dusk runs on to 23.
    /// </summary>
    [Theory]
    // Midnight to the morning hour is still the night before.
    [InlineData(6, 18, 21, new[] { 21, 21, 21, 21, 21, 21, 6, 6, 6, 6, 6, 6, 6, 6, 6, 6, 6, 6, 18, 18, 18, 21, 21, 21 })]
    [InlineData(6, 17, 20, new[] { 20, 20, 20, 20, 20, 20, 6, 6, 6, 6, 6, 6, 6, 6, 6, 6, 6, 17, 17, 17, 20, 20, 20, 20 })]
    [InlineData(7, 17, 0, new[] { 0, 0, 0, 0, 0, 0, 0, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 17, 17, 17, 17, 17, 17, 17 })]
    public void Light_phases_cover_the_day(int morning, int dusk, int night, int[] phaseByHour)
    {
        m_Rig.BindWithTables();
        var env = new EnvController();
        env.BuildPhases(Game.DataTable.GetDataTable<DataTable_EnvParam>()!.GetDataRow(2)!, morning, dusk, night);
        for (int h = 0; h < 24; h++) Assert.Equal(phaseByHour[h], env.GetEnvData(h)!.Time);
    }

    /// <summary>
    /// Dusk and night both start at 18, and the starting hour is the dictionary key, so only one
    /// can be held. The earlier phase stays and the later one is reported in the log.
    /// </summary>
    [Fact]
    public void Equal_phase_hours_keep_the_first_and_say_so()
    {
        m_Rig.BindWithTables();
        var env = new EnvController();
        env.BuildPhases(Game.DataTable.GetDataTable<DataTable_EnvParam>()!.GetDataRow(2)!, 6, 18, 18);
        Assert.Equal(new[] { 6, 18 }, env.TimeList);
        Assert.Equal(0.85f, env.EnvDataDic[18].LightIntensity);
        Assert.True(m_Rig.LoggedContaining("phase 3 begins at 18:00 like an earlier one"), m_Rig.AllLogs);
    }

    [Fact]
    public void Every_light_row_reads_whole_and_the_phases_differ()
    {
        m_Rig.BindWithTables();
        foreach (var row in Game.DataTable.GetDataTable<DataTable_EnvParam>()!)
        {
            // The phase number is passed as the hour too, since the hour plays no part in these
            // checks.
            var phases = Enumerable.Range(1, 3).Select(p => EnvData.From(row, p, p)).ToList();
            foreach (var d in phases)
            {
                Assert.NotNull(d.SkyColor); Assert.NotNull(d.EquatorColor); Assert.NotNull(d.FogColor); Assert.NotNull(d.LightColor);
                Assert.NotNull(d.FogStart); Assert.NotNull(d.FogEnd); Assert.NotNull(d.LightRotation); Assert.NotNull(d.LightIntensity); Assert.NotNull(d.LightStrength);
            }
            // Three different fog colours show that each phase reads its own columns; reading one
            // phase's columns three times would pass the null checks above.
            Assert.Equal(3, phases.Select(d => d.FogColor).Distinct().Count());
            Assert.Equal(5, row.CameraParam!.Count);
        }
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_damaged_light_value_is_left_to_the_scene_and_logged()
    {
        // Only the columns of phase 1 are damaged: a colour with a # in front, lists that end
        // early, and a word where a number belongs.
        m_Rig.BindWithTables(("EnvParam", string.Join("\n",
            "Id\tSkyParam1\tFogParam1\tLightParam1\tSkyParam2\tFogParam2\tLightParam2\tSkyParam3\tFogParam3\tLightParam3\tCameraParam",
            "int\tstring[]\tstring[]\tstring[]\tstring[]\tstring[]\tstring[]\tstring[]\tstring[]\tstring[]\tfloat[]",
            "1\t[\"#9FC3E6FF\"]\t[\"B9C6CCFF\",\"near\"]\t[\"50\",\"-30\",\"0\",\"FFF2D9FF\",\"1\"]\t[\"E69A5CFF\",\"8C5A4AFF\"]\t[\"A97A66FF\",\"15\",\"60\"]\t[\"15\",\"-60\",\"0\",\"FFB27AFF\",\"0.8\",\"1\",\"0.6\"]\t[\"1B2233FF\",\"0E1119FF\"]\t[\"141A24FF\",\"8\",\"40\"]\t[\"40\",\"30\",\"0\",\"6F86B3FF\",\"0.35\",\"1\",\"0.4\"]\t[52,-15,0,40,18]", "")));
        var d = EnvData.From(Game.DataTable.GetDataTable<DataTable_EnvParam>()!.GetDataRow(1)!, 1, 6);
        Assert.Null(d.SkyColor);        // "#..." is not eight hex digits
        Assert.Null(d.EquatorColor);    // missing
        Assert.Null(d.FogStart);        // not a number
        Assert.Null(d.FogEnd);          // missing
        Assert.Null(d.LightMultiplier); // short list
        Assert.Null(d.LightStrength);
        // The intensity is the last entry of the short list and is still read, so missing values
        // at the end do not spoil those before them.
        Assert.Equal(1f, d.LightIntensity);
        // One warning for each of the six values that came back null.
        Assert.Equal(6, m_Rig.Logs.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("EnvParam row 1", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_start_is_instant_and_a_phase_change_blends_over_five_seconds()
    {
        m_Rig.BindWithTables();
        var env = new EnvController();
        env.BuildPhases(Game.DataTable.GetDataTable<DataTable_EnvParam>()!.GetDataRow(2)!, 6, 17, 20);
        var day = env.EnvDataDic[6];
        var dusk = env.EnvDataDic[17];
        // A duration of zero must apply the values within the call, as no step is taken before the
        // check.
        env.DoChange(0f, day);
        Assert.Equal(day.FogEnd, RenderSettings.fogEndDistance);
        env.DoChange(EnvController.BlendSeconds, dusk);
        m_Rig.Host.StepSeconds(2.5f);
        // Halfway through, the value must lie at least one unit inside both ends, so neither a
        // blend that has not begun nor one that jumped to its end would pass.
        Assert.InRange(RenderSettings.fogEndDistance, dusk.FogEnd!.Value + 1f, day.FogEnd!.Value - 1f);
        // This brings the total to 5.5 seconds, just past the end of the blend.
        m_Rig.Host.StepSeconds(3f);
        Assert.Equal(dusk.FogEnd!.Value, RenderSettings.fogEndDistance, 3);
        // Released mid-blend: nothing moves on afterwards.
        env.DoChange(EnvController.BlendSeconds, day);
        m_Rig.Host.StepSeconds(1f);
        env.OnRelease();
        float left = RenderSettings.fogEndDistance;
        // Four seconds of the blend were left at the release, so five are enough to show one that
        // was still running.
        m_Rig.Host.StepSeconds(5f);
        Assert.Equal(left, RenderSettings.fogEndDistance);
    }

    [Fact]
    public void Music_plays_a_track_once_and_stops_with_the_road()
    {
        m_Rig.BindWithTables();
        var bgm = new BGMRoadController();
        bgm.Initialize();
        // A list of one track makes the random pick certain. A null list further down leaves the
        // current track in place, and only the release sets Music back to 0.
        bgm.PlayRandom(new[] { 3 });
        Assert.Equal(3, bgm.Music);
        bgm.PlayRandom(new[] { 3 });
        Assert.Equal(3, bgm.Music);
        bgm.PlayRandom(null);
        Assert.Equal(3, bgm.Music);
        bgm.PlayMusic(2);
        Assert.Equal(2, bgm.Music);
        bgm.OnRelease();
        Assert.Equal(0, bgm.Music);
    }

    /// <summary>
    /// The cut is the union of the walkable sources within the box. The straight piece covers Z 0
    /// to 160; the turned one, centred at 240, covers X -80 to 80 and Z 210 to 270. Together they
    /// give X -80 to 80 and Z 0 to 270.
    /// </summary>
    [Fact]
    public void The_road_navigation_box_is_cut_to_the_walkable_ground_turned_boxes_included()
    {
        var box = new Bounds(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(1000f, 3f, 2000f));
        var ground = NavMeshBuildSource.Box(new System.Numerics.Vector3(0, -1, 80), new System.Numerics.Vector3(60, 2, 160), NavMeshSourceKind.Walkable);
        var turned = NavMeshBuildSource.OrientedBox(new System.Numerics.Vector3(0, -1, 240), Rotation.Euler(0, 90, 0), new System.Numerics.Vector3(60, 2, 160), NavMeshSourceKind.Walkable);
        // The wall stands inside the big box, so only its kind keeps it out; counted in, it would
        // push the X edge to 405.
        var wall = NavMeshBuildSource.Box(new System.Numerics.Vector3(400, 1, 0), new System.Numerics.Vector3(10, 2, 10), NavMeshSourceKind.Obstacle);
        var cut = LocalNavMeshBuilder.ClipToWalkable(box, new List<NavMeshBuildSource> { ground, turned, wall });
        // The turned piece lies 160 across and 60 along: the cut holds both, and the obstacle far off adds nothing.
        Assert.Equal(-80f, cut.min.X, 3);
        Assert.Equal(80f, cut.max.X, 3);
        Assert.Equal(0f, cut.min.Z, 3);
        Assert.Equal(270f, cut.max.Z, 3);
        // The ground reaches down to -2, below the box's -1.5, and the cut must not grow past the
        // box.
        Assert.Equal(box.min.Y, cut.min.Y, 3);
        // With no walkable source there is nothing to cut to, and the box comes back whole, not
        // empty.
        Assert.Equal(box, LocalNavMeshBuilder.ClipToWalkable(box, new List<NavMeshBuildSource> { wall }));
    }
}
