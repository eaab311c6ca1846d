namespace Ashveil.Engine.RoomChain;

/// <summary>
/// A way out of a room template: its forward points out of the room. Two doorways join when their sockets and
/// widths agree. Optional children "Open" and "Closed" show which state it ends in.
/// </summary>
public class RoomDoorway : Behaviour
{
    public string Socket = "door";
    public float Width = 2f;

    public const string OpenChild = "Open", ClosedChild = "Closed";
    const float WidthTolerance = 1e-3f;

    /// <summary>The placed room this doorway belongs to; null on a template.</summary>
    public RoomTile? Tile { get; internal set; }

    /// <summary>The doorway of the neighbouring room it was joined to, or null while free.</summary>
    public RoomDoorway? ConnectedTo { get; internal set; }

    public bool IsUsed => ConnectedTo is not null;

    public bool Fits(RoomDoorway other) =>
        string.Equals(Socket, other.Socket, StringComparison.Ordinal) && MathF.Abs(Width - other.Width) <= WidthTolerance;

    /// <summary>Shows the "Open" child and hides "Closed", or the other way round.</summary>
    public void ShowOpen(bool open)
    {
        transform.Find(OpenChild)?.gameObject.SetActive(open);
        transform.Find(ClosedChild)?.gameObject.SetActive(!open);
    }
}
