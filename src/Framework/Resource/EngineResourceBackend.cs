/*
 * Forwards the framework's asset loads and unloads to ResourceLoader, adding to the success
 * callback the real time that passed since the request, and builds live objects from loaded
 * assets.
 */
using Ashveil.Engine;

namespace Ashveil.Framework.Resource;

/// <summary>The shipped Assets folder, through the engine's resource loader.</summary>
public sealed class EngineResourceBackend : IResourceBackend
{
    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetSuccessCallback success, LoadAssetFailureCallback failure, object? userData)
    {
        float start = Time.realtimeSinceStartup;
        ResourceLoader.LoadAsset(assetName, assetType, priority,
            (path, asset, ud) => success(path, asset, Time.realtimeSinceStartup - start, ud),
            (path, error, ud) => failure(path, error, ud),
            userData);
    }

    public void UnloadAsset(object asset) => ResourceLoader.Unload(asset);

    /// <summary>
    /// Templates and game objects each have their own way of being copied; anything else gives null
    /// instead of throwing.
    /// </summary>
    public GameObject? Instantiate(object asset, Transform? parent) => asset switch
    {
        Template t => t.Instantiate(parent),
        GameObject go => EngineObject.Instantiate(go, parent),
        _ => null,
    };
}
