using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A node's named motions played in real time, so that they finish while the game is stopped: a play starts the
/// clip at its first pose, each frame moves it on by the unscaled frame time, and it stops once the clip says it ended.
/// </summary>
public abstract class RealTimeClipPlayer : Behaviour
{
    float m_Time = -1;

    public bool IsPlaying => m_Time >= 0;

    /// <summary>Seconds since the clip playing started.</summary>
    protected float Elapsed => m_Time;

    /// <summary>Seconds the clip playing lasts; 0 or less ends it at its last pose.</summary>
    protected abstract float Length { get; }

    /// <summary>Poses the clip playing at k (0 at its start, 1 at its end) and says whether it has ended.</summary>
    protected abstract bool Apply(float k);

    /// <summary>Starts the clip the player chose from its first pose.</summary>
    protected void Restart()
    {
        m_Time = 0;
        Pose();
    }

    protected override void Update()
    {
        if (m_Time < 0) return;
        m_Time += Time.unscaledDeltaTime;
        Pose();
    }

    void Pose()
    {
        float length = Length;
        float k = length > 0 ? Math.Clamp(m_Time / length, 0f, 1f) : 1f;
        if (Apply(k)) m_Time = -1;
    }
}
