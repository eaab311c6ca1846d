using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A scripted walk from one point to another over <see cref="m_MoveTime"/> seconds: of a scene object with its
/// own animator, or of the hero (held in the story state, the HUD hidden until it arrives).
/// </summary>
public class StoryHeroMove : BaseStory
{
    public Transform? m_MoveTarget;
    public Animator? m_Animator;
    public string m_MoveAnim = string.Empty;
    public string m_IdleAnim = string.Empty;
    public bool m_HideCollider;
    public Vector3 m_FromPosition;
    public Vector3 m_ToPosition;
    public float m_MoveTime;

    Transform? m_Moving;
    Role? m_Hero;
    Collider? m_Collider;
    Action? m_OnArrived;

    public override void Play()
    {
        float angle = AimTools.GetFromToPosAngle(m_FromPosition, m_ToPosition);
        if (m_MoveTarget != null)
        {
            if (m_Animator != null) m_Animator.Play(m_MoveAnim, 0, 0f);
            m_MoveTarget.localRotation = Rotation.Euler(0f, -angle, 0f);
            m_Moving = m_MoveTarget;
        }
        else if (Chaptercontroller.Instance.HeroInCtrl is { } hero)
        {
            hero.m_StateMachine.ChangeState(RoleStateType.Story);
            hero.SetDir(angle, true);
            hero.PlayAllAnim("Walk");
            m_Hero = hero;
            m_Moving = hero.CachedTransform;
            if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is { } hud) hud.Visible = false;
        }
        else
        {
            Log.Warning("Story {0} walks no one: there is neither a target nor a hero.", gameObject.name);
            return;
        }
        if (m_HideCollider)
        {
            m_Collider = m_Moving.GetComponent<Collider>();
            if (m_Collider != null) m_Collider.enabled = false;
        }
        m_Moving.position = m_FromPosition;
        m_OnArrived ??= Arrived;
        m_Moving.TweenMove(m_ToPosition, m_MoveTime).OnComplete(m_OnArrived);
    }

    void Arrived()
    {
        if (m_Collider != null) m_Collider.enabled = true;
        if (m_Hero == null)
        {
            if (m_Animator != null) m_Animator.Play(m_IdleAnim, 0, 0f);
        }
        else
        {
            m_Hero.m_StateMachine.ChangeState(RoleStateType.Idle);
            m_Hero.PlayAnim("Idle");
            (Game.UI?.GetUIForm(UIFormId.MainFightForm) as MainFightForm)?.ReShow();
            // The walk may have taken the hero beyond the box the road's navigation was last built in.
            if (FightGameController.Instance is FightRunGameController road) road.UpdateNavMesh(true);
        }
        OnComplete();
    }
}
