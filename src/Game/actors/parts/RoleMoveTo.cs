/*
 * Runs a role through one of two modes held in m_State, which Update acts on each time it runs.
 * MoveTo and FolowHero pick the mode and store its data; a walk ends itself on arrival, while
 * following lasts until MoveTo replaces it. After Awake the follow flag changes through SetFollow,
 * which passes only real changes on to the role's AI.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

public enum eRoleMoveToType
{
    None = 0,
    Move = 1,
    Folow = 2,
}

/// <summary>
/// Added by scene scripting: walks its role to a point and sits it down there, or keeps a camp role
/// following the controlled hero between a start and a stop distance.
/// </summary>
public sealed class RoleMoveTo : Behaviour
{
    public const float ArriveDistance = 1f;

    Vector3 m_DestPos;
    Role? m_Role;
    eRoleMoveToType m_State;
    Role? m_Hero;
    float m_Distance;
    float m_StartFollowDistance;
    bool m_Follow;

    public eRoleMoveToType State => m_State;
    public bool Following => m_Follow;

    protected override void Awake()
    {
        m_Follow = false;
        m_State = eRoleMoveToType.None;
        m_Role = GetComponent<Role>();
    }

    /// <summary>
    /// Releases the AI from following but keeps m_State, so a component enabled again in Folow mode
    /// resumes once the hero is beyond the start distance.
    /// </summary>
    protected override void OnDisable() => SetFollow(false);

    public void MoveTo(Vector3 point)
    {
        m_DestPos = point;
        m_State = eRoleMoveToType.Move;
        SetFollow(false);
        var role = m_Role;
        if (role == null) return;
        role.m_StateMachine.ChangeState(RoleStateType.Story);
        StartWalking(role);
    }

    public void FolowHero(float startDistance, float stopDistance)
    {
        m_Distance = stopDistance;
        m_StartFollowDistance = startDistance;
        // Taken once per call: a later change of the controlled hero goes unnoticed until this is
        // called again.
        m_Hero = Chaptercontroller.Instance.HeroInCtrl;
        m_State = eRoleMoveToType.Folow;
        if (m_Role != null) m_Role.ForwardAnimName = "Walk";
        if (m_Hero != null) SetFollow(true);
    }

    public void SetFollow(bool b)
    {
        if (b == m_Follow) return;
        m_Follow = b;
        m_Role?.AI_FollowHero(b);
    }

    protected override void Update()
    {
        var role = m_Role;
        if (role == null) return;
        switch (m_State)
        {
            case eRoleMoveToType.Move:
                if (Vector3.Distance(role.CachedTransform.position, m_DestPos) < ArriveDistance)
                {
                    role.Stop2Idle();
                    // Back to None, so the arrival runs once and later updates leave the role
                    // alone.
                    m_State = eRoleMoveToType.None;
                    role.PlayAllAnim("Sit");
                    return;
                }
                if (role.CurStateType != RoleStateType.Story)
                {
                    // Entering the story state stands the role still, so the walk is started again.
                    role.m_StateMachine.ChangeState(RoleStateType.Story);
                    StartWalking(role);
                }
                else Steer(role);
                break;
            case eRoleMoveToType.Folow:
                // Without a controlled hero there is nobody to keep up with.
                if (m_Hero == null) return;
                float d = Vector3.Distance(role.CachedTransform.position, m_Hero.CachedTransform.position);
                // Between the two distances the flag keeps its value, so it does not flicker at
                // one edge: with start 5 and stop 2, following begins beyond 5, holds down to 2
                // and ends below it.
                if (d < m_Distance) SetFollow(false);
                else if (d > m_StartFollowDistance) SetFollow(true);
                break;
        }
    }

    void StartWalking(Role role)
    {
        Steer(role);
        role.SetSpeedSizeX(role.Speed);
        role.SetSpeedSizeY(0);
    }

    void Steer(Role role)
    {
        float angle = AimTools.GetFromToPosAngle(role.CachedTransform.position, m_DestPos);
        role.m_MoveObject.Angle = angle;
        role.m_Weapon.SetNoTargetAngle(angle);
    }
}
