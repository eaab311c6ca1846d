/*
 * Tracks scenes by asset name in three lists while SceneLoader does the actual loading and
 * unloading. A load puts the name in the loading list, and its callback moves it to the loaded
 * list or drops it on failure. An unload marks the name as unloading until its callback clears it.
 * Each end is reported through FrameworkEvents after the lists are up to date, so a listener that
 * asks about the scene sees its new state.
 */
using Ashveil.Engine;

namespace Ashveil.Framework.Scene;

using Ashveil.Engine.Scene;

/// <summary>Loads and unloads scenes by asset name, additively, and reports through framework events.</summary>
public sealed class SceneComponent : GameFrameworkComponent
{
    readonly List<string> m_Loaded = new();
    readonly List<string> m_Loading = new();
    readonly List<string> m_Unloading = new();

    public string[] GetLoadedSceneAssetNames() => m_Loaded.ToArray();
    public string[] GetLoadingSceneAssetNames() => m_Loading.ToArray();
    public string[] GetUnloadingSceneAssetNames() => m_Unloading.ToArray();
    public bool SceneIsLoaded(string asset) => m_Loaded.Contains(asset);
    public bool SceneIsLoading(string asset) => m_Loading.Contains(asset);
    public bool SceneIsUnloading(string asset) => m_Unloading.Contains(asset);

    /// <summary>Loads a scene next to the loaded ones; the load's end fires success or failure in a later frame.</summary>
    public void LoadScene(string sceneAssetName, int priority = 0, object? userData = null)
    {
        if (string.IsNullOrEmpty(sceneAssetName)) { Log.Error("Scene asset name is invalid."); return; }
        if (SceneIsUnloading(sceneAssetName)) { Log.Error("Scene asset '{0}' is being unloaded.", sceneAssetName); return; }
        if (SceneIsLoading(sceneAssetName)) { Log.Error("Scene asset '{0}' is being loaded.", sceneAssetName); return; }
        // Past these checks the name is in none of the three lists, so one name has at most one
        // operation running.
        if (SceneIsLoaded(sceneAssetName)) { Log.Error("Scene asset '{0}' is already loaded.", sceneAssetName); return; }
        m_Loading.Add(sceneAssetName);
        float start = Time.realtimeSinceStartup;
        SceneLoader.LoadScene(sceneAssetName, LoadSceneMode.Additive,
            (path, scene, ud) =>
            {
                // The callbacks use the name the caller passed, not the loader's path, so it
                // matches the entry added above.
                m_Loading.Remove(sceneAssetName);
                m_Loaded.Add(sceneAssetName);
                // The newest scene to finish loading becomes the active one, even when several
                // were requested together.
                SceneManager.SetActiveScene(scene);
                FrameworkEvents.Fire(this, LoadSceneSuccessEventArgs.Create(sceneAssetName, Time.realtimeSinceStartup - start, ud));
            },
            (path, error, ud) =>
            {
                m_Loading.Remove(sceneAssetName);
                string message = $"Load scene failure, scene asset name '{sceneAssetName}', error message '{error}'.";
                Log.Error(message);
                FrameworkEvents.Fire(this, LoadSceneFailureEventArgs.Create(sceneAssetName, message, ud));
            },
            (path, progress, ud) => FrameworkEvents.Fire(this, LoadSceneUpdateEventArgs.Create(sceneAssetName, progress, ud)),
            userData, priority);
    }

    public void UnloadScene(string sceneAssetName, object? userData = null)
    {
        if (string.IsNullOrEmpty(sceneAssetName)) { Log.Error("Scene asset name is invalid."); return; }
        if (SceneIsUnloading(sceneAssetName)) { Log.Error("Scene asset '{0}' is being unloaded.", sceneAssetName); return; }
        if (SceneIsLoading(sceneAssetName)) { Log.Error("Scene asset '{0}' is being loaded.", sceneAssetName); return; }
        if (!SceneIsLoaded(sceneAssetName)) { Log.Error("Scene asset '{0}' is not loaded yet.", sceneAssetName); return; }
        // The name stays in the loaded list during the unload, so SceneIsLoaded and
        // SceneIsUnloading are both true until it ends.
        m_Unloading.Add(sceneAssetName);
        var scene = SceneLoader.FindLoaded(sceneAssetName);
        // The loader does not hold this scene, so there is nothing to unload. The name leaves both
        // lists and the failure event is fired within this call, after which the scene can be
        // loaded again.
        if (scene == null)
        {
            m_Unloading.Remove(sceneAssetName);
            m_Loaded.Remove(sceneAssetName);
            FrameworkEvents.Fire(this, UnloadSceneFailureEventArgs.Create(sceneAssetName, userData));
            return;
        }
        SceneLoader.UnloadScene(scene, (path, ud) =>
        {
            m_Unloading.Remove(sceneAssetName);
            m_Loaded.Remove(sceneAssetName);
            FrameworkEvents.Fire(this, UnloadSceneSuccessEventArgs.Create(sceneAssetName, ud));
        }, userData);
    }

    /// <summary>Registers a scene that was loaded by other means (the launch scene).</summary>
    public void MarkLoaded(string sceneAssetName)
    {
        // Only the name is recorded: nothing is loaded and no event fires. A repeated call changes
        // nothing, and UnloadScene then accepts the name.
        if (!m_Loaded.Contains(sceneAssetName)) m_Loaded.Add(sceneAssetName);
    }
}
