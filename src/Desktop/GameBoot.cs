using Ashveil.Engine;
using Ashveil.Framework;
using EColor = Ashveil.Engine.Color;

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
        draw.FillRect(new Rect(0, y - margin, draw.Width, draw.LineHeight(size) * 4 + 2 * margin), new EColor(0.5f, 0f, 0f, 0.85f));
        draw.Text(message, margin, y, size, EColor.white);
    }
}
