/*
 * Supplies the shared test setup: a resource backend that answers from prototypes held in memory,
 * and a helper that builds a host with an event component and installs that backend.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Framework.Tests;

using Ashveil.Framework.ReferencePool;

/// <summary>Serves prototypes built in code, completing every load in a later frame like the real loader.</summary>
sealed class TestBackend : IResourceBackend
{
    readonly Dictionary<string, GameObject> m_Assets = new();
    public readonly List<string> Requests = new();

    public void Add(string name, GameObject prototype)
    {
        // The object passed in is itself switched off and stored, not a copy; adding a name again
        // replaces the earlier prototype.
        prototype.SetActive(false);
        m_Assets[name] = prototype;
    }

    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetSuccessCallback success, LoadAssetFailureCallback failure, object? userData)
    {
        Requests.Add(assetName);
        Routines.Run(Later(assetName, success, failure, userData));
    }

    System.Collections.IEnumerator Later(string name, LoadAssetSuccessCallback success, LoadAssetFailureCallback failure, object? userData)
    {
        // Waiting a frame lets the caller finish its own call before either callback runs, so
        // loading states can be observed.
        yield return null;
        if (m_Assets.TryGetValue(name, out var go)) success(name, go, 0f, userData);
        else failure(name, "missing", userData);
    }

    public void UnloadAsset(object asset) { }

    public GameObject? Instantiate(object asset, Transform? parent)
        => asset is GameObject go ? EngineObject.Instantiate(go, parent) : null;
}

static class Fx
{
    /// <summary>A fresh engine with an event component, returning the host.</summary>
    public static HeadlessHost Host(out EventComponent events, out TestBackend backend)
    {
        var host = new HeadlessHost();
        // The pool and the backend are static and outlive a test, so both are reset here.
        ReferencePool.ClearAll();
        events = new GameObject("Event").AddComponent<EventComponent>();
        backend = new TestBackend();
        ResourceComponent.Backend = backend;
        return host;
    }
}
