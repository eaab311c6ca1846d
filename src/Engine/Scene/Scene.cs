namespace Ashveil.Engine.Scene;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    // Each root knows its place in the list, so adding or taking out a root does not search the list (a scene
    // laid with tens of thousands of objects spent its time there). A root taken out leaves a hole, closed up
    // in order the next time the list is read.
    readonly List<GameObject> m_Roots = new();
    int m_Holes;
    int m_FirstHole = int.MaxValue;

    /// <summary>The roots in order, without holes.</summary>
    internal List<GameObject> RootList
    {
        get
        {
            if (m_Holes > 0) CloseHoles();
            return m_Roots;
        }
    }

    public string name { get; }
    /// <summary>The asset path the scene was loaded from, or empty for a created scene.</summary>
    public string path { get; internal set; } = string.Empty;
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => m_Roots.Count - m_Holes;

    internal Scene(string name) => this.name = name;

    public GameObject[] GetRootGameObjects() => RootList.ToArray();
    public void GetRootGameObjects(List<GameObject> results) { results.Clear(); results.AddRange(RootList); }

    internal void AddRoot(GameObject go)
    {
        if (go.m_RootOf == this) return;
        // An object is a root of one scene at a time.
        go.m_RootOf?.RemoveRoot(go);
        go.m_RootOf = this;
        go.m_RootIndex = m_Roots.Count;
        m_Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go.m_RootOf != this) return;
        int i = go.m_RootIndex;
        go.m_RootOf = null;
        go.m_RootIndex = -1;
        if (i == m_Roots.Count - 1)
        {
            m_Roots.RemoveAt(i);
            // Holes left at the end go with it.
            while (m_Holes > 0 && m_Roots[^1] is null)
            {
                m_Roots.RemoveAt(m_Roots.Count - 1);
                m_Holes--;
            }
            if (m_Holes == 0) m_FirstHole = int.MaxValue;
            return;
        }
        m_Roots[i] = null!;
        m_Holes++;
        if (i < m_FirstHole) m_FirstHole = i;
    }

    /// <summary>The root's place among the scene's roots, or -1 when it is not one of them.</summary>
    internal int RootIndexOf(GameObject go)
    {
        if (go.m_RootOf != this) return -1;
        if (m_Holes > 0) CloseHoles();
        return go.m_RootIndex;
    }

    /// <summary>Moves a root to <paramref name="index"/> (clamped), the others keeping their order.</summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        if (go.m_RootOf != this) return;
        var roots = RootList;
        int from = go.m_RootIndex;
        int to = Math.Clamp(index, 0, roots.Count - 1);
        if (from == to) return;
        roots.RemoveAt(from);
        roots.Insert(to, go);
        for (int i = Math.Min(from, to), end = Math.Max(from, to); i <= end; i++) roots[i].m_RootIndex = i;
    }

    /// <summary>Forgets every root (the scene is gone).</summary>
    internal void ClearRoots()
    {
        foreach (var go in m_Roots)
            if (go is not null && go.m_RootOf == this) { go.m_RootOf = null; go.m_RootIndex = -1; }
        m_Roots.Clear();
        m_Holes = 0;
        m_FirstHole = int.MaxValue;
    }

    void CloseHoles()
    {
        int w = m_FirstHole;
        for (int r = m_FirstHole; r < m_Roots.Count; r++)
        {
            var go = m_Roots[r];
            if (go is null) continue;
            go.m_RootIndex = w;
            m_Roots[w++] = go;
        }
        m_Roots.RemoveRange(w, m_Roots.Count - w);
        m_Holes = 0;
        m_FirstHole = int.MaxValue;
    }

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
        scene.ClearRoots();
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
            s_DontDestroy.ClearRoots();
        }
        s_Scenes.Clear();
        s_Active = null;
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
