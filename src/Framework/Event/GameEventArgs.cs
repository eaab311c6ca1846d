namespace Ashveil.Framework.Event;

/// <summary>Base of every event record: an id taken from its own type, pooled and cleared on release.</summary>
public abstract class BaseEventArgs : EventArgs, IReference
{
    public abstract int Id { get; }
    public abstract void Clear();
}

/// <summary>Base of the game's and the framework's event records.</summary>
public abstract class GameEventArgs : BaseEventArgs
{
}

/// <summary>Ids for event records, one per type, stable for the run.</summary>
public static class EventId
{
    static int s_Next;
    static readonly Dictionary<Type, int> s_Ids = new();

    public static int Of<T>() => Of(typeof(T));

    public static int Of(Type t)
    {
        lock (s_Ids)
        {
            if (!s_Ids.TryGetValue(t, out var id)) s_Ids[t] = id = ++s_Next;
            return id;
        }
    }

    /// <summary>Adds every record type that has taken an id so far.</summary>
    public static void GetTypes(List<Type> into)
    {
        lock (s_Ids) into.AddRange(s_Ids.Keys);
    }
}

/// <summary>Convenience base: the id comes from the concrete type, once.</summary>
public abstract class GameEventArgs<TSelf> : GameEventArgs where TSelf : GameEventArgs<TSelf>
{
    public static readonly int EventId = Ashveil.Framework.Event.EventId.Of(typeof(TSelf));
    public override int Id => EventId;
}
