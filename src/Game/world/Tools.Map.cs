using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

public static partial class Tools
{
    /// <summary>GameParam row of the map hours a unit of map distance costs.</summary>
    public const int MapHoursParam = 10;

    /// <summary>Game seconds to travel a path of map points: straight 3-D distances × map hours per unit × 3600, truncated.</summary>
    public static long CalculationMapWayExpendTime(IReadOnlyList<Waypoint> points)
    {
        if (points == null || points.Count < 2) return 0;
        float length = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            if (points[i - 1] == null || points[i] == null) continue;
            length += System.Numerics.Vector3.Distance(points[i - 1].Position, points[i].Position);
        }
        return ExpendSeconds(length, DataRows.Get<DataTable_GameParam>(MapHoursParam)?.Param);
    }

    /// <summary>Seconds for a length at the hours-per-unit text; an unreadable text costs nothing, logged.</summary>
    public static long ExpendSeconds(float length, string? hoursPerUnit)
    {
        if (!float.TryParse(hoursPerUnit, NumberStyles.Float, CultureInfo.InvariantCulture, out float k) || !float.IsFinite(k))
        {
            Log.Error("GameParam row {0} holds no number of map hours ('{1}'); the walk costs no time.", MapHoursParam, hoursPerUnit);
            return 0;
        }
        return (long)(length * k * 3600f);
    }

    // The walk shows a new minute nearly every frame: every clock text is made once.
    static readonly string[] s_ClockTexts = BuildClockTexts();
    static readonly Dictionary<long, string> s_DayTexts = new();

    static string[] BuildClockTexts()
    {
        var texts = new string[24 * 60];
        for (int h = 0; h < 24; h++)
            for (int m = 0; m < 60; m++)
                texts[h * 60 + m] = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", h.ToString("00", CultureInfo.InvariantCulture), m.ToString("00", CultureInfo.InvariantCulture));
        return texts;
    }

    public static string MapDayText(long day)
    {
        if (!s_DayTexts.TryGetValue(day, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "DAY{0}", day);
            s_DayTexts[day] = text;
        }
        return text;
    }

    public static string MapClockText(long h, long m)
    {
        if (h >= 0 && h < 24 && m >= 0 && m < 60) return s_ClockTexts[h * 60 + m];
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", h.ToString("00", CultureInfo.InvariantCulture), m.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>Which half of the day an hour is in (6 to 17 the day) and how far through it the clock is.</summary>
    public static (bool Day, float Fill) MapDayFill(long h, long m)
    {
        bool day = h >= 6 && h < 18;
        long a = day ? h - 6 : h < 6 ? h + 6 : h - 18;
        return (day, (m * 60 + a * 3600) / 43200f);
    }

    /// <summary>The hour and minute shown part way through a walk; hours wrap at midnight.</summary>
    public static (long Hour, long Minute) MapPreviewClock(long now, long expend, float progress)
    {
        float t = expend * progress + (float)now;
        long h = (long)(t % 86400f / 3600f);
        long m = (long)(t % 3600f / 60f);
        return (h, m);
    }
}
