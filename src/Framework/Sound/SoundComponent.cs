/*
 * Plays clips by asset name in groups that cap their voices. PlaySound gives each request a serial
 * and a PlayInfo record, then calls Start at once for a cached clip or from OnLoaded once the load
 * ends. Start asks TakeAgent for a slot, which may push out a lower-priority voice, and hands the
 * clip to the audio backend. Update then drives fades and moving positions each frame. Requests,
 * parameters and agents are all recycled, so each must be given back exactly once and not used
 * afterwards.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Framework.Sound;

using Ashveil.Engine.Audio;
using Ashveil.Framework.Entity;
using Ashveil.Framework.ReferencePool;

/// <summary>How a sound is played.</summary>
public sealed class PlaySoundParams : IReference
{
    public float Time;
    public bool MuteInSoundGroup;
    public bool Loop;
    public int Priority;
    public float VolumeInSoundGroup = 1f;
    public float FadeInSeconds;
    public float Pitch = 1f;
    public float SpatialBlend;
    public float MaxDistance = 100f;

    public static PlaySoundParams Create() { var p = ReferencePool.Acquire<PlaySoundParams>(); return p; }

    /// <summary>
    /// These values must match the field initialisers: a recycled record is handed out by Create
    /// with no other reset, so a field missed here would carry over into another sound.
    /// </summary>
    public void Clear()
    {
        Time = 0; MuteInSoundGroup = false; Loop = false; Priority = 0; VolumeInSoundGroup = 1f;
        FadeInSeconds = 0; Pitch = 1f; SpatialBlend = 0; MaxDistance = 100f;
    }
}

[Serializable]
public sealed class SoundGroupInfo
{
    public string Name = string.Empty;
    public bool AvoidBeingReplacedBySamePriority;
    public bool Mute;
    public float Volume = 1f;
    /// <summary>
    /// The cap on voices playing at once in the group; SoundGroup raises anything below 1 to 1.
    /// </summary>
    public int AgentHelperCount = 8;
}

/// <summary>A group of voices with its own mute and volume and a cap on voices.</summary>
public sealed class SoundGroup
{
    internal readonly List<SoundAgent> Agents = new();
    // A full group drops quieter sounds all fight long: the first drop is logged, not every one.
    internal bool DropLogged;
    bool m_Mute;
    float m_Volume = 1f;

    public string Name { get; }
    public bool AvoidBeingReplacedBySamePriority { get; set; }
    public int AgentCount { get; set; }

    internal SoundGroup(string name, int agentCount) { Name = name; AgentCount = Math.Max(1, agentCount); }

    /// <summary>
    /// The new value is pushed to the voices already playing, since the backend only knows the last
    /// volume it was given.
    /// </summary>
    public bool Mute { get => m_Mute; set { m_Mute = value; foreach (var a in Agents) a.Refresh(); } }
    public float Volume { get => m_Volume; set { m_Volume = Mathf.Clamp01(value); foreach (var a in Agents) a.Refresh(); } }
}

/// <summary>One playing voice of a group.</summary>
internal sealed class SoundAgent
{
    public int SerialId;
    /// <summary>
    /// The backend's handle for the voice. Zero marks an agent that has been stopped and waits for
    /// Update or DropFinished to take it out of the group.
    /// </summary>
    public int Voice;
    public SoundGroup Group = null!;
    public int Priority;
    public float VolumeInGroup = 1f;
    public bool MuteInGroup;
    public float Fade = 1f;        // 0..1 envelope
    public float FadeSpeed;        // per second, + fading in, - fading out
    public bool StopWhenSilent;
    public Transform? Binding;
    public bool Loop;

    /// <summary>
    /// The factors multiply: a group at 0.8, a sound at 0.5 and a fade half done at 0.5 give 0.2.
    /// Muting overrides the result without touching the factors, so unmuting brings back the right
    /// level.
    /// </summary>
    public float EffectiveVolume => Group.Mute || MuteInGroup ? 0f : Group.Volume * VolumeInGroup * Fade;

    public void Refresh()
    {
        if (Voice != 0) Audio.Backend.SetVolume(Voice, EffectiveVolume);
    }
}

/// <summary>
/// Plays sounds and music by asset name in named groups ("Sound", "Music" …), with priority, loop, start
/// time, fade-in and fade-out, and a position that follows an entity or stays at a world point.
/// </summary>
public sealed class SoundComponent : GameFrameworkComponent
{
    [SerializeField] SoundGroupInfo[] m_SoundGroups = Array.Empty<SoundGroupInfo>();

    readonly Dictionary<string, SoundGroup> m_Groups = new(StringComparer.Ordinal);
    readonly Dictionary<int, (string asset, string group)> m_Loading = new();
    /// <summary>
    /// Serials stopped while still loading. The load itself runs on, and its callback finds the
    /// serial here and discards the request.
    /// </summary>
    readonly HashSet<int> m_ReleaseOnLoad = new();
    readonly List<SoundAgent> m_Scratch = new();
    // A clip once loaded plays straight from here, and plays reuse their records, so a hit sound in a
    // busy fight costs no allocation.
    readonly Dictionary<string, AudioClip> m_Clips = new(StringComparer.Ordinal);
    readonly Stack<PlayInfo> m_FreeInfos = new();
    readonly Stack<SoundAgent> m_FreeAgents = new();
    /// <summary>
    /// The callbacks are turned into delegates once, in the constructor, so that passing them with
    /// each load allocates nothing.
    /// </summary>
    readonly LoadAssetSuccessCallback m_OnLoaded;
    readonly LoadAssetFailureCallback m_OnFailed;
    readonly LoadAssetSuccessCallback m_OnPreloaded;
    readonly LoadAssetFailureCallback m_OnPreloadFailed;
    readonly Action<string, object> m_OnAssetUnloaded;
    /// <summary>
    /// Incremented before use, so the first serial is 1 and 0 stays free to mean that PlaySound
    /// refused the request.
    /// </summary>
    int m_Serial;

    public SoundComponent()
    {
        m_OnLoaded = OnLoaded;
        m_OnFailed = OnFailed;
        m_OnPreloaded = OnPreloaded;
        m_OnPreloadFailed = OnPreloadFailed;
        m_OnAssetUnloaded = OnAssetUnloaded;
    }

    sealed class PlayInfo
    {
        public int SerialId;
        public string Group = string.Empty;
        public PlaySoundParams Params = null!;
        public Transform? Binding;
        public Vector3 Position;
        public object? UserData;
    }

    protected override void Awake()
    {
        base.Awake();
        // A static event keeps its subscribers alive, so OnDestroy must take this handler off
        // again.
        ResourceLoader.AssetUnloaded += m_OnAssetUnloaded;
        foreach (var g in m_SoundGroups)
        {
            if (!AddSoundGroup(g.Name, g.AvoidBeingReplacedBySamePriority, g.Mute, g.Volume, g.AgentHelperCount))
                Log.Warning("Add sound group '{0}' failure.", g.Name);
        }
    }

    protected override void OnDestroy()
    {
        ResourceLoader.AssetUnloaded -= m_OnAssetUnloaded;
        base.OnDestroy();
    }

    public int SoundGroupCount => m_Groups.Count;
    public bool HasSoundGroup(string name) => m_Groups.ContainsKey(name);
    public SoundGroup? GetSoundGroup(string name) => m_Groups.TryGetValue(name, out var g) ? g : null;

    public bool AddSoundGroup(string name, bool avoidReplace, bool mute, float volume, int agentCount)
    {
        // A group that already exists is left unchanged, and the caller gets false.
        if (string.IsNullOrEmpty(name) || m_Groups.ContainsKey(name)) return false;
        var group = m_Groups[name] = new SoundGroup(name, agentCount) { AvoidBeingReplacedBySamePriority = avoidReplace, Mute = mute, Volume = volume };
        // Its voices are made with it: the first time a fight fills the group makes none.
        group.Agents.EnsureCapacity(group.AgentCount);
        m_FreeAgents.EnsureCapacity(m_FreeAgents.Count + group.AgentCount);
        // The spare agents go into one stack shared by all groups; the group's own list stays
        // empty until a sound starts.
        for (int i = 0; i < group.AgentCount; i++) m_FreeAgents.Push(new SoundAgent());
        return true;
    }

    public bool IsLoadingSound(int serialId) => m_Loading.ContainsKey(serialId);

    /// <summary>Whether a clip is loaded and would play at once, without a load.</summary>
    public bool HasClip(string assetName) => m_Clips.ContainsKey(assetName);

    readonly HashSet<string> m_Preloading = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads a clip ahead of its first play, so a sound first heard in the middle of a fight neither waits for
    /// its file nor allocates then. Each clip is loaded once, however often it is asked for.
    /// </summary>
    public void PreloadSound(string assetName, int priority = 0)
    {
        // Adding the name fails when a preload of it is under way, which stops a second load. The
        // name is removed on success and on failure, so a failed preload can be tried again.
        if (m_Clips.ContainsKey(assetName) || !m_Preloading.Add(assetName)) return;
        ResourceComponent.Backend.LoadAsset(assetName, typeof(AudioClip), priority, m_OnPreloaded, m_OnPreloadFailed, null);
    }

    void OnPreloaded(string assetName, object asset, float duration, object? userData)
    {
        m_Preloading.Remove(assetName);
        if (this == null) return;
        // A play request may have loaded and stored the clip in the meantime; the entry already
        // there is kept.
        if (asset is AudioClip clip) m_Clips.TryAdd(assetName, clip);
        else Log.Warning("Preload sound failure, asset name '{0}' is not a sound.", assetName);
    }

    void OnPreloadFailed(string assetName, string error, object? userData)
    {
        m_Preloading.Remove(assetName);
        Log.Warning("Preload sound failure, asset name '{0}', error message '{1}'.", assetName, error);
    }

    /// <summary>Starts loading and then playing a sound; <paramref name="priority"/> is the load priority.</summary>
    public int PlaySound(string assetName, string groupName, int priority = 0, PlaySoundParams? playSoundParams = null, object? userData = null)
        => PlaySound(assetName, groupName, priority, playSoundParams, null, Vector3.Zero, userData);

    public int PlaySound(string assetName, string groupName, int priority, PlaySoundParams? playSoundParams, Entity? bindingEntity, object? userData = null)
        => PlaySound(assetName, groupName, priority, playSoundParams, bindingEntity != null ? bindingEntity.transform : null, Vector3.Zero, userData);

    public int PlaySound(string assetName, string groupName, int priority, PlaySoundParams? playSoundParams, Vector3 worldPosition, object? userData = null)
        => PlaySound(assetName, groupName, priority, playSoundParams, null, worldPosition, userData);

    /// <summary>
    /// Takes over the play parameters: they are released here or when the request ends, so the
    /// caller must not reuse or release them. A non-zero serial means the request was accepted, not
    /// that it is heard, as the load may fail or a full group may drop it.
    /// </summary>
    int PlaySound(string assetName, string groupName, int priority, PlaySoundParams? p, Transform? binding, Vector3 position, object? userData)
    {
        if (!m_Groups.ContainsKey(groupName ?? string.Empty))
        {
            Log.Warning("Sound group '{0}' is not exist.", groupName);
            // Refused parameters are released too, so the caller's duty is the same whatever the
            // result.
            if (p != null) ReferencePool.Release(p);
            return 0;
        }
        // The priority given here orders the loading; the voice's own priority, which decides what a full group
        // gives up, travels in the play parameters.
        p ??= PlaySoundParams.Create();
        int serial = ++m_Serial;
        var info = m_FreeInfos.Count > 0 ? m_FreeInfos.Pop() : new PlayInfo();
        info.SerialId = serial; info.Group = groupName!; info.Params = p; info.Binding = binding; info.Position = position; info.UserData = userData;
        // With the clip at hand the voice starts within this call, before the caller has the
        // serial.
        if (m_Clips.TryGetValue(assetName, out var cached))
        {
            Start(assetName, cached, info);
            return serial;
        }
        // Recorded before the load is requested, so that the callback finds the entry to remove
        // however soon it runs.
        m_Loading[serial] = (assetName, groupName!);
        ResourceComponent.Backend.LoadAsset(assetName, typeof(AudioClip), priority, m_OnLoaded, m_OnFailed, info);
        return serial;
    }

    void OnLoaded(string assetName, object asset, float duration, object? userData)
    {
        if (this == null || userData is not PlayInfo info) return;
        m_Loading.Remove(info.SerialId);
        // The sound was stopped while loading: both records go back to their pools, no voice
        // starts and the clip is not stored.
        if (m_ReleaseOnLoad.Remove(info.SerialId))
        {
            ReferencePool.Release(info.Params);
            Recycle(info);
            return;
        }
        if (asset is AudioClip loaded) m_Clips[assetName] = loaded;
        Start(assetName, asset, info);
    }

    void Start(string assetName, object asset, PlayInfo info)
    {
        var p = info.Params;
        // The finally block returns the parameters and the request on each way out, including the
        // early returns and an exception from the backend.
        try
        {
            if (!m_Groups.TryGetValue(info.Group, out var group)) return;
            if (asset is not AudioClip clip)
            {
                Log.Warning("Play sound failure, asset name '{0}' is not a sound.", assetName);
                return;
            }
            var agent = TakeAgent(group, p.Priority);
            if (agent == null)
            {
                if (!group.DropLogged)
                {
                    group.DropLogged = true;
                    Log.Info("Sound '{0}' dropped: group '{1}' is full of louder sounds (later drops in it are not logged).", assetName, info.Group);
                }
                return;
            }
            agent.SerialId = info.SerialId;
            agent.Priority = p.Priority;
            agent.VolumeInGroup = p.VolumeInSoundGroup;
            agent.MuteInGroup = p.MuteInSoundGroup;
            agent.Loop = p.Loop;
            agent.Binding = info.Binding;
            // A fade-in of 2 seconds starts at 0 and rises by 0.5 per second. With no fade-in the
            // sound starts at full level with speed 0, which Update skips.
            agent.Fade = p.FadeInSeconds > 0 ? 0f : 1f;
            agent.FadeSpeed = p.FadeInSeconds > 0 ? 1f / p.FadeInSeconds : 0f;
            agent.StopWhenSilent = false;
            var options = AudioPlayOptions.Default;
            // Must come after the agent's fields are set, because the volume is computed from
            // them; a sound that fades in therefore starts silent.
            options.volume = agent.EffectiveVolume;
            options.loop = p.Loop;
            options.pitch = p.Pitch;
            options.spatialBlend = p.SpatialBlend;
            // A bound sound starts where its transform is now and Update moves it along; otherwise
            // it stays at the given point.
            options.position = info.Binding != null ? info.Binding.position : info.Position;
            options.maxDistance = p.MaxDistance;
            options.startTime = p.Time;
            agent.Voice = Audio.Backend.Play(clip, options);
            group.Agents.Add(agent);
        }
        finally
        {
            ReferencePool.Release(p);
            Recycle(info);
        }
    }

    /// <summary>
    /// Clears the references so that an idle record does not keep a transform or user data alive.
    /// The parameters must already have been released, as their reference is lost here.
    /// </summary>
    void Recycle(PlayInfo info)
    {
        info.Params = null!; info.Binding = null; info.UserData = null;
        m_FreeInfos.Push(info);
    }

    /// <summary>
    /// Resets each field, since a recycled agent still holds the last sound's values. A new field
    /// in SoundAgent needs its reset here as well.
    /// </summary>
    SoundAgent NewAgent(SoundGroup group)
    {
        var a = m_FreeAgents.Count > 0 ? m_FreeAgents.Pop() : new SoundAgent();
        a.Group = group; a.SerialId = 0; a.Voice = 0; a.Fade = 1f; a.FadeSpeed = 0; a.StopWhenSilent = false;
        a.Binding = null; a.Loop = false; a.Priority = 0; a.VolumeInGroup = 1f; a.MuteInGroup = false;
        return a;
    }

    /// <summary>
    /// The agent must already be out of its group's list, or the next sound to take it would share
    /// it with the old entry.
    /// </summary>
    void FreeAgent(SoundAgent a)
    {
        a.Binding = null;
        m_FreeAgents.Push(a);
    }

    void OnAssetUnloaded(string path, object asset)
    {
        if (asset is not AudioClip) return;
        // Removing during the enumeration works only because the method returns at once, before
        // the loop moves on.
        foreach (var pair in m_Clips)
            if (ReferenceEquals(pair.Value, asset)) { m_Clips.Remove(pair.Key); return; }
    }

    void OnFailed(string assetName, string error, object? userData)
    {
        if (this == null || userData is not PlayInfo info) return;
        m_Loading.Remove(info.SerialId);
        // A stop request for this serial is dropped as well, because OnLoaded will not run to
        // clear it.
        m_ReleaseOnLoad.Remove(info.SerialId);
        ReferencePool.Release(info.Params);
        Recycle(info);
        Log.Warning("Play sound failure, asset name '{0}', error message '{1}'.", assetName, error);
    }

    /// <summary>
    /// Finds a slot for a new sound, or returns null when it must be dropped. The agent returned is
    /// not yet in the group's list; Start adds it once the voice exists.
    /// </summary>
    SoundAgent? TakeAgent(SoundGroup group, int priority)
    {
        // Finished voices still count towards the cap until removed, so they are cleared before
        // the group is judged full.
        DropFinished(group);
        if (group.Agents.Count < group.AgentCount) return NewAgent(group);
        // Full: replace the quietest-priority voice when this one outranks it.
        SoundAgent? weakest = null;
        // The strict comparison keeps the earliest-started voice among equals. With priorities 3,
        // 1, 1 the second is chosen: a new sound of priority 2 replaces it, one of 0 is dropped,
        // and one of 1 replaces it only if the group does not protect equal priorities.
        foreach (var a in group.Agents)
            if (weakest == null || a.Priority < weakest.Priority) weakest = a;
        if (weakest == null) return null;
        bool replace = priority > weakest.Priority || (priority == weakest.Priority && !group.AvoidBeingReplacedBySamePriority);
        if (!replace) return null;
        Audio.Backend.Stop(weakest.Voice);
        group.Agents.Remove(weakest);
        FreeAgent(weakest);
        return NewAgent(group);
    }

    void DropFinished(SoundGroup group)
    {
        // Runs backwards so that removing an entry does not shift those still to be checked.
        for (int i = group.Agents.Count - 1; i >= 0; i--)
        {
            var a = group.Agents[i];
            if (a.Voice == 0 || !Audio.Backend.IsPlaying(a.Voice)) { group.Agents.RemoveAt(i); FreeAgent(a); }
        }
    }

    /// <summary>Stops a sound, fading it out over <paramref name="fadeOutSeconds"/>. True when it was playing or loading.</summary>
    public bool StopSound(int serialId, float fadeOutSeconds = 0f)
    {
        // The load cannot be called back, so the serial is only marked. The fade time has no
        // effect here, and IsLoadingSound stays true until the load ends.
        if (m_Loading.ContainsKey(serialId)) { m_ReleaseOnLoad.Add(serialId); return true; }
        foreach (var g in m_Groups.Values)
            foreach (var a in g.Agents)
            {
                if (a.SerialId != serialId) continue;
                if (fadeOutSeconds > 0f)
                {
                    // The fade runs from the current level at a fixed rate: 2 seconds gives -0.5
                    // per second, so a sound at full fade level is silent after 2 seconds and one
                    // at half after 1.
                    a.FadeSpeed = -1f / fadeOutSeconds;
                    a.StopWhenSilent = true;
                }
                else
                {
                    Audio.Backend.Stop(a.Voice);
                    // The agent stays in the list, as it is being enumerated by this loop; Update
                    // or DropFinished frees it later.
                    a.Voice = 0;
                }
                return true;
            }
        return false;
    }

    public void StopAllLoadedSounds(float fadeOutSeconds = 0f)
    {
        foreach (var g in m_Groups.Values)
            foreach (var a in g.Agents.ToArray()) StopSound(a.SerialId, fadeOutSeconds);
    }

    public void StopAllLoadingSounds()
    {
        foreach (var s in m_Loading.Keys) m_ReleaseOnLoad.Add(s);
    }

    public bool IsPlaying(int serialId)
    {
        // A sound still loading has no agent yet, so the answer for it is false.
        foreach (var g in m_Groups.Values)
            foreach (var a in g.Agents)
                if (a.SerialId == serialId) return a.Voice != 0 && Audio.Backend.IsPlaying(a.Voice);
        return false;
    }

    protected override void Update()
    {
        // Fades use real time so a paused game can still fade its music.
        float dt = Time.unscaledDeltaTime;
        foreach (var g in m_Groups.Values)
        {
            m_Scratch.Clear();
            // Agents are removed from the group inside the loop, so it walks a copy; the shared
            // list avoids a new one each frame.
            m_Scratch.AddRange(g.Agents);
            foreach (var a in m_Scratch)
            {
                if (a.Voice == 0) { g.Agents.Remove(a); FreeAgent(a); continue; }
                if (a.FadeSpeed != 0f)
                {
                    a.Fade = Mathf.Clamp01(a.Fade + a.FadeSpeed * dt);
                    // A finished fade-in is switched off so later frames skip this block. A
                    // fade-out ends below instead, where the voice is stopped and its agent freed.
                    if (a.Fade >= 1f && a.FadeSpeed > 0) a.FadeSpeed = 0;
                    a.Refresh();
                    if (a.StopWhenSilent && a.Fade <= 0f)
                    {
                        Audio.Backend.Stop(a.Voice);
                        a.Voice = 0;
                        g.Agents.Remove(a);
                        FreeAgent(a);
                        continue;
                    }
                }
                if (a.Binding != null) Audio.Backend.SetPosition(a.Voice, a.Binding.position);
            }
        }
    }
}
