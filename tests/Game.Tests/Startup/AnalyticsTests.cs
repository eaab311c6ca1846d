/*
 * Runs the analytics wrapper against its local back end and reads back the JSON lines it records.
 * The wrapper starts either with the launch scene or through Wrapper followed by an explicit Init.
 * Saved preferences have to be written before Init, because install time and stored variants are
 * taken up there. Tracked and Names reduce the lines to the tracked events in their recorded
 * order, and they need a started Sdk.
 */
using System.Globalization;
using System.Text.Json;
using Ashveil;
using Ashveil.Engine;
using Quellen;

namespace Ashveil.Tests.Startup;

/// <summary>The analytics wrapper over its local back end: life-cycle events, common properties, A/B variants.</summary>
public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own rig
    /// and Dispose ends it.
    /// </summary>
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Keeps only records of type "track"; user records such as user_set are left out and are
    /// looked up separately where a test needs them.
    /// </summary>
    static List<JsonElement> Tracked() => TGAnalytics.Sdk!.Lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("type").GetString() == "track").ToList();

    static List<string> Names() => Tracked().Select(e => e.GetProperty("event").GetString()!).ToList();

    /// <summary>A wrapper that does not start by itself, configured before it wakes.</summary>
    static TGAnalytics Wrapper(params TGAnalytics.AbTest[] tests)
    {
        var go = new GameObject("TGAnalytics");
        // On an active object AddComponent would wake the component at once, before autoInit and
        // the tests are set. Switching the object on afterwards wakes it with both in place.
        go.SetActive(false);
        var tga = go.AddComponent<TGAnalytics>();
        tga.autoInit = false;
        tga.abTests = tests.ToList();
        go.SetActive(true);
        return tga;
    }

    [Fact]
    public void FirstStart_SendsTheLifeCycleEvents_ThenTheGamesOwn_EachWithTheCommonProperties()
    {
        m_Rig.BuildLaunchScene();
        m_Rig.Host.Step(3);

        Assert.Equal(new[] { "first_active", "app_launch", "ta_app_start", "app_start", "EmberTideStart" }, Names());
        foreach (var e in Tracked())
        {
            var p = e.GetProperty("properties");
            Assert.Equal(0, p.GetProperty("installed_days").GetInt32());
            // A GUID written with hyphens has 32 hex digits and 4 hyphens, which makes 36
            // characters.
            Assert.Equal(36, p.GetProperty("guid").GetString()!.Length);
            var utc = DateTime.ParseExact(p.GetProperty("event_time_utc").GetString()!, TGAnalytics.TimeFormat, CultureInfo.InvariantCulture);
            var beijing = DateTime.ParseExact(p.GetProperty("event_time_beijing").GetString()!, TGAnalytics.TimeFormat, CultureInfo.InvariantCulture);
            Assert.Equal(TimeSpan.FromHours(8), beijing - utc);
        }
        Assert.True(File.Exists(Path.Combine(m_Rig.Folder, "analytics.jsonl")));

        // The next start on this device is no first activation.
        new HeadlessHost();
        // The list checked next holds only the second start's events, and first_active is gone
        // because the saved preferences already record an activation.
        m_Rig.BuildLaunchScene();
        m_Rig.Host.Step();
        Assert.Equal(new[] { "app_launch", "ta_app_start", "app_start", "EmberTideStart" }, Names());
    }

    [Fact]
    public void CallsBeforeInit_AreLoggedAndDropped()
    {
        TGAnalytics.Track("GetWeapon", new Dictionary<string, object?> { ["id"] = 1 });
        TGAnalytics.TimeEvent("app_end");
        TGAnalytics.UserSet("level", 3);
        TGAnalytics.Flush();
        Assert.Equal(-1, TGAnalytics.GetAbVersion("fight"));
        Assert.Equal(string.Empty, TGAnalytics.GetDistinctId());

        Assert.Null(TGAnalytics.Sdk);
        // One error per call: Track, TimeEvent, UserSet, Flush and the two getters make six. The
        // getters still return a fallback, -1 and the empty string.
        Assert.Equal(6, m_Rig.Logs.Count(l => l.Level == LogLevel.Error && l.Text == "TGA SDK not initialized!"));
        Assert.False(File.Exists(Path.Combine(m_Rig.Folder, "analytics.jsonl")));
    }

    [Fact]
    public void SecondInit_SendsNothing_FocusLostTwice_EndsThePeriodOnce_AndQuitEndsTheRun()
    {
        Wrapper();
        TGAnalytics.Init("id");
        TGAnalytics.Init("other");
        Assert.Equal("id", TGAnalytics.AppId);
        // The four start events appear once, so the second Init neither replaced the id nor sent
        // them again.
        Assert.Equal(new[] { "first_active", "app_launch", "ta_app_start", "app_start" }, Names());

        EngineLoop.Focus(false);
        EngineLoop.Focus(false);
        EngineLoop.Focus(true);
        EngineLoop.Quit();
        // After the four start events, the first loss of focus adds two end events and the second
        // adds none. Regaining focus adds two start events, and quitting adds two end events and
        // app_quit: eleven in all.
        Assert.Equal(new[] { "first_active", "app_launch", "ta_app_start", "app_start", "ta_app_end", "app_end",
            "ta_app_start", "app_start", "ta_app_end", "app_end", "app_quit" }, Names());
        Assert.True(Tracked()[^1].GetProperty("properties").TryGetProperty("#duration", out _)); // timed since Init
    }

    [Fact]
    public void UnreadableInstallTime_CountsFromTheSmallestDate()
    {
        // Marks the device as already activated, so the stored time is read instead of a first
        // start being recorded.
        PlayerPrefs.SetInt("first_active", 1);
        PlayerPrefs.SetString("first_active_time", "yesterday-ish");
        Wrapper();
        TGAnalytics.Init("id");

        Assert.DoesNotContain("first_active", Names());
        // The fallback date is also written back, replacing the unreadable text.
        Assert.Equal(DateTime.MinValue.ToString(TGAnalytics.TimeFormat, CultureInfo.InvariantCulture), PlayerPrefs.GetString("first_active_time"));
        // Counted from year 1, the days pass 700000 during 1917, so a present-day clock lies well
        // above the bound.
        Assert.True(Tracked()[0].GetProperty("properties").GetProperty("installed_days").GetInt32() > 700000);
    }

    [Fact]
    public void InstallTimeInAnotherDateForm_IsStillTheInstallDay()
    {
        PlayerPrefs.SetInt("first_active", 1);
        // The "o" form is the round-trip format. The moment lies three days and a few instants
        // back, which gives 3 whole days.
        PlayerPrefs.SetString("first_active_time", DateTime.UtcNow.AddDays(-3).ToString("o", CultureInfo.InvariantCulture));
        Wrapper();
        TGAnalytics.Init("id");
        Assert.Equal(3, Tracked()[0].GetProperty("properties").GetProperty("installed_days").GetInt32());
    }

    /// <summary>
    /// With an amount of 3 the valid variants are 0, 1 and 2: a stored 2 stays, while 5 and -1 are
    /// replaced by a draw from 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(2, true)]   // a valid stored variant is kept
    [InlineData(5, false)]  // out of range: drawn anew and stored
    [InlineData(-1, false)]
    public void StoredVariant_IsKeptOnlyWhenItFitsTheTest(int stored, bool kept)
    {
        PlayerPrefs.SetString("ab_versions", $"{{\"fight\":{stored}}}");
        // Boss has an amount of 0 and so no variant to draw: it is not saved and reads as -1.
        Wrapper(new TGAnalytics.AbTest { name = "fight", amount = 3 }, new TGAnalytics.AbTest { name = "Boss", amount = 0 });
        TGAnalytics.Init("id");

        int variant = TGAnalytics.GetAbVersion("fight");
        if (kept) Assert.Equal(stored, variant);
        else Assert.InRange(variant, 0, 2);
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(PlayerPrefs.GetString("ab_versions"))!;
        Assert.Equal(variant, saved["fight"]);
        Assert.False(saved.ContainsKey("Boss"));
        Assert.Equal(-1, TGAnalytics.GetAbVersion("Boss"));

        var userSet = TGAnalytics.Sdk!.Lines.Select(l => JsonDocument.Parse(l).RootElement).Single(e => e.GetProperty("type").GetString() == "user_set");
        // Doubled braces in the interpolated string stand for literal ones, so variant 2 gives
        // ["fight_{2}"], the same form FormatField produces.
        Assert.Equal($"[\"fight_{{{variant}}}\"]", userSet.GetProperty("properties").GetProperty("ab_versions").GetRawText());
    }

    [Fact]
    public void Forwarding_LogsEachCall_AndCalibrationNeedsNoInit()
    {
        // Called before Init on purpose: the time set here must still hold for the GetWeapon event
        // tracked later.
        TGAnalytics.CalibrateTime(DateTimeOffset.Parse("2030-01-02T03:04:05Z").ToUnixTimeMilliseconds());
        TGAnalytics.CalibrateTimeWithNtp("time.example");
        Assert.DoesNotContain(m_Rig.Logs, l => l.Text == "TGA SDK not initialized!");

        Wrapper();
        TGAnalytics.Init("id");
        var at = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        // The explicit time goes into the record as given, in place of the calibrated clock.
        TGAnalytics.UserAdd("coins", 5, at);
        TGAnalytics.UserUnset(new List<string> { "a", "b" });
        TGAnalytics.SetDynamicSuperProperties(() => new Dictionary<string, object?> { ["day"] = 3 });
        TGAnalytics.Track("GetWeapon");
        TGAnalytics.OptOutTrackingAndDeleteUser();
        // Opting out ends recording, so user_del must remain the last line and this event must not
        // follow it.
        TGAnalytics.Track("dropped");

        var lines = TGAnalytics.Sdk!.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var add = lines.Single(e => e.GetProperty("type").GetString() == "user_add");
        Assert.Equal("2031-05-06 07:08:09.000", add.GetProperty("time").GetString());
        Assert.Equal(5, add.GetProperty("properties").GetProperty("coins").GetInt32());
        var unset = lines.Single(e => e.GetProperty("type").GetString() == "user_unset");
        Assert.Equal(new[] { "a", "b" }, unset.GetProperty("properties").EnumerateObject().Select(p => p.Name));
        // GetProperty throws on a missing name, so this search also requires an event property on
        // the user records.
        var weapon = lines.Single(e => e.GetProperty("event").GetString() == "GetWeapon");
        Assert.Equal(3, weapon.GetProperty("properties").GetProperty("day").GetInt32());
        // Only the date is compared, because the calibrated clock runs on between the calls.
        Assert.StartsWith("2030-01-02", weapon.GetProperty("time").GetString());
        Assert.Equal("user_del", lines[^1].GetProperty("type").GetString());
        Assert.True(m_Rig.Logged("TGA: UserAdd\n{\"coins\":5}"));
        // A call without arguments still logs the line break after its name, with nothing behind
        // it.
        Assert.True(m_Rig.Logged("TGA: OptOutTrackingAndDeleteUser\n"));
    }

    /// <summary>
    /// A run of digits is put in braces as a whole, so 10 becomes {10}. A capital is lowered inside
    /// braces, a space becomes an underscore, and leading underscores are dropped.
    /// </summary>
    [Theory]
    [InlineData("fight_2", "fight_{2}")]
    [InlineData("Boss_0", "{b}oss_{0}")]
    [InlineData("my test_10", "my_test_{10}")]
    [InlineData("__x", "x")]
    public void FormatField_MarksDigitsAndCapitals(string name, string expected) => Assert.Equal(expected, TGAnalytics.FormatField(name));
}
