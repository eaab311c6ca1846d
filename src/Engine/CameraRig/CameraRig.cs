/*
 * Holds the enabled virtual cameras and brains and runs them as one engine system in the
 * LateUpdate phase. Cameras and brains add and remove themselves as they are enabled and disabled.
 * Each frame Run moves the cameras, advances the shakes, picks the live camera and hands it to the
 * brains.
 */
namespace Ashveil.Engine.CameraRig;

/// <summary>The frame step of the virtual cameras and brains, after the behaviours' LateUpdate.</summary>
public static class CameraRig
{
    const string SystemName = "CameraRig";

    static readonly List<VirtualCamera> s_Cameras = new();
    static readonly List<CameraBrain> s_Brains = new();
    static int s_Stamp;
    static bool s_Hooked;

    internal static void EnsureSystem()
    {
        if (!s_Hooked)
        {
            s_Hooked = true;
            EngineLoop.Resetting += () => { s_Cameras.Clear(); s_Brains.Clear(); };
        }
        if (!EngineLoop.HasSystem(SystemName)) EngineLoop.AddSystem(FramePhase.LateUpdate, 100, SystemName, Run);
    }

    internal static void Register(VirtualCamera c)
    {
        EnsureSystem();
        // Renewed even when the camera is already listed, so the latest registration wins a tie:
        // at equal priority, stamp 5 beats stamp 3.
        c.ActivationStamp = ++s_Stamp;
        if (!s_Cameras.Contains(c)) s_Cameras.Add(c);
    }

    internal static void Unregister(VirtualCamera c) => s_Cameras.Remove(c);

    internal static void Register(CameraBrain b)
    {
        EnsureSystem();
        if (!s_Brains.Contains(b)) s_Brains.Add(b);
    }

    internal static void Unregister(CameraBrain b) => s_Brains.Remove(b);

    /// <summary>The enabled virtual camera of highest priority; on a tie the one enabled last.</summary>
    public static VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < s_Cameras.Count; i++)
            {
                var c = s_Cameras[i];
                if (c == null) continue;
                if (best == null || c.priority > best.priority || c.priority == best.priority && c.ActivationStamp > best.ActivationStamp) best = c;
            }
            return best;
        }
    }

    static void Run()
    {
        float dt = Time.deltaTime;
        // Runs backwards so that RemoveAt does not shift an entry still to be checked.
        for (int i = s_Cameras.Count - 1; i >= 0; i--)
            if (s_Cameras[i] == null) s_Cameras.RemoveAt(i);
        // Cameras and shakes step before any brain shows, since Show reads the positions, noise
        // and offsets they leave behind.
        for (int i = 0; i < s_Cameras.Count; i++) s_Cameras[i].Step(dt);
        CameraShake.Step(dt, Time.unscaledDeltaTime);
        var live = Live;
        for (int i = 0; i < s_Brains.Count; i++)
            if (s_Brains[i] != null) s_Brains[i].Show(live);
    }
}
