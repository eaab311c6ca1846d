using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Teaching groups: stories replayed each time their trigger fires again, until the player has finished a walk
/// on the world map. A finished group is switched off and re-armed rather than destroyed.
/// </summary>
public class Teaching : Behaviour
{
    public Trigger?[] m_Progress = Array.Empty<Trigger?>();

    bool m_Subscribe;
    EventHandler<GameEventArgs>? m_OnStory;

    static bool Present(Trigger? t) => t is not null && !t.IsDestroyed;

    protected override void Start()
    {
        foreach (var g in m_Progress)
        {
            if (!Present(g)) continue;
            foreach (var e in g!.m_Events) if (e is not null && !e.IsDestroyed) e.m_DestoryByOther = true;
        }
    }

    protected override void OnEnable()
    {
        if (m_Subscribe || Game.Event == null) return;
        m_OnStory ??= OnStoryEvent;
        Game.Event.Subscribe(StoryEventArgs.EventId, m_OnStory);
        m_Subscribe = true;
    }

    protected override void OnDisable()
    {
        if (!m_Subscribe || m_OnStory == null) return;
        AimTools.SafeUnsubscribe(StoryEventArgs.EventId, m_OnStory);
        m_Subscribe = false;
    }

    protected override void Update()
    {
        bool any = false;
        foreach (var g in m_Progress)
        {
            if (!Present(g)) continue;
            any = true;
            if (g!.DoneAll()) g.Reset();
        }
        if (!any) Destroy(gameObject);
    }

    void OnStoryEvent(object? sender, GameEventArgs e)
    {
        if (e is not StoryEventArgs { Type: StoryEventType.GuideSuccess } || IsDestroyed) return;
        foreach (var g in m_Progress) if (Present(g)) g!.Aborted();
        Destroy(gameObject);
    }
}
