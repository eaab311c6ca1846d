using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Services;

using Ashveil.Engine.Audio;
using Ashveil.Framework.Entity;
using Ashveil.Framework.ReferencePool;

/// <summary>Serves templates built in code and a short clip for every sound, completing loads a frame later.</summary>
sealed class FakeResources : IResourceBackend
{
    readonly Dictionary<string, GameObject> m_Templates = new();
    public readonly List<(string Asset, int Priority)> Requests = new();
    public readonly List<object> Unloaded = new();

    public void Add(string asset, GameObject template)
    {
        template.SetActive(false);
        m_Templates[asset] = template;
    }

    public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
    {
        Requests.Add((assetName, priority));
        Routines.Run(Later(assetName, success, failure, userData));
    }

    System.Collections.IEnumerator Later(string name, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
    {
        yield return null;
        if (m_Templates.TryGetValue(name, out var go)) success(name, go, 0f, userData);
        else if (name.EndsWith(".wav") || name.EndsWith(".mp3")) success(name, AudioClip.FromBytes(name + ".raw", new byte[] { 0 }, out _)!, 0f, userData);
        else failure(name, "missing", userData);
    }

    public void UnloadAsset(object asset) => Unloaded.Add(asset);

    public GameObject? Instantiate(object asset, Transform? parent)
        => asset is GameObject go ? EngineObject.Instantiate(go, parent) : null;
}

/// <summary>Records what each voice was started with.</summary>
sealed class RecordingAudio : IAudioBackend
{
    public readonly List<(AudioClip Clip, AudioPlayOptions Options)> Played = new();
    readonly HashSet<int> m_Live = new();

    public int Play(AudioClip clip, in AudioPlayOptions options)
    {
        Played.Add((clip, options));
        m_Live.Add(Played.Count);
        return Played.Count;
    }

    public void Stop(int voice) => m_Live.Remove(voice);
    public void StopAll() => m_Live.Clear();
    public void SetVolume(int voice, float volume) { }
    public void SetPosition(int voice, Vector3 position) { }
    public bool IsPlaying(int voice) => m_Live.Contains(voice);
    public float GetTime(int voice) => 0f;
    public void SetListener(Vector3 position, Quaternion rotation) { }
    public void Update() { }
    public int LiveCount => m_Live.Count;
}

/// <summary>The framework components as the game's entry class holds them (its name is this assembly's namespace).</summary>
static class Game_
{
    public static EntityComponent Entity => GameEntry.GetComponent<EntityComponent>()!;
    public static SoundComponent Sound => GameEntry.GetComponent<SoundComponent>()!;
    public static LocalizationComponent Localization => GameEntry.GetComponent<LocalizationComponent>()!;
    public static UIComponent UI => GameEntry.GetComponent<UIComponent>()!;
    public static EventComponent Event => GameEntry.GetComponent<EventComponent>()!;
}

/// <summary>Tables from the build output, with single tables replaceable by rows written in the test.</summary>
sealed class OverlayTableLoader : IDataTableAssetLoader
{
    readonly FileDataTableAssetLoader m_Files = new();
    public readonly Dictionary<string, byte[]> Overrides = new();

    public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
    {
        if (Overrides.TryGetValue(assetName, out var bytes)) onLoaded(bytes);
        else m_Files.LoadAsset(assetName, priority, onLoaded, onFailed);
    }
}

/// <summary>
/// A fresh engine with the framework components the services use, bound to <see cref="Ashveil.Game"/>, and the
/// log lines written meanwhile.
/// </summary>
sealed class Services : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FakeResources Resources = new();
    public readonly RecordingAudio Audio = new();
    public readonly OverlayTableLoader Tables = new();
    public readonly List<(LogLevel Level, string Text)> LogLines = new();
    public readonly GameObject Root;
    readonly bool m_WasToConsole;

    public Services(float frameDelta = 1f / 60f, params string[] tables)
    {
        Host = new HeadlessHost(frameDelta);
        ReferencePool.ClearAll();
        ResourceComponent.Backend = Resources;
        Ashveil.Engine.Audio.Audio.Backend = Audio;
        m_WasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnLog;

        Root = new GameObject("Framework");
        Root.AddComponent<EventComponent>();
        Root.AddComponent<ResourceComponent>();
        var dt = Root.AddComponent<DataTableComponent>();
        dt.Manager.AssetLoader = Tables;
        var entity = Root.AddComponent<EntityComponent>();
        foreach (var g in new[] { "Role", "Hero", "Element", "Weapon", "Bullet", "Effect", "Skill" })
            entity.AddEntityGroup(g, 60, 16, 60, 0);
        var sound = Root.AddComponent<SoundComponent>();
        sound.AddSoundGroup("Sound", false, false, 1f, 4);
        sound.AddSoundGroup("Music", false, false, 1f, 2);
        Root.AddComponent<LocalizationComponent>();
        var ui = Root.AddComponent<UIComponent>();
        foreach (var g in new[] { "Default", "Top", "Popup" }) ui.AddUIGroup(g);
        // The entry class shares its name with this test assembly's namespace, so it is reached by name.
        s_GameType.GetMethod("InitBuiltinComponents")!.Invoke(null, null);
        TablesComponent = dt;
        // A new save manager on a new record: nothing registered, nothing read from the preferences.
        s_GameType.GetMethod("InitCustomComponents")!.Invoke(null, null);
        Save = (DataModuleManager)s_GameType.GetProperty("DataModule")!.GetValue(null)!;
        Save.InitDefault();
        foreach (var t in tables) LoadTable(t);
        // The components a test leaves out are reported by the entry class; they are not what the tests look at.
        LogLines.Clear();
    }

    static readonly Type s_GameType = typeof(DataModuleManager).Assembly.GetType("Ashveil.Game")!;

    public DataTableComponent TablesComponent { get; }

    /// <summary>The game's data-module manager, on a new record.</summary>
    public DataModuleManager Save { get; }

    public void LoadTable(string name) => TablesComponent.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);

    /// <summary>Replaces a table by the rows given before it is loaded.</summary>
    public void PutTable(string name, byte[] bytes)
    {
        Tables.Overrides[DataTableExtension.GetDataTableAssetName(name)] = bytes;
        LoadTable(name);
    }

    void OnLog(LogLevel level, string text) => LogLines.Add((level, text));

    public bool Logged(LogLevel level, string text) => LogLines.Contains((level, text));

    public void Dispose()
    {
        // The world is torn down here, with its services still in place: forms left open give back their stop
        // and slow holds in this test, not in the next world's set-up.
        EngineLoop.Reset();
        Log.Written -= OnLog;
        Log.ToConsole = m_WasToConsole;
        ResourceComponent.Backend = new EngineResourceBackend();
        Ashveil.Engine.Audio.Audio.Backend = null!;
    }
}
