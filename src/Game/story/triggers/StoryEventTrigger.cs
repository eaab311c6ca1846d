using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A trigger kind armed by a story event: it listens while enabled, so one that has played, or was switched
/// off as passed, no longer hears anything. The handler is made once and reused.
/// </summary>
public abstract class StoryEventTrigger : StoryTrigger
{
    EventHandler<GameEventArgs>? m_Handler;
    bool m_Subscribed;

    protected override void OnEnable()
    {
        var events = Game.Event;
        if (events == null || m_Subscribed) return;
        m_Handler ??= OnEvent;
        events.Subscribe(EventId, m_Handler);
        m_Subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!m_Subscribed || m_Handler == null) return;
        AimTools.SafeUnsubscribe(EventId, m_Handler);
        m_Subscribed = false;
    }

    protected virtual int EventId => StoryEventArgs.EventId;

    void OnEvent(object? sender, GameEventArgs e) => OnStoryEvent(sender, e);

    protected virtual void OnStoryEvent(object? sender, GameEventArgs e)
    {
        if (e is StoryEventArgs s && s.Type == Listens && Matches(sender)) Trigger();
    }

    /// <summary>The story event this kind waits for.</summary>
    protected virtual StoryEventType Listens => StoryEventType.MovieComplete;

    /// <summary>Whether the sender is the one this kind watches; kinds that watch nothing take any.</summary>
    protected virtual bool Matches(object? sender) => true;
}

/// <summary>A trigger kind that waits for a story event from one object it names.</summary>
public abstract class StoryWatchTrigger : StoryEventTrigger
{
    bool m_LoggedEmpty;

    protected abstract object? Watched { get; }

    protected override bool Matches(object? sender)
    {
        var watched = Watched;
        if (watched is null)
        {
            // Nothing to watch never arms: a removed or unset object must not take any sender for its own.
            if (!m_LoggedEmpty) Log.Warning("Story trigger {0} watches nothing; it never arms.", gameObject.name);
            m_LoggedEmpty = true;
            return false;
        }
        return IsSender(watched, sender);
    }
}
