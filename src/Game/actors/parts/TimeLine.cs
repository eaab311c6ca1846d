namespace Ashveil;

/// <summary>What a time line needs from its role: the unscaled step its requests count down by, and a hook for scale changes.</summary>
public interface ITimeLineOwner
{
    float DeltaTime { get; }
    void OnRoleAnimatorTimeScale();
}

/// <summary>
/// A role's own clock: the role's step times the product of every held time-scale request. Requests count
/// down on the unscaled step, so a freeze ends on time although the role's clock stands still meanwhile.
/// </summary>
public sealed class TimeLine
{
    public struct stTimeLine
    {
        /// <summary>Above 0 counts down; below 0 held until stopped; exactly 0 held without effect.</summary>
        public float duration;
        public float timeScale;
        public uint guid;
        /// <summary>Counts down: set when the request was made with a positive duration.</summary>
        public bool timed;

        public void UpdateTime(float t) => duration = t;
    }

    const float Tolerance = 1e-6f;
    // A request of n steps must count in n steps although n × 0.033 in floats lands a hair off zero.
    const float RoundingSlack = 1e-4f;

    readonly ITimeLineOwner m_Role;
    uint m_Guid;
    // Sized for the few holds a fight stacks (a stagger, a slow, a frost), so a body's first ones grow nothing.
    readonly List<stTimeLine> m_Datas = new(4);
    // Hit-stop freezes held as one: a crowd's blows can stack any number of them at once, and with scale 0 the
    // clock stands still while the longest is left, which is all the stacked ones together would come to.
    float m_Freeze;
    bool m_Frozen;
    float m_CurDt;
    float m_TimeScale = 1;
    // The requests held, counted here: a role's step asks its time line for its scale, and with none held (most
    // roles, most steps) it answers without reading the list's memory.
    int m_Held;

    public TimeLine(ITimeLineOwner role) { m_Role = role; }

    public float CurDt { get => m_CurDt; set => m_CurDt = value; }
    public float TimeScale { get => m_TimeScale; set => m_TimeScale = value; }
    public int RequestCount => m_Datas.Count + (m_Frozen ? 1 : 0);

    /// <summary>Holds a request from the next update on; ids are unique for the life of the role object.</summary>
    public uint SetTimeScale(float scale, float duration)
    {
        m_Guid++;
        m_Datas.Add(new stTimeLine { duration = duration, timeScale = scale, guid = m_Guid, timed = duration > 0 });
        m_Held++;
        return m_Guid;
    }

    /// <summary>
    /// Stands the clock still for <paramref name="seconds"/> from the next update on, as a timed request of scale 0
    /// would, but with no id to stop it by: freezes that overlap end when the last of them would.
    /// </summary>
    public void Freeze(float seconds)
    {
        if (!(seconds > 0)) return;
        // Counted as a request would be, so the ids of later requests are what they always were.
        m_Guid++;
        if (!m_Frozen)
        {
            m_Frozen = true;
            m_Freeze = seconds;
            m_Held++;
        }
        else if (seconds > m_Freeze) m_Freeze = seconds;
    }

    public void StopTimeScale(uint id)
    {
        for (int i = 0; i < m_Datas.Count; i++)
            if (m_Datas[i].guid == id) { m_Datas.RemoveAt(i); m_Held--; return; }
    }

    public void Reset()
    {
        m_TimeScale = 1;
        m_Datas.Clear();
        m_Frozen = false;
        m_Held = 0;
    }

    public void LogicUpdate(float step)
    {
        // Nothing held and the scale already 1: what the walk below would come to.
        if (m_Held == 0 && !(Math.Abs(1 - m_TimeScale) > Tolerance))
        {
            m_CurDt = m_TimeScale * step;
            return;
        }
        float product = 1;
        float dt = m_Role.DeltaTime;
        if (m_Frozen)
        {
            m_Freeze -= dt;
            if (m_Freeze <= -RoundingSlack) { m_Frozen = false; m_Held--; }
            else product = 0;
        }
        for (int i = m_Datas.Count - 1; i >= 0; i--)
        {
            var d = m_Datas[i];
            if (d.timed)
            {
                d.duration -= dt;
                if (d.duration <= -RoundingSlack) { m_Datas.RemoveAt(i); m_Held--; continue; }
                m_Datas[i] = d;
                product *= d.timeScale;
            }
            else if (d.duration < 0) product *= d.timeScale;
        }
        if (Math.Abs(product - m_TimeScale) > Tolerance)
        {
            m_TimeScale = product;
            m_Role.OnRoleAnimatorTimeScale();
        }
        m_CurDt = m_TimeScale * step;
    }
}
