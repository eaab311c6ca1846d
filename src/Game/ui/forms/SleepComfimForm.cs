using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The bed's question: by day it offers to sleep until night, by night to sleep on to the next morning. Either
/// moves the clock forward under a black fade; the form stays open and turns to the face of the new hour.
/// Cancel hands the screen back to the HUD.
/// </summary>
public class SleepComfimForm : UGuiForm
{
    public const float FadeSeconds = 2f;

    static readonly FadeLength s_Fade = new(FadeSeconds);

    public GameObject? m_Day;
    public GameObject? m_Night;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        RefreshFace();
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is { } hud) hud.Visible = false;
    }

    /// <summary>The night face at night, the day face otherwise.</summary>
    public void RefreshFace()
    {
        bool night = GlobalTime.Instance.InNight();
        if (m_Night != null) m_Night.SetActive(night);
        if (m_Day != null) m_Day.SetActive(!night);
    }

    /// <summary>
    /// Sleeps until the night hour of today. A clock already at or past it stays where it is: setting it back
    /// would run the making tasks and the day backward.
    /// </summary>
    public void ToNight()
    {
        var clock = GlobalTime.Instance;
        long night = clock.CurentTimeDay * GlobalTime.SecondsPerDay + clock.GetPhaseHour(TimeEvent.Night) * 3600;
        if (night > clock.CurrentTime)
        {
            clock.SetTimeToCurrentDayNight();
            FreshCamp();
        }
        RefreshFace();
    }

    /// <summary>The black fade over the camp while the hour changes.</summary>
    public void FreshCamp() => Game.UI?.OpenUIForm(UIFormId.GameBlackForm, s_Fade);

    /// <summary>
    /// Sleeps on to the morning: before six, today's; from six on, the next day's. The clock's morning tells the
    /// camp as a morning reached by waiting would (the save, the respawn back, the due making, the light). A
    /// morning hour set before six could put that morning behind the clock, which then stays where it is.
    /// </summary>
    public void ToNextDay()
    {
        var clock = GlobalTime.Instance;
        if (clock.NextDayMorningTime > clock.CurrentTime)
        {
            clock.SetTimeToNextDayMorning();
            FreshCamp();
        }
        RefreshFace();
    }

    public void Cancel()
    {
        Close();
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is MainFightForm hud) hud.ReShow();
    }

    sealed class FadeLength : IFormDuration
    {
        public FadeLength(float seconds) => Duration = seconds;
        public float Duration { get; }
    }
}
