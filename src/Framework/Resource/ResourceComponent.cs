using Ashveil.Engine;

namespace Ashveil.Framework.Resource;

public delegate void LoadAssetSuccessCallback(string assetName, object asset, float duration, object? userData);
public delegate void LoadAssetFailureCallback(string assetName, string errorMessage, object? userData);

/// <summary>What a caller is told when an asynchronous load ends.</summary>
public sealed class LoadAssetCallbacks
{
    public LoadAssetSuccessCallback Success { get; }
    public LoadAssetFailureCallback? Failure { get; }

    public LoadAssetCallbacks(LoadAssetSuccessCallback success, LoadAssetFailureCallback? failure = null)
    {
        Success = success ?? throw new ArgumentNullException(nameof(success));
        Failure = failure;
    }
}

/// <summary>Where assets come from. The default is the engine's resource loader over the shipped Assets folder.</summary>
public interface IResourceBackend
{
    void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetSuccessCallback success, LoadAssetFailureCallback failure, object? userData);
    void UnloadAsset(object asset);
    /// <summary>Builds a live object from a loaded template asset, under the parent.</summary>
    GameObject? Instantiate(object asset, Transform? parent);
}

/// <summary>The framework's resource manager: asynchronous loads with callbacks on the main thread.</summary>
public sealed class ResourceComponent : GameFrameworkComponent
{
    static IResourceBackend? s_Backend;

    /// <summary>The backend every framework manager loads through.</summary>
    public static IResourceBackend Backend
    {
        get => s_Backend ??= new EngineResourceBackend();
        set => s_Backend = value;
    }

    public bool ResourcesInitialized { get; private set; }

    /// <summary>Initialises resources; the callback runs in a later frame, as a real resource system's would.</summary>
    public void InitResources(Action onComplete)
    {
        StartCoroutine(InitLater(onComplete));
    }

    System.Collections.IEnumerator InitLater(Action onComplete)
    {
        yield return null;
        ResourcesInitialized = true;
        onComplete?.Invoke();
    }

    public void LoadAsset(string assetName, LoadAssetCallbacks callbacks, object? userData = null) => LoadAsset(assetName, null, 0, callbacks, userData);
    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks callbacks, object? userData = null) => LoadAsset(assetName, null, priority, callbacks, userData);

    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetCallbacks callbacks, object? userData)
    {
        if (string.IsNullOrEmpty(assetName)) { Log.Error("Asset name is invalid."); return; }
        if (callbacks == null) { Log.Error("Load asset callbacks is invalid."); return; }
        Backend.LoadAsset(assetName, assetType, priority, callbacks.Success,
            (name, error, ud) =>
            {
                if (callbacks.Failure != null) callbacks.Failure(name, error, ud);
                else Log.Error("Can not load asset '{0}' with error message '{1}'.", name, error);
            }, userData);
    }

    public void UnloadAsset(object? asset)
    {
        if (asset == null) return;
        Backend.UnloadAsset(asset);
    }
}
