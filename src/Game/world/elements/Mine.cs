using System.Collections;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A mine: the first zombie on it sets it off, and after a short fuse it bursts once.</summary>
public class Mine : TempElement
{
    public const string BoomAnim = "Boom";

    public float m_DelayBoomTime = 0.5f;
    public AudioSource? m_Audio;
    public bool _triggered;

    public override void Init()
    {
        base.Init();
        _triggered = false;
    }

    public override void OnRoleEnter(Role role)
    {
        if (_triggered) return;
        _triggered = true;
        if (m_Anim != null) m_Anim.Play(BoomAnim);
        if (m_Audio != null) m_Audio.Play();
        StartCoroutine(BurstLater());
    }

    IEnumerator BurstLater()
    {
        yield return new WaitForSeconds(m_DelayBoomTime);
        if (_visualRole != null)
        {
            CreateBullet();
            if (m_Audio != null) m_Audio.Stop();
            KillProxy();
        }
        IsDead = true;
        Destroy(gameObject);
    }
}
