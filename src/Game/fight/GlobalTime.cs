using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The game clock: game seconds since the saved game began, 86400 to a day, with four day phases whose
/// starting hours come from the GameParam table. Every change goes through <see cref="ElapseTimeBySecond"/>
/// and fires one <see cref="GlobalTimeChanged"/>, queued. The clock does not run by itself: the fight and
/// camp controllers advance it. One placed in a scene is the clock; otherwise the first use makes one.
/// </summary>
public sealed class GlobalTime : MonoSingleton<GlobalTime>
{
    public const long SecondsPerDay = 86400;
    public const long DefaultTime = 57600;

    // GameParam rows holding the starting hour of each phase.
    const int MorningParam = 5, NoonParam = 28, DuskParam = 27, NightParam = 6;

    static readonly TimeEvent[] s_Order = { TimeEvent.Morning, TimeEvent.Noon, TimeEvent.Dusk, TimeEvent.Night };

    /// <summary>The one clock, found in the loaded scenes or made on first use, and kept across scene loads.</summary>
    // The clock is never destroyed for good, so the singleton always has one to give.
    public static new GlobalTime Instance => MonoSingleton<GlobalTime>.Instance!;

    // Phase start in hours and in seconds of the day. Until Init reads the table they hold the shipped hours.
    readonly Dictionary<TimeEvent, long> _timeDic = new();
    readonly Dictionary<TimeEvent, long> _eventTimeDic = new();

    public GlobalTime()
    {
        SetPhaseHours(6, 12, 17, 20);
        CurrentTime = DefaultTime;
    }

    public long CurrentTime { get; set; }

    public long CurrentTimeSecond => CurrentTime % 60;
    public long CurrentTimeMinute => CurrentTime % 3600 / 60;
    public long CurrentTimeHour => CurrentTime % SecondsPerDay / 3600;
    public long CurentTimeDay => CurrentTime / SecondsPerDay;
    public long CurrentDayMorningTime => CurentTimeDay * SecondsPerDay + 21600;
    public long CurrentDayNightTime => CurentTimeDay * SecondsPerDay + 64800;

    /// <summary>The starting hour of a phase.</summary>
    public long GetPhaseHour(TimeEvent phase) => _timeDic.TryGetValue(phase, out var h) ? h : 0;

    /// <summary>Takes the clock from the loaded save and the phase hours from GameParam rows 5, 28, 27 and 6.</summary>
    public void Init()
    {
        CurrentTime = Game.DataModule?.GetTime() ?? DefaultTime;
        var table = Game.DataTable != null ? Game.DataTable.GetDataTable<DataTable_GameParam>() : null;
        SetPhaseHours(ReadHour(table, MorningParam, TimeEvent.Morning), ReadHour(table, NoonParam, TimeEvent.Noon),
            ReadHour(table, DuskParam, TimeEvent.Dusk), ReadHour(table, NightParam, TimeEvent.Night));
    }

    long ReadHour(DataTable<DataTable_GameParam>? table, int rowId, TimeEvent phase)
    {
        var row = table?.GetDataRow(rowId);
        if (row != null && long.TryParse(row.Param, NumberStyles.Integer, CultureInfo.InvariantCulture, out long hour) && hour >= 0 && hour < 24)
            return hour;
        long kept = GetPhaseHour(phase);
        Log.Error("GameParam row {0} holds no hour for {1}; the clock keeps {2}:00.", rowId, phase, kept);
        return kept;
    }

    /// <summary>Sets the starting hour of each phase.</summary>
    public void SetPhaseHours(long morning, long noon, long dusk, long night)
    {
        Set(TimeEvent.Morning, morning);
        Set(TimeEvent.Noon, noon);
        Set(TimeEvent.Dusk, dusk);
        Set(TimeEvent.Night, night);
    }

    void Set(TimeEvent phase, long hour)
    {
        _timeDic[phase] = hour;
        _eventTimeDic[phase] = hour * 3600;
    }

    /// <summary>
    /// Adds <paramref name="s"/> seconds, or with <paramref name="force"/> sets the clock to it, and fires the
    /// boundary reached. Both ends count: a step that ends on a boundary and the step that starts on it both
    /// report it. A step over midnight reports only a boundary at hour 0; of several boundaries the first
    /// in the order morning, noon, dusk, night wins.
    /// </summary>
    public TimeEvent ElapseTimeBySecond(long s, bool force = false)
    {
        long old = CurrentTime;
        long a = SecondOfDay(old);
        if (force)
        {
            CurrentTime = s;
            if (s / SecondsPerDay > old / SecondsPerDay) a = 0;
        }
        else CurrentTime = old + s;
        long b = SecondOfDay(CurrentTime);

        var reached = TimeEvent.None;
        foreach (var phase in s_Order)
        {
            long t = _eventTimeDic[phase];
            if ((a <= t && b >= t) || (b < a && t == 0))
            {
                reached = phase;
                break;
            }
        }

        if (reached == TimeEvent.Morning) Game.DataModule?.GetDataModule<ProcedureDataModule>()?.RessetRespawnCnt();
        Fire(reached);
        return reached;
    }

    void Fire(TimeEvent reached)
    {
        var e = GlobalTimeChanged.Create(reached);
        var events = Game.Event != null ? Game.Event : GameEntry.GetComponent<EventComponent>();
        if (events != null) events.Fire(this, e);
        else ReferencePool.Release(e);
    }

    static long SecondOfDay(long t) => (t % SecondsPerDay + SecondsPerDay) % SecondsPerDay;

    public void ElapseTimeByDay(long d) => ElapseTimeBySecond(d * SecondsPerDay);
    public void ElapseTimeByHour(long h) => ElapseTimeBySecond(h * 3600);
    public void ElapseTimeByMinute(long m) => ElapseTimeBySecond(m * 60);

    public void SetTimeTo(long d, long h, long m, long s) => ElapseTimeBySecond(d * SecondsPerDay + h * 3600 + m * 60 + s, true);

    /// <summary>Where <see cref="SetTimeToNextDayMorning"/> puts the clock: the day chosen by a fixed 06:00, the time by the table's morning hour.</summary>
    public long NextDayMorningTime => (CurentTimeDay + (SecondOfDay(CurrentTime) >= 21600 ? 1 : 0)) * SecondsPerDay + _eventTimeDic[TimeEvent.Morning];

    public void SetTimeToNextDayMorning() => ElapseTimeBySecond(NextDayMorningTime, true);

    public void SetTimeToCurrentDayDusk() => ElapseTimeBySecond(CurentTimeDay * SecondsPerDay + _eventTimeDic[TimeEvent.Dusk], true);
    public void SetTimeToCurrentDayNight() => ElapseTimeBySecond(CurentTimeDay * SecondsPerDay + _eventTimeDic[TimeEvent.Night], true);
    public void DebugSetTimeToNight() => ElapseTimeBySecond(CurentTimeDay * SecondsPerDay + _eventTimeDic[TimeEvent.Night] - 2, true);

    public bool InNight()
    {
        long t = SecondOfDay(CurrentTime), m = _eventTimeDic[TimeEvent.Morning], n = _eventTimeDic[TimeEvent.Night];
        return m <= n ? t >= n || t < m : n <= t && t < m;
    }

    public bool InDusk()
    {
        long t = SecondOfDay(CurrentTime), d = _eventTimeDic[TimeEvent.Dusk], n = _eventTimeDic[TimeEvent.Night];
        return d < n ? d <= t && t < n : t >= d || t < n;
    }
}
