namespace Ashveil;

/// <summary>
/// A timer set owned by one object and advanced only by its owner's <see cref="LogicUpdate"/>.
/// Timers can delete themselves or each other from inside their callbacks. A deleted timer is reused for a
/// later <see cref="AddTimer"/> once it has left the table, so steady play that keeps adding timers
/// allocates nothing.
/// </summary>
/// <summary>
/// Told as a timer set comes to hold timers and as it holds none again, so its owner can pass over the set's
/// updates while it is idle without reading it.
/// </summary>
public interface ITimerHolder
{
    void TimersHeld(TimerMgr timers, bool held);
}

public sealed class TimerMgr
{
    public delegate void TimerFunc(float dt, int guid);

    public sealed class Timer : ISafeData
    {
        float m_CurTime;
        float m_EndTime;
        int m_Count;
        TimerFunc m_Func;
        int m_Guid;
        readonly TimerMgr m_Mgr;
        internal bool m_Deleted;

        internal Timer(TimerMgr mgr) { m_Mgr = mgr; m_Func = null!; }

        internal void Set(int guid, int count, float time, TimerFunc func)
        {
            m_Guid = guid; m_Count = count; m_EndTime = time; m_Func = func; m_CurTime = 0; m_Deleted = false;
        }

        public float EndTime => m_EndTime;
        public int Guid => m_Guid;
        public float CurTime => m_CurTime;

        public override void LogicUpdate(float dt)
        {
            m_CurTime += dt;
            if (!(m_CurTime > m_EndTime) || m_EndTime < 0) return;
            if (m_Count >= 0)
            {
                m_Count--;
                if (m_Count <= 0) m_Mgr.DelTimer(m_Guid);
            }
            m_CurTime -= m_EndTime;
            m_Func(dt, m_Guid);
        }

        public void ResetTime() => m_CurTime = 0;

        /// <summary>Restarts the count; may lengthen the period or disable the timer, never shorten or re-enable it.</summary>
        public void ResetTime(float endTime)
        {
            m_CurTime = 0;
            if (endTime < 0 || (m_EndTime >= 0 && m_EndTime < endTime)) m_EndTime = endTime;
        }
    }

    int m_Guid;
    readonly SafeDictionary<Timer> m_Timers;
    readonly Stack<Timer> m_Free;
    // Deleted since the last update: they leave the table at the start of the next one, then are free.
    List<Timer> m_Deleted, m_Leaving;
    // Timers handed out and not yet back on the free stack; with none, an update has nothing to do.
    int m_Held;
    ITimerHolder? m_Holder;

    public TimerMgr() : this(0) { }

    /// <summary>
    /// With timers made up front: a role's clocks reach their few timers in play (a stagger's hold, the death's
    /// wait, a buff's end), and each one first met mid-fight would be made then.
    /// </summary>
    public TimerMgr(int reserve)
    {
        m_Timers = new(reserve);
        m_Free = new(reserve);
        m_Deleted = new(reserve);
        m_Leaving = new(reserve);
        for (int i = 0; i < reserve; i++) m_Free.Push(new Timer(this));
    }

    /// <summary>Adds a timer: count 0 or 1 fires once, N fires N times, negative forever; period in seconds.</summary>
    public int AddTimer(int count, float time, TimerFunc func)
    {
        int id = ++m_Guid;
        var timer = m_Free.Count > 0 ? m_Free.Pop() : new Timer(this);
        timer.Set(id, count, time, func);
        m_Timers.Add(id, timer);
        if (m_Held++ == 0) m_Holder?.TimersHeld(this, true);
        return id;
    }

    /// <summary>The one owner told whether the set holds timers; it is told at once how things stand.</summary>
    public void TellHolder(ITimerHolder holder)
    {
        m_Holder = holder;
        holder.TimersHeld(this, m_Held > 0);
    }

    public void DelTimer(int guid)
    {
        var timer = m_Timers.Get(guid);
        if (timer == null || timer.m_Deleted || timer.Guid != guid) return;
        timer.m_Deleted = true;
        m_Timers.Remove(guid);
        m_Deleted.Add(timer);
    }

    public Timer? Get(int guid)
    {
        var timer = m_Timers.Get(guid);
        return timer == null || timer.m_Deleted ? null : timer;
    }

    public void LogicUpdate(float dt)
    {
        if (m_Held == 0) return;
        (m_Leaving, m_Deleted) = (m_Deleted, m_Leaving);
        m_Timers.LogicUpdate(dt);
        if (m_Leaving.Count == 0) return;
        for (int i = 0; i < m_Leaving.Count; i++) m_Free.Push(m_Leaving[i]);
        m_Held -= m_Leaving.Count;
        m_Leaving.Clear();
        if (m_Held == 0) m_Holder?.TimersHeld(this, false);
    }

    /// <summary>
    /// Drops every timer. The dropped ones wait like deleted ones and come back for new timers only once the
    /// next update has run, so a callback still running cannot see its timer change, and a role reset at each
    /// show does not build its timers anew in every life.
    /// </summary>
    public void Reset()
    {
        foreach (var kv in m_Timers.Data)
        {
            var timer = kv.Value;
            if (timer.m_Deleted) continue;   // already waiting
            timer.m_Deleted = true;
            m_Deleted.Add(timer);
        }
        m_Timers.Reset();
    }

    public void Clear() => Reset();
}
