namespace Ashveil.Engine.Scene;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    public string name { get; }
    /// <summary>The asset path the scene was loaded from, or empty for a created scene.</summary>
    public string path { get; internal set; } = string.Empty;
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => RootList.Count;

    internal Scene(string name) => this.name = name;

    public GameObject[] GetRootGameObjects() => RootList.ToArray();
    public void GetRootGameObjects(List<GameObject> results) { results.Clear(); results.AddRange(RootList); }

    internal void AddRoot(GameObject go) { if (!RootList.Contains(go)) RootList.Add(go); }
    internal void RemoveRoot(GameObject go) => RootList.Remove(go);

    public override string ToString() => name;
}

/// <summary>The set of loaded scenes. Scene documents are read by <c>SceneLoader</c>; this only keeps the list.</summary>
public static class SceneManager
{
    static readonly List<Scene> s_Scenes = new();
    static Scene? s_Active;
    static Scene? s_DontDestroy;

    public static event Action<Scene>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    public static int sceneCount => s_Scenes.Count;
    public static Scene GetSceneAt(int i) => s_Scenes[i];

    public static Scene GetActiveScene()
    {
        if (s_Active == null || !s_Active.isLoaded)
        {
            s_Active = s_Scenes.Count > 0 ? s_Scenes[0] : CreateScene("Untitled");
        }
        return s_Active;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene == s_DontDestroy) return false;
        s_Active = scene;
        return true;
    }

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in s_Scenes) if (s.name == name) return s;
        return null;
    }

    /// <summary>The hidden scene of objects kept across scene changes.</summary>
    public static Scene DontDestroyScene => s_DontDestroy ??= new Scene("DontDestroyOnLoad");

    public static Scene CreateScene(string name)
    {
        var s = new Scene(name);
        s_Scenes.Add(s);
        s_Active ??= s;
        return s;
    }

    /// <summary>Registers a scene whose objects have been built, makes it the level clock's origin and reports it.</summary>
    public static void NotifyLoaded(Scene s)
    {
        Time.MarkLevelLoaded();
        sceneLoaded?.Invoke(s);
    }

    /// <summary>Destroys every object of the scene and removes it from the loaded list.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (!scene.isLoaded || scene == s_DontDestroy) return;
        foreach (var root in scene.RootList.ToArray()) BehaviourLifecycle.DestroyNow(root);
        scene.RootList.Clear();
        scene.isLoaded = false;
        s_Scenes.Remove(scene);
        if (s_Active == scene) s_Active = s_Scenes.Count > 0 ? s_Scenes[0] : null;
        sceneUnloaded?.Invoke(scene);
    }

    /// <summary>Number of scenes the lookups search: the loaded ones, then the don't-destroy scene.</summary>
    internal static int LookupCount => s_Scenes.Count + (s_DontDestroy != null ? 1 : 0);

    /// <summary>The i-th scene the lookups search (no iterator, so lookups do not allocate).</summary>
    internal static Scene LookupScene(int i) => i < s_Scenes.Count ? s_Scenes[i] : s_DontDestroy!;

    /// <summary>Loaded scenes followed by the don't-destroy scene.</summary>
    internal static IEnumerable<Scene> AllScenes()
    {
        for (int i = 0; i < s_Scenes.Count; i++) yield return s_Scenes[i];
        if (s_DontDestroy != null) yield return s_DontDestroy;
    }

    internal static void ResetAll()
    {
        foreach (var s in s_Scenes.ToArray()) UnloadScene(s);
        if (s_DontDestroy != null)
        {
            foreach (var root in s_DontDestroy.RootList.ToArray()) BehaviourLifecycle.DestroyNow(root);
            s_DontDestroy.RootList.Clear();
        }
        s_Scenes.Clear();
        s_Active = null;
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
