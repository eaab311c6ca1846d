namespace Ashveil.Engine.Scene;

/// <summary>
/// Lifecycle bookkeeping for behaviours: awake, enable, start, the per-hook update lists, and destruction.
/// A hook that throws is logged and the frame goes on, as the rest of the game must keep running.
/// </summary>
internal static class BehaviourLifecycle
{
    sealed class HookList
    {
        public readonly List<Behaviour?> Items = new();
        public int Holes;
    }

    static readonly HookList s_Update = new(), s_Late = new(), s_Fixed = new();
    static readonly List<Behaviour> s_PendingStart = new();
    static readonly List<Behaviour> s_StartScratch = new();
    static readonly List<EngineObject> s_DestroyQueue = new();
    static readonly List<(EngineObject obj, float at)> s_DelayedDestroy = new();

    internal static void Invoke(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try { hook(b); }
        catch (Exception e) { Log.Error("{0}.{1} on '{2}' threw: {3}", b.GetType().Name, hookName, b.name, e); }
    }

    static readonly Action<Behaviour> s_Awake = static b => b.Awake();
    static readonly Action<Behaviour> s_OnEnable = static b => b.OnEnable();
    static readonly Action<Behaviour> s_OnDisable = static b => b.OnDisable();
    static readonly Action<Behaviour> s_OnDestroy = static b => b.OnDestroy();
    static readonly Action<Behaviour> s_Start = static b => b.Start();

    internal static void WakeBehaviour(Behaviour b)
    {
        if (!b.m_Awakened)
        {
            b.m_Awakened = true;
            Invoke(b, s_Awake, "Awake");
        }
        RefreshLive(b);
    }

    /// <summary>Brings the behaviour's enabled state in line with its flag and its object's activity.</summary>
    internal static void RefreshLive(Behaviour b)
    {
        if (!b.m_Awakened) return;
        bool shouldLive = b.enabled && !b.IsDestroyed && !b.PendingDestroy && b.gameObject.activeInHierarchy;
        if (shouldLive == b.m_IsLive) return;
        b.m_IsLive = shouldLive;
        if (shouldLive)
        {
            Invoke(b, s_OnEnable, "OnEnable");
            if (!b.m_IsLive) return; // disabled itself in OnEnable
            Register(b);
            if (!b.m_Started) s_PendingStart.Add(b);
        }
        else
        {
            Unregister(b);
            Invoke(b, s_OnDisable, "OnDisable");
        }
    }

    static void Register(Behaviour b)
    {
        var h = b.Hooks;
        if ((h & BehaviourHooks.Update) != 0) b.m_UpdateSlot = Add(s_Update, b);
        if ((h & BehaviourHooks.LateUpdate) != 0) b.m_LateSlot = Add(s_Late, b);
        if ((h & BehaviourHooks.FixedUpdate) != 0) b.m_FixedSlot = Add(s_Fixed, b);
    }

    static void Unregister(Behaviour b)
    {
        Remove(s_Update, b, ref b.m_UpdateSlot);
        Remove(s_Late, b, ref b.m_LateSlot);
        Remove(s_Fixed, b, ref b.m_FixedSlot);
    }

    static int Add(HookList l, Behaviour b) { l.Items.Add(b); return l.Items.Count - 1; }

    static void Remove(HookList l, Behaviour b, ref int slot)
    {
        if (slot < 0) return;
        // The lists may have been cleared by a reset since the slot was given out.
        if (slot < l.Items.Count && ReferenceEquals(l.Items[slot], b)) { l.Items[slot] = null; l.Holes++; }
        slot = -1;
    }

    /// <summary>Closes the holes left by removals; slots are renumbered.</summary>
    static void Compact(HookList l, int which)
    {
        if (l.Holes == 0) return;
        int w = 0;
        for (int r = 0; r < l.Items.Count; r++)
        {
            var b = l.Items[r];
            if (b == null) continue;
            l.Items[w] = b;
            switch (which)
            {
                case 0: b.m_UpdateSlot = w; break;
                case 1: b.m_LateSlot = w; break;
                default: b.m_FixedSlot = w; break;
            }
            w++;
        }
        l.Items.RemoveRange(w, l.Items.Count - w);
        l.Holes = 0;
    }

    internal static void RunStarts()
    {
        if (s_PendingStart.Count == 0) return;
        s_StartScratch.Clear();
        s_StartScratch.AddRange(s_PendingStart);
        s_PendingStart.Clear();
        // A behaviour disabled before its Start is queued again when it is next enabled.
        for (int i = 0; i < s_StartScratch.Count; i++)
        {
            var b = s_StartScratch[i];
            if (b.m_Started || !b.m_IsLive) continue;
            b.m_Started = true;
            Invoke(b, s_Start, "Start");
        }
        s_StartScratch.Clear();
    }

    internal static void RunFixedUpdate()
    {
        RunStarts();
        RunHooks(s_Fixed, 2, "FixedUpdate");
    }

    internal static void RunUpdate()
    {
        RunStarts();
        RunHooks(s_Update, 0, "Update");
    }

    internal static void RunLateUpdate() => RunHooks(s_Late, 1, "LateUpdate");

    // The hooks are called straight, and each behaviour is asked for a few turns ahead of its call. Most of a
    // crowd's hooks (the bars' timers, the models' resets) look at a field or two and return, so what they cost is
    // the wait for the object.
    const int AheadHeader = 8, AheadWhole = 4;

    // Behaviours added during the pass wait for the next one; removals leave holes compacted afterwards.
    static void RunHooks(HookList list, int which, string hookName)
    {
        var items = list.Items;
        int n = items.Count;
        for (int i = 0; i < n && i < items.Count; i++)
        {
            // The header a few turns ahead, then the whole object (its size read from the header's type) nearer.
            int count = items.Count;
            if (i + AheadHeader < count) CacheHint.Object(items[i + AheadHeader]);
            if (i + AheadWhole < count) CacheHint.Whole(items[i + AheadWhole]);
            var b = items[i];
            if (b == null || !b.m_Started) continue;
            try
            {
                switch (which)
                {
                    case 0: b.Update(); break;
                    case 1: b.LateUpdate(); break;
                    default: b.FixedUpdate(); break;
                }
            }
            catch (Exception e) { Log.Error("{0}.{1} on '{2}' threw: {3}", b.GetType().Name, hookName, b.name, e); }
        }
        Compact(list, which);
    }

    // ---- activation ----

    internal static void ActiveInHierarchyChanged(GameObject go, bool active)
    {
        go.SetActiveInHierarchyFlag(active);
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                if (active) WakeBehaviour(b);
                else
                {
                    RefreshLive(b);
                    b.StopAllCoroutines();
                }
            }
            c.OnActiveInHierarchyChangedInternal(active);
        }
        // A hook above may have switched this object again; the cascade then already went its way.
        if (go.activeInHierarchy != active) return;
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.ActiveSelfRaw && !child.IsDestroyed) ActiveInHierarchyChanged(child, active);
        }
    }

    /// <summary>Wakes everything under a freshly built, active root (document loads and clones).</summary>
    internal static void WakeHierarchy(GameObject root)
    {
        bool parentActive = root.transform.m_Parent == null || root.transform.m_Parent.gameObject.activeInHierarchy;
        SetFlags(root, parentActive);
        if (root.activeInHierarchy) WakeTree(root);
    }

    static void SetFlags(GameObject go, bool parentActive)
    {
        bool a = parentActive && go.ActiveSelfRaw;
        go.SetActiveInHierarchyFlag(a);
        foreach (var c in go.transform.m_Children) SetFlags(c.gameObject, a);
    }

    static void WakeTree(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed) WakeBehaviour(b);
            comps[i].OnActiveInHierarchyChangedInternal(true);
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++) WakeTree(children[i].gameObject);
    }

    // ---- destruction ----

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0) { s_DelayedDestroy.Add((obj, Time.time + delay)); return; }
        if (obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        s_DestroyQueue.Add(obj);
    }

    internal static void FlushDestroyed()
    {
        for (int i = s_DelayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = s_DelayedDestroy[i];
            if (Time.time >= at)
            {
                s_DelayedDestroy.RemoveAt(i);
                QueueDestroy(obj, 0);
            }
        }
        // OnDestroy hooks may queue more; those go in the same pass.
        for (int i = 0; i < s_DestroyQueue.Count; i++) DestroyNow(s_DestroyQueue[i]);
        s_DestroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is GameObject go) DestroyGameObject(go, true);
        else if (obj is Component c) DestroyComponent(c, true);
        else obj.IsDestroyed = true;
    }

    static void DestroyGameObject(GameObject go, bool detach)
    {
        // Disable first (parent before children, as activation runs), then tear down children first.
        if (go.activeInHierarchy) DisableTree(go);
        var children = go.transform.m_Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyGameObject(children[i].gameObject, false);
        var comps = go.m_Components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i], false);
        go.IsDestroyed = true;
        go.SetActiveInHierarchyFlag(false);
        if (detach)
        {
            var parent = go.transform.m_Parent;
            if (parent != null)
            {
                parent.m_Children.Remove(go.transform);
                parent.ChildrenChanged();
                if (go.transform.m_PhysicsCollidersBelow > 0) parent.ListPhysicsChildren();
            }
            else go.scene?.RemoveRoot(go);
        }
    }

    static void DisableTree(GameObject go)
    {
        go.SetActiveInHierarchyFlag(false);
        // Index loops: an OnDisable may add components or move children.
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b) { RefreshLive(b); b.StopAllCoroutines(); }
            c.OnActiveInHierarchyChangedInternal(false);
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeInHierarchy) DisableTree(children[i].gameObject);
    }

    static void DestroyComponent(Component c, bool remove)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            c.PendingDestroy = true;
            RefreshLive(b);
            b.StopAllCoroutines();
            if (b.m_Awakened) Invoke(b, s_OnDestroy, "OnDestroy");
        }
        c.OnRemovedInternal();
        c.IsDestroyed = true;
        if (c is Behaviour gone) Ashveil.Engine.Physics.PhysicsWorld.ForgetContactHooks(gone);
        if (remove && c is not Transform) c.gameObject.RemoveComponentInstance(c);
    }

    internal static void ResetAll()
    {
        s_Update.Items.Clear(); s_Update.Holes = 0;
        s_Late.Items.Clear(); s_Late.Holes = 0;
        s_Fixed.Items.Clear(); s_Fixed.Holes = 0;
        s_PendingStart.Clear();
        s_DestroyQueue.Clear();
        s_DelayedDestroy.Clear();
    }
}
