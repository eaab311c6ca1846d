using Ashveil.Engine;
using Ashveil.Framework;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop;

/// <summary>Starts the game in the window: the launch scene carries the entry component and the framework.</summary>
public static class GameBoot
{
    public const string LaunchScene = "Launch";

    static Action<ShutdownType>? s_OnShutdown;

    public static void Start(DesktopHost host)
    {
        // The game's components are found by name in the documents: make sure its assembly is known.
        ComponentRegistry.Register(typeof(GameFrameworkComponent).Assembly);
        ComponentRegistry.Register(typeof(Ashveil.Game).Assembly);
        if (s_OnShutdown != null) GameEntry.ShutdownRequested -= s_OnShutdown;
        s_OnShutdown = _ => host.CloseRequested = true;
        GameEntry.ShutdownRequested += s_OnShutdown;
        DesktopRenderer.RemoveOverlay(DrawStartupStatus);
        DesktopRenderer.AddOverlay(DrawStartupStatus);
        SceneLoader.LoadScene(LaunchScene, LoadSceneMode.Single, onFailure: static (path, error, _) =>
        {
            Log.Error("The launch scene '{0}' could not be loaded: {1}", path, error);
            StartupStatus.Show("EmberTide cannot start: the launch scene is missing or damaged.");
        });
    }

    /// <summary>A start-up failure is told to the player on screen, not only in the log.</summary>
    static void DrawStartupStatus(Draw2D draw)
    {
        var message = StartupStatus.Message;
        if (message == null) return;
        const float size = 18f;
        float margin = 16f, y = draw.Height * 0.4f;
        if (!ReferenceEquals(message, s_WrappedFor) || draw.Width != s_WrappedWidth)
        {
            // Wrapped once per message and window width: the portrait window is narrower than most messages.
            s_Wrapped = Wrap(draw, message, size, draw.Width - 2 * margin);
            s_WrappedFor = message;
            s_WrappedWidth = draw.Width;
        }
        draw.FillRect(new Rect(0, y - margin, draw.Width, draw.LineHeight(size) * 4 + 2 * margin), new EColor(0.5f, 0f, 0f, 0.85f));
        draw.Text(s_Wrapped, margin, y, size, EColor.white);
    }

    static string? s_WrappedFor;
    static int s_WrappedWidth;
    static string s_Wrapped = string.Empty;

    static string Wrap(Draw2D draw, string message, float size, float width)
    {
        var wrapped = new System.Text.StringBuilder(message.Length + 8);
        var line = new System.Text.StringBuilder();
        foreach (var word in message.Split(' '))
        {
            if (line.Length > 0 && draw.MeasureText(line + " " + word, size).X > width)
            {
                wrapped.Append(line).Append('\n');
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        return wrapped.Append(line).ToString();
    }
}
