using System.Numerics;

namespace Ashveil;

/// <summary>Stands the hero at a place, retrying each frame until there is a hero to place.</summary>
public class StoryHeroIdlePosition : BaseStory
{
    public Vector3 m_Position;

    bool m_IsPlay;

    public override void Play()
    {
        m_IsPlay = true;
        TryPlace();
    }

    protected override void Update()
    {
        if (m_IsPlay) TryPlace();
    }

    void TryPlace()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null) return;
        m_IsPlay = false;
        hero.m_StateMachine.ChangeState(RoleStateType.Story);
        if (hero.m_Rigidbody != null) hero.m_Rigidbody.velocity = Vector3.Zero;
        hero.CachedTransform.position = m_Position;
        hero.m_StateMachine.ChangeState(RoleStateType.Idle);
        hero.PlayAnim("Idle");
        OnComplete();
    }
}
