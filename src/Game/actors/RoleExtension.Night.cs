/*
 * Walks a role in along its birth angle while its alpha rises. ShowNightEffect applies the walk's
 * settings through SetNightEffect and starts a repeating timer; OnNightStep raises the alpha until
 * it passes the end value, then calls ResetNightEffect. m_AlphaNightId is both the timer's handle
 * and the sign that a walk is on, so it blocks a second start and makes a needless end harmless.
 * SetNightEffect and ResetNightEffect mirror each other: a setting added to one needs its undo in
 * the other.
 */
using Ashveil.Engine;

namespace Ashveil;

// The fade walk of a role born at night (or a teammate joining): it walks in from its birth direction while it
// fades in, untouchable and unaimed, then takes up the fight.
public partial class RoleExtension
{
    int m_AlphaNightId;
    float m_NightAlpha, m_NightRate, m_NightEndAlpha;
    string m_NightAnim = string.Empty;
    TimerMgr.TimerFunc? m_OnNightStep;
    readonly List<Renderer> m_AlphaRenderers = new();
    /// <summary>
    /// Matches m_AlphaRenderers index by index, so the two lists must be filled together.
    /// </summary>
    readonly List<int> m_AlphaQueues = new();

    public bool InNightEffect => m_AlphaNightId != 0;
    public float NightAlpha => m_NightAlpha;

    public void ShowNightEffect(float angle, float speed, float moveTime, string anim, float beginAlpha, float endAlpha)
    {
        var role = m_Role;
        if (m_AlphaNightId != 0 || role == null) return;
        // Written as a negation so that NaN is refused too; a time of zero would make the rate
        // below infinite.
        if (!(moveTime > 0))
        {
            Log.Warning("Role '{0}': a fade walk of {1} s is skipped.", gameObject.name, moveTime);
            return;
        }
        ResetNightEffect();
        SetNightEffect(role, angle, speed, anim);
        SetRoleAlpha(0);
        m_NightAlpha = beginAlpha;
        m_NightEndAlpha = endAlpha;
        // The fade ends by alpha, not by a clock. For a moveTime of 0.8 the rate is 0.75 per
        // second, so going from 0.3 to 0.6 takes about 0.4 s.
        m_NightRate = 0.6f / moveTime;
        m_NightAnim = anim;
        m_OnNightStep ??= OnNightStep;
        // Repeats on each step of the role's logic timer until it is deleted by its id.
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

    static void SetNightEffect(Role role, float angle, float speed, string anim)
    {
        // Idle is entered first, so whatever its entry sets is overwritten by the walk's angle,
        // speed and animation.
        role.m_StateMachine.ChangeState(RoleStateType.Idle);
        role.m_MoveObject.Angle = angle;
        role.m_MoveAngle = angle;
        role.SetDir(angle, false);
        role.m_Weapon.HideWeapon(true, true);
        role.RoleData?.ForceSetSpeed(speed);
        role.m_MoveObject.SetSpeedX(speed);
        role.PlayAnim(anim);
        role.LockAi = true;
        role.UseFallLayer(true);
        if (!role.IsZombie) role.m_LockFindTarget = true;
        role.m_Invisible = true;
        // With its collider off a zombie has no ground to rest on, so the mover's gravity and the
        // rigidbody's must both go off with it.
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
        if (m_AlphaNightId == 0 || role == null) return;
        role.m_Timer.DelTimer(m_AlphaNightId);
        // Cleared before the state changes below, so a call back into this method from one of them
        // returns at once.
        m_AlphaNightId = 0;
        role.LockAi = false;
        role.UseFallLayer(false);
        role.RoleData?.ResetSpeed();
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
            // The target is set before Follow is entered, so the state has someone to go after
            // from its start.
            role.Target = Chaptercontroller.Instance.HeroInCtrl;
            role.m_StateToRun = true;
            role.m_StateMachine.ChangeState(RoleStateType.Follow);
            // Until roles can follow, the walk-in stops where it ended.
            role.m_MoveObject.SetSpeedX(0);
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
        if (m_AlphaNightId == 0) return;
        m_Role?.m_Timer.DelTimer(m_AlphaNightId);
        m_AlphaNightId = 0;
        SetRoleAlpha(1);
    }

    /// <summary>Fades every drawn part of the role; 1 puts each part back in the queue it was made for.</summary>
    public void SetRoleAlpha(float alpha)
    {
        // Gathered at the first call, inactive children included, while the materials still have
        // the queues they were made with.
        if (m_AlphaRenderers.Count == 0)
        {
            GetComponentsInChildren(true, m_AlphaRenderers);
            for (int i = 0; i < m_AlphaRenderers.Count; i++) m_AlphaQueues.Add(m_AlphaRenderers[i].material?.renderQueue ?? Material.OpaqueQueue);
        }
        for (int i = 0; i < m_AlphaRenderers.Count; i++)
        {
            var mat = m_AlphaRenderers[i] != null ? m_AlphaRenderers[i].material : null;
            if (mat == null) continue;
            mat.SetFloat(Material.AlphaProperty, alpha);
            // Below 1 a part moves up to the transparent queue at least, but one already drawn
            // later keeps its own place.
            mat.renderQueue = alpha < 1 ? Math.Max(m_AlphaQueues[i], Material.TransparentQueue) : m_AlphaQueues[i];
        }
    }
}
