using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Lays out a hit stop: items "delay,length" counted in role steps, each a freeze of the role's time line
/// that starts its delay after the previous item ended. A new hit stop cancels the freezes not yet started.
/// </summary>
public sealed class HitStop
{
    public const float Step = 0.033f;

    readonly TimeLine m_TimeLine;
    readonly TimerMgr m_Timers;
    readonly Dictionary<int, float> m_Pending = new(4);
    readonly TimerMgr.TimerFunc m_OnTimer;
    readonly List<int> m_Scratch = new();

    public HitStop(TimeLine timeLine, TimerMgr timers)
    {
        m_TimeLine = timeLine;
        m_Timers = timers;
        m_OnTimer = OnTimer;
    }

    public int PendingCount => m_Pending.Count;

    public void RemoveStopTimer()
    {
        m_Scratch.Clear();
        foreach (var id in m_Pending.Keys) m_Scratch.Add(id);
        foreach (var id in m_Scratch) m_Timers.DelTimer(id);
        m_Pending.Clear();
    }

    public void AddStopTimeScale(IReadOnlyList<string> items)
    {
        RemoveStopTimer();
        float t = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (!TryParse(items[i], out float delay, out float length))
            {
                Log.Warning("Hit stop item '{0}' is not two numbers: skipped.", items[i]);
                continue;
            }
            t += delay * Step;
            float seconds = length * Step;
            // A length of zero or less would hold a freeze nobody ends.
            if (!(seconds > 0)) continue;
            // Half a step early, so the freeze starts on the step that reaches t whatever the rounding of the sum.
            if (t > 0) m_Pending[m_Timers.AddTimer(1, t - Step / 2, m_OnTimer)] = seconds;
            else m_TimeLine.Freeze(seconds);
            t += seconds;
        }
    }

    /// <summary>Splits a StopTime cell at ";" and lays the items out; empty cells do nothing.</summary>
    public void AddStopTimeScale(string stopTime)
    {
        if (string.IsNullOrEmpty(stopTime)) return;
        var items = stopTime.Split(';', StringSplitOptions.RemoveEmptyEntries);
        if (items.Length == 0) return;
        AddStopTimeScale(items);
    }

    static bool TryParse(string item, out float delay, out float length)
    {
        delay = length = 0;
        // Read in place: every hit lays its stop out, and a split would cost garbage each time.
        var span = item.AsSpan();
        int comma = span.IndexOf(',');
        if (comma < 0 || span[(comma + 1)..].IndexOf(',') >= 0) return false;
        return float.TryParse(span[..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out delay) && float.IsFinite(delay)
            && float.TryParse(span[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out length) && float.IsFinite(length);
    }

    void OnTimer(float dt, int guid)
    {
        if (!m_Pending.Remove(guid, out float seconds)) return;
        m_TimeLine.Freeze(seconds);
    }
}
