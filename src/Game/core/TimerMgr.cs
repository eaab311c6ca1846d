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
        readonly TimerFunc m_Func;
        readonly int m_Guid;
        readonly TimerMgr m_Mgr;

        internal Timer(TimerMgr mgr, int guid, int count, float time, TimerFunc func)
        {
            m_Mgr = mgr; m_Guid = guid; m_Count = count; m_EndTime = time; m_Func = func;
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

    /// <summary>Adds a timer: count 0 or 1 fires once, N fires N times, negative forever; period in seconds.</summary>
    public int AddTimer(int count, float time, TimerFunc func)
    {
        int id = ++m_Guid;
        m_Timers.Add(id, new Timer(this, id, count, time, func));
        return id;
    }

    public void DelTimer(int guid) => m_Timers.Remove(guid);

    public Timer? Get(int guid) => m_Timers.Get(guid);

    public void LogicUpdate(float dt) => m_Timers.LogicUpdate(dt);

    public void Reset() => m_Timers.Reset();
    public void Clear() => m_Timers.Reset();
}
