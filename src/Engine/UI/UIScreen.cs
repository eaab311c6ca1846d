namespace Ashveil.Engine;

/// <summary>
/// The size of the drawing surface the UI lays out for, in pixels. Screen points are measured from the
/// bottom-left corner with y up, as on the phone; the window converts the mouse into this frame.
/// </summary>
public static class UIScreen
{
    /// <summary>The reference phone screen the canvases are designed on.</summary>
    public static readonly System.Numerics.Vector2 ReferenceResolution = new(1125, 2436);

    public static int width { get; set; } = 450;
    public static int height { get; set; } = 975;

    public static System.Numerics.Vector2 size => new(width, height);
}
