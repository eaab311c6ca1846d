using Ashveil.Desktop;
using Ashveil.Engine;

namespace Ashveil.WindowBench;

/// <summary>
/// Opens the 450 × 975 window without vsync, builds the fight drawing scene and reports the frame figures of
/// a few measured windows after a warm-up. Arguments: shadows=on|off batching=on|off msaa=on|off merged=on|off ui=stream|calls seconds=N rigs=N
/// bullets=N particles=N shot=file.png, or still=file.png frames=N for one picture
/// after N frames of 1/60 s; fight=N [seconds=N windows=N hold=on|off shot=file.png] runs the first pass with a bench wave of N zombies instead
/// (hold=off leaves the hero to be shoved about by the crowd, as before; the run fails if a window was not the fight). Run under Xvfb for software GL: see bench/README.md.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool shadows = Arg(args, "shadows", "on") != "off";
        bool batching = Arg(args, "batching", "on") != "off";
        bool msaa = Arg(args, "msaa", "off") != "off";   // the game opens its window without multisampling
        DesktopRenderer.MergedShadows = Arg(args, "merged", "on") != "off";
        DesktopRenderer.StreamedUi = Arg(args, "ui", "stream") != "calls";
        double seconds = double.Parse(Arg(args, "seconds", "4"), System.Globalization.CultureInfo.InvariantCulture);
        int rigs = int.Parse(Arg(args, "rigs", "100")), bullets = int.Parse(Arg(args, "bullets", "300")), particles = int.Parse(Arg(args, "particles", "500"));

        var fight = Arg(args, "fight", "");
        if (fight.Length > 0) return WindowFight.Run(int.Parse(fight), seconds, Arg(args, "shot", ""), Arg(args, "still", ""), int.Parse(Arg(args, "frames", "120")),
            int.Parse(Arg(args, "windows", "3")), Arg(args, "hold", "on") != "off");

        new HeadlessHost();
        using var host = new DesktopHost();
        try { host.Open(Screen.DefaultWidth, Screen.DefaultHeight, vsync: false, antialias: msaa); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"No window: {e.Message} (run under xvfb-run)");
            return 1;
        }
        QualitySettings.shadows = shadows;
        DesktopRenderer.InstancedDrawing = batching;
        FightDrawScene.Build(rigs, bullets, particles);

        // A still: the same frame of the same scene every run, to compare pictures across changes.
        var still = Arg(args, "still", "");
        if (still.Length > 0)
        {
            host.FixedDelta = 1f / 60f;
            host.Run(int.Parse(Arg(args, "frames", "120")));
            return host.CapturePng(still) ? 0 : 1;
        }

        // Warm-up: uploads, buffers grown, particles and trails at their steady counts.
        FrameFigures.Start(seconds);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until) host.Run(1);

        FrameFigures.Start(seconds);
        var windows = new List<FrameFigures.Window>();
        var last = FrameFigures.Last;
        while (windows.Count < 3)
        {
            host.Run(1);
            if (FrameFigures.Last != last) { last = FrameFigures.Last; windows.Add(last); }
        }
        var shot = Arg(args, "shot", "");
        if (shot.Length > 0) host.CapturePng(shot);
        windows.Sort((a, b) => b.Fps.CompareTo(a.Fps));
        var m = windows[1];
        Console.WriteLine($"| {rigs} rigs, {bullets} bullets, {particles} particles, shadows {(shadows ? "on" : "off")}, batching {(batching ? "on" : "off")}, MSAA {(msaa ? "4×" : "off")} " +
            $"| {m.Fps:F1} | {m.FrameMs:F2} | {m.EngineMs:F2} ({m.FixedSteps:F2} × {m.StepMs:F2} + {m.FrameEngineMs:F2}) | {m.SubmitMs:F2} | {m.WaitMs:F2} | {m.DrawCalls:F0} | {m.BytesPerFrame:F0} ({m.SubmitBytesPerFrame:F0}) | {m.CpuMs:F1} |");
        return 0;
    }

    static string Arg(string[] args, string name, string fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.Ordinal)) return a[(name.Length + 1)..];
        return fallback;
    }
}
