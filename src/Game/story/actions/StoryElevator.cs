using Ashveil.Engine;

namespace Ashveil;

/// <summary>Carries the hero with a moving platform, the clock stopped and the HUD hidden; nothing ends it but its object.</summary>
public class StoryElevator : BaseStory
{
    public Transform? m_Target;

    Role? m_Role;

    public override void Play()
    {
        Chaptercontroller.Instance.FlushTime = false;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null) return;
        hero.m_StateMachine.ChangeState(RoleStateType.Story);
        hero.PlayAllAnim("Idle");
        m_Role = hero;
        hero.OnTheGround = false;
        hero.UseGravity(false);
        hero.m_MoveObject.SetGravity(0f);
        hero.ResetGravityVelocity();
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is { } hud) hud.Visible = false;
    }

    protected override void Update()
    {
        if (m_Role != null && m_Target != null) m_Role.CachedTransform.position = m_Target.position;
    }

    protected override void OnDisable()
    {
        if (m_Role == null) return;
        m_Role.m_MoveObject.SetGravity(9.81f);
        m_Role.UseGravity(true);
        Chaptercontroller.Instance.FlushTime = true;
        m_Role = null;
    }
}
