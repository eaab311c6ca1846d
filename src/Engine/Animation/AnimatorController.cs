namespace Ashveil.Engine.Animation;

/// <summary>What an <see cref="Animator"/> runs: a controller, or an override of one that swaps clips.</summary>
public abstract class RuntimeAnimatorController
{
    public string name = string.Empty;

    /// <summary>The controller whose layers and states this one uses.</summary>
    internal abstract AnimatorController? Structure { get; }

    /// <summary>The clip actually played for a state's own clip.</summary>
    internal abstract AnimationClip? Resolve(AnimationClip? original);

    /// <summary>Counts edits of any override set, so animators know when a clip they resolved may have changed.</summary>
    internal static int s_Changes;

    /// <summary>The clips in use (after overrides), one entry per distinct clip.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            var s = Structure;
            if (s == null) return Array.Empty<AnimationClip>();
            foreach (var c in s.clips)
            {
                var r = Resolve(c);
                if (r != null && !list.Contains(r)) list.Add(r);
            }
            foreach (var l in s.layers)
                foreach (var st in l.states)
                {
                    var r = Resolve(st.clip);
                    if (r != null && !list.Contains(r)) list.Add(r);
                }
            return list.ToArray();
        }
    }

    /// <summary>
    /// Length of the clip of that name: a clip in use of that name, or the clip that replaces a clip of that name;
    /// 0 when there is none.
    /// </summary>
    public float GetClipLength(string clipName)
    {
        var s = Structure;
        if (s == null || string.IsNullOrEmpty(clipName)) return 0;
        foreach (var c in s.clips)
        {
            var r = Resolve(c);
            if (r != null && (r.name == clipName || c.name == clipName)) return r.length;
        }
        foreach (var l in s.layers)
            foreach (var st in l.states)
            {
                if (st.clip == null) continue;
                var r = Resolve(st.clip);
                if (r != null && (r.name == clipName || st.clip.name == clipName)) return r.length;
            }
        return 0;
    }

    public override string ToString() => $"{GetType().Name} {name}";
}

/// <summary>One state of a layer: a clip played at a speed, looping or not.</summary>
public sealed class AnimatorState
{
    public string name;
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>Whether the state loops; null follows the clip's wrap mode.</summary>
    public bool? loop;

    public AnimatorState(string name, AnimationClip? clip = null) { this.name = name ?? string.Empty; this.clip = clip; }

    // The transitions that may leave this state in its layer, in the layer's order: worked out once for every
    // animator standing in the state, kept until the layer's list changes.
    AnimatorTransition[] m_Leaving = Array.Empty<AnimatorTransition>();
    int m_LeavingLength;
    AnimatorControllerLayer? m_LeavingLayer;
    int m_LeavingCount = -1;

    internal ReadOnlySpan<AnimatorTransition> LeavingIn(AnimatorControllerLayer layer)
    {
        var list = layer.transitions;
        if (m_LeavingCount != list.Count || !ReferenceEquals(m_LeavingLayer, layer))
        {
            if (m_Leaving.Length < list.Count) m_Leaving = new AnimatorTransition[list.Count];
            int n = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var tr = list[i];
                if (tr.fromAny || tr.from == name) m_Leaving[n++] = tr;
            }
            m_LeavingLength = n;
            m_LeavingLayer = layer;
            m_LeavingCount = list.Count;
        }
        return m_Leaving.AsSpan(0, m_LeavingLength);
    }

    public override string ToString() => $"AnimatorState {name}";
}

/// <summary>
/// A change of state within a layer: from a state (or from any state when <see cref="from"/> is "*" or "Any")
/// to another, when its trigger is set and/or once the normalized time reaches <see cref="exitTime"/>.
/// </summary>
public sealed class AnimatorTransition
{
    public string from = string.Empty;
    public string to = string.Empty;
    /// <summary>Trigger that fires it (consumed when it does); null for a transition on exit time only.</summary>
    public string? trigger;
    /// <summary>Normalized time at which it may fire; NaN for none (then it needs a trigger).</summary>
    public float exitTime = float.NaN;
    /// <summary>Normalized time the new state starts at.</summary>
    public float offset;

    public bool fromAny => from == "*" || from == "Any" || from == "AnyState";
    public bool hasExitTime => !float.IsNaN(exitTime);
}

/// <summary>A layer: its own current state, weight and body mask. Later layers are written over earlier ones.</summary>
public sealed class AnimatorControllerLayer
{
    public string name;
    public float defaultWeight = 1f;
    /// <summary>Paths of the subtrees the layer drives (empty: the whole object). Members and active flags ignore it.</summary>
    public readonly List<string> mask = new();
    /// <summary>State entered when the controller starts; null or missing: the layer starts without a state.</summary>
    public string? defaultState;
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorTransition> transitions = new();

    public AnimatorControllerLayer(string name) { this.name = name ?? string.Empty; }

    public AnimatorState? FindState(string stateName)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == stateName) return states[i];
        return null;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        var s = new AnimatorState(stateName, clip) { speed = speed, loop = loop };
        states.Add(s);
        return s;
    }

    public AnimatorTransition AddTransition(string from, string to, string? trigger, float exitTime = float.NaN)
    {
        var t = new AnimatorTransition { from = from, to = to, trigger = trigger, exitTime = exitTime };
        transitions.Add(t);
        return t;
    }
}

/// <summary>The controller document: layers of states and transitions, and the clips they use.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    /// <summary>Layer numbers the roles use.</summary>
    public const int BodyLayer = 0, UpperBodyLayer = 1, EffectLayer = 2, UpperBodyOverrideLayer = 3;

    public readonly List<AnimatorControllerLayer> layers = new();
    /// <summary>Clips of the document (states refer to them; lengths are looked up among them too).</summary>
    public readonly List<AnimationClip> clips = new();

    public AnimatorController(string name = "") { this.name = name ?? string.Empty; }

    internal override AnimatorController Structure => this;
    internal override AnimationClip? Resolve(AnimationClip? original) => original;

    public AnimationClip? FindClip(string clipName)
    {
        for (int i = 0; i < clips.Count; i++) if (clips[i].name == clipName) return clips[i];
        return null;
    }

    public AnimatorControllerLayer AddLayer(string layerName)
    {
        var l = new AnimatorControllerLayer(layerName);
        layers.Add(l);
        return l;
    }
}

/// <summary>
/// A controller that plays another's states with some clips replaced, matched by the original clip's name
/// (one set per role and weapon family, plus an unarmed set).
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    RuntimeAnimatorController? m_Base;
    readonly Dictionary<string, AnimationClip?> m_Overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController(RuntimeAnimatorController? controller = null, string name = "")
    {
        m_Base = controller;
        this.name = name ?? string.Empty;
    }

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => m_Base;
        set { m_Base = value == this ? null : value; s_Changes++; }
    }

    internal override AnimatorController? Structure => m_Base?.Structure;

    internal override AnimationClip? Resolve(AnimationClip? original)
    {
        if (original == null) return null;
        var inner = m_Base != null ? m_Base.Resolve(original) : original;
        return m_Overrides.TryGetValue(original.name, out var o) && o != null ? o : inner;
    }

    /// <summary>The replacement of the clip named <paramref name="originalClipName"/>; null removes it.</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => m_Overrides.TryGetValue(originalClipName, out var c) ? c : null;
        set
        {
            if (string.IsNullOrEmpty(originalClipName)) return;
            if (value == null) m_Overrides.Remove(originalClipName);
            else m_Overrides[originalClipName] = value;
            s_Changes++;
        }
    }

    public int overridesCount => m_Overrides.Count;

    public void GetOverrides(List<KeyValuePair<string, AnimationClip>> results)
    {
        results.Clear();
        foreach (var kv in m_Overrides) if (kv.Value != null) results.Add(new KeyValuePair<string, AnimationClip>(kv.Key, kv.Value));
    }

    public void ApplyOverrides(IEnumerable<KeyValuePair<string, AnimationClip>> overrides)
    {
        foreach (var kv in overrides) this[kv.Key] = kv.Value;
    }
}
