using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A countdown text "mm:ss:ff": minutes, seconds and the sixtieths left in the current second, counting down in
/// game time from <see cref="MyTime"/> seconds to "00:00:00".
/// </summary>
public class UICutDownTimer : Behaviour
{
    public Text? text;
    /// <summary>When set, "mm:ss" goes to <see cref="text"/> and ":ff" here, both from strings made once: no frame allocates.</summary>
    public Text? fraction;
    public int MyTime = 60;
    public bool AutoHide;
    public float timer;
    public float timerInterval = 1f;
    public string last = string.Empty;
    int m_Sixtieths = -1;

    /// <summary>"mm:ss" of whole seconds; minutes get a leading zero below ten minutes.</summary>
    public static string UpdateTime(int t)
    {
        int minutes = t / 60, seconds = t % 60;
        string m = t < 600 ? "0" + minutes.ToString(CultureInfo.InvariantCulture) : minutes.ToString(CultureInfo.InvariantCulture);
        string s = seconds <= 9 ? "0" + seconds.ToString(CultureInfo.InvariantCulture) : seconds.ToString(CultureInfo.InvariantCulture);
        return m + ":" + s;
    }

    /// <summary>Starts the countdown again from the given seconds.</summary>
    public void SetTime(int seconds)
    {
        MyTime = seconds;
        timer = 0;
        ShowWhole();
    }

    protected override void OnEnable() => ShowWhole();

    const int CachedSeconds = 600;
    static string[]? s_Whole, s_Sixtieths;

    static string Whole(int t)
    {
        if (t >= CachedSeconds) return UpdateTime(t);
        if (s_Whole == null)
        {
            var whole = new string[CachedSeconds];
            for (int i = 0; i < CachedSeconds; i++) whole[i] = UpdateTime(i);
            s_Whole = whole;
        }
        return s_Whole[t];
    }

    static string Sixtieth(int f)
    {
        if (s_Sixtieths == null)
        {
            var all = new string[61];
            for (int i = 0; i <= 60; i++) all[i] = (i <= 9 ? ":0" : ":") + i.ToString(CultureInfo.InvariantCulture);
            s_Sixtieths = all;
        }
        return s_Sixtieths[Math.Clamp(f, 0, 60)];
    }

    void ShowWhole()
    {
        m_Sixtieths = -1;
        if (fraction != null)
        {
            last = Whole(Math.Max(0, MyTime));
            SetText(last);
            SetFraction(Sixtieth(0));
            return;
        }
        last = UpdateTime(Math.Max(0, MyTime));
        SetText(last + ":00");
    }

    void SetFraction(string s)
    {
        if (fraction != null && fraction.text != s) fraction.text = s;
    }

    protected override void Update()
    {
        if (MyTime < 0)
        {
            if (AutoHide) gameObject.SetActive(false);
            return;
        }
        timer += Time.deltaTime;
        if (timer >= timerInterval)
        {
            timer = 0;
            MyTime -= (int)timerInterval;
            if (MyTime < 0)
            {
                if (fraction != null) { SetText(Whole(0)); SetFraction(Sixtieth(0)); }
                else SetText("00:00:00");
                if (AutoHide) gameObject.SetActive(false);
            }
            else ShowWhole();
            return;
        }
        int f = (int)((1f - timer) * 60f);
        // The text changes only with the sixtieths, so a steady frame writes nothing.
        if (f == m_Sixtieths) return;
        m_Sixtieths = f;
        if (fraction != null) { SetFraction(Sixtieth(f)); return; }
        SetText(f <= 9 ? last + ":0" + f.ToString(CultureInfo.InvariantCulture) : last + ":" + f.ToString(CultureInfo.InvariantCulture));
    }

    void SetText(string s)
    {
        if (text != null && text.text != s) text.text = s;
    }
}
