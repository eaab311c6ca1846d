using System.Numerics;

namespace Ashveil.Engine.CameraRig;

/// <summary>
/// Timed shakes and kicks laid over whatever camera the brains show. Each entry follows its curve over its
/// duration and is gone afterwards, so the camera is back at rest exactly when the last one ends.
/// </summary>
public static class CameraShake
{
    struct Entry
    {
        public int Id;
        public float Duration, Elapsed, Amplitude, Frequency, Phase;
        public Vector3 Kick, KickRotation;
        public bool IsKick, Unscaled;
        public ShakeCurve Curve;
    }

    static readonly List<Entry> s_Entries = new();
    static int s_NextId;

    static CameraShake()
    {
        EngineLoop.Resetting += StopAll;
    }

    /// <summary>Offset of the camera in its own space this frame, in metres.</summary>
    public static Vector3 PositionOffset { get; private set; }

    /// <summary>Extra turn of the camera this frame, Euler degrees.</summary>
    public static Vector3 RotationOffset { get; private set; }

    public static bool IsShaking => s_Entries.Count > 0;

    /// <summary>
    /// Shakes by smooth noise of <paramref name="amplitude"/> metres at <paramref name="frequency"/> cycles per
    /// second for <paramref name="duration"/> seconds, shaped by <paramref name="curve"/> (default: constant).
    /// Returns an id for <see cref="Stop"/>.
    /// </summary>
    public static int Shake(float duration, float amplitude, float frequency, ShakeCurve? curve = null, bool unscaled = false)
    {
        CameraRig.EnsureSystem();
        int id = ++s_NextId;
        s_Entries.Add(new Entry
        {
            Id = id, Duration = MathF.Max(0f, duration), Amplitude = amplitude, Frequency = frequency,
            Phase = (id * 7.31f) % 100f, Curve = curve ?? ShakeCurve.Constant, Unscaled = unscaled,
        });
        Refresh();
        return id;
    }

    /// <summary>Pushes the camera by an offset (its own space) and a turn, shaped by <paramref name="curve"/> (default: a kick).</summary>
    public static int Kick(Vector3 offset, Vector3 turnDegrees, float duration, ShakeCurve? curve = null, bool unscaled = false)
    {
        CameraRig.EnsureSystem();
        int id = ++s_NextId;
        s_Entries.Add(new Entry
        {
            Id = id, Duration = MathF.Max(0f, duration), Kick = offset, KickRotation = turnDegrees, IsKick = true,
            Curve = curve ?? ShakeCurve.Kick, Unscaled = unscaled,
        });
        Refresh();
        return id;
    }

    public static bool IsPlaying(int id)
    {
        foreach (var e in s_Entries) if (e.Id == id) return true;
        return false;
    }

    public static void Stop(int id)
    {
        for (int i = s_Entries.Count - 1; i >= 0; i--) if (s_Entries[i].Id == id) s_Entries.RemoveAt(i);
        Refresh();
    }

    public static void StopAll()
    {
        s_Entries.Clear();
        PositionOffset = RotationOffset = Vector3.Zero;
    }

    internal static void Step(float scaled, float unscaled)
    {
        for (int i = s_Entries.Count - 1; i >= 0; i--)
        {
            var e = s_Entries[i];
            e.Elapsed += e.Unscaled ? unscaled : scaled;
            if (e.Elapsed >= e.Duration) { s_Entries.RemoveAt(i); continue; }
            s_Entries[i] = e;
        }
        Refresh();
    }

    static void Refresh()
    {
        Vector3 pos = Vector3.Zero, rot = Vector3.Zero;
        foreach (var e in s_Entries)
        {
            if (e.Elapsed >= e.Duration) continue;
            float k = e.Curve.Evaluate(e.Duration > 0f ? e.Elapsed / e.Duration : 1f);
            if (e.IsKick)
            {
                pos += e.Kick * k;
                rot += e.KickRotation * k;
            }
            else
            {
                float x = e.Phase + e.Elapsed * e.Frequency;
                float a = e.Amplitude * k;
                pos += new Vector3(GradientNoise.Sample(x, 11), GradientNoise.Sample(x, 23), GradientNoise.Sample(x, 37) * 0.5f) * a;
            }
        }
        PositionOffset = pos;
        RotationOffset = rot;
    }
}
