using Ashveil.Engine;

namespace Ashveil;

/// <summary>As <see cref="SkillShowRole"/>, with the cast played first and the caster's death after its own delay.</summary>
public class SkillShowRole1 : SkillShowRole
{
    public float m_DeathTime = 0.5f;
    readonly TimerMgr.TimerFunc m_OnDeath;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public SkillShowRole1()
    {
        m_OnDeath = OnDeath;
    }

    protected override int DeathType => 1;

    protected override void BeforeBullets() => PlayEffect(_skill.CastParameter);

    protected override void Die(Role caster)
    {
        caster.m_RenderTimer.AddTimer(1, m_DeathTime, m_OnDeath);
        LogicFinished = true;
    }

    void OnDeath(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null || !caster.Available || caster.IsDeath) return;
        m_At = caster.CachedTransform.position;
        caster.ForceDeath(DeathType);
    }
}
