using System.Reflection;
using System.Runtime.CompilerServices;
using Ashveil.Engine;

namespace Ashveil.Tests;

/// <summary>
/// Every test assembly runs on a data folder of its own under the temporary folder, set before any test
/// runs, so no test reads or writes the player's saves, settings or log. The application-data root is moved
/// too, so a test that clears the folder override still lands in the private one. What the player's own
/// folder held at the start is noted, for a test to check it was left alone.
/// </summary>
internal static class PrivateUserData
{
    /// <summary>The player's own folder, as it was before the tests moved the data root.</summary>
    public static string RealFolder { get; private set; } = string.Empty;

    /// <summary>This test run's data folder.</summary>
    public static string Folder { get; private set; } = string.Empty;

    static Dictionary<string, (long length, DateTime written)> s_RealBefore = new();

#pragma warning disable CA2255 // a test assembly, not a library: the folder must be private before the first test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        RealFolder = UserData.DefaultFolder;
        s_RealBefore = Snapshot(RealFolder);
        string name = Assembly.GetExecutingAssembly().GetName().Name ?? "tests";
        string root = Path.Combine(Path.GetTempPath(), "embertide-private", $"{name}-{Environment.ProcessId}");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", root);
        Folder = UserData.DefaultFolder;
        Directory.CreateDirectory(Folder);
        UserData.Folder = Folder;
    }

    /// <summary>Files of the player's folder that appeared, changed or went since the tests started; empty when none.</summary>
    public static List<string> ChangesInRealFolder()
    {
        var now = Snapshot(RealFolder);
        var changes = new List<string>();
        foreach (var (path, state) in now)
            if (!s_RealBefore.TryGetValue(path, out var before)) changes.Add("created " + path);
            else if (before != state) changes.Add("changed " + path);
        foreach (var path in s_RealBefore.Keys)
            if (!now.ContainsKey(path)) changes.Add("removed " + path);
        return changes;
    }

    static Dictionary<string, (long, DateTime)> Snapshot(string folder)
    {
        var files = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return files;
        foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
            files[f.FullName] = (f.Length, f.LastWriteTimeUtc);
        return files;
    }
}
