using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

// The two fade walks: a role born at night (or a teammate joining) walks in from its birth direction while it
// fades in, untouchable and unaimed, then takes up the fight; a teammate sent away walks to the controlled hero
// while it fades out, and vanishes on reaching it.
public partial class RoleExtension
{
    public const string MorningWalkAnim = "Walk";
    // Both the fade-out and the walk to the destination take 0.6 s.
    const float MorningWalkTime = 0.6f;
    const float MorningFadeRate = 1.6666666f;
    /// <summary>The protection a walking role wears: nothing hurts it until it takes up the fight.</summary>
    public const int WalkProtectBuffId = 39;

    int m_AlphaNightId;
    int m_AlphaDayId;
    float m_NightAlpha, m_NightRate, m_NightEndAlpha;
    string m_NightAnim = string.Empty;
    float m_DayAlpha;
    Vector3 m_DayPoint;
    readonly TimerMgr.TimerFunc m_OnNightStep;
    readonly TimerMgr.TimerFunc m_OnDayStep;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public RoleExtension()
    {
        m_OnNightStep = OnNightStep;
        m_OnDayStep = OnDayStep;
    }

    /// <summary>A fade walk runs, in or out.</summary>
    public bool InNightEffect => m_AlphaNightId != 0 || m_AlphaDayId != 0;
    public bool InMorningEffect => m_AlphaDayId != 0;
    public float NightAlpha => m_NightAlpha;
    public float MorningAlpha => m_DayAlpha;

    public void ShowNightEffect(float angle, float speed, float moveTime, string anim, float beginAlpha, float endAlpha)
    {
        var role = m_Role;
        if (m_AlphaNightId != 0 || role == null) return;
        if (!(moveTime > 0))
        {
            Log.Warning("Role '{0}': a fade walk of {1} s is skipped.", gameObject.name, moveTime);
            return;
        }
        ResetNightEffect();
        SetNightEffect(role, angle, speed, anim);
        SetRoleAlpha(BlendOn, false, ShadowCastingMode.Off, FadeQueue);
        SetRoleAlpha(0);
        m_NightAlpha = beginAlpha;
        m_NightEndAlpha = endAlpha;
        m_NightRate = 0.6f / moveTime;
        m_NightAnim = anim;
        m_AlphaNightId = role.m_Timer.AddTimer(-1, 0, m_OnNightStep);
    }

    void OnNightStep(float dt, int guid)
    {
        m_NightAlpha += m_NightRate * dt;
        if (m_NightAlpha > m_NightEndAlpha)
        {
            ResetNightEffect();
            return;
        }
        SetRoleAlpha(m_NightAlpha);
        m_Role?.PlayAnim(m_NightAnim);
    }

    /// <summary>Walks the role to the destination, following the controlled hero's own moves, fading out.</summary>
    public void ShowMorningEffect(Vector3 destination)
    {
        var role = m_Role;
        if (m_AlphaDayId != 0 || role == null) return;
        ResetNightEffect();
        var from = role.CachedTransform.position;
        var level = new Vector3(destination.X, from.Y, destination.Z);
        float d = Vector3.Distance(from, level);
        SetNightEffect(role, AimTools.GetFromToPosAngle(from, level), d / MorningWalkTime, MorningWalkAnim);
        SetRoleAlpha(BlendOn, false, ShadowCastingMode.Off, FadeQueue);
        m_DayAlpha = 1;
        m_DayPoint = destination;
        m_AlphaDayId = role.m_Timer.AddTimer(-1, 0, m_OnDayStep);
    }

    void OnDayStep(float dt, int guid)
    {
        var role = m_Role;
        if (role == null) return;
        // Without a controlled hero the walk heads for the point it was given.
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var h = hero != null ? hero.CachedTransform.position : m_DayPoint;
        m_DayAlpha -= MorningFadeRate * dt;
        var p = role.CachedTransform.position;
        float dx = h.X - p.X, dz = h.Z - p.Z;
        if (m_DayAlpha < 0 || dx * dx + dz * dz < 1)
        {
            ResetNightEffect();
            role.Visible = false;
            HideHpUi(true);
            return;
        }
        SetRoleAlpha(m_DayAlpha);
        role.CachedTransform.position = p + (h - m_DayPoint);
        m_DayPoint = h;
        role.PlayAnim(MorningWalkAnim);
        role.SetDir(AimTools.GetFromToPosAngle(role.CachedTransform.position, h), false);
    }

    static void SetNightEffect(Role role, float angle, float speed, string anim)
    {
        role.m_StateMachine.ChangeState(RoleStateType.Idle);
        role.m_MoveObject.Angle = angle;
        role.m_MoveAngle = angle;
        role.SetDir(angle, false);
        role.m_Weapon.HideWeapon(true, true);
        role.RoleData?.ForceSetSpeed(speed);
        role.m_MoveObject.SetSpeedX(speed);
        role.PlayAnim(anim);
        role.SetLockAi(true);
        role.UseFallLayer(true);
        role.AddBuff(WalkProtectBuffId);
        if (!role.IsZombie) role.m_LockFindTarget = true;
        role.m_Invisible = true;
        if (role.IsZombie)
        {
            role.UseCollider(false);
            role.m_MoveObject.SetGravity(0);
            role.UseGravity(false);
        }
    }

    /// <summary>Ends a fade walk; without one it changes nothing.</summary>
    public void ResetNightEffect()
    {
        var role = m_Role;
        if ((m_AlphaNightId == 0 && m_AlphaDayId == 0) || role == null) return;
        if (m_AlphaNightId != 0) role.m_Timer.DelTimer(m_AlphaNightId);
        if (m_AlphaDayId != 0) role.m_Timer.DelTimer(m_AlphaDayId);
        m_AlphaNightId = 0;
        m_AlphaDayId = 0;
        role.SetLockAi(false);
        role.UseFallLayer(false);
        role.Buff.RemoveById(WalkProtectBuffId);
        role.RoleData?.ResetSpeed();
        SetRoleAlpha(BlendOff, true, ShadowCastingMode.On, SkinQueue);
        SetRoleAlpha(1);
        role.m_Weapon.HideWeapon(false, true);
        role.m_Invisible = false;
        if (role.IsZombie)
        {
            role.UseCollider(true);
            role.m_MoveObject.ResetGravity();
            role.UseGravity(true);
            var anims = role.RoleData?.Table?.NightBirthAnim;
            if (anims != null && anims.Count > 0) role.ForwardAnimName = anims[Ashveil.Engine.Core.Random.Range(0, anims.Count)];
            role.Target = Chaptercontroller.Instance.HeroInCtrl;
            role.m_StateToRun = true;
            role.m_StateMachine.ChangeState(RoleStateType.Follow);
        }
        else
        {
            role.m_MoveAngle = -1;
            role.m_LockFindTarget = false;
            role.m_StateMachine.ChangeState(RoleStateType.Idle);
            role.RefreshHpUi();
        }
    }

    /// <summary>A hidden role drops its walk without taking up the fight; the next show starts clean.</summary>
    public void ForgetNightEffect()
    {
        if (m_AlphaNightId == 0 && m_AlphaDayId == 0) return;
        if (m_AlphaNightId != 0) m_Role?.m_Timer.DelTimer(m_AlphaNightId);
        if (m_AlphaDayId != 0) m_Role?.m_Timer.DelTimer(m_AlphaDayId);
        m_AlphaNightId = 0;
        m_AlphaDayId = 0;
        SetRoleAlpha(BlendOff, true, ShadowCastingMode.On, SkinQueue);
        SetRoleAlpha(1);
    }
}
