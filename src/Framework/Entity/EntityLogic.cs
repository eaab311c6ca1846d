using Ashveil.Engine;

namespace Ashveil.Framework.Entity;

/// <summary>
/// The game's logic on an entity. Instances are reused: every show must reset per-instance state and every
/// hide must release what the show took.
/// </summary>
public abstract class EntityLogic : Behaviour
{
    bool m_Visible;
    int m_OriginalLayer;

    public Entity Entity { get; internal set; } = null!;
    internal bool Initialized { get; set; }
    public string Name { get => gameObject.name; set => gameObject.name = value; }
    public bool Available { get; private set; }
    public Transform CachedTransform => transform;
    public Transform? OriginalTransform { get; private set; }

    /// <summary>Shows or hides the object (its active flag) while the entity stays shown.</summary>
    public bool Visible
    {
        get => Available && m_Visible;
        set
        {
            if (!Available) { Log.Warning("Entity '{0}' is not available.", Name); return; }
            if (m_Visible == value) return;
            m_Visible = value;
            InternalSetVisible(value);
        }
    }

    protected virtual void InternalSetVisible(bool visible) => gameObject.SetActive(visible);

    protected internal virtual void OnInit(object? userData)
    {
        m_OriginalLayer = gameObject.layer;
        OriginalTransform = transform.parent;
    }

    protected internal virtual void OnRecycle() { }

    protected internal virtual void OnShow(object? userData)
    {
        Available = true;
        Visible = true;
    }

    protected internal virtual void OnHide(bool isShutdown, object? userData)
    {
        SetLayerRecursively(gameObject, m_OriginalLayer);
        Visible = false;
        Available = false;
    }

    protected internal virtual void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData) { }
    protected internal virtual void OnDetached(EntityLogic childEntity, object? userData) { }

    protected internal virtual void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData)
    {
        transform.SetParent(parentTransform, true);
    }

    protected internal virtual void OnDetachFrom(EntityLogic parentEntity, object? userData)
    {
        transform.SetParent(OriginalTransform, true);
    }

    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    static readonly Dictionary<Type, bool> s_OwnUpdate = new();

    /// <summary>Whether the logic type overrides <see cref="OnUpdate"/> (asked once a type).</summary>
    internal static bool HasOwnUpdate(Type type)
    {
        if (!s_OwnUpdate.TryGetValue(type, out bool own))
        {
            var m = type.GetMethod(nameof(OnUpdate), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
                null, new[] { typeof(float), typeof(float) }, null);
            own = m == null || m.DeclaringType != typeof(EntityLogic);
            s_OwnUpdate[type] = own;
        }
        return own;
    }

    /// <summary>
    /// Asks the processor for what the next update reads first, a few turns before it runs: stage 0 three turns
    /// ahead (this object's fields), stage 1 two ahead (what it holds directly), stage 2 one ahead (what those
    /// hold). Only hints: nothing the program sees changes.
    /// </summary>
    protected internal virtual void AskForUpdate(int stage) { }

    internal static void SetLayerRecursively(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetLayerRecursively(t.GetChild(i).gameObject, layer);
    }
}

/// <summary>The framework's part of a shown entity: its id, asset, group and logic.</summary>
public sealed class Entity : Behaviour
{
    public int Id { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public EntityGroup EntityGroup { get; private set; } = null!;
    public EntityLogic Logic { get; private set; } = null!;
    public object? Handle => gameObject;
    internal object? Asset { get; set; }
    // When it last went back to its group's free instances (unscaled time).
    internal float HiddenAt { get; set; }
    /// <summary>Whether its logic has an update of its own: the rest (a fight's hundreds of skills) are not walked every frame.</summary>
    internal bool UpdatesLogic { get; private set; }

    /// <summary>A copy built for its group's free instances before any show: its first show sets it up as a new one.</summary>
    internal void Stock(string assetName, EntityGroup group)
    {
        EntityAssetName = assetName;
        EntityGroup = group;
    }

    internal bool Init(int id, string assetName, EntityGroup group, bool isNewInstance, Type logicType, object? userData)
    {
        Id = id;
        EntityAssetName = assetName;
        if (isNewInstance) EntityGroup = group;
        else if (EntityGroup != group) { Log.Error("Entity group is inconsistent for non-new-instance entity."); return false; }

        var logic = gameObject.GetComponent<EntityLogic>();
        if (logic != null && logic.GetType() != logicType)
        {
            EngineObject.DestroyImmediate(logic);
            logic = null;
        }
        if (logic != null && logic.Initialized)
        {
            // A reused instance keeps its logic: the show resets it.
            Logic = logic;
        UpdatesLogic = EntityLogic.HasOwnUpdate(logic.GetType());
            return true;
        }
        if (logic == null)
        {
            if (!typeof(EntityLogic).IsAssignableFrom(logicType) || logicType.IsAbstract)
            {
                Log.Error("Entity logic type '{0}' is invalid.", logicType.FullName);
                return false;
            }
            logic = (EntityLogic)gameObject.AddComponent(logicType);
        }
        Logic = logic;
        UpdatesLogic = EntityLogic.HasOwnUpdate(logic.GetType());
        logic.Entity = this;
        logic.Initialized = true;
        try { logic.OnInit(userData); }
        catch (Exception e) { Log.Error("Entity '{0}' OnInit with exception '{1}'.", id, e); return false; }
        return true;
    }

    internal void Recycle()
    {
        try { Logic.OnRecycle(); } catch (Exception e) { Log.Error("Entity '{0}' OnRecycle with exception '{1}'.", Id, e); }
        Id = 0;
    }

    internal void Show(object? userData)
    {
        try { Logic.OnShow(userData); } catch (Exception e) { Log.Error("Entity '{0}' OnShow with exception '{1}'.", Id, e); }
    }

    internal void Hide(bool isShutdown, object? userData)
    {
        try { Logic.OnHide(isShutdown, userData); } catch (Exception e) { Log.Error("Entity '{0}' OnHide with exception '{1}'.", Id, e); }
    }

    internal void Attached(Entity child, Transform parentTransform, object? userData)
    {
        try { Logic.OnAttached(child.Logic, parentTransform, userData); } catch (Exception e) { Log.Error("Entity '{0}' OnAttached with exception '{1}'.", Id, e); }
    }

    internal void Detached(Entity child, object? userData)
    {
        try { Logic.OnDetached(child.Logic, userData); } catch (Exception e) { Log.Error("Entity '{0}' OnDetached with exception '{1}'.", Id, e); }
    }

    internal void AttachTo(Entity parent, Transform parentTransform, object? userData)
    {
        try { Logic.OnAttachTo(parent.Logic, parentTransform, userData); } catch (Exception e) { Log.Error("Entity '{0}' OnAttachTo with exception '{1}'.", Id, e); }
    }

    internal void DetachFrom(Entity parent, object? userData)
    {
        try { Logic.OnDetachFrom(parent.Logic, userData); } catch (Exception e) { Log.Error("Entity '{0}' OnDetachFrom with exception '{1}'.", Id, e); }
    }

    internal void UpdateLogic(float elapse, float realElapse)
    {
        try { Logic.OnUpdate(elapse, realElapse); } catch (Exception e) { Log.Error("Entity '{0}' OnUpdate with exception '{1}'.", Id, e); }
    }
}
