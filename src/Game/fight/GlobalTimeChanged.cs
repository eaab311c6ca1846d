using Ashveil.Framework;

namespace Ashveil;

/// <summary>The game clock changed; <see cref="TimeEvent"/> is the phase boundary the change reached, or None.</summary>
public sealed class GlobalTimeChanged : GameEventArgs<GlobalTimeChanged>
{
    public TimeEvent TimeEvent { get; private set; }

    public static GlobalTimeChanged Create(TimeEvent timeEvent)
    {
        var e = ReferencePool.Acquire<GlobalTimeChanged>();
        e.TimeEvent = timeEvent;
        return e;
    }

    // Every Create sets the one field, so there is nothing to reset.
    public override void Clear() { }
}
