namespace Ashveil.Engine.Rendering;

/// <summary>The size in pixels of what the game is drawn into. The host sets it; headless it stays at the portrait default.</summary>
public static class Screen
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 975;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Raised after the size changed (window resize).</summary>
    public static event Action? resized;

    /// <summary>Called by the host when the window's drawable size changes; tests use it too.</summary>
    public static void SetSize(int w, int h)
    {
        if (w < 1) w = 1;
        if (h < 1) h = 1;
        if (w == width && h == height) return;
        width = w;
        height = h;
        resized?.Invoke();
    }
}
