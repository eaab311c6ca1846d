using System.Numerics;

namespace Ashveil.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with scaled time.</summary>
    Normal = 0,
    /// <summary>Advances with real time (UI that plays while the game is paused).</summary>
    UnscaledTime = 1,
}

public enum AnimatorCullingMode { AlwaysAnimate = 0, CullUpdateTransforms = 1, CullCompletely = 2 }

/// <summary>The state a layer is in and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string? m_Name;
    readonly string? m_LayerName;

    /// <summary>Time in lengths of the clip: 0 at the start, 1 at the end of the first play; looping states go on past 1.</summary>
    public readonly float normalizedTime;
    /// <summary>Clip length in seconds (0 for a state without a clip).</summary>
    public readonly float length;
    public readonly bool loop;
    /// <summary>The state's own speed.</summary>
    public readonly float speed;

    internal AnimatorStateInfo(string? name, string? layerName, float normalizedTime, float length, bool loop, float speed)
    {
        m_Name = name; m_LayerName = layerName;
        this.normalizedTime = normalizedTime; this.length = length; this.loop = loop; this.speed = speed;
    }

    public string name => m_Name ?? string.Empty;

    /// <summary>True for the state's name, or "Layer.State".</summary>
    public bool IsName(string stateName)
    {
        if (m_Name == null || stateName == null) return false;
        if (stateName == m_Name) return true;
        int n = m_LayerName?.Length ?? 0;
        return m_LayerName != null && stateName.Length == n + 1 + m_Name.Length && stateName.StartsWith(m_LayerName, StringComparison.Ordinal)
               && stateName[n] == '.' && string.CompareOrdinal(stateName, n + 1, m_Name, 0, m_Name.Length) == 0;
    }
}

/// <summary>
/// Plays a controller's layers of states on its object tree. Each layer has one current state; <see cref="Play"/>
/// switches it at once, triggers and exit times move along transitions. Updated by the animation system each frame,
/// after the routines and before LateUpdate.
/// </summary>
public class Animator : Behaviour
{
    // Documents name the controller by controllerPath; a controller given in code goes along with copies (CopyFrom).
    [NonSerialized] RuntimeAnimatorController? m_Controller;
    [SerializeField] float m_Speed = 1f;
    /// <summary>Controller document (or registered controller name) used when no controller is set: templates name theirs here.</summary>
    public string controllerPath = string.Empty;
    bool m_PathTried;
    public AnimatorUpdateMode updateMode;
    public AnimatorCullingMode cullingMode;

    // What a frame reads of a layer, and nothing else: a crowd's layers are each read once a frame from cold memory,
    // so they are kept small and made one after the other, with what only a first play or a rebind reads held apart.
    sealed class LayerRuntime
    {
        public AnimatorControllerLayer Def = null!;
        public AnimatorState? State;
        // The current state's clip after overrides, and its binding: looked up again only when one of the keys moves.
        public AnimatorState? ClipState;
        public AnimationClip? ClipOriginal;
        public RuntimeAnimatorController? ClipController;
        public AnimationClip? Clip;
        public AnimationClip? BoundClip;
        public AnimationPose.ClipBinding? Bound;
        public LayerCold Cold = null!;
        public float Time;
        public float Weight = 1f;
        public int ClipChanges = -1;
    }

    sealed class LayerCold
    {
        public bool MaskResolved;
        public Transform[]? Mask; // null: the whole tree
        public Transform[]? MaskRoom; // made ready for the mask, filled when the layer first plays
        public readonly Dictionary<AnimationClip, AnimationPose.ClipBinding> Bindings = new(ReferenceEqualityComparer.Instance);
        // With no current state, the transitions from any state, in the layer's order.
        public AnimatorTransition[] Leaving = Array.Empty<AnimatorTransition>();
        public int LeavingLength;
        public int LeavingCount = -1;
    }

    LayerRuntime[] m_Layers = Array.Empty<LayerRuntime>();
    AnimatorController? m_Structure;
    AnimationPose? m_Pose;
    readonly List<string> m_Triggers = new();
    HashSet<(string, int)>? m_Warned;
    internal int m_SystemSlot = -1;
    /// <summary>Whether the pose has room made for every clip the controller's states play (see <see cref="Reserve"/>).</summary>
    bool m_Reserved;
    Transform? m_Transform;
    /// <summary>Whether a camera saw the rig last frame: only then are its bones' data asked for ahead.</summary>
    bool m_SeenLast = true;
    /// <summary>The count of <see cref="m_Triggers"/>, so an animator with none set never reads the list.</summary>
    int m_TriggerCount;

    /// <summary>Multiplies every state's speed.</summary>
    public float speed { get => m_Speed; set => m_Speed = value; }

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get { Prepare(); return m_Controller; }
        set => SetController(value);
    }

    public bool hasController => m_Controller != null && m_Controller.Structure != null;
    public int layerCount => Prepare() ? m_Layers.Length : 0;

    protected internal override void OnEnable() => AnimationSystem.Add(this);
    protected internal override void OnDisable() => AnimationSystem.Remove(this);

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        if (source is Animator from) m_Controller = from.m_Controller;
    }

    // ---- controller ----

    void SetController(RuntimeAnimatorController? value)
    {
        if (ReferenceEquals(value, m_Controller)) return;
        m_Controller = value;
        m_Reserved = false; // an override plays other clips
        var structure = value?.Structure;
        if (ReferenceEquals(structure, m_Structure)) return; // an override of the same controller: states and times stay
        var old = m_Layers;
        m_Structure = null;
        Prepare();
        // States that exist under the same name in the new controller carry on where they were.
        for (int i = 0; i < m_Layers.Length && i < old.Length; i++)
        {
            var prev = old[i].State;
            if (prev == null) continue;
            var s = m_Layers[i].Def.FindState(prev.name);
            if (s == null) continue;
            m_Layers[i].State = s;
            m_Layers[i].Time = old[i].Time;
        }
    }

    /// <summary>Builds the layer states for the controller's structure; false without a controller.</summary>
    bool Prepare()
    {
        if (m_Controller == null && !m_PathTried && !string.IsNullOrEmpty(controllerPath))
        {
            m_PathTried = true;
            m_Controller = AnimationAssets.FindController(controllerPath);
        }
        var structure = m_Controller?.Structure;
        if (structure == null) { m_Layers = Array.Empty<LayerRuntime>(); m_Structure = null; return false; }
        if (ReferenceEquals(structure, m_Structure) && m_Layers.Length == structure.layers.Count) return true;
        m_Structure = structure;
        m_Reserved = false;
        m_Layers = new LayerRuntime[structure.layers.Count];
        for (int i = 0; i < m_Layers.Length; i++)
        {
            var def = structure.layers[i];
            var lr = new LayerRuntime { Def = def, Weight = i == 0 ? 1f : def.defaultWeight };
            if (!string.IsNullOrEmpty(def.defaultState)) lr.State = def.FindState(def.defaultState);
            m_Layers[i] = lr;
        }
        // Made after every layer, so the layers lie side by side.
        for (int i = 0; i < m_Layers.Length; i++) m_Layers[i].Cold = new LayerCold();
        return true;
    }

    AnimationPose Pose => m_Pose ??= new AnimationPose(transform, restoreUnwritten: true);

    /// <summary>Drops every resolved binding, so the next frame finds the animated children again.</summary>
    public void Rebind()
    {
        m_Pose = null;
        m_Reserved = false;
        foreach (var l in m_Layers) { l.Cold.Bindings.Clear(); l.Cold.Mask = null; l.Cold.MaskResolved = false; l.BoundClip = null; l.Bound = null; }
    }

    // ---- playing ----

    /// <summary>
    /// Switches a layer to a state; with <paramref name="layer"/> −1, the first layer that has the state.
    /// A normalized time of 0 or more starts there; a negative one starts at 0 only when the layer is in another
    /// state, and otherwise leaves the state playing on.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (string.IsNullOrEmpty(stateName) || !Prepare()) return;
        if (layer >= m_Layers.Length) { WarnOnce(stateName, layer); return; }
        int from = layer < 0 ? 0 : layer, to = layer < 0 ? m_Layers.Length - 1 : layer;
        for (int i = from; i <= to; i++)
        {
            var lr = m_Layers[i];
            var s = lr.Def.FindState(stateName);
            if (s == null) continue;
            if (normalizedTime >= 0) Enter(lr, s, normalizedTime);
            else if (!ReferenceEquals(lr.State, s)) Enter(lr, s, 0);
            return;
        }
        WarnOnce(stateName, layer);
    }

    void Enter(LayerRuntime lr, AnimatorState s, float normalizedTime)
    {
        lr.State = s;
        lr.Time = normalizedTime * LengthOf(s);
    }

    void WarnOnce(string stateName, int layer)
    {
        m_Warned ??= new HashSet<(string, int)>();
        if (m_Warned.Add((stateName, layer)))
            Log.Warning("Animator on '{0}': no state '{1}' on layer {2} of '{3}'.", name, stateName, layer, m_Controller?.name);
    }

    float LengthOf(AnimatorState? s) => s == null ? 0 : m_Controller?.Resolve(s.clip)?.length ?? 0;

    /// <summary>The clip a layer's current state plays, after overrides.</summary>
    AnimationClip? ClipOf(LayerRuntime lr)
    {
        var s = lr.State;
        var ctl = m_Controller;
        if (s == null || ctl == null) return null;
        int changes = RuntimeAnimatorController.s_Changes;
        if (!ReferenceEquals(s, lr.ClipState) || !ReferenceEquals(s.clip, lr.ClipOriginal) || !ReferenceEquals(ctl, lr.ClipController) || changes != lr.ClipChanges)
        {
            lr.ClipState = s;
            lr.ClipOriginal = s.clip;
            lr.ClipController = ctl;
            lr.ClipChanges = changes;
            lr.Clip = ctl.Resolve(s.clip);
        }
        return lr.Clip;
    }

    public void SetTrigger(string trigger)
    {
        if (string.IsNullOrEmpty(trigger)) return;
        for (int i = 0; i < m_Triggers.Count; i++) if (m_Triggers[i] == trigger) return;
        m_Triggers.Add(trigger);
        m_TriggerCount = m_Triggers.Count;
    }

    public void ResetTrigger(string trigger)
    {
        if (m_TriggerCount == 0) return;
        for (int i = m_Triggers.Count - 1; i >= 0; i--) if (m_Triggers[i] == trigger) m_Triggers.RemoveAt(i);
        m_TriggerCount = m_Triggers.Count;
    }

    public bool IsTriggerSet(string trigger)
    {
        if (m_TriggerCount == 0) return false;
        for (int i = 0; i < m_Triggers.Count; i++) if (m_Triggers[i] == trigger) return true;
        return false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!Prepare() || (uint)layer >= (uint)m_Layers.Length) return default;
        var lr = m_Layers[layer];
        if (lr.State == null) return default;
        var clip = ClipOf(lr);
        float len = clip?.length ?? 0;
        float nt = len > 0 ? lr.Time / len : (lr.Time > 0 ? 1f : 0f);
        return new AnimatorStateInfo(lr.State.name, lr.Def.name, nt, len, lr.State.loop ?? (clip != null && clip.isLooping), lr.State.speed);
    }

    public bool HasState(int layer, string stateName)
        => Prepare() && (uint)layer < (uint)m_Layers.Length && m_Layers[layer].Def.FindState(stateName) != null;

    public float GetLayerWeight(int layer) => Prepare() && (uint)layer < (uint)m_Layers.Length ? m_Layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (Prepare() && (uint)layer < (uint)m_Layers.Length) m_Layers[layer].Weight = Mathf.Clamp01(weight);
    }

    public string GetLayerName(int layer) => Prepare() && (uint)layer < (uint)m_Layers.Length ? m_Layers[layer].Def.name : string.Empty;

    public int GetLayerIndex(string layerName)
    {
        if (!Prepare()) return -1;
        for (int i = 0; i < m_Layers.Length; i++) if (m_Layers[i].Def.name == layerName) return i;
        return -1;
    }

    /// <summary>Length of the controller's clip of that name (after overrides); 0 when none or without a controller.</summary>
    public float GetClipLength(string clipName) => m_Controller?.GetClipLength(clipName) ?? 0f;

    // ---- frame ----

    /// <summary>The animation system's frame: advances, lists the clips and, when a camera may see the rig, poses the tree.</summary>
    internal void FrameUpdate()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        // Out of every camera's view the clock, the states and the clips' switches run on, but the bones wait.
        // The point is read at the first object above placed off its parent's origin (a role's root, over an
        // unmoved model and skeleton root): the same point to the bit, and their poses are left to whoever draws them.
        var t = m_Transform ??= transform;
        bool seen = AnimationView.Sees(t.PlacedPosition());
        m_SeenLast = seen;
        if (seen) AnimationSystem.s_Seen++;
        Step(dt, seen);
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> (times the animator speed), follows transitions and poses the tree.</summary>
    public void Update(float deltaTime) => Step(deltaTime, true);

    void Step(float deltaTime, bool bones)
    {
        if (!Prepare() || IsDestroyed) return;
        var pose = Pose;
        if (!m_Reserved) Reserve(pose);
        for (int i = 0; i < m_Layers.Length; i++) Advance(m_Layers[i], deltaTime * m_Speed);
        pose.BeginFrame();
        for (int i = 0; i < m_Layers.Length; i++)
        {
            var lr = m_Layers[i];
            if (lr.State == null || lr.Weight <= 0) continue;
            var clip = ClipOf(lr);
            if (clip == null || clip.curves.Count == 0) continue;
            if (!ReferenceEquals(clip, lr.BoundClip) || lr.Bound == null)
            {
                if (!lr.Cold.Bindings.TryGetValue(clip, out var bound))
                {
                    bound = pose.Reserve(clip);
                    lr.Cold.Bindings[clip] = bound;
                }
                if (!bound.Resolved)
                {
                    if (!lr.Cold.MaskResolved) { lr.Cold.Mask = ResolveMask(lr); lr.Cold.MaskResolved = true; }
                    pose.Bind(bound, lr.Cold.Mask);
                }
                lr.BoundClip = clip;
                lr.Bound = bound;
            }
            // Out of view a rig whose clips drive only bones lists none: nothing of this frame is sampled.
            if (!bones && !pose.hasScalars) continue;
            float len = clip.length;
            bool loops = lr.State.loop ?? clip.isLooping;
            float t = len <= 0 ? 0 : loops ? (clip.wrapMode == WrapMode.PingPong ? Mathf.PingPong(lr.Time, len) : Mathf.Repeat(lr.Time, len)) : Mathf.Clamp(lr.Time, 0, len);
            pose.Add(lr.Bound, t, lr.Weight);
        }
        // Bones first, then the channels of other kinds, in that order as they always were.
        if (bones) { pose.SampleBones(); pose.WriteBones(); }
        pose.ApplyScalars();
    }

    /// <summary>
    /// Makes room, once a rig and controller, for the binding of every clip its layers' states play, so a first play
    /// in a fight finds its binding and the pose's buffers ready. The tree is still searched and the rest values read
    /// at that first play, not here: what a clip binds to and what it goes back to stay as they were.
    /// </summary>
    void Reserve(AnimationPose pose)
    {
        m_Reserved = true;
        var ctl = m_Controller;
        if (ctl == null) return;
        pose.ReserveSteps(m_Layers.Length);
        for (int i = 0; i < m_Layers.Length; i++)
        {
            var lr = m_Layers[i];
            if (!lr.Cold.MaskResolved && lr.Def.mask.Count > 0) lr.Cold.MaskRoom ??= new Transform[lr.Def.mask.Count];
            var states = lr.Def.states;
            lr.Cold.Bindings.EnsureCapacity(lr.Cold.Bindings.Count + states.Count);
            for (int k = 0; k < states.Count; k++)
            {
                // Every state's leaving list made now, so a first entry in a fight finds it ready.
                states[k].LeavingIn(lr.Def);
                var clip = ctl.Resolve(states[k].clip);
                if (clip == null || clip.curves.Count == 0 || lr.Cold.Bindings.ContainsKey(clip)) continue;
                lr.Cold.Bindings[clip] = pose.Reserve(clip);
            }
        }
    }

    Transform[]? ResolveMask(LayerRuntime lr)
    {
        var def = lr.Def;
        if (def.mask.Count == 0) return null;
        var into = lr.Cold.MaskRoom is { } room && room.Length == def.mask.Count ? room : new Transform[def.mask.Count];
        lr.Cold.MaskRoom = null;
        int n = 0;
        for (int i = 0; i < def.mask.Count; i++)
        {
            var p = def.mask[i];
            var t = p.Length == 0 ? transform : transform.Find(p);
            if (t != null) into[n++] = t;
        }
        // Paths not on this tree leave empty places, which match nothing. A mask naming nothing on this tree drives
        // no transform at all (never "everything").
        Array.Clear(into, n, into.Length - n);
        return into;
    }

    void Advance(LayerRuntime lr, float dt)
    {
        var s = lr.State;
        if (s == null) { FollowTransitions(lr); return; }
        lr.Time += dt * s.speed;
        if (lr.Time < 0) lr.Time = 0;
        FollowTransitions(lr);
    }

    /// <summary>The layer's transitions that start from its current state or from any, kept until the state or the list changes.</summary>
    static ReadOnlySpan<AnimatorTransition> Leaving(LayerRuntime lr)
    {
        // A crowd in the same state reads one list, kept on the state, still in the cache from the last animator that did.
        if (lr.State != null) return lr.State.LeavingIn(lr.Def);
        var list = lr.Def.transitions;
        if (lr.Cold.LeavingCount != list.Count)
        {
            if (lr.Cold.Leaving.Length < list.Count) lr.Cold.Leaving = new AnimatorTransition[list.Count];
            int n = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var tr = list[i];
                if (tr.fromAny) lr.Cold.Leaving[n++] = tr;
            }
            lr.Cold.LeavingLength = n;
            lr.Cold.LeavingCount = list.Count;
        }
        return lr.Cold.Leaving.AsSpan(0, lr.Cold.LeavingLength);
    }

    void FollowTransitions(LayerRuntime lr)
    {
        var list = Leaving(lr);
        for (int i = 0; i < list.Length; i++)
        {
            var tr = list[i];
            if (tr.trigger == null && lr.State != null && lr.State.name == tr.to && tr.fromAny) continue;
            if (tr.trigger != null && !IsTriggerSet(tr.trigger)) continue;
            float len = ClipOf(lr)?.length ?? 0;
            if (tr.hasExitTime)
            {
                if (lr.State == null) continue;
                float nt = len > 0 ? lr.Time / len : 1f;
                if (nt < tr.exitTime) continue;
            }
            var target = lr.Def.FindState(tr.to);
            if (target == null) continue;
            if (tr.trigger != null) ResetTrigger(tr.trigger);
            Enter(lr, target, Math.Max(0, tr.offset));
            return;
        }
    }

    /// <summary>
    /// Starts loading what this animator's next frame reads, one hop of references a stage: 0 the animator itself,
    /// 1 what it holds, 2 its layers and its pose's buffers, 3 its bones. The system calls the stages a few rigs
    /// ahead, so each hop's data has come in by the time the next hop reads it.
    /// </summary>
    internal void Prefetch(int stage)
    {
        switch (stage)
        {
            case 0: CacheHint.Object(this, 192); break;
            case 1:
                CacheHint.Object(m_Layers, 64);
                CacheHint.Object(m_Pose, 192);
                CacheHint.Object(m_Transform, 256);
                break;
            case 2:
                foreach (var l in m_Layers) CacheHint.Object(l, 128);
                CacheHint.Object(m_Transform?.m_Parent, 256);
                // A rig out of view keeps only its clock: its bones are left alone, so their lines are not asked for.
                if (m_SeenLast || m_Pose is { hasScalars: true }) m_Pose?.PrefetchSteps();
                if (m_SeenLast) m_Pose?.Prefetch(2);
                break;
            default:
                // The view test's point: the role's root over the model.
                if (m_Transform?.m_Parent is { } model) CacheHint.Object(model.m_Parent, 256);
                if (m_SeenLast) m_Pose?.Prefetch(3);
                break;
        }
    }

    internal override void OnRemovedInternal()
    {
        AnimationSystem.Remove(this);
        base.OnRemovedInternal();
    }
}
