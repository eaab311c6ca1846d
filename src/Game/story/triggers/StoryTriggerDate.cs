namespace Ashveil;

/// <summary>Arms on day <see cref="m_DayNumber"/> before <see cref="m_Hour"/>, up to the hour's first minute.</summary>
public class StoryTriggerDate : StoryTrigger
{
    public int m_DayNumber;
    public int m_Hour;

    protected override void Update()
    {
        Step();
        if (!enabled) return;
        var clock = GlobalTime.Instance;
        if (clock.CurentTimeDay != m_DayNumber) return;
        long hour = clock.CurrentTimeHour;
        if (hour < m_Hour || (hour == m_Hour && clock.CurrentTimeMinute == 0)) Trigger();
    }
}
