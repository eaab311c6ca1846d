using Ashveil.Engine;

namespace Ashveil;

/// <summary>A mine: the first zombie on it sets it off, and after a short fuse it bursts once.</summary>
public class Mine : OneShotTrap
{
    public const string BoomAnim = "Boom";

    public float m_DelayBoomTime = 0.5f;
    public AudioSource? m_Audio;

    protected override string SpringAnim => BoomAnim;
    protected override float EndDelay => m_DelayBoomTime;

    protected override void OnSprung()
    {
        if (m_Audio != null) m_Audio.Play();
    }

    protected override void OnEnd()
    {
        if (_visualRole == null) return;
        CreateBullet();
        if (m_Audio != null) m_Audio.Stop();
        KillProxy();
    }
}
