using Ashveil.Framework;

namespace Ashveil;

/// <summary>An element gave its grid cell back: the owner of that grid clears the cell.</summary>
public sealed class ElementEventArgs : GameEventArgs<ElementEventArgs>
{
    public IntVector2 GridPos { get; set; }
    public int RoadId { get; set; }

    public static ElementEventArgs Create(IntVector2 gridPos, int roadId)
    {
        var e = ReferencePool.Acquire<ElementEventArgs>();
        e.GridPos = gridPos;
        e.RoadId = roadId;
        return e;
    }

    public override void Clear() { }
}
