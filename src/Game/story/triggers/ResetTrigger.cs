using Ashveil.Engine;

namespace Ashveil;

/// <summary>Re-arms its story groups each time its object is enabled; their actions' objects are kept, not destroyed.</summary>
public class ResetTrigger : Behaviour
{
    public Trigger?[] m_Progress = Array.Empty<Trigger?>();

    protected override void Awake()
    {
        foreach (var t in m_Progress)
        {
            if (t is null) continue;
            foreach (var e in t.m_Events) if (e is not null) e.m_DestoryByOther = true;
        }
    }

    protected override void OnEnable()
    {
        foreach (var t in m_Progress) if (t is not null && !t.IsDestroyed) t.Reset();
    }
}
