using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A fade from black to clear that closes itself after its length in real time, at any frame rate and while
/// the game stands still behind it.
/// </summary>
public class GameBlackForm : UGuiForm
{
    public const float DefaultSeconds = 2f;

    public Image? m_Image;

    float m_CurTime;
    float m_MaxTime;

    public float CurTime => m_CurTime;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_CurTime = 0f;
        // A story action passes its own length; everything else (the sleep form's number too) gets the default.
        m_MaxTime = userData is IFormDuration d ? d.Duration : DefaultSeconds;
        SetAlpha(1f);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        m_CurTime += realElapseSeconds;
        if (m_CurTime > m_MaxTime)
        {
            Close();
            return;
        }
        SetAlpha(1f - m_CurTime / m_MaxTime);
    }

    void SetAlpha(float alpha)
    {
        if (m_Image != null) m_Image.color = new Color(0f, 0f, 0f, alpha);
    }
}
