namespace Ashveil.Engine.CameraRig;

/// <summary>Amplitude over a shake's normalised time [0, 1], by straight lines between keys.</summary>
public sealed class ShakeCurve
{
    readonly float[] m_Times;
    readonly float[] m_Values;

    /// <summary>Keys as (time, value) pairs in rising time.</summary>
    public ShakeCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) keys = new[] { (0f, 1f), (1f, 0f) };
        m_Times = new float[keys.Length];
        m_Values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) { m_Times[i] = keys[i].time; m_Values[i] = keys[i].value; }
    }

    /// <summary>Full strength at once, fading linearly to nothing.</summary>
    public static readonly ShakeCurve Decay = new((0f, 1f), (1f, 0f));

    /// <summary>Full strength for the whole duration, then an abrupt stop.</summary>
    public static readonly ShakeCurve Constant = new((0f, 1f), (1f, 1f));

    /// <summary>A fast rise and a longer return: a recoil.</summary>
    public static readonly ShakeCurve Kick = new((0f, 0f), (0.15f, 1f), (1f, 0f));

    public float Evaluate(float t)
    {
        if (t <= m_Times[0]) return m_Values[0];
        for (int i = 1; i < m_Times.Length; i++)
            if (t <= m_Times[i])
            {
                float span = m_Times[i] - m_Times[i - 1];
                float f = span > 0f ? (t - m_Times[i - 1]) / span : 1f;
                return m_Values[i - 1] + (m_Values[i] - m_Values[i - 1]) * f;
            }
        return m_Values[^1];
    }
}
