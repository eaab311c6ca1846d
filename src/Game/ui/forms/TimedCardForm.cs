namespace Ashveil;

/// <summary>
/// A card that closes itself once it has been up for its time: the opener's duration, or the card's own. Time is
/// the frame's, so a card lasts as long at any frame rate.
/// </summary>
public abstract class TimedCardForm : UGuiForm
{
    public float m_CurTime;
    public float m_MaxTime;

    protected abstract float DefaultSeconds { get; }

    /// <summary>Whether the card counts game time (stopping with the game) rather than real time.</summary>
    protected virtual bool GameTime => false;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_CurTime = 0;
        m_MaxTime = userData is IFormDuration d ? d.Duration : DefaultSeconds;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        m_CurTime += GameTime ? elapseSeconds : realElapseSeconds;
        if (m_CurTime > m_MaxTime) Close();
    }
}
