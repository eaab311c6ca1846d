using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.DataTables;
using LoadAssetSuccessCallback = Ashveil.Framework.Resource.LoadAssetSuccessCallback;
using LoadAssetFailureCallback = Ashveil.Framework.Resource.LoadAssetFailureCallback;

namespace Ashveil.Tests.UI;

using Ashveil.Framework.ReferencePool;

/// <summary>
/// A headless engine with the framework components the forms use, a UI root canvas whose UI component has
/// the groups "Default" (1), "Popup" (2) and "Top" (3) under <see cref="UGuiGroupHelper"/>s, the built Form
/// and Language tables, and form templates read from the checkout's Assets folder.
/// </summary>
sealed class FormFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly UIComponent UI;
    public readonly EventComponent Events;
    public readonly List<(LogLevel Level, string Text)> Logs = new();
    readonly bool m_WasToConsole;

    public FormFixture(IResourceBackend? backend = null, float frameDelta = 1f / 64f)
    {
        Host = new HeadlessHost(frameDelta);
        ReferencePool.ClearAll();
        ResourceComponent.Backend = backend ?? new EngineResourceBackend();
        ResourceLoader.Root = Path.Combine(RepoPaths.Root, "Assets");
        m_WasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnLog;

        var world = Ashveil.Testing.UiWorld.Build();
        Events = world.Events;
        UI = world.UI;

        // The entry class shares its name with this assembly's namespace, so it is reached by reflection.
        typeof(UGuiForm).Assembly.GetType("Ashveil.Game")!.GetMethod("InitBuiltinComponents")!.Invoke(null, null);
        var tables = GameEntry.GetComponent<DataTableComponent>()!.Manager;
        tables.AssetLoader = new FileDataTableAssetLoader();   // the built tables, read at once
        tables.LoadDataTable("Form", DataTableLoadType.Binary, null);
        tables.LoadDataTable("Language", DataTableLoadType.Binary, null);
        Chaptercontroller.Instance.ClearTime();
        Logs.Clear();   // the entry class names every framework component this fixture leaves out
    }

    void OnLog(LogLevel level, string text) => Logs.Add((level, text));

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Opens by form id and steps until the form is open; fails the test when it never opens.</summary>
    public T Open<T>(UIFormId id, object? userData = null) where T : UGuiForm
    {
        Assert.NotNull(UI.OpenUIForm(id, userData));
        for (int i = 0; i < 10; i++)
        {
            if (UI.GetUIForm(id) is T form) return form;
            Step();
        }
        throw new Xunit.Sdk.XunitException($"Form {id} did not open. Log: {string.Join(" | ", Logs.Select(l => l.Text))}");
    }

    public void Dispose()
    {
        // Torn down here, so forms left open give back their holds in this test, not in the next one's set-up.
        EngineLoop.Reset();
        Log.Written -= OnLog;
        Log.ToConsole = m_WasToConsole;
        ResourceLoader.Root = null!;
        ResourceComponent.Backend = null!;
        Time.timeScale = 1f;
    }
}

/// <summary>Serves prototypes built in code by asset name, a frame later as the real loader does; others from the Assets folder.</summary>
sealed class PrototypeBackend : IResourceBackend
{
    readonly Dictionary<string, GameObject> m_Prototypes = new();
    readonly EngineResourceBackend m_Files = new();

    public void Add(string assetName, GameObject prototype)
    {
        prototype.SetActive(false);
        m_Prototypes[assetName] = prototype;
    }

    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetSuccessCallback success, LoadAssetFailureCallback failure, object? userData)
    {
        if (!m_Prototypes.ContainsKey(assetName)) { m_Files.LoadAsset(assetName, assetType, priority, success, failure, userData); return; }
        Routines.Run(Later(assetName, success, userData));
    }

    System.Collections.IEnumerator Later(string name, LoadAssetSuccessCallback success, object? userData)
    {
        yield return null;
        success(name, m_Prototypes[name], 0f, userData);
    }

    public void UnloadAsset(object asset) => m_Files.UnloadAsset(asset);

    public GameObject? Instantiate(object asset, Transform? parent)
    {
        if (asset is not GameObject go) return m_Files.Instantiate(asset, parent);
        var copy = EngineObject.Instantiate(go, parent);
        copy.SetActive(true);
        return copy;
    }
}
