using Ashveil.Engine;

namespace Ashveil.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new DesktopHost();
        try { host.Open(); }
        catch (Exception e)
        {
            Log.Error("EmberTide could not open its window: {0}", e.Message);
            return 1;
        }
        Log.OpenFile();
        GameBoot.Start(host);
        host.RunUntilClosed();
        return 0;
    }
}
