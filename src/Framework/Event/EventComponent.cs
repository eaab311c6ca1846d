/*
 * Wraps one event pool in a scene component: calls pass straight through to it, and the
 * component's own update and destruction drive the pool's.
 */
using Ashveil.Engine;

namespace Ashveil.Framework.Event;

/// <summary>The scene component of the event pool: queued events are delivered in its update.</summary>
public sealed class EventComponent : GameFrameworkComponent
{
    readonly EventPool m_Pool = new();

    /// <summary>
    /// The same instance the methods below forward to, so handlers subscribed through either route
    /// share one pool.
    /// </summary>
    public EventPool Pool => m_Pool;
    public int EventHandlerCount(int id) => m_Pool.Count(id);
    public bool Check(int id, EventHandler<GameEventArgs> handler) => m_Pool.Check(id, handler);
    public void Subscribe(int id, EventHandler<GameEventArgs> handler) => m_Pool.Subscribe(id, handler);
    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler) => m_Pool.Unsubscribe(id, handler);
    /// <summary>
    /// Assigns instead of adding, so a later call replaces the earlier handler; null is accepted.
    /// </summary>
    public void SetDefaultHandler(EventHandler<GameEventArgs>? handler) => m_Pool.DefaultHandler = handler;
    public void Fire(object? sender, GameEventArgs e) => m_Pool.Fire(sender, e);
    public void FireNow(object? sender, GameEventArgs e) => m_Pool.FireNow(sender, e);

    protected override void Update() => m_Pool.Update();

    protected override void OnDestroy()
    {
        // Shuts the pool down before the base teardown runs.
        m_Pool.Shutdown();
        base.OnDestroy();
    }
}
