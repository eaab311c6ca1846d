namespace Ashveil.Engine.Audio;

/// <summary>The sound device the engine plays through, set by the host, and the per-frame audio step.</summary>
public static class Audio
{
    static IAudioBackend s_Backend = new SilentAudioBackend();
    const string SystemName = "Audio";

    internal static readonly List<AudioSource> s_Sources = new();
    internal static readonly List<AudioListener> s_Listeners = new();

    static Audio()
    {
        EngineLoop.Resetting += () =>
        {
            s_Backend.StopAll();
            s_Sources.Clear();
            s_Listeners.Clear();
        };
    }

    /// <summary>The backend in use; setting null returns to the silent one.</summary>
    public static IAudioBackend Backend
    {
        get { EnsureSystem(); return s_Backend; }
        set
        {
            s_Backend.StopAll();
            s_Backend = value ?? new SilentAudioBackend();
            EnsureSystem();
        }
    }

    public static bool IsSilent => s_Backend is SilentAudioBackend;

    internal static void EnsureSystem()
    {
        if (!EngineLoop.HasSystem(SystemName)) EngineLoop.AddSystem(FramePhase.EndOfFrame, 1000, SystemName, Step);
    }

    static void Step()
    {
        // The listener is the first enabled AudioListener, else the main camera.
        Transform? ear = s_Listeners.Count > 0 ? s_Listeners[0].transform : Camera.main?.transform;
        if (ear != null) s_Backend.SetListener(ear.position, ear.rotation);
        for (int i = 0; i < s_Sources.Count; i++) s_Sources[i].Sync();
        s_Backend.Update();
    }
}

/// <summary>Marks where sound is heard from (usually on the camera).</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => Audio.s_Listeners.Add(this);
    protected internal override void OnDisable() => Audio.s_Listeners.Remove(this);
}
