// The engine keeps one global scene graph and clock, so tests in an assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ashveil.Desktop.Tests
{
    internal static class WindowSetup
    {
        // One native window serves every window test in turn; each test still opens and disposes its host.
#pragma warning disable CA2255 // a test assembly, not a library
        [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
        internal static void Init() => DesktopHost.KeepWindowBetweenHosts = true;
    }
}
