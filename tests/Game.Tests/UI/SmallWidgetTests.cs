/*
 * Steps a headless host at 60 frames a second to check two small fill-image widgets, each built by
 * hand on a bare object. The cast bar is followed through a full cast and a stopped one, the
 * cool-down icon through single percentages.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI;

/// <summary>The cast bar and the cool-down icon.</summary>
public class SmallWidgetTests
{
    [Fact]
    public void The_cast_bar_fills_over_the_cast_then_hides_and_a_stop_empties_it_at_once()
    {
        var host = new HeadlessHost(1f / 60f);
        var go = new GameObject("Sing", rect: true);
        var sing = go.AddComponent<SingUI>();
        sing.m_Image = new GameObject("Fill", rect: true).AddComponent<Image>();
        sing.m_Image.transform.SetParent(go.transform, false);
        host.Step(1);
        sing.StartSing(1f);
        Assert.True(go.activeSelf);
        host.StepSeconds(0.5f);
        Assert.InRange(sing.m_Image.fillAmount, 0.4f, 0.6f);
        // Brings the total to 1.1 s, past the 1 s cast, so the bar must have hidden itself with
        // its image left full.
        host.StepSeconds(0.6f);
        Assert.False(go.activeSelf);
        Assert.Equal(1f, sing.m_Image.fillAmount);

        sing.StartSing(2f);
        host.StepSeconds(0.5f);
        sing.StopSing();
        Assert.False(go.activeSelf);
        Assert.Equal(0f, sing.m_Image.fillAmount);
        // The stopped cast had 1.5 s left; waiting 2 s shows that its end does not bring the bar
        // back.
        host.StepSeconds(2f);
        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// Zero and below hide the icon, so a negative remainder is accepted; 0.25 shows it with a fill
    /// of 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.5f, false)]
    [InlineData(0.25f, true)]
    public void The_cooling_icon_shows_only_while_some_cool_down_is_left(float p, bool shown)
    {
        _ = new HeadlessHost(1f / 60f);
        var go = new GameObject("Cool", rect: true);
        var icon = go.AddComponent<CoolingIcon>();
        icon.CoolingImage = go.AddComponent<Image>();
        icon.SetPercent(p);
        Assert.Equal(shown, go.activeSelf);
        if (shown) Assert.Equal(p, icon.CoolingImage.fillAmount);
    }
}
