namespace Ashveil.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("EmberTide: window not built yet.");
        return 0;
    }
}
