using Ashveil.Engine;

namespace Ashveil;

/// <summary>A timer of the static heap.</summary>
public abstract class AbsTimerData
{
    public uint Id { get; set; }
    /// <summary>Milliseconds between firings; 0 fires once.</summary>
    public uint Interval { get; set; }
    /// <summary>The heap tick at which it is due.</summary>
    public uint NextTick { get; set; }
    public abstract Delegate? Action { get; set; }
    public abstract void DoAction();
}

public sealed class TimerData : AbsTimerData
{
    Action? m_Action;
    public override Delegate? Action { get => m_Action; set => m_Action = value as Action; }
    public override void DoAction() => m_Action?.Invoke();
}

public sealed class TimerData<T> : AbsTimerData
{
    Action<T>? m_Action;
    public T? Args { get; set; }
    public override Delegate? Action { get => m_Action; set => m_Action = value as Action<T>; }
    public override void DoAction() => m_Action?.Invoke(Args!);
}

public sealed class TimerData<T, U> : AbsTimerData
{
    Action<T, U>? m_Action;
    public T? Args1 { get; set; }
    public U? Args2 { get; set; }
    public override Delegate? Action { get => m_Action; set => m_Action = value as Action<T, U>; }
    public override void DoAction() => m_Action?.Invoke(Args1!, Args2!);
}

/// <summary>
/// One static scheduler in milliseconds of scaled game time, ticked once per frame by the entry component.
/// Repeating timers keep their phase and catch up after a long frame.
/// </summary>
public static class TimerHeap
{
    static uint s_NextTimerId;
    static uint s_Tick;
    static double s_Remainder;
    static readonly PriorityQueue<AbsTimerData, ulong> s_Queue = new();
    static readonly Dictionary<uint, AbsTimerData> s_ById = new();
    static readonly object s_Lock = new();

    // An engine reset is a new run: handlers of the last one must not fire into it.
    static TimerHeap() => EngineLoop.Resetting += ResetForTests;

    public static uint CurrentTick => s_Tick;

    public static uint AddTimer(uint start, int interval, Action handler)
    {
        var t = new TimerData { Interval = (uint)Math.Max(0, interval), Action = handler };
        return Queue(t, start);
    }

    public static uint AddTimer<T>(uint start, int interval, Action<T> handler, T arg)
    {
        var t = new TimerData<T> { Interval = (uint)Math.Max(0, interval), Action = handler, Args = arg };
        return Queue(t, start);
    }

    public static uint AddTimer<T, U>(uint start, int interval, Action<T, U> handler, T arg1, U arg2)
    {
        var t = new TimerData<T, U> { Interval = (uint)Math.Max(0, interval), Action = handler, Args1 = arg1, Args2 = arg2 };
        return Queue(t, start);
    }

    static uint Queue(AbsTimerData t, uint start)
    {
        t.Id = ++s_NextTimerId;
        t.NextTick = start + s_Tick + 1;
        return AddTimer(t);
    }

    public static uint AddTimer(AbsTimerData timer)
    {
        lock (s_Lock)
        {
            s_ById[timer.Id] = timer;
            s_Queue.Enqueue(timer, Key(timer));
        }
        return timer.Id;
    }

    // Ties on the due tick keep the order of insertion ids.
    static ulong Key(AbsTimerData t) => ((ulong)t.NextTick << 32) | t.Id;

    public static void DelTimer(uint timerId)
    {
        lock (s_Lock) s_ById.Remove(timerId);
    }

    public static AbsTimerData? GetTimer(uint timerId)
    {
        lock (s_Lock) return s_ById.TryGetValue(timerId, out var t) ? t : null;
    }

    public static uint GetLeftTimeById(uint timerId)
    {
        var t = GetTimer(timerId);
        return t == null ? 0 : t.NextTick - s_Tick;
    }

    public static uint GetLeftTime(AbsTimerData? timer) => timer == null ? 0 : timer.NextTick - s_Tick;

    /// <summary>Advances by the scaled frame time; the fractional millisecond carries over to the next frame.</summary>
    public static void Tick() => Tick(Time.deltaTime);

    public static void Tick(float scaledSeconds)
    {
        double ms = scaledSeconds * 1000.0 + s_Remainder;
        uint whole = (uint)Math.Floor(ms);
        s_Remainder = ms - whole;
        s_Tick += whole;
        while (true)
        {
            AbsTimerData top;
            lock (s_Lock)
            {
                if (!TryPeekLive(out top)) return;
                if (s_Tick < top.NextTick) return;
                s_Queue.Dequeue();
                if (top.Interval != 0)
                {
                    top.NextTick += top.Interval;
                    s_Queue.Enqueue(top, Key(top));
                }
                else s_ById.Remove(top.Id);
            }
            try { top.DoAction(); }
            catch (Exception e) { Log.Error("Timer {0} handler threw: {1}", top.Id, e); }
        }
    }

    // Deleted timers stay in the queue until they reach the top; drop them there. An entry whose key no longer
    // matches its timer is left over from before the timer was deleted and added again: only the newest counts.
    static bool TryPeekLive(out AbsTimerData top)
    {
        while (s_Queue.TryPeek(out top!, out ulong key))
        {
            if (s_ById.TryGetValue(top.Id, out var live) && ReferenceEquals(live, top) && key == Key(top)) return true;
            s_Queue.Dequeue();
        }
        top = null!;
        return false;
    }

    /// <summary>Drops every timer and rewinds the tick (tests and a fresh start).</summary>
    public static void ResetForTests()
    {
        lock (s_Lock)
        {
            s_Queue.Clear();
            s_ById.Clear();
            s_Tick = 0;
            s_Remainder = 0;
            s_NextTimerId = 0;
        }
    }
}
