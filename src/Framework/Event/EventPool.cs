using Ashveil.Engine;

namespace Ashveil.Framework.Event;

using Ashveil.Framework.ReferencePool;

/// <summary>
/// Handlers by event id. <see cref="Fire"/> queues the record until the next <see cref="Update"/>;
/// <see cref="FireNow"/> delivers at once. A queued record goes back to the reference pool after delivery;
/// a record fired at once stays with its sender, which reads back what the handlers changed (a buff may
/// swap the bullet of a shot) and may release it afterwards.
/// </summary>
public sealed class EventPool
{
    readonly struct Pending
    {
        public readonly object? Sender;
        public readonly GameEventArgs Args;
        public Pending(object? s, GameEventArgs a) { Sender = s; Args = a; }
    }

    /// <summary>
    /// One delivery under way: the list it walks, and the copy it walks instead once a handler changes that list.
    /// Kept by depth and reused, so a handler subscribing during its own event's delivery makes nothing.
    /// </summary>
    sealed class Delivery
    {
        public List<EventHandler<GameEventArgs>>? Live;
        public readonly List<EventHandler<GameEventArgs>> Copy;
        public bool Copied;
        public Delivery(int room) { Copy = new List<EventHandler<GameEventArgs>>(room); }
    }

    readonly Dictionary<int, List<EventHandler<GameEventArgs>>> m_Handlers = new();
    readonly Queue<Pending> m_Queue = new();
    readonly object m_QueueLock = new();
    // Two depths made ahead: a queued event's handler firing another at once is as deep as play goes.
    readonly List<Delivery> m_Deliveries = new() { new Delivery(8), new Delivery(8) };
    int m_Depth;
    // The longest handler list so far: every delivery's copy has room for it, grown when a list outgrows it.
    int m_Room = 8;

    /// <summary>Handler used when an event has no subscriber (none by default).</summary>
    public EventHandler<GameEventArgs>? DefaultHandler { get; set; }

    public int Count(int id) => m_Handlers.TryGetValue(id, out var l) ? l.Count : 0;

    public bool Check(int id, EventHandler<GameEventArgs> handler)
        => m_Handlers.TryGetValue(id, out var l) && l.Contains(handler);

    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        if (handler == null) { Log.Error("Event handler is invalid."); return; }
        if (!m_Handlers.TryGetValue(id, out var list)) m_Handlers[id] = list = new List<EventHandler<GameEventArgs>>();
        if (list.Contains(handler)) { Log.Warning("Event '{0}' handler is already subscribed.", id); return; }
        // A delivery walking this list goes on over the handlers it started with.
        CopyForDeliveries(list);
        list.Add(handler);
        if (list.Count > m_Room) Grow(list.Capacity);
    }

    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        if (!m_Handlers.TryGetValue(id, out var list) || !list.Contains(handler))
        {
            Log.Warning("Event '{0}' handler is not subscribed.", id);
            return;
        }
        CopyForDeliveries(list);
        list.Remove(handler);
    }

    void CopyForDeliveries(List<EventHandler<GameEventArgs>> list)
    {
        for (int d = 0; d < m_Depth; d++)
        {
            var delivery = m_Deliveries[d];
            if (delivery.Copied || !ReferenceEquals(delivery.Live, list)) continue;
            delivery.Copy.AddRange(list);
            delivery.Copied = true;
        }
    }

    void Grow(int room)
    {
        m_Room = room;
        foreach (var delivery in m_Deliveries)
            if (delivery.Copy.Capacity < room) delivery.Copy.Capacity = room;
    }

    /// <summary>Queues the record; it is delivered in the next update (thread-safe).</summary>
    public void Fire(object? sender, GameEventArgs e)
    {
        if (e == null) { Log.Error("Event is invalid."); return; }
        lock (m_QueueLock) m_Queue.Enqueue(new Pending(sender, e));
    }

    /// <summary>
    /// Delivers at once. The record is not released: the sender reads it back and then releases it; one it
    /// forgets shows in <see cref="GetRecordsInUse"/>.
    /// </summary>
    public void FireNow(object? sender, GameEventArgs e)
    {
        if (e == null) { Log.Error("Event is invalid."); return; }
        Dispatch(sender, e);
    }

    public void Update()
    {
        while (true)
        {
            Pending p;
            lock (m_QueueLock)
            {
                if (m_Queue.Count == 0) return;
                p = m_Queue.Dequeue();
            }
            Dispatch(p.Sender, p.Args);
            ReferencePool.Release(p.Args);
        }
    }

    void Dispatch(object? sender, GameEventArgs e)
    {
        if (m_Handlers.TryGetValue(e.Id, out var list) && list.Count > 0)
        {
            if (m_Depth == m_Deliveries.Count) m_Deliveries.Add(new Delivery(m_Room));
            var delivery = m_Deliveries[m_Depth++];
            delivery.Live = list;
            try
            {
                for (int i = 0; ; i++)
                {
                    var walked = delivery.Copied ? delivery.Copy : list;
                    if (i >= walked.Count) break;
                    try { walked[i](sender, e); }
                    catch (Exception ex) { Log.Error("Event '{0}' handler threw: {1}", e.GetType().Name, ex); }
                }
            }
            finally
            {
                // Cleared, so the copy holds no handler (nor its owner) past the delivery.
                if (delivery.Copied) delivery.Copy.Clear();
                delivery.Copied = false;
                delivery.Live = null;
                m_Depth--;
            }
        }
        else DefaultHandler?.Invoke(sender, e);
    }

    /// <summary>
    /// Adds each event record type with records taken from the pool and not given back. Between frames nobody
    /// holds one for good, so a count that stays is a sender that forgot to release what it fired at once.
    /// </summary>
    public static void GetRecordsInUse(List<(Type Type, int Count)> into)
    {
        var types = new List<Type>();
        EventId.GetTypes(types);
        foreach (var t in types)
        {
            if (t.IsAbstract || !typeof(IReference).IsAssignableFrom(t)) continue;
            int n = ReferencePool.GetUsingCount(t);
            if (n != 0) into.Add((t, n));
        }
    }

    public void Clear()
    {
        lock (m_QueueLock)
        {
            while (m_Queue.Count > 0) ReferencePool.Release(m_Queue.Dequeue().Args);
        }
    }

    public void Shutdown()
    {
        Clear();
        m_Handlers.Clear();
    }
}
