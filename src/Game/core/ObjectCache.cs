using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A pool of copies of one template object, all under one parent. A copy is free while inactive; handing it
/// out activates it and the user deactivates it to give it back. Requests made before the template has
/// loaded wait in order. A cache serves either plain or keyed requests: while the template loads, waiting
/// names are paired with waiting callbacks in queue order.
/// </summary>
public sealed class ObjectCache
{
    public delegate void ObjectCacheCallback(GameObject go);

    GameObject? m_Go;
    List<GameObject> m_Cache = null!;
    // The key each copy was last shown for, beside it: a key shown again finds its copy without a new name.
    List<int> m_Keys = null!;
    const int NoKey = int.MinValue;
    Queue<ObjectCacheCallback> m_QueueCall = null!;
    Queue<int> m_Guid = null!;
    readonly Transform? m_Root;
    object? m_Asset;
    int m_Reserve;

    public ObjectCache(string path, int priority, Transform? root)
    {
        Initialize();
        m_Root = root;
        ResourceComponent.Backend.LoadAsset(path, null, priority, OnLoadSuccess, OnLoadFailure, null);
    }

    public ObjectCache(GameObject template, Transform? root)
    {
        Initialize();
        m_Root = root;
        m_Go = template;
    }

    public void Initialize()
    {
        m_Cache = new List<GameObject>();
        m_Keys = new List<int>();
        m_QueueCall = new Queue<ObjectCacheCallback>();
        m_Guid = new Queue<int>();
    }

    /// <summary>Every copy made so far, in creation order.</summary>
    public IReadOnlyList<GameObject> Copies => m_Cache;

    public bool HasTemplate => m_Go != null;

    void OnLoadSuccess(string assetName, object asset, float duration, object? userData)
    {
        m_Asset = asset;
        // Documents load as templates; their prototype is the object to copy.
        m_Go = asset as GameObject ?? (asset as Template)?.Root;
        if (m_Go == null) return;
        while (m_QueueCall.Count > 0)
        {
            var callback = m_QueueCall.Dequeue();
            var go = Get();
            if (go == null) break;
            if (m_Guid.Count > 0) Name(go, m_Guid.Dequeue());
            callback(go);
        }
        BuildReserve();
    }

    /// <summary>
    /// Keeps at least <paramref name="count"/> copies made (out and free together), built hidden now or as soon as
    /// the template is in, so a burst of requests finds free copies instead of building them then.
    /// </summary>
    public void Reserve(int count)
    {
        m_Reserve = Math.Max(m_Reserve, count);
        BuildReserve();
    }

    void BuildReserve()
    {
        if (m_Go == null) return;
        while (m_Cache.Count < m_Reserve)
        {
            var copy = EngineObject.Instantiate(m_Go);
            copy.transform.SetParent(m_Root, false);
            if (copy.activeSelf) copy.SetActive(false);
            m_Cache.Add(copy);
            m_Keys.Add(NoKey);
        }
    }

    static void OnLoadFailure(string assetName, string errorMessage, object? userData)
        => Log.Error("no Asset path = {0}", assetName);

    public void ShowObject(ObjectCacheCallback callback)
    {
        if (m_Go == null) { m_QueueCall.Enqueue(callback); return; }
        var go = Get();
        if (go != null) callback(go);
    }

    /// <summary>The copy named by <paramref name="guid"/>: refreshed when it is already out, else a free copy renamed and initialised.</summary>
    public void ShowObject(int guid, ObjectCacheCallback refresh, ObjectCacheCallback init)
    {
        if (m_Go == null)
        {
            m_QueueCall.Enqueue(init);
            m_Guid.Enqueue(guid);
            return;
        }
        int free = -1;
        for (int i = 0; i < m_Cache.Count; i++)
        {
            var c = m_Cache[i];
            if (c == null || m_Keys[i] != guid) continue;
            if (c.activeSelf) { refresh(c); return; }
            free = i;
        }
        if (free >= 0)
        {
            m_Cache[free].SetActive(true);
            init(m_Cache[free]);
            return;
        }
        var go = Get();
        if (go == null) return;
        Name(go, guid);
        init(go);
    }

    /// <summary>A free copy, activated, or a new one when every copy is out; null without a template.</summary>
    public GameObject? Get()
    {
        for (int i = 0; i < m_Cache.Count; i++)
        {
            var c = m_Cache[i];
            if (c != null && !c.activeSelf)
            {
                c.SetActive(true);
                return c;
            }
        }
        if (m_Go == null) return null;
        var copy = EngineObject.Instantiate(m_Go);
        copy.transform.SetParent(m_Root, false);
        if (!copy.activeSelf) copy.SetActive(true);
        m_Cache.Add(copy);
        m_Keys.Add(NoKey);
        return copy;
    }

    void Name(GameObject go, int guid)
    {
        int i = m_Cache.IndexOf(go);
        if (i >= 0) m_Keys[i] = guid;
        go.name = guid.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public GameObject? GetByName(string name)
    {
        for (int i = 0; i < m_Cache.Count; i++)
        {
            var c = m_Cache[i];
            if (c != null && c.activeSelf && c.name == name) return c;
        }
        return null;
    }

    public void HideAll()
    {
        for (int i = 0; i < m_Cache.Count; i++)
            if (m_Cache[i] != null) m_Cache[i].SetActive(false);
    }

    /// <summary>Unloads the loaded template asset; the copies stay.</summary>
    public void Release()
    {
        if (m_Asset == null) return;
        ResourceComponent.Backend.UnloadAsset(m_Asset);
        m_Asset = null;
    }
}
