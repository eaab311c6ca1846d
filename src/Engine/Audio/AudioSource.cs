/*
 * Keeps one main voice and a list of one-shot voices on the audio backend for a component.
 * Enabling adds the source to the list that the audio step walks once per frame, calling Sync;
 * disabling removes it and stops its voices. Play hands the backend a snapshot of the settings,
 * and Sync then sends on only volume and position, so a new pitch, loop or distance takes effect
 * at the next Play.
 */
using System.Numerics;

namespace Ashveil.Engine.Audio;

/// <summary>Plays one clip through <see cref="Audio.Backend"/>, flat or at the object's position.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    /// <summary>0 flat, 1 fully positioned.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    /// <summary>
    /// Backend handle of the main voice; 0 means none.
    /// </summary>
    int m_Voice;
    /// <summary>
    /// Used up by the next Play that has a clip, which sets it back to 0 so that later plays start
    /// at the beginning.
    /// </summary>
    float m_StartTime;
    float m_AppliedVolume = -1f;
    Vector3 m_AppliedPosition;
    readonly List<int> m_OneShots = new();

    protected internal override void Awake()
    {
        Audio.EnsureSystem();
    }

    protected internal override void OnEnable()
    {
        Audio.s_Sources.Add(this);
        // Each activation plays again, as pooled sound objects are reused by activating them.
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Audio.s_Sources.Remove(this);
        Stop();
    }

    float EffectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f);

    AudioPlayOptions Options(float vol, bool looping, float start) => new()
    {
        volume = vol,
        loop = looping,
        pitch = pitch,
        spatialBlend = Math.Clamp(spatialBlend, 0f, 1f),
        position = transform.position,
        minDistance = minDistance,
        maxDistance = maxDistance,
        startTime = start,
    };

    public void Play()
    {
        // Runs before the clip check, so Play with no clip still silences the source, one-shots
        // included.
        Stop();
        if (clip == null) return;
        m_Voice = Audio.Backend.Play(clip, Options(EffectiveVolume, loop, m_StartTime));
        m_StartTime = 0;
        m_AppliedVolume = EffectiveVolume;
        m_AppliedPosition = transform.position;
    }

    /// <summary>Plays a clip once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        // The volume is fixed here: volume 0.5 with scale 0.5 starts at 0.25, and later volume or
        // mute changes don't reach it, since Sync updates only the main voice.
        int v = Audio.Backend.Play(oneShot, Options(EffectiveVolume * volumeScale, false, 0));
        if (v != 0) m_OneShots.Add(v);
    }

    public void Stop()
    {
        var backend = Audio.Backend;
        if (m_Voice != 0) { backend.Stop(m_Voice); m_Voice = 0; }
        for (int i = 0; i < m_OneShots.Count; i++) backend.Stop(m_OneShots[i]);
        m_OneShots.Clear();
    }

    public bool isPlaying => m_Voice != 0 && Audio.Backend.IsPlaying(m_Voice);

    /// <summary>Seconds into the clip; set before Play to start there, or while playing to jump.</summary>
    public float time
    {
        get => m_Voice != 0 && Audio.Backend.IsPlaying(m_Voice) ? Audio.Backend.GetTime(m_Voice) : m_StartTime;
        set
        {
            m_StartTime = MathF.Max(0, value);
            // A jump is a restart: Play stops the voice and starts a new one at m_StartTime.
            if (isPlaying) Play();
        }
    }

    /// <summary>Pushes volume and position changes to the playing voices (once per frame).</summary>
    internal void Sync()
    {
        if (m_Voice == 0 && m_OneShots.Count == 0) return;
        var backend = Audio.Backend;
        // Backwards, because RemoveAt shifts the later entries down.
        for (int i = m_OneShots.Count - 1; i >= 0; i--)
            if (!backend.IsPlaying(m_OneShots[i])) m_OneShots.RemoveAt(i);
        if (m_Voice == 0) return;
        // Forgetting the ended voice lets later frames return early.
        if (!backend.IsPlaying(m_Voice)) { m_Voice = 0; return; }
        float v = EffectiveVolume;
        // Comparing with the last value sent spares the backend a call in frames without a change.
        if (v != m_AppliedVolume) { backend.SetVolume(m_Voice, v); m_AppliedVolume = v; }
        if (spatialBlend > 0)
        {
            var p = transform.position;
            if (p != m_AppliedPosition) { backend.SetPosition(m_Voice, p); m_AppliedPosition = p; }
        }
    }

    protected internal override void OnDestroy() => Stop();

    internal override void CopyFrom(Component source)
    {
        // The copy must not stop or adjust a voice that another source started.
        m_Voice = 0;
        m_OneShots.Clear();
    }
}
