namespace Ashveil;

/// <summary>Starts the clock of a fresh save: on day 1 or before, the time becomes day <see cref="day"/>, <see cref="hour"/>:00.</summary>
public class StoryFirstNight : BaseStory
{
    public int day = 1;
    public int hour = 8;

    public override void Play()
    {
        var clock = GlobalTime.Instance;
        if (clock.CurentTimeDay <= 1) clock.SetTimeTo(day, hour, 0, 0);
        OnComplete();
    }
}
