using System.Numerics;

namespace Ashveil.Engine.Audio;

/// <summary>How one voice is started.</summary>
public struct AudioPlayOptions
{
    public float volume;
    public bool loop;
    public float pitch;
    /// <summary>0 plays flat (2D), 1 fully at <see cref="position"/> with distance and side.</summary>
    public float spatialBlend;
    public Vector3 position;
    /// <summary>Full volume up to this distance, then falling off as minDistance / distance.</summary>
    public float minDistance;
    /// <summary>Silent beyond this distance.</summary>
    public float maxDistance;
    /// <summary>Seconds into the clip to start at.</summary>
    public float startTime;

    public static AudioPlayOptions Default => new() { volume = 1f, pitch = 1f, minDistance = 1f, maxDistance = 500f };
}

/// <summary>
/// What plays sound: the host sets one (the window's device), and without one the silent backend keeps
/// every call valid. A voice handle is a positive number; 0 means nothing was started. Calls with an
/// unknown or finished voice do nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip and returns its voice, or 0.</summary>
    int Play(AudioClip clip, in AudioPlayOptions options);
    void Stop(int voice);
    void StopAll();
    void SetVolume(int voice, float volume);
    /// <summary>Moves a spatial voice with its source.</summary>
    void SetPosition(int voice, Vector3 position);
    bool IsPlaying(int voice);
    /// <summary>Seconds played into the clip.</summary>
    float GetTime(int voice);
    void SetListener(Vector3 position, Quaternion rotation);
    /// <summary>Once per frame: feeds streams and drops finished voices.</summary>
    void Update();
}

/// <summary>
/// Plays nothing, but keeps time as if it did: a looping voice plays until stopped, a one-shot voice for
/// the clip's length (from where it started, at its pitch) in real time, so code that waits for a sound
/// to end behaves as with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Dictionary<int, (bool loop, float start, float started, float length, float pitch)> m_Voices = new();
    readonly List<int> m_Done = new();
    int m_Next;

    public int Play(AudioClip clip, in AudioPlayOptions options)
    {
        if (clip == null) return 0;
        int id = ++m_Next;
        float pitch = options.pitch > 0 ? options.pitch : 1f;
        m_Voices[id] = (options.loop, MathF.Max(0, options.startTime), Time.realtimeSinceStartup, clip.length, pitch);
        return id;
    }

    public void Stop(int voice) => m_Voices.Remove(voice);
    public void StopAll() => m_Voices.Clear();
    public void SetVolume(int voice, float volume) { }
    public void SetPosition(int voice, Vector3 position) { }
    public bool IsPlaying(int voice) => m_Voices.ContainsKey(voice);
    public float GetTime(int voice)
    {
        if (!m_Voices.TryGetValue(voice, out var v)) return 0f;
        float t = v.start + (Time.realtimeSinceStartup - v.started) * v.pitch;
        return v.loop && v.length > 0 ? t % v.length : MathF.Min(t, v.length);
    }

    public void SetListener(Vector3 position, Quaternion rotation) { }

    public void Update()
    {
        m_Done.Clear();
        float now = Time.realtimeSinceStartup;
        foreach (var p in m_Voices)
        {
            var v = p.Value;
            if (!v.loop && v.start + (now - v.started) * v.pitch >= v.length) m_Done.Add(p.Key);
        }
        foreach (var id in m_Done) m_Voices.Remove(id);
    }
}
