using Ashveil;
using Ashveil.Engine;

namespace Ashveil.Tests.UI;

/// <summary>The HUD's clock strip: its bars by the phase hours, the marker and the sun or moon, camp style, a HUD opened again.</summary>
public class ClockStripTests
{
    static GlobalTimeUI Strip(MainFightForm hud) => hud.transform.Find("Normal/TimeBG2")!.GetComponent<GlobalTimeUI>()!;

    [Fact]
    public void The_bars_split_the_day_by_the_phase_hours_and_the_marker_follows_the_clock()
    {
        using var w = new HudWorld();
        var clock = GlobalTime.Instance;
        clock.SetPhaseHours(6, 12, 17, 20);
        clock.CurrentTime = 16 * 3600;
        var strip = Strip(w.Open<MainFightForm>(UIFormId.MainFightForm));
        // Without the hour rows the strip takes 6, 17 and 20, as the clock does; the bars add up to 300 wide.
        Assert.Equal(137.5f, strip.m_Day!.sizeDelta.X, 3);
        Assert.Equal(37.5f, strip.m_Dusk!.sizeDelta.X, 3);
        Assert.Equal(125f, strip.m_Night!.sizeDelta.X, 3);
        Assert.Equal(strip.m_Day.anchoredPosition.X + 137.5f + 5f, strip.m_Dusk.anchoredPosition.X, 3);
        float start = strip.m_Day.anchoredPosition.X;
        Assert.Equal(start + 600f / 1440f * 310f, strip.m_Progress!.anchoredPosition.X, 3);
        Assert.True(strip.SunNode!.activeSelf);

        // A step inside the minute moves nothing; the next minute does, and at 05:59 the marker is near the end.
        clock.CurrentTime += 20;
        strip.RefreshTime(false);
        Assert.Equal(start + 600f / 1440f * 310f, strip.m_Progress.anchoredPosition.X, 3);
        clock.CurrentTime = 86400 + 5 * 3600 + 59 * 60;
        strip.RefreshTime(true);
        Assert.Equal(start + 1439f / 1440f * 310f, strip.m_Progress.anchoredPosition.X, 3);
        Assert.True(strip.MoonNode!.activeSelf);
        Assert.False(strip.SunNode.activeSelf);
    }

    /// <summary>The camp mark takes the colour of the phase bar the clock is in: the day's, or the night's once night falls.</summary>
    [Theory]
    [InlineData(10, "Day")]
    [InlineData(22, "Night")]
    public void In_the_camp_the_strip_shows_the_camp_mark_and_no_road_read_outs(int hour, string bar)
    {
        using var w = new HudWorld();
        var clock = GlobalTime.Instance;
        clock.SetPhaseHours(6, 12, 17, 20);
        clock.CurrentTime = 10 * 3600;
        var hud = w.Open<MainFightForm>(UIFormId.MainFightForm);
        var strip = Strip(hud);
        hud.SetInCamp();
        // Night falls, or not, while the camp is up.
        clock.CurrentTime = hour * 3600;
        strip.RefreshTime(true);
        var colour = strip.transform.Find(bar)!.GetComponent<Image>()!.color;
        Assert.Equal(colour, strip.CampNode!.GetComponent<Image>()!.color);
        Assert.True(strip.CampNode!.activeSelf);
        Assert.False(strip.MilesNode!.activeSelf);
        Assert.False(strip.FloorsNode!.activeSelf);
        hud.SetInFight();
        Assert.False(strip.CampNode.activeSelf);
        Assert.Null(strip.RunController);
    }

    [Fact]
    public void A_hud_opened_again_draws_the_marker_at_once_and_reads_no_old_road()
    {
        using var w = new HudWorld();
        var clock = GlobalTime.Instance;
        clock.SetPhaseHours(6, 12, 17, 20);
        clock.CurrentTime = 16 * 3600;
        var hud = w.Open<MainFightForm>(UIFormId.MainFightForm);
        var strip = Strip(hud);
        float at16 = strip.m_Progress!.anchoredPosition.X;
        // The clock moves on by whole hours while the HUD is away: the same minute of the hour as before.
        clock.CurrentTime = 19 * 3600;
        strip.Show();
        Assert.True(strip.m_Progress.anchoredPosition.X > at16 + 30f);
        Assert.Null(strip.RunController);
        // Laid out twice, the bars keep their widths.
        Assert.Equal(137.5f, strip.m_Day!.sizeDelta.X, 3);
    }

    [Fact]
    public void A_hud_opened_again_in_a_pass_shows_no_miles_floors_or_camp_mark_of_the_last_place()
    {
        using var w = new HudWorld();
        var hud = w.Open<MainFightForm>(UIFormId.MainFightForm);
        var strip = Strip(hud);
        hud.SetInCamp();
        strip.MilesNode!.SetActive(true);
        strip.FloorsNode!.SetActive(true);
        strip.Show();
        Assert.False(strip.CampNode!.activeSelf);
        Assert.False(strip.MilesNode.activeSelf);
        Assert.False(strip.FloorsNode.activeSelf);
        Assert.False(strip.InCamp);
    }
}
