namespace Ashveil.Engine.Assets;

using Ashveil.Engine.Scene;

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene (the don't-destroy scene stays) and becomes the active scene.</summary>
    Single,
    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}

public delegate void LoadSceneSuccessCallback(string scenePath, Scene scene, object? userData);
public delegate void LoadSceneFailureCallback(string scenePath, string errorMessage, object? userData);
public delegate void LoadSceneProgressCallback(string scenePath, float progress, object? userData);
public delegate void UnloadSceneCallback(string scenePath, object? userData);

/// <summary>
/// Loads scene documents ("Assets/Scene/{0}.scene") through the resource loader's queue, so every answer
/// comes in a later frame on the main thread, and unloads scenes the same way.
/// </summary>
public static class SceneLoader
{
    public const string Extension = "scene";

    /// <summary>"Forest" → "Assets/Scene/Forest.scene"; a path (with a '/' or the extension) stays as it is.</summary>
    public static string ScenePath(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return string.Empty;
        if (nameOrPath.Contains('/') || nameOrPath.EndsWith("." + Extension, StringComparison.OrdinalIgnoreCase)) return nameOrPath;
        return $"Assets/Scene/{nameOrPath}.{Extension}";
    }

    public static void LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single,
        LoadSceneSuccessCallback? onSuccess = null, LoadSceneFailureCallback? onFailure = null,
        LoadSceneProgressCallback? onProgress = null, object? userData = null, int priority = 0)
    {
        ResourceLoader.Enqueue(new LoadJob
        {
            ScenePath = ScenePath(nameOrPath),
            Mode = mode,
            OnSuccess = onSuccess,
            OnFailure = onFailure,
            OnProgress = onProgress,
            UserData = userData,
            Priority = priority,
        });
    }

    /// <summary>Unloads the scene in a later frame, then calls back. The don't-destroy scene cannot be unloaded.</summary>
    public static void UnloadScene(Scene scene, UnloadSceneCallback? onDone = null, object? userData = null)
    {
        if (scene == null) throw new ArgumentNullException(nameof(scene));
        ResourceLoader.Enqueue(new UnloadJob { Scene = scene, OnDone = onDone, UserData = userData });
    }

    /// <summary>Unloads the loaded scene of that name or path; false (logged) when none is loaded.</summary>
    public static bool UnloadScene(string nameOrPath, UnloadSceneCallback? onDone = null, object? userData = null)
    {
        var scene = FindLoaded(nameOrPath);
        if (scene == null)
        {
            Log.Warning("Cannot unload scene '{0}': it is not loaded.", nameOrPath);
            return false;
        }
        UnloadScene(scene, onDone, userData);
        return true;
    }

    public static Scene? FindLoaded(string nameOrPath)
    {
        var path = ScenePath(nameOrPath);
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            var s = SceneManager.GetSceneAt(i);
            if (s.path == path || s.name == nameOrPath) return s;
        }
        return null;
    }

    /// <summary>Builds a scene from document text now: checks it, clears the others in single mode, builds, wakes, reports.</summary>
    internal static Scene? Build(string json, string scenePath, LoadSceneMode mode, out string? error)
    {
        using var doc = DocumentLoader.Parse(json, scenePath, out error);
        if (doc == null) return null;
        if (mode == LoadSceneMode.Single)
            for (int i = SceneManager.sceneCount - 1; i >= 0; i--) SceneManager.UnloadScene(SceneManager.GetSceneAt(i));
        var scene = SceneManager.CreateScene(Path.GetFileNameWithoutExtension(scenePath));
        scene.path = scenePath;
        var roots = doc.Build(scene, out error);
        if (roots == null)
        {
            SceneManager.UnloadScene(scene);
            return null;
        }
        if (mode == LoadSceneMode.Single) SceneManager.SetActiveScene(scene);
        foreach (var r in roots) BehaviourLifecycle.WakeHierarchy(r);
        SceneManager.NotifyLoaded(scene);
        return scene;
    }

    sealed class LoadJob : ResourceLoader.Job
    {
        public required string ScenePath;
        public LoadSceneMode Mode;
        public LoadSceneSuccessCallback? OnSuccess;
        public LoadSceneFailureCallback? OnFailure;
        public LoadSceneProgressCallback? OnProgress;
        public object? UserData;

        public override void Run()
        {
            if (!ResourceLoader.TryReadText(ScenePath, out var text, out var canonical, out var error))
            {
                Fail(error!);
                return;
            }
            Call(OnProgress, 0.5f);
            var scene = Build(text, canonical, Mode, out error);
            if (scene == null)
            {
                Fail(error!);
                return;
            }
            Call(OnProgress, 1f);
            Answered = true;
            try { OnSuccess?.Invoke(ScenePath, scene, UserData); }
            catch (Exception e) { Log.Error("Scene load callback for '{0}' threw: {1}", ScenePath, e); }
        }

        public override void Fail(string error)
        {
            if (Answered) return;
            Answered = true;
            Log.Error("Cannot load scene '{0}': {1}", ScenePath, error);
            try { OnFailure?.Invoke(ScenePath, error, UserData); }
            catch (Exception e) { Log.Error("Scene failure callback for '{0}' threw: {1}", ScenePath, e); }
        }

        void Call(LoadSceneProgressCallback? cb, float progress)
        {
            try { cb?.Invoke(ScenePath, progress, UserData); }
            catch (Exception e) { Log.Error("Scene progress callback for '{0}' threw: {1}", ScenePath, e); }
        }
    }

    sealed class UnloadJob : ResourceLoader.Job
    {
        public required Scene Scene;
        public UnloadSceneCallback? OnDone;
        public object? UserData;

        public override void Run()
        {
            string path = Scene.path.Length > 0 ? Scene.path : Scene.name;
            if (Scene.isLoaded) SceneManager.UnloadScene(Scene);
            Done(path);
        }

        // An unload that threw part-way still answers: the requester waits for this call alone.
        public override void Fail(string error) => Done(Scene.path.Length > 0 ? Scene.path : Scene.name);

        void Done(string path)
        {
            if (Answered) return;
            Answered = true;
            try { OnDone?.Invoke(path, UserData); }
            catch (Exception e) { Log.Error("Scene unload callback for '{0}' threw: {1}", path, e); }
        }
    }
}
