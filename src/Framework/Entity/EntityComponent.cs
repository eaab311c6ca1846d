using Ashveil.Engine;

namespace Ashveil.Framework.Entity;

[Serializable]
public sealed class EntityGroupInfo
{
    public string Name = string.Empty;
    public float InstanceAutoReleaseInterval = 60f;
    public int InstanceCapacity = 16;
    public float InstanceExpireTime = 60f;
    public int InstancePriority;
}

/// <summary>
/// Shows entities from templates into named groups, reusing hidden instances of the same asset.
/// A show completes in a later frame when the template must be loaded, at once when an instance is free.
/// </summary>
public sealed class EntityComponent : GameFrameworkComponent
{
    [SerializeField] EntityGroupInfo[] m_EntityGroups = Array.Empty<EntityGroupInfo>();

    readonly Dictionary<string, EntityGroup> m_Groups = new(StringComparer.Ordinal);
    readonly Dictionary<int, Entity> m_Entities = new();
    readonly Dictionary<int, int> m_Loading = new();          // entity id → load serial
    readonly HashSet<int> m_ReleaseOnLoad = new();              // load serials whose entity was hidden while loading
    readonly Dictionary<int, (int parent, List<int> children)> m_Links = new();
    // Effects and weapons ride on roles whose ids change every life: their lists of children are kept for the
    // next parent, and a hide walks its children from a kept list, so a death or a respawn builds neither.
    readonly Stack<List<int>> m_FreeChildLists = new();
    readonly Stack<List<Entity>> m_HideScratch = new();
    readonly List<Entity> m_UpdateScratch = new();
    readonly Dictionary<string, object> m_Assets = new(StringComparer.Ordinal);
    Transform? m_InstanceRoot;
    int m_LoadSerial;

    sealed class ShowInfo
    {
        public int Serial, EntityId;
        public Type LogicType = null!;
        public string Group = string.Empty;
        public object? UserData;
        public float StartTime;
        // A show of a template already in memory: finished by the later-shows routine once its frame is over.
        public string AssetName = string.Empty;
        public object? Asset;
        public int Frame;
    }

    // Show records are reused, and shows of templates in memory wait in one list for one routine, so a show
    // that finds no free instance builds only the instance.
    readonly Stack<ShowInfo> m_FreeInfos = new();
    readonly List<ShowInfo> m_Later = new();
    readonly List<ShowInfo> m_LaterDue = new();
    Routine? m_LaterRoutine;

    ShowInfo TakeInfo() => m_FreeInfos.Count > 0 ? m_FreeInfos.Pop() : new ShowInfo();

    void GiveBack(ShowInfo info)
    {
        info.UserData = info.Asset = null;
        info.LogicType = null!;
        m_FreeInfos.Push(info);
    }

    public int EntityGroupCount => m_Groups.Count;
    public int EntityCount => m_Entities.Count;

    protected override void Awake()
    {
        base.Awake();
        EnsureRoot();
        foreach (var g in m_EntityGroups)
            if (!AddEntityGroup(g.Name, g.InstanceAutoReleaseInterval, g.InstanceCapacity, g.InstanceExpireTime, g.InstancePriority))
                Log.Warning("Add entity group '{0}' failure.", g.Name);
    }

    Transform EnsureRoot()
    {
        if (m_InstanceRoot == null)
        {
            var go = new GameObject("Entity Instances");
            go.transform.SetParent(transform, false);
            m_InstanceRoot = go.transform;
        }
        return m_InstanceRoot;
    }

    public bool HasEntityGroup(string name) => m_Groups.ContainsKey(name);
    public EntityGroup? GetEntityGroup(string name) => m_Groups.TryGetValue(name, out var g) ? g : null;
    public EntityGroup[] GetAllEntityGroups() => m_Groups.Values.ToArray();

    public bool AddEntityGroup(string name, float autoRelease, int capacity, float expire, int priority)
    {
        if (string.IsNullOrEmpty(name) || m_Groups.ContainsKey(name)) return false;
        var go = new GameObject($"Entity Group - {name}");
        go.transform.SetParent(EnsureRoot(), false);
        m_Groups[name] = new EntityGroup(name, go.transform, autoRelease, capacity, expire, priority);
        return true;
    }

    public bool HasEntity(int id) => m_Entities.ContainsKey(id);
    public bool HasEntity(string assetName)
    {
        foreach (var e in m_Entities.Values) if (e.EntityAssetName == assetName) return true;
        return false;
    }
    public Entity? GetEntity(int id) => m_Entities.TryGetValue(id, out var e) ? e : null;
    public Entity? GetEntity(string assetName)
    {
        foreach (var e in m_Entities.Values) if (e.EntityAssetName == assetName) return e;
        return null;
    }

    /// <summary>A snapshot of all shown entities: safe to enumerate while hiding.</summary>
    public Entity[] GetAllLoadedEntities() => m_Entities.Values.ToArray();
    public int[] GetAllLoadingEntityIds() => m_Loading.Keys.ToArray();
    public bool IsLoadingEntity(int id) => m_Loading.ContainsKey(id);
    public bool IsValidEntity(Entity? e) => e != null && m_Entities.TryGetValue(e.Id, out var x) && x == e;

    public void ShowEntity<T>(int entityId, string assetName, string groupName, object? userData = null) where T : EntityLogic
        => ShowEntity(entityId, typeof(T), assetName, groupName, 0, userData);

    public void ShowEntity(int entityId, Type logicType, string assetName, string groupName, int priority, object? userData)
    {
        if (logicType == null) { Log.Error("Entity type is invalid."); return; }
        if (string.IsNullOrEmpty(assetName)) { Log.Error("Entity asset name is invalid."); return; }
        if (!m_Groups.TryGetValue(groupName ?? string.Empty, out var group))
        {
            Log.Error("Entity group '{0}' is not exist.", groupName);
            return;
        }
        if (HasEntity(entityId)) { Log.Error("Entity id '{0}' is already exist.", entityId); return; }
        if (IsLoadingEntity(entityId)) { Log.Error("Entity '{0}' is already being loaded.", entityId); return; }

        var pooled = group.Spawn(assetName);
        if (pooled != null)
        {
            InternalShow(entityId, assetName, group, pooled, false, logicType, 0f, userData);
            return;
        }

        int serial = ++m_LoadSerial;
        m_Loading[entityId] = serial;
        var info = TakeInfo();
        info.Serial = serial;
        info.EntityId = entityId;
        info.LogicType = logicType;
        info.Group = group.Name;
        info.UserData = userData;
        info.StartTime = Time.realtimeSinceStartup;
        if (m_Assets.TryGetValue(assetName, out var cached))
        {
            // The template is already in memory; still finish in a later frame like every other show.
            info.AssetName = assetName;
            info.Asset = cached;
            info.Frame = Time.frameCount;
            m_Later.Add(info);
            if (m_LaterRoutine == null || m_LaterRoutine.IsDone) m_LaterRoutine = StartCoroutine(FinishLater());
            return;
        }
        ResourceComponent.Backend.LoadAsset(assetName, null, priority, OnLoadSuccess, OnLoadFailure, info);
    }

    System.Collections.IEnumerator FinishLater()
    {
        while (true)
        {
            yield return null;
            if (m_Later.Count == 0) continue;
            // Only shows asked for in an earlier frame: one asked for this frame before this ran waits for the next.
            int frame = Time.frameCount, kept = 0;
            m_LaterDue.Clear();
            for (int i = 0; i < m_Later.Count; i++)
            {
                var info = m_Later[i];
                if (info.Frame < frame) m_LaterDue.Add(info);
                else m_Later[kept++] = info;
            }
            m_Later.RemoveRange(kept, m_Later.Count - kept);
            for (int i = 0; i < m_LaterDue.Count; i++)
            {
                var info = m_LaterDue[i];
                // The record goes back to the pool inside, and a show made from there may take it again.
                int id = info.EntityId, serial = info.Serial;
                string asset = info.AssetName;
                // One show that throws must not leave the others of its frame loading for ever.
                try { OnLoadSuccess(asset, info.Asset!, 0f, info); }
                catch (Exception e)
                {
                    if (m_Loading.TryGetValue(id, out int loading) && loading == serial) m_Loading.Remove(id);
                    Log.Error("Showing entity '{0}' ({1}) threw: {2}", id, asset, e);
                }
            }
            m_LaterDue.Clear();
        }
    }

    void OnLoadSuccess(string assetName, object asset, float duration, object? userData)
    {
        if (this == null || userData is not ShowInfo info) return;
        m_Assets[assetName] = asset;
        if (m_ReleaseOnLoad.Remove(info.Serial))
        {
            // Hidden before it was shown: the instance is still built, hidden, for the next show to find free
            // (a show cut short at once, a bite's contact, would otherwise build and drop one every time).
            if (m_Groups.TryGetValue(info.Group, out var idle)) Stock(assetName, asset, idle);
            GiveBack(info);
            return;
        }
        if (!m_Loading.TryGetValue(info.EntityId, out var serial) || serial != info.Serial) { GiveBack(info); return; }
        m_Loading.Remove(info.EntityId);
        if (!m_Groups.TryGetValue(info.Group, out var group)) { GiveBack(info); return; }
        var go = ResourceComponent.Backend.Instantiate(asset, group.Root);
        if (go == null)
        {
            OnLoadFailure(assetName, "Can not instantiate entity asset.", info);
            return;
        }
        var entity = go.GetComponent<Entity>() ?? go.AddComponent<Entity>();
        entity.Asset = asset;
        int id = info.EntityId;
        var logicType = info.LogicType;
        float waited = Time.realtimeSinceStartup - info.StartTime;
        object? data = info.UserData;
        GiveBack(info);
        InternalShow(id, assetName, group, entity, true, logicType, waited, data);
    }

    void Stock(string assetName, object asset, EntityGroup group)
    {
        var go = ResourceComponent.Backend.Instantiate(asset, group.Root);
        if (go == null) return;
        var entity = go.GetComponent<Entity>() ?? go.AddComponent<Entity>();
        entity.Asset = asset;
        entity.Stock(assetName, group);
        if (go.activeSelf) go.SetActive(false);
        group.Unspawn(entity);
    }

    sealed class StockAsk
    {
        public string Group = string.Empty;
        public Type LogicType = null!;
        public int Count;
    }

    // Stocks waiting for their template, by asset: a second ask while it loads raises the count instead of loading twice.
    readonly Dictionary<string, StockAsk> m_StockLoading = new(StringComparer.Ordinal);
    Resource.LoadAssetSuccessCallback? m_OnStockLoaded;
    Resource.LoadAssetFailureCallback? m_OnStockFailed;

    /// <summary>
    /// Builds copies of an asset ahead, hidden in the group with their logic initialised, until the group holds
    /// <paramref name="count"/> of it (shown and idle together); they outlive the group's expiry until its unused
    /// instances are released. A template not yet in memory is loaded first. Returns how many copies were built now.
    /// </summary>
    public int StockAhead(string assetName, string groupName, Type logicType, int count)
    {
        if (string.IsNullOrEmpty(assetName) || count <= 0) return 0;
        if (!m_Groups.TryGetValue(groupName ?? string.Empty, out var group))
        {
            Log.Error("Entity group '{0}' is not exist; no copies of '{1}' built ahead.", groupName, assetName);
            return 0;
        }
        if (!typeof(EntityLogic).IsAssignableFrom(logicType) || logicType.IsAbstract)
        {
            Log.Error("Entity logic type '{0}' is invalid; no copies of '{1}' built ahead.", logicType.FullName, assetName);
            return 0;
        }
        group.RaiseFloor(assetName, count);
        if (m_StockLoading.TryGetValue(assetName, out var waiting))
        {
            waiting.Count = Math.Max(waiting.Count, count);
            return 0;
        }
        if (group.CountOf(assetName) >= count) return 0;
        if (m_Assets.TryGetValue(assetName, out var asset)) return BuildStock(assetName, asset, group, logicType, count);
        m_StockLoading[assetName] = new StockAsk { Group = group.Name, LogicType = logicType, Count = count };
        m_OnStockLoaded ??= OnStockLoaded;
        m_OnStockFailed ??= OnStockFailed;
        ResourceComponent.Backend.LoadAsset(assetName, null, group.InstancePriority, m_OnStockLoaded, m_OnStockFailed, assetName);
        return 0;
    }

    void OnStockLoaded(string assetName, object asset, float duration, object? userData)
    {
        if (this == null || userData is not string key || !m_StockLoading.Remove(key, out var ask)) return;
        m_Assets[key] = asset;
        if (m_Groups.TryGetValue(ask.Group, out var group)) BuildStock(key, asset, group, ask.LogicType, ask.Count);
    }

    void OnStockFailed(string assetName, string error, object? userData)
    {
        if (userData is string key) m_StockLoading.Remove(key);
        Log.Error("Load entity failure, asset name '{0}', error message '{1}'; no copies built ahead.", assetName, error);
    }

    int BuildStock(string assetName, object asset, EntityGroup group, Type logicType, int count)
    {
        int built = 0;
        while (group.CountOf(assetName) < count)
        {
            var go = ResourceComponent.Backend.Instantiate(asset, group.Root);
            if (go == null) { Log.Error("Can not instantiate entity asset '{0}' to build it ahead.", assetName); break; }
            var entity = go.GetComponent<Entity>() ?? go.AddComponent<Entity>();
            entity.Asset = asset;
            if (!go.activeSelf) go.SetActive(true);
            // Initialised as a show would (without its data): the first real show then only resets it.
            bool ok = entity.Init(0, assetName, group, true, logicType, null);
            // Its contact hooks are read now too, not at its first touch in the fight.
            if (ok) Ashveil.Engine.Physics.Physics.PrepareContacts(go.transform);
            if (go.activeSelf) go.SetActive(false);
            if (!ok) { EngineObject.Destroy(go); break; }
            group.Unspawn(entity);
            built++;
        }
        return built;
    }

    void OnLoadFailure(string assetName, string error, object? userData)
    {
        if (this == null || userData is not ShowInfo info) return;
        if (m_ReleaseOnLoad.Remove(info.Serial)) { GiveBack(info); return; }
        m_Loading.Remove(info.EntityId);
        string message = $"Load entity failure, asset name '{assetName}', error message '{error}'.";
        Log.Error(message);
        FrameworkEvents.Fire(this, ShowEntityFailureEventArgs.Create(info.EntityId, info.LogicType, assetName, info.Group, message, info.UserData));
        GiveBack(info);
    }

    void InternalShow(int id, string assetName, EntityGroup group, Entity entity, bool isNew, Type logicType, float duration, object? userData)
    {
        if (!entity.gameObject.activeSelf) entity.gameObject.SetActive(true);
        entity.transform.SetParent(group.Root, false);
        if (!entity.Init(id, assetName, group, isNew, logicType, userData))
        {
            FrameworkEvents.Fire(this, ShowEntityFailureEventArgs.Create(id, logicType, assetName, group.Name, "Entity init failed.", userData));
            group.Unspawn(entity);
            entity.gameObject.SetActive(false);
            return;
        }
        m_Entities[id] = entity;
        group.Add(entity);
        entity.Show(userData);
        FrameworkEvents.Fire(this, ShowEntitySuccessEventArgs.Create(logicType, entity, duration, userData));
    }

    /// <summary>A locked instance is never destroyed while pooled: it is kept for reuse whatever the group's capacity.</summary>
    public void SetInstanceLocked(Entity entity, bool locked) => entity.EntityGroup.SetLocked(entity, locked);

    public bool IsInstanceLocked(Entity entity) => entity.EntityGroup.IsLocked(entity);

    /// <summary>Destroys every group's idle pooled instances but the locked ones.</summary>
    public void ReleaseUnusedInstances()
    {
        foreach (var g in m_Groups.Values) g.ReleaseAllUnused();
    }

    public void HideEntity(int id, object? userData = null)
    {
        if (m_Loading.TryGetValue(id, out var serial))
        {
            m_ReleaseOnLoad.Add(serial);
            m_Loading.Remove(id);
            return;
        }
        if (!m_Entities.TryGetValue(id, out var entity))
        {
            Log.Warning("Can not find entity '{0}'.", id);
            return;
        }
        InternalHide(entity, false, userData);
    }

    public void HideEntity(Entity? entity, object? userData = null)
    {
        if (entity == null) { Log.Warning("Entity is invalid."); return; }
        HideEntity(entity.Id, userData);
    }

    public void HideAllLoadedEntities(object? userData = null)
    {
        foreach (var e in GetAllLoadedEntities()) if (m_Entities.ContainsKey(e.Id)) InternalHide(e, false, userData);
    }

    public void HideAllLoadingEntities()
    {
        foreach (var serial in m_Loading.Values) m_ReleaseOnLoad.Add(serial);
        m_Loading.Clear();
    }

    void InternalHide(Entity entity, bool isShutdown, object? userData)
    {
        int id = entity.Id;
        // Children go first, then the link to a parent.
        if (m_Links.TryGetValue(id, out var own) && own.children is { Count: > 0 } kids)
        {
            var children = m_HideScratch.Count > 0 ? m_HideScratch.Pop() : new List<Entity>();
            foreach (var c in kids) if (m_Entities.TryGetValue(c, out var e)) children.Add(e);
            foreach (var child in children) if (m_Entities.ContainsKey(child.Id)) InternalHide(child, isShutdown, userData);
            children.Clear();
            m_HideScratch.Push(children);
        }
        DetachEntity(id, userData);
        m_Entities.Remove(id);
        if (m_Links.Remove(id, out var gone) && gone.children != null)
        {
            gone.children.Clear();
            m_FreeChildLists.Push(gone.children);
        }
        var group = entity.EntityGroup;
        group.Remove(entity);
        entity.Hide(isShutdown, userData);
        FrameworkEvents.Fire(this, HideEntityCompleteEventArgs.Create(id, entity.EntityAssetName, group, userData));
        if (!entity) return;
        entity.Recycle();
        entity.transform.SetParent(group.Root, false);
        if (entity.gameObject.activeSelf) entity.gameObject.SetActive(false);
        group.Unspawn(entity);
    }

    // ---- attachment ----

    public Entity? GetParentEntity(int childId)
        => m_Links.TryGetValue(childId, out var l) && l.parent != 0 ? GetEntity(l.parent) : null;

    public Entity[] GetChildEntities(int parentId)
    {
        if (!m_Links.TryGetValue(parentId, out var l) || l.children == null || l.children.Count == 0) return Array.Empty<Entity>();
        var list = new List<Entity>(l.children.Count);
        foreach (var c in l.children) if (m_Entities.TryGetValue(c, out var e)) list.Add(e);
        return list.ToArray();
    }

    public void AttachEntity(int childId, int parentId, Transform? parentTransform = null, object? userData = null)
    {
        if (childId == parentId) { Log.Error("Can not attach entity when child entity id equals to parent entity id '{0}'.", parentId); return; }
        var child = GetEntity(childId);
        var parent = GetEntity(parentId);
        if (child == null || parent == null)
        {
            Log.Error("Can not attach entity '{0}' to '{1}': one of them is not shown.", childId, parentId);
            return;
        }
        if (GetParentEntity(childId) != null) DetachEntity(childId, userData);
        var pt = parentTransform ?? parent.transform;
        if (!pt.IsChildOf(parent.transform)) { Log.Error("Parent transform is invalid."); return; }
        Link(childId).parent = parentId;
        ref var pl = ref Link(parentId);
        (pl.children ??= m_FreeChildLists.Count > 0 ? m_FreeChildLists.Pop() : new List<int>()).Add(childId);
        child.AttachTo(parent, pt, userData);
        parent.Attached(child, pt, userData);
    }

    public void AttachEntity(Entity child, Entity parent, Transform? parentTransform = null, object? userData = null)
        => AttachEntity(child.Id, parent.Id, parentTransform, userData);

    public void DetachEntity(int childId, object? userData = null)
    {
        if (!m_Links.TryGetValue(childId, out var l) || l.parent == 0) return;
        var parent = GetEntity(l.parent);
        var child = GetEntity(childId);
        if (m_Links.TryGetValue(l.parent, out var pl)) pl.children?.Remove(childId);
        m_Links[childId] = (0, l.children);
        if (child != null && parent != null)
        {
            child.DetachFrom(parent, userData);
            parent.Detached(child, userData);
        }
    }

    public void DetachChildEntities(int parentId, object? userData = null)
    {
        foreach (var c in GetChildEntities(parentId)) DetachEntity(c.Id, userData);
    }

    // A tuple value in the dictionary is copied, so links are edited through this small box.
    ref (int parent, List<int> children) Link(int id)
    {
        if (!m_Links.ContainsKey(id)) m_Links[id] = (0, null!);
        return ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(m_Links, id);
    }

    protected override void Update()
    {
        float now = Time.unscaledTime;
        foreach (var g in m_Groups.Values) g.ReleaseExpired(now);
        if (m_Entities.Count == 0) return;
        m_UpdateScratch.Clear();
        // Entities whose logic has no update of its own (a fight's many skills) are left out of the walk.
        foreach (var e in m_Entities.Values) if (e.UpdatesLogic) m_UpdateScratch.Add(e);
        float dt = Time.deltaTime, rdt = Time.unscaledDeltaTime;
        var list = m_UpdateScratch;
        for (int i = 0; i < list.Count; i++)
        {
            AskAhead(list, i);
            var e = list[i];
            if (e && m_Entities.ContainsKey(e.Id)) e.UpdateLogic(dt, rdt);
        }
    }

    // Each entity's objects are asked for in stages a few turns ahead of its update: the entity five ahead, its
    // logic's header four ahead, what the logic reads first three, two and one ahead. Each stage reads only what
    // the stage before asked for a turn earlier, so none of them waits.
    static void AskAhead(List<Entity> list, int i)
    {
        int n = list.Count;
        if (i + 5 < n) CacheHint.Object(list[i + 5], 128);
        if (i + 4 < n) CacheHint.Object(list[i + 4].Logic);
        if (i + 3 < n) list[i + 3].Logic?.AskForUpdate(0);
        if (i + 2 < n) list[i + 2].Logic?.AskForUpdate(1);
        if (i + 1 < n) list[i + 1].Logic?.AskForUpdate(2);
    }

    protected override void OnDestroy()
    {
        foreach (var e in GetAllLoadedEntities()) if (e) InternalHide(e, true, null);
        base.OnDestroy();
    }
}
