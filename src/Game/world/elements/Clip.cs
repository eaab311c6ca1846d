using System.Collections;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A clamp trap: it shuts on the first zombie that steps in and is gone a moment later.</summary>
public class Clip : TempElement
{
    public const string CloseAnim = "Close";

    public float DelayHideBulletTime = 1.5f;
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
        if (m_Anim != null) m_Anim.Play(CloseAnim);
        StartCoroutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return new WaitForSeconds(DelayHideBulletTime);
        // Its proxy goes with it: left alive it would stay a wall target nobody can see.
        KillProxy();
        IsDead = true;
        Destroy(gameObject);
    }
}
