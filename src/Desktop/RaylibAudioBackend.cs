using System.Numerics;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;

namespace Ashveil.Desktop;

/// <summary>
/// Sound through Raylib's device: ".wav" clips are loaded whole and each voice is an alias of the
/// loaded sound; ".mp3" clips stream as music, one stream per voice. Spatial voices get volume by
/// distance (minDistance / distance, silent past maxDistance) and a pan by the side they are on.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    sealed class Voice
    {
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        public IntPtr MusicData;
        public bool Loop;
        public float Volume;
        public float SpatialBlend;
        public Vector3 Position;
        public float MinDistance, MaxDistance;
        public float Length;
        public float StartOffset;
        public bool Stopped;
    }

    readonly Dictionary<string, Sound> m_Sounds = new(StringComparer.Ordinal);
    readonly Dictionary<string, byte[]> m_MusicBytes = new(StringComparer.Ordinal);
    readonly Dictionary<int, Voice> m_Voices = new();
    readonly List<int> m_Finished = new();
    Vector3 m_ListenerPos;
    Quaternion m_ListenerRot = Quaternion.Identity;
    int m_Next;

    /// <summary>Resolves a clip object to its bytes and a name for caching; the host sets how engine clips are read.</summary>
    public Func<object, (string key, string ext, byte[]? bytes)>? ClipReader;

    public int Play(object clip, in AudioPlayOptions o)
    {
        if (clip == null) return 0;
        var (key, ext, bytes) = Read(clip);
        if (bytes == null) return 0;
        var v = new Voice
        {
            Loop = o.loop, Volume = o.volume, SpatialBlend = o.spatialBlend, Position = o.position,
            MinDistance = MathF.Max(o.minDistance, 0.01f), MaxDistance = MathF.Max(o.maxDistance, o.minDistance),
            StartOffset = MathF.Max(o.startTime, 0f),
        };
        if (ext == ".mp3" || ext == ".ogg")
        {
            v.IsMusic = true;
            // The stream decodes from this memory while it plays, so it lives until the voice ends.
            v.MusicData = Marshal.AllocHGlobal(bytes.Length);
            Marshal.Copy(bytes, 0, v.MusicData, bytes.Length);
            var type = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
            fixed (byte* t = type) v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)v.MusicData, bytes.Length);
            if (v.Music.FrameCount == 0)
            {
                Marshal.FreeHGlobal(v.MusicData);
                Log.Error("Music '{0}' could not be decoded.", key);
                return 0;
            }
            v.Music.Looping = o.loop;
            v.Length = Raylib.GetMusicTimeLength(v.Music);
            Raylib.PlayMusicStream(v.Music);
            if (v.StartOffset > 0) Raylib.SeekMusicStream(v.Music, v.StartOffset % MathF.Max(v.Length, 0.001f));
            Raylib.SetMusicPitch(v.Music, o.pitch <= 0 ? 1f : o.pitch);
        }
        else
        {
            if (!m_Sounds.TryGetValue(key, out var baseSound))
            {
                var type = System.Text.Encoding.ASCII.GetBytes((ext.Length > 0 ? ext : ".wav") + "\0");
                Wave wave;
                fixed (byte* t = type)
                fixed (byte* data = bytes)
                    wave = Raylib.LoadWaveFromMemory((sbyte*)t, data, bytes.Length);
                if (wave.SampleCount == 0) { Log.Error("Sound '{0}' could not be decoded.", key); return 0; }
                baseSound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                m_Sounds[key] = baseSound;
            }
            v.Sound = Raylib.LoadSoundAlias(baseSound);
            Raylib.SetSoundPitch(v.Sound, o.pitch <= 0 ? 1f : o.pitch);
            Raylib.PlaySound(v.Sound);
        }
        Apply(v);
        int id = ++m_Next;
        m_Voices[id] = v;
        return id;
    }

    (string key, string ext, byte[]? bytes) Read(object clip)
    {
        if (ClipReader != null)
        {
            var r = ClipReader(clip);
            if (r.bytes != null || clip is not string) return r;
        }
        if (clip is string path)
        {
            if (!File.Exists(path)) { Log.Error("Sound file '{0}' not found.", path); return (path, "", null); }
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is ".mp3" or ".ogg")
            {
                if (!m_MusicBytes.TryGetValue(path, out var mb)) m_MusicBytes[path] = mb = File.ReadAllBytes(path);
                return (path, ext, mb);
            }
            return (path, ext, m_Sounds.ContainsKey(path) ? Array.Empty<byte>() : File.ReadAllBytes(path));
        }
        Log.Error("Cannot play a clip of type {0}.", clip.GetType().Name);
        return ("", "", null);
    }

    void Apply(Voice v)
    {
        float vol = Math.Clamp(v.Volume, 0f, 1f);
        float pan = 0.5f;
        if (v.SpatialBlend > 0)
        {
            var to = v.Position - m_ListenerPos;
            float d = to.Length();
            float att = d <= v.MinDistance ? 1f : d >= v.MaxDistance ? 0f : v.MinDistance / d;
            float side = 0;
            if (d > 1e-4f) side = Vector3.Dot(to / d, Vector3.Transform(Vector3.UnitX, m_ListenerRot));
            vol *= Mathf.LerpUnclamped(1f, att, v.SpatialBlend);
            // Raylib's pan: 0.5 centre, 1 fully left, 0 fully right.
            pan = 0.5f - 0.5f * side * v.SpatialBlend;
        }
        if (v.IsMusic) { Raylib.SetMusicVolume(v.Music, vol); Raylib.SetMusicPan(v.Music, pan); }
        else { Raylib.SetSoundVolume(v.Sound, vol); Raylib.SetSoundPan(v.Sound, pan); }
    }

    public void Stop(int voice)
    {
        if (m_Voices.Remove(voice, out var v)) Release(v);
    }

    public void StopAll()
    {
        foreach (var v in m_Voices.Values) Release(v);
        m_Voices.Clear();
    }

    static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            Marshal.FreeHGlobal(v.MusicData);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (m_Voices.TryGetValue(voice, out var v)) { v.Volume = volume; Apply(v); }
    }

    public void SetPosition(int voice, Vector3 position)
    {
        if (m_Voices.TryGetValue(voice, out var v)) { v.Position = position; Apply(v); }
    }

    public bool IsPlaying(int voice) => m_Voices.ContainsKey(voice);

    public float GetTime(int voice)
    {
        if (!m_Voices.TryGetValue(voice, out var v)) return 0f;
        return v.IsMusic ? Raylib.GetMusicTimePlayed(v.Music) : 0f;
    }

    public void SetListener(Vector3 position, Quaternion rotation)
    {
        m_ListenerPos = position;
        m_ListenerRot = rotation;
    }

    public void Update()
    {
        m_Finished.Clear();
        foreach (var (id, v) in m_Voices)
        {
            if (v.IsMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music)) m_Finished.Add(id);
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Loop) Raylib.PlaySound(v.Sound);
                else m_Finished.Add(id);
            }
            if (v.SpatialBlend > 0) Apply(v);
        }
        foreach (var id in m_Finished) Stop(id);
    }

    public void Dispose()
    {
        StopAll();
        foreach (var s in m_Sounds.Values) Raylib.UnloadSound(s);
        m_Sounds.Clear();
    }
}
