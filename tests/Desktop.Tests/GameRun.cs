using Ashveil.Engine;
using Ashveil.Framework;
using Quellen;

namespace Ashveil.Desktop.Tests;

using Ashveil.Framework.ReferencePool;

/// <summary>
/// A fresh start of the real game for one test: the engine reset, pools emptied, every store on a data
/// folder of the test's own, the content the build put next to the tests, and warnings collected.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public readonly string Folder = Path.Combine(PrivateUserDataRoot, Guid.NewGuid().ToString("N"));
    public readonly List<string> Problems = new();
    public readonly List<string> Lines = new();
    readonly bool m_WasToConsole;
    readonly string m_OldFolder;

    static string PrivateUserDataRoot => Ashveil.Tests.PrivateUserData.Folder;

    public GameRun(string? assetsRoot = null)
    {
        new HeadlessHost();
        ReferencePool.ClearAll();
        Directory.CreateDirectory(Folder);
        m_OldFolder = UserData.Folder;
        UserData.Folder = Folder;
        // The settings store keeps the folder it was first opened in; a fresh run needs its own.
        SettingComponent.Store = new PreferenceStore(Path.Combine(Folder, SettingComponent.FileName));
        TGAnalytics.OutputFolder = Folder;
        ResourceComponent.Backend = new EngineResourceBackend();
        DesktopHost.AssetsRoot = assetsRoot ?? DesktopHost.DefaultAssetsRoot;
        ResourceLoader.Root = DesktopHost.AssetsRoot;
        m_WasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string text)
    {
        Lines.Add($"[{level}] {text}");
        if (level >= LogLevel.Warning) Problems.Add($"[{level}] {text}");
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Log.ToConsole = m_WasToConsole;
        DesktopHost.AssetsRoot = DesktopHost.DefaultAssetsRoot;
        ResourceLoader.Root = DesktopHost.AssetsRoot;
        UserData.Folder = m_OldFolder;
        SettingComponent.Store = null!;
        TGAnalytics.OutputFolder = null;
    }
}
