namespace Ashveil.Engine.Animation;

/// <summary>Play state of one clip of a single-clip player.</summary>
public sealed class AnimationState
{
    public readonly string name;
    public readonly AnimationClip clip;
    public float time;
    public float speed = 1f;
    /// <summary>Default: the player's mode, or else the clip's.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    internal AnimationPose.ClipBinding? Binding;

    internal AnimationState(string name, AnimationClip clip) { this.name = name; this.clip = clip; }

    public float length => clip.length;
    public float normalizedTime { get => length > 0 ? time / length : 0; set => time = value * length; }
}

/// <summary>
/// The simple player: clips by name, one playing at a time, with a wrap mode. For objects that need one clip
/// at a time (weapon models, small props, UI bits) rather than a controller.
/// </summary>
public class Animation : Behaviour
{
    /// <summary>The default clip, played by <see cref="Play()"/> and on start when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    /// <summary>Overrides the clips' own wrap modes unless Default.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    public AnimatorUpdateMode updateMode;
    [SerializeField] List<AnimationClip> m_Clips = new();

    readonly Dictionary<string, AnimationState> m_States = new(StringComparer.Ordinal);
    HashSet<string>? m_Missing;
    AnimationState? m_Playing;
    AnimationPose? m_Pose;
    internal int m_SystemSlot = -1;

    AnimationPose Pose => m_Pose ??= new AnimationPose(transform, restoreUnwritten: false);

    protected internal override void OnEnable() => AnimationSystem.Add(this);
    protected internal override void OnDisable() => AnimationSystem.Remove(this);

    protected internal override void Start()
    {
        if (playAutomatically && clip != null && m_Playing == null) Play();
    }

    void EnsureStates()
    {
        if (clip != null && !m_States.ContainsKey(clip.name)) m_States[clip.name] = new AnimationState(clip.name, clip);
        foreach (var c in m_Clips)
            if (c != null && !m_States.ContainsKey(c.name)) m_States[c.name] = new AnimationState(c.name, c);
    }

    public void AddClip(AnimationClip newClip, string newName)
    {
        if (newClip == null || string.IsNullOrEmpty(newName)) return;
        if (!m_Clips.Contains(newClip)) m_Clips.Add(newClip);
        m_States[newName] = new AnimationState(newName, newClip);
    }

    public void RemoveClip(string clipName)
    {
        if (!m_States.Remove(clipName, out var st)) return;
        if (ReferenceEquals(m_Playing, st)) m_Playing = null;
        m_Clips.Remove(st.clip);
    }

    public AnimationClip? GetClip(string clipName)
    {
        EnsureStates();
        return m_States.TryGetValue(clipName, out var s) ? s.clip : null;
    }

    public int GetClipCount() { EnsureStates(); return m_States.Count; }

    public AnimationState? this[string clipName]
    {
        get { EnsureStates(); return m_States.TryGetValue(clipName, out var s) ? s : null; }
    }

    public bool isPlaying => m_Playing != null;

    public bool IsPlaying(string clipName) => m_Playing != null && m_Playing.name == clipName;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => clip != null && Play(clip.name);

    /// <summary>Plays the named clip from its start. False (and a log line) when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        EnsureStates();
        if (string.IsNullOrEmpty(clipName) || !m_States.TryGetValue(clipName, out var st))
        {
            // Said once per name: a caller asking every frame must not fill the log.
            m_Missing ??= new HashSet<string>(StringComparer.Ordinal);
            if (m_Missing.Add(clipName ?? string.Empty)) Log.Warning("Animation on '{0}': no clip '{1}'.", name, clipName);
            return false;
        }
        st.time = 0;
        m_Playing = st;
        Sample();
        return true;
    }

    public void Stop() => m_Playing = null;

    public void Stop(string clipName)
    {
        if (m_Playing != null && m_Playing.name == clipName) m_Playing = null;
    }

    public void Rewind() { if (m_Playing != null) m_Playing.time = 0; }

    WrapMode ModeOf(AnimationState st)
    {
        if (st.wrapMode != WrapMode.Default) return st.wrapMode;
        if (wrapMode != WrapMode.Default) return wrapMode;
        return st.clip.wrapMode == WrapMode.Default ? WrapMode.Once : st.clip.wrapMode;
    }

    /// <summary>Poses the object at the playing clip's current time.</summary>
    public void Sample()
    {
        var st = m_Playing;
        if (st == null || IsDestroyed) return;
        var pose = Pose;
        st.Binding ??= pose.Bind(st.clip, null);
        pose.BeginFrame();
        pose.Add(st.Binding, st.clip.WrapTime(st.time, ModeOf(st)), 1f);
        pose.SampleBones();
        pose.WriteBones();
        pose.ApplyScalars();
    }

    internal void FrameUpdate()
    {
        var st = m_Playing;
        if (st == null) return;
        st.time += (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * st.speed;
        Sample();
        // A clip played once stops at its end, leaving its last pose.
        if (ModeOf(st) == WrapMode.Once && st.time >= st.length && ReferenceEquals(m_Playing, st)) m_Playing = null;
    }

    internal override void OnRemovedInternal()
    {
        AnimationSystem.Remove(this);
        base.OnRemovedInternal();
    }
}
