using System.Collections;
using System.Reflection;

namespace Ashveil.Engine.Scene;

[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>
/// Base of game scripts. Hooks are virtual; only overridden frame hooks cost anything per frame.
/// Order for one behaviour: Awake (first activation) → OnEnable → Start (before its first update) →
/// FixedUpdate/Update/LateUpdate … → OnDisable → OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField] bool m_Enabled = true;

    internal bool m_Awakened;
    internal bool m_Started;
    internal bool m_IsLive;            // enabled and active in hierarchy, OnEnable delivered
    internal int m_UpdateSlot = -1, m_LateSlot = -1, m_FixedSlot = -1;
    internal List<Routine>? m_Routines;
    internal short m_ContactHooks = -1;   // which contact hooks its type overrides, once physics has asked
    internal bool m_StayCounted;          // counted by physics among the live behaviours that hear stays

    static readonly Dictionary<Type, BehaviourHooks> s_HookCache = new();
    internal BehaviourHooks Hooks => GetHooks(GetType());

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (IsDestroyed) return;
            BehaviourLifecycle.RefreshLive(this);
        }
    }

    public bool isActiveAndEnabled => m_Enabled && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>Starts a routine; it runs at once up to its first wait. Returns null when the object is inactive.</summary>
    public Routine? StartCoroutine(IEnumerator routine)
    {
        if (routine == null) return null;
        if (IsDestroyed || !gameObject.activeInHierarchy)
        {
            Log.Warning("Routine cannot start on '{0}': the object is inactive.", name);
            return null;
        }
        var r = new Routine(this, routine);
        (m_Routines ??= new List<Routine>()).Add(r);
        Routines.Start(r);
        return r;
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (m_Routines == null) return;
        for (int i = m_Routines.Count - 1; i >= 0; i--) m_Routines[i].Stop();
        m_Routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => m_Routines?.Remove(r);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time (a routine underneath).</summary>
    public Routine? Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));

    static IEnumerator InvokeAfter(Action action, float seconds)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        action();
    }

    internal static BehaviourHooks GetHooks(Type t)
    {
        lock (s_HookCache)
        {
            if (s_HookCache.TryGetValue(t, out var h)) return h;
            h = BehaviourHooks.None;
            if (Overrides(t, nameof(Update))) h |= BehaviourHooks.Update;
            if (Overrides(t, nameof(LateUpdate))) h |= BehaviourHooks.LateUpdate;
            if (Overrides(t, nameof(FixedUpdate))) h |= BehaviourHooks.FixedUpdate;
            s_HookCache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    internal override void CopyFrom(Component source)
    {
        // The enabled flag was copied with the serialized fields.
    }
}
