using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;

namespace Ashveil.Desktop;

/// <summary>
/// Sound through Raylib's device: ".wav" clips are decoded once and each voice is an alias of the
/// decoded sound; ".mp3" clips stream as music, one stream per voice. Spatial voices get volume by
/// distance (minDistance / distance, silent past maxDistance) and a pan by the side they are on.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    sealed class Voice
    {
        public AudioClip? Clip;
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        public bool Loop;
        public float Volume;
        public float SpatialBlend;
        public Vector3 Position;
        public float MinDistance, MaxDistance;
    }

    /// <summary>What the backend keeps in a clip's NativeHandle: the decoded sound, or the music bytes in native memory.</summary>
    sealed class Decoded
    {
        public bool IsMusic;
        public Sound Sound;
        public IntPtr MusicData;
        public int MusicSize;
        public bool Failed;
    }

    readonly List<AudioClip> m_Decoded = new();
    readonly Dictionary<int, Voice> m_Voices = new();
    readonly List<int> m_Finished = new();
    Vector3 m_ListenerPos;
    Quaternion m_ListenerRot = Quaternion.Identity;
    int m_Next;

    public RaylibAudioBackend() => ResourceLoader.AssetUnloaded += OnAssetUnloaded;

    public int Play(AudioClip clip, in AudioPlayOptions o)
    {
        if (clip == null) return 0;
        var d = Decode(clip);
        if (d == null) return 0;
        var v = new Voice
        {
            Clip = clip,
            Loop = o.loop, Volume = o.volume, SpatialBlend = o.spatialBlend, Position = o.position,
            MinDistance = MathF.Max(o.minDistance, 0.01f), MaxDistance = MathF.Max(o.maxDistance, o.minDistance),
        };
        float pitch = o.pitch <= 0 ? 1f : o.pitch;
        if (d.IsMusic)
        {
            v.IsMusic = true;
            var type = Ext(clip) == ".ogg" ? ".ogg\0"u8 : ".mp3\0"u8;
            fixed (byte* t = type) v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)d.MusicData, d.MusicSize);
            if (v.Music.FrameCount == 0)
            {
                Log.Error("Music '{0}' could not be decoded.", clip.path);
                return 0;
            }
            v.Music.Looping = o.loop;
            Raylib.PlayMusicStream(v.Music);
            float len = Raylib.GetMusicTimeLength(v.Music);
            if (o.startTime > 0 && len > 0) Raylib.SeekMusicStream(v.Music, o.startTime % len);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            // An alias shares the decoded samples, so the same sound can overlap itself. Sounds start at 0.
            v.Sound = Raylib.LoadSoundAlias(d.Sound);
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.PlaySound(v.Sound);
        }
        Apply(v);
        int id = ++m_Next;
        m_Voices[id] = v;
        return id;
    }

    static string Ext(AudioClip clip)
    {
        var ext = Path.GetExtension(clip.path).ToLowerInvariant();
        if (ext.Length > 0) return ext;
        var b = clip.FileBytes;
        return b.Length >= 4 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' ? ".wav" : ".mp3";
    }

    Decoded? Decode(AudioClip clip)
    {
        if (clip.NativeHandle is Decoded known) return known.Failed ? null : known;
        var d = new Decoded();
        clip.NativeHandle = d;
        m_Decoded.Add(clip);
        var bytes = clip.FileBytes;
        var ext = Ext(clip);
        if (ext is ".mp3" or ".ogg")
        {
            // Music decodes from this memory while it plays, so it stays until the clip is unloaded.
            d.IsMusic = true;
            d.MusicSize = bytes.Length;
            d.MusicData = Marshal.AllocHGlobal(Math.Max(bytes.Length, 1));
            Marshal.Copy(bytes, 0, d.MusicData, bytes.Length);
            return d;
        }
        Wave wave;
        var type = ".wav\0"u8;
        fixed (byte* t = type)
        fixed (byte* data = bytes)
            wave = Raylib.LoadWaveFromMemory((sbyte*)t, data, bytes.Length);
        if (wave.SampleCount == 0)
        {
            Log.Error("Sound '{0}' could not be decoded.", clip.path);
            d.Failed = true;
            return null;
        }
        d.Sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return d;
    }

    void OnAssetUnloaded(string path, object asset)
    {
        if (asset is AudioClip clip) Forget(clip);
    }

    void Forget(AudioClip clip)
    {
        if (clip.NativeHandle is not Decoded d) return;
        m_Finished.Clear();
        foreach (var (id, v) in m_Voices) if (v.Clip == clip) m_Finished.Add(id);
        foreach (var id in m_Finished) Stop(id);
        if (d.IsMusic) Marshal.FreeHGlobal(d.MusicData);
        else if (!d.Failed) Raylib.UnloadSound(d.Sound);
        clip.NativeHandle = null;
        m_Decoded.Remove(clip);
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
        ResourceLoader.AssetUnloaded -= OnAssetUnloaded;
        for (int i = m_Decoded.Count - 1; i >= 0; i--) Forget(m_Decoded[i]);
    }

    // ---- the sound libraries' own messages while the device opens ----

    static IntPtr s_Alsa;
    static delegate* unmanaged[Cdecl]<IntPtr, nuint, sbyte*, sbyte*, int> s_Format;

    /// <summary>
    /// Keeps the sound libraries' own lines about a missing device off the console while the window opens:
    /// ALSA's errors while the device library looks for a card (some thirty lines on a machine without one),
    /// and the window library's warning that no playback device started, which the host says itself in one
    /// line. Every other line of the window library is printed as before. Undone by <see cref="RestoreDeviceLog"/>.
    /// </summary>
    public static void QuietDeviceLog()
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out s_Alsa))
        {
            if (NativeLibrary.TryGetExport(s_Alsa, "snd_lib_error_set_handler", out var set))
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsaError);
            else
            {
                NativeLibrary.Free(s_Alsa);
                s_Alsa = IntPtr.Zero;
            }
        }
        // The window library hands its lines over unformatted; without the C library's formatter they are left to it.
        var (libc, format) = OperatingSystem.IsWindows() ? ("msvcrt.dll", "_vsnprintf")
            : OperatingSystem.IsMacOS() ? ("libSystem.B.dylib", "vsnprintf") : ("libc.so.6", "vsnprintf");
        if (NativeLibrary.TryLoad(libc, out var c) && NativeLibrary.TryGetExport(c, format, out var vsnprintf))
        {
            s_Format = (delegate* unmanaged[Cdecl]<IntPtr, nuint, sbyte*, sbyte*, int>)vsnprintf;
            Raylib.SetTraceLogCallback(&PrintTraceLine);
        }
    }

    /// <summary>Gives later lines back to the libraries' own printing: a device lost in play is theirs to report.</summary>
    public static void RestoreDeviceLog()
    {
        if (s_Format != null) Raylib.SetTraceLogCallback(null);
        if (s_Alsa != IntPtr.Zero && NativeLibrary.TryGetExport(s_Alsa, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)(IntPtr.Zero);
    }

    // ALSA passes more arguments for its format; they are not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void PrintTraceLine(int level, sbyte* format, sbyte* args)
    {
        var text = new string(format);
        if (text.StartsWith("AUDIO: Failed to initialize playback device", StringComparison.Ordinal)) return;
        const int Size = 1024;
        byte* buffer = stackalloc byte[Size];
        s_Format((IntPtr)buffer, Size, format, args);
        buffer[Size - 1] = 0;
        string prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Trace => "TRACE: ", TraceLogLevel.Debug => "DEBUG: ", TraceLogLevel.Info => "INFO: ",
            TraceLogLevel.Warning => "WARNING: ", TraceLogLevel.Error => "ERROR: ", TraceLogLevel.Fatal => "FATAL: ", _ => "",
        };
        Console.WriteLine(prefix + new string((sbyte*)buffer));
        // The library's own printing ends the process on a fatal line.
        if ((TraceLogLevel)level == TraceLogLevel.Fatal) Environment.Exit(1);
    }
}
