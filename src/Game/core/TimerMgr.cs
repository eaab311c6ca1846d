namespace Ashveil;

/// <summary>
/// A timer set owned by one object and advanced only by its owner's <see cref="LogicUpdate"/>.
/// Timers can delete themselves or each other from inside their callbacks.
/// </summary>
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
        internal bool m_Freed;

        internal Timer(TimerMgr mgr, int guid, int count, float time, TimerFunc func)
        {
            m_Mgr = mgr;
            m_Func = func;
            Set(guid, count, time, func);
        }

        internal void Set(int guid, int count, float time, TimerFunc func)
        {
            m_Guid = guid; m_Count = count; m_EndTime = time; m_Func = func; m_CurTime = 0; m_Freed = false;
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
    readonly SafeDictionary<Timer> m_Timers = new();
    // Deleted timers are reused once the table has let them go (at its next update), so steady play that
    // keeps starting short timers costs nothing.
    readonly Stack<Timer> m_Free = new();
    readonly List<Timer> m_Deleted = new();
    readonly List<Timer> m_Releasing = new();

    /// <summary>Adds a timer: count 0 or 1 fires once, N fires N times, negative forever; period in seconds.</summary>
    public int AddTimer(int count, float time, TimerFunc func)
    {
        int id = ++m_Guid;
        Timer timer;
        if (m_Free.Count > 0)
        {
            timer = m_Free.Pop();
            timer.Set(id, count, time, func);
        }
        else timer = new Timer(this, id, count, time, func);
        m_Timers.Add(id, timer);
        return id;
    }

    public void DelTimer(int guid)
    {
        var timer = m_Timers.Get(guid);
        m_Timers.Remove(guid);
        if (timer == null || timer.m_Freed || timer.Guid != guid) return;
        timer.m_Freed = true;
        m_Deleted.Add(timer);
    }

    public Timer? Get(int guid) => m_Timers.Get(guid);

    public void LogicUpdate(float dt)
    {
        // Deleted before this update: the table drops them as it starts, after which nothing reaches them.
        m_Releasing.Clear();
        m_Releasing.AddRange(m_Deleted);
        m_Deleted.Clear();
        m_Timers.LogicUpdate(dt);
        foreach (var t in m_Releasing) m_Free.Push(t);
        m_Releasing.Clear();
    }

    public void Reset()
    {
        m_Timers.Reset();
        m_Deleted.Clear();
    }

    public void Clear() => Reset();
}
