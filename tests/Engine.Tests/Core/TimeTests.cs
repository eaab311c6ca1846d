namespace Ashveil.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void Clocks_stay_exact_after_an_hour_of_frames()
    {
        const int frames = 60 * 3600;
        var host = new HeadlessHost(1f / 60f);
        host.Step(frames);

        // A float clock summed from 1/60 s deltas is seconds off by now; these must hold to the frame.
        double expected = frames * (double)(1f / 60f);
        Assert.Equal(expected, Time.time, 3);
        Assert.Equal(expected, Time.unscaledTime, 3);
        Assert.Equal(expected, Time.realtimeSinceStartup, 3);
        Assert.InRange(Time.fixedTime, expected - 0.021, expected + 0.001);

        // Short spans measured late in play keep their precision.
        Time.MarkLevelLoaded();
        host.Step(1);
        Assert.Equal(1f / 60f, Time.timeSinceLevelLoad, 6);
    }
}
