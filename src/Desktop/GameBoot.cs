using System.Text;
using Ashveil.Engine;
using Ashveil.Framework;
using Raylib_cs;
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
        s_Band.Clear();

        ResourceLoader.Root = DesktopHost.AssetsRoot;
        var contentProblem = ContentProblem(DesktopHost.AssetsRoot);
        if (contentProblem != null)
        {
            Log.Error("The game's content folder '{0}' {1}.", DesktopHost.AssetsRoot, contentProblem);
            StartupStatus.Show($"EmberTide cannot start: its content folder {contentProblem} ({DesktopHost.AssetsRoot}).");
            return;
        }
        if (host.FontProblem != null)
            StartupStatus.Show($"EmberTide cannot show its texts: {host.FontProblem}.");
        SceneLoader.LoadScene(LaunchScene, LoadSceneMode.Single, onFailure: static (path, error, _) =>
        {
            Log.Error("The launch scene '{0}' could not be loaded: {1}", path, error);
            StartupStatus.Show($"EmberTide cannot start: the launch scene '{path}' is missing or damaged ({error}).");
        });
    }

    /// <summary>Null when the folder can be read; else what is wrong with it, told apart from "missing".</summary>
    static string? ContentProblem(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return File.Exists(folder) ? "is a file, not a folder" : "is missing";
            using var entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
            entries.MoveNext();
            return null;
        }
        catch (UnauthorizedAccessException) { return "cannot be read (permission denied)"; }
        catch (IOException e) { return $"cannot be read ({e.Message})"; }
    }

    static readonly StartupBand s_Band = new();

    /// <summary>A start-up failure is told to the player on screen, not only in the log.</summary>
    static void DrawStartupStatus(Draw2D draw)
    {
        var message = StartupStatus.Message;
        if (message == null) return;
        s_Band.Draw(draw, message);
    }

    /// <summary>Where the band's text sits (pixels, y down) and its lines as drawn; for tests.</summary>
    internal static Rect BandArea => s_Band.Area;
    internal static IReadOnlyList<string> BandLines => s_Band.Lines;

    /// <summary>
    /// The red band: the message wrapped to the window's width, drawn with the game's face when it loaded and
    /// with the window library's built-in one (which needs no file) when it did not. The wrap is worked out
    /// again only when the message or the width changes.
    /// </summary>
    sealed unsafe class StartupBand
    {
        const float Size = 18f, Margin = 16f;
        readonly List<string> m_Lines = new();
        readonly List<byte[]> m_Utf8 = new();
        string? m_Message;
        int m_Width;
        bool m_BuiltIn;
        string m_Joined = string.Empty;

        public Rect Area { get; private set; }
        public IReadOnlyList<string> Lines => m_Lines;

        public void Clear() { m_Message = null; m_Lines.Clear(); m_Utf8.Clear(); }

        public void Draw(Draw2D draw, string message)
        {
            bool builtIn = !draw.HasFont;
            if (!ReferenceEquals(message, m_Message) || draw.Width != m_Width || builtIn != m_BuiltIn)
                Layout(draw, message, builtIn);
            float lineHeight = LineHeight(draw);
            float y = draw.Height * 0.4f;
            Area = new Rect(Margin, y, draw.Width - 2 * Margin, m_Lines.Count * lineHeight);
            draw.FillRect(new Rect(0, y - Margin, draw.Width, m_Lines.Count * lineHeight + 2 * Margin), new EColor(0.5f, 0f, 0f, 0.85f));
            if (!builtIn)
            {
                draw.Text(m_Joined, Margin, y, Size, EColor.white);
                return;
            }
            for (int i = 0; i < m_Utf8.Count; i++)
                fixed (byte* text = m_Utf8[i])
                    Raylib.DrawText((sbyte*)text, (int)Margin, (int)(y + i * lineHeight), (int)Size, Raylib_cs.Color.White);
        }

        float LineHeight(Draw2D draw) => m_BuiltIn ? Size * 1.25f : draw.LineHeight(Size);

        float Measure(Draw2D draw, string text)
        {
            if (!m_BuiltIn) return draw.MeasureText(text, Size).X;
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            fixed (byte* p = bytes) return Raylib.MeasureText((sbyte*)p, (int)Size);
        }

        void Layout(Draw2D draw, string message, bool builtIn)
        {
            m_Message = message;
            m_Width = draw.Width;
            m_BuiltIn = builtIn;
            m_Lines.Clear();
            m_Utf8.Clear();
            float room = draw.Width - 2 * Margin;
            foreach (var paragraph in message.Split('\n'))
            {
                var line = new StringBuilder();
                foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    string tried = line.Length == 0 ? word : line + " " + word;
                    if (line.Length > 0 && Measure(draw, tried) > room)
                    {
                        m_Lines.Add(line.ToString());
                        line.Clear().Append(word);
                    }
                    else line.Clear().Append(tried);
                    // A word wider than the window (a long path) is cut where it no longer fits.
                    while (line.Length > 1 && Measure(draw, line.ToString()) > room)
                    {
                        int fit = line.Length - 1;
                        while (fit > 1 && Measure(draw, line.ToString(0, fit)) > room) fit--;
                        m_Lines.Add(line.ToString(0, fit));
                        line.Remove(0, fit);
                    }
                }
                m_Lines.Add(line.ToString());
            }
            foreach (var l in m_Lines) m_Utf8.Add(Encoding.UTF8.GetBytes(l + "\0"));
            m_Joined = string.Join("\n", m_Lines);
        }
    }
}
