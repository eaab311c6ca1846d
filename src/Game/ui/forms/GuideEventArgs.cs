using Ashveil.Framework;

namespace Ashveil;

/// <summary>A guide the player has just touched through. Nothing is reset on release.</summary>
public sealed class GuideEventArgs : GameEventArgs<GuideEventArgs>
{
    public GuideType GuideId { get; set; }

    public static GuideEventArgs Create(GuideType guide)
    {
        var e = ReferencePool.Acquire<GuideEventArgs>();
        e.GuideId = guide;
        return e;
    }

    public override void Clear() { }
}
