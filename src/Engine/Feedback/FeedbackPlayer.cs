using System.Numerics;

namespace Ashveil.Engine.Feedback;

/// <summary>
/// A shot's feel on the camera: a short kick (a push in camera space and a turn, easing back) and,
/// when given an amplitude, a brief shake. Put on a weapon and call <see cref="Play"/> per shot.
/// </summary>
public class FeedbackPlayer : Behaviour
{
    /// <summary>Push of the camera in its own space at the kick's peak, metres (−z pulls back).</summary>
    public Vector3 positionKick = new(0f, 0f, -0.12f);
    /// <summary>Turn at the kick's peak, Euler degrees (−x tips the view up).</summary>
    public Vector3 rotationKick = new(-0.8f, 0f, 0f);
    public float kickDuration = 0.12f;
    public float shakeAmplitude;
    public float shakeFrequency = 20f;
    public float shakeDuration = 0.1f;

    int m_Kick, m_Shake;

    public bool IsPlaying => CameraShake.IsPlaying(m_Kick) || CameraShake.IsPlaying(m_Shake);

    public void Play()
    {
        if (!isActiveAndEnabled) return;
        if (kickDuration > 0f && (positionKick != Vector3.Zero || rotationKick != Vector3.Zero))
            m_Kick = CameraShake.Kick(positionKick, rotationKick, kickDuration);
        if (shakeAmplitude > 0f && shakeDuration > 0f)
            m_Shake = CameraShake.Shake(shakeDuration, shakeAmplitude, shakeFrequency, ShakeCurve.Decay);
    }

    public void Stop()
    {
        CameraShake.Stop(m_Kick);
        CameraShake.Stop(m_Shake);
    }

    protected internal override void OnDisable() => Stop();
}
