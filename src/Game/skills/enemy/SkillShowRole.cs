using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The caster dies at once and, a moment later, new roles stand where it fell.</summary>
public class SkillShowRole : EnemySkillLogic
{
    public StLogicBullet[] _bullets = Array.Empty<StLogicBullet>();
    public int m_RoleId;
    public int m_Number;
    public float m_WaveTime = 0.5f;
    public CampType m_Camp = CampType.Zombie;

    protected Vector3 m_At;
    // The caller's path checks, read at the cast: by the time its summons stand it may be dead and its data pooled.
    bool m_FindPath;
    readonly TimerMgr.TimerFunc m_OnShow;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public SkillShowRole()
    {
        m_OnShow = OnShow;
    }

    protected virtual int DeathType => 2;

    public override void Use()
    {
        base.Use();
        var caster = Caster;
        if (caster == null) return;
        m_FindPath = caster.RoleData?.m_FindPath ?? false;
        BeforeBullets();
        CreateBullets(_bullets);
        // On the per-frame clock: the caster's own clock stops with its death.
        caster.m_RenderTimer.AddTimer(1, m_WaveTime, m_OnShow);
        Die(caster);
    }

    protected virtual void BeforeBullets() { }

    protected virtual void Die(Role caster)
    {
        m_At = caster.CachedTransform.position;
        caster.ForceDeath(DeathType);
        LogicFinished = true;
    }

    void OnShow(float dt, int guid)
    {
        var caster = Caster;
        if (caster != null) m_At = caster.CachedTransform.position;
        // The summons need the fight's waves only: a splitting zombie splits while the hero is switched out too.
        EnemySkillWaves.ShowEnemyBySkill(SkillRowId, m_RoleId, m_Number, m_Camp, m_At, m_FindPath);
    }

    public override void Aborted()
    {
        ClearBulletTimer();
        LogicFinished = true;
        SetMassAndState(false);
    }
}
