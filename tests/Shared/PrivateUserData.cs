using System.Reflection;
using System.Runtime.CompilerServices;
using Ashveil.Engine;

namespace Ashveil.Tests;

/// <summary>
/// Every test assembly runs on a data folder of its own under the temporary folder, set before any test
/// runs, so no test reads or writes the player's saves, settings or log. The application-data root is moved
/// too, so a test that clears the folder override still lands in the private one. The player's own folder
/// is noted, for a test to check it was left alone.
/// </summary>
internal static class PrivateUserData
{
    /// <summary>The player's own folder, as it was before the tests moved the data root.</summary>
    public static string RealFolder { get; private set; } = string.Empty;

    /// <summary>This test run's data folder.</summary>
    public static string Folder { get; private set; } = string.Empty;

#pragma warning disable CA2255 // a test assembly, not a library: the folder must be private before the first test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        RealFolder = UserData.DefaultFolder;
        string name = Assembly.GetExecutingAssembly().GetName().Name ?? "tests";
        string root = Path.Combine(Path.GetTempPath(), "embertide-private", $"{name}-{Environment.ProcessId}");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", root);
        Folder = UserData.DefaultFolder;
        Directory.CreateDirectory(Folder);
        UserData.Folder = Folder;
    }
}
