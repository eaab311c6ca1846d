/*
 * Holds an object's components, tag, layer, active state and scene, and searches them on the
 * object, up its parents, down its children or across the loaded scenes. The constructor attaches
 * the Transform and enters the scene's root list; later components pass through
 * AddComponentInstance, which attaches, lists and then wakes them. Whether the object is active in
 * the hierarchy is a cached flag: SetActive works out the new value and hands a change to
 * BehaviourLifecycle. Searches skip destroyed components and, unless told otherwise, inactive
 * objects. PhysicsWorld is told of layer and scene changes when the transform counts physics
 * colliders.
 */
namespace Ashveil.Engine.Scene;

using Ashveil.Engine.Physics;

/// <summary>An object in a scene: a transform plus components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    readonly Transform m_Transform;
    /// <summary>
    /// The constructor puts the Transform at index 0 and the rest follow in the order they were
    /// added, which is also the order lookups return them in.
    /// </summary>
    internal readonly List<Component> m_Components = new(4);
    bool m_ActiveSelf = true;
    /// <summary>
    /// Cached so that reading it needs no walk up the parents. It must be brought up to date when
    /// this object's or an ancestor's own flag changes.
    /// </summary>
    bool m_ActiveInHierarchy;
    int m_Layer;
    string m_Tag = Untagged;
    /// <summary>
    /// Null while the object is in no scene. Children carry it as well as roots, so a change has to
    /// go down the whole subtree.
    /// </summary>
    internal Scene? m_Scene;
    // The scene whose root list holds this object, and its place there (kept by the scene).
    internal Scene? m_RootOf;
    internal int m_RootIndex = -1;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, false) { }

    /// <summary>Creates an object in the active scene; <paramref name="rect"/> gives it a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, bool rect) : this(name, rect, SceneManager.GetActiveScene()) { }

    internal GameObject(string name, bool rect, Scene? scene)
    {
        this.name = name;
        m_Transform = rect ? new RectTransform() : new Transform();
        m_Transform.Attach(this);
        m_Components.Add(m_Transform);
        m_Scene = scene;
        scene?.AddRoot(this);
        // The object has no parent yet and its own flag starts true, so the cache can be set
        // directly; there is no behaviour to wake at this point.
        m_ActiveInHierarchy = true;
    }

    /// <summary>
    /// Types are added in array order, each one complete before the next, so a component woken
    /// early cannot find those later in the array.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(name, false)
    {
        foreach (var t in components) AddComponent(t);
    }

    public Transform transform => m_Transform;
    public GameObject gameObject => this;
    public Scene? scene => m_Scene;

    public string tag
    {
        get => m_Tag;
        // Null and empty become Untagged, so m_Tag is never null and CompareTag(null) is false
        // even on an untagged object.
        set => m_Tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string t) => m_Tag == t;

    public int layer
    {
        get => m_Layer;
        set
        {
            // The unsigned cast checks both ends at once: -1 becomes 4294967295, which is above
            // 31. A rejected value leaves the old layer in place.
            if ((uint)value > 31) { Log.Error("Layer {0} on '{1}' is out of range 0..31.", value, name); return; }
            if (m_Layer == value) return;
            m_Layer = value;
            // Physics keeps a tree per layer: a query in this frame must find the collider under its new one.
            if (m_Transform.m_PhysicsColliders > 0) PhysicsWorld.LayerChanged(m_Transform);
        }
    }

    public bool activeSelf => m_ActiveSelf;
    public bool activeInHierarchy => m_ActiveInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value || IsDestroyed) return;
        m_ActiveSelf = value;
        // The parent's cached flag already covers its own ancestors, so one level is enough. For
        // example, SetActive(true) under an inactive parent stores the own flag, but the result
        // stays false and nothing is notified.
        bool parentActive = m_Transform.m_Parent == null || m_Transform.m_Parent.gameObject.m_ActiveInHierarchy;
        bool now = value && parentActive;
        if (now != m_ActiveInHierarchy) BehaviourLifecycle.ActiveInHierarchyChanged(this, now);
    }

    internal void SetActiveInHierarchyFlag(bool v) => m_ActiveInHierarchy = v;
    internal bool ActiveSelfRaw => m_ActiveSelf;

    /// <summary>
    /// Writes only the own flag, with no hierarchy update and no notification; the caller has to
    /// keep the cached flag in step.
    /// </summary>
    internal void SetActiveSelfRaw(bool v) => m_ActiveSelf = v;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type.");
        // The test covers subclasses, so RectTransform is refused too; it can only be chosen at
        // construction.
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("A GameObject has exactly one Transform.");
        // Passing true lets a non-public parameterless constructor be used. A type without a
        // parameterless constructor makes this throw before the object is changed.
        var c = (Component)Activator.CreateInstance(type, true)!;
        AddComponentInstance(c, true);
        return c;
    }

    /// <summary>Adds an already-built component. <paramref name="wake"/> false defers Awake (document loading).</summary>
    internal void AddComponentInstance(Component c, bool wake)
    {
        c.Attach(this);
        if (c is Behaviour hearer) Ashveil.Engine.Physics.PhysicsWorld.ReadContactHooks(hearer);
        m_Components.Add(c);
        m_ComponentsVersion++;
        // Waking comes last, so that code run by it finds the component attached, listed and
        // counted in the version. On an inactive object the behaviour is not woken here.
        if (wake && c is Behaviour b && activeInHierarchy) BehaviourLifecycle.WakeBehaviour(b);
    }

    internal void RemoveComponentInstance(Component c)
    {
        // The version moves only if something left the list, so a failed removal does not make
        // cached data stale.
        if (m_Components.Remove(c)) m_ComponentsVersion++;
    }

    /// <summary>Moves on whenever a component is added or removed, so what is read from the list can be kept until then.</summary>
    internal int m_ComponentsVersion;
    // The behaviours here with contact hooks, and their places in the component list, as of a components version.
    internal int m_ContactVersion = -1;
    internal byte m_ContactKinds;
    internal Behaviour[] m_ContactHearers = Array.Empty<Behaviour>();
    internal int[] m_ContactHearerAt = Array.Empty<int>();

    /// <summary>
    /// T may be an interface or a base class, and the first match in list order wins: asking for
    /// Component gives the Transform.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = m_Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        // With a type parameter this is a plain reference test, not EngineObject's operator;
        // destroyed components were already left out by GetComponent.
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // The caller's list is replaced, not extended, so one buffer can be reused between calls.
        results.Clear();
        foreach (var c in m_Components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    internal IReadOnlyList<Component> Components => m_Components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy. Otherwise the order is depth first: own components, then each
        // child's subtree in turn.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = m_Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Clearing happens here, once, because the recursive collector only appends.
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    /// <summary>
    /// Appends without clearing, which lets the recursion and FindObjectsOfType gather many
    /// subtrees into one list.
    /// </summary>
    internal void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in m_Components) if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (var child in m_Transform.m_Children) child.gameObject.CollectInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = m_Transform; t != null; t = t.m_Parent)
        {
            var go = t.gameObject;
            // Moves on to the parent instead of stopping: an inactive object under an active
            // parent is skipped, yet the parent's component is still found.
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Results run from this object upwards, nearest first.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = m_Transform; t != null; t = t.m_Parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.m_Components) if (c is T x && !c.IsDestroyed) list.Add(x);
        }
        return list.ToArray();
    }

    // ---- scenes ----

    internal void MoveToScene(Scene target)
    {
        // A child's scene follows its root, so moving it alone would split the hierarchy between
        // scenes.
        if (m_Transform.m_Parent != null) { Log.Error("Only root objects can move between scenes ('{0}').", name); return; }
        if (m_Scene == target) return;
        // The object records a single root list and index, so it must leave the old scene before
        // entering the new one.
        m_Scene?.RemoveRoot(this);
        target.AddRoot(this);
        SetSceneRecursive(target);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        // Only gaining or losing a scene is reported; a move from one scene to another is not. The
        // call comes before m_Scene changes, so the old value is still readable during it.
        if (m_Transform.m_PhysicsColliders > 0 && (m_Scene == null) != (s == null)) PhysicsWorld.SceneChanged(m_Transform);
        m_Scene = s;
        foreach (var c in m_Transform.m_Children) c.gameObject.SetSceneRecursive(s);
    }

    // ---- lookups over loaded scenes ----

    /// <summary>
    /// An active object by name, or by a path: "a/b" finds b under an object a anywhere, "/a/b" only
    /// from a root a.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var path = nameOrPath.AsSpan();
        bool fromRoot = path[0] == '/';
        // The leading slash is only a marker: "/a/b" becomes "a/b" with fromRoot true, and "/"
        // alone leaves nothing to find.
        if (fromRoot) path = path.Slice(1);
        if (path.IsEmpty) return null;
        for (int s = 0; s < SceneManager.LookupCount; s++)
        {
            var roots = SceneManager.LookupScene(s).RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindActive(roots[i], path, fromRoot);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Matches the first path segment against this object and the rest below it. With here true,
    /// only this object may match the first segment; otherwise descendants are tried as well.
    /// </summary>
    static GameObject? FindActive(GameObject go, ReadOnlySpan<char> path, bool here)
    {
        if (!go.activeInHierarchy) return null;
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path.Slice(0, slash);
        if (first.SequenceEqual(go.name))
        {
            if (slash < 0) return go;
            var t = go.m_Transform.FindPath(path.Slice(slash + 1));
            // A missing or inactive target does not end the search. For "a/b", an a without an
            // active b falls through, and another a deeper down may still match.
            if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        if (here) return null;
        var children = go.m_Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindActive(children[i].gameObject, path, false);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Returns the first match by scene, then root, then depth first with a parent before its
    /// children.
    /// </summary>
    public static GameObject? FindWithTag(string tag)
    {
        for (int s = 0; s < SceneManager.LookupCount; s++)
        {
            var roots = SceneManager.LookupScene(s).RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                var f = FindTag(roots[i], tag);
                if (f != null) return f;
            }
        }
        return null;
    }

    static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.m_Tag == tag) return go;
        foreach (var c in go.transform.m_Children)
        {
            var f = FindTag(c.gameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Gives an empty array, not null, when nothing matches. Searching for Untagged returns the
    /// active objects that have no tag set.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        for (int s = 0; s < SceneManager.LookupCount; s++)
            foreach (var root in SceneManager.LookupScene(s).RootList) CollectTag(root, tag, list);
        return list.ToArray();
    }

    static void CollectTag(GameObject go, string tag, List<GameObject> list)
    {
        // Stops the branch here, so an active-self child of an inactive object is not collected
        // either.
        if (!go.activeInHierarchy) return;
        if (go.m_Tag == tag) list.Add(go);
        foreach (var c in go.transform.m_Children) CollectTag(c.gameObject, tag, list);
    }
}
