/*
 * Runs the desktop game from display check to window close and reports the outcome as an exit
 * code: 2 without a usable display, 1 when opening the window throws, 0 after the loop ends.
 */
using Ashveil.Engine;

namespace Ashveil.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Asked before the window library starts: without a display it crashes the process instead of failing.
        var problem = DesktopHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine($"EmberTide cannot open its window: {problem}. Run it in a desktop session, or on a virtual display: {DesktopHost.XvfbHint}");
            return 2;
        }
        Log.OpenFile();
        using var host = new DesktopHost();
        // Paired with the finally below, so the libraries get their own printing back even when
        // Open throws.
        RaylibAudioBackend.QuietDeviceLog();
        try { host.Open(); }
        catch (Exception e)
        {
            Log.Error("EmberTide could not open its window: {0}", e.Message);
            return 1;
        }
        finally { RaylibAudioBackend.RestoreDeviceLog(); }
        GameBoot.Start(host);
        host.RunUntilClosed();
        return 0;
    }
}
