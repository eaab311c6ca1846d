using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Sends game events through <see cref="Game.Event"/>. Without an event component (a test, or before start-up)
/// a queued record goes straight back to the pool, so nothing leaks.
/// </summary>
public static class GameEvents
{
    static EventComponent? Component => GameEntry.GetComponent<EventComponent>();

    /// <summary>Queued: delivered on the event component's next update, then released.</summary>
    public static void Fire(object? sender, GameEventArgs e)
    {
        var ev = Component;
        if (ev != null) ev.Fire(sender, e);
        else ReferencePool.Release(e);
    }

    /// <summary>At once; the record stays with the caller, who reads it back and releases it.</summary>
    public static void FireNow(object? sender, GameEventArgs e) => Component?.FireNow(sender, e);
}
