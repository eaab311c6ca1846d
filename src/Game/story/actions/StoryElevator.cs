using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Carries the hero with a moving platform, the clock stopped and the HUD hidden; nothing ends it but its object,
/// whose going starts the clock again.
/// </summary>
public class StoryElevator : BaseStory
{
    public Transform? m_Target;

    Role? m_Role;

    public override void Play()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        // With no hero to carry there is nothing to stop the clock for, and nothing would start it again.
        if (hero == null) return;
        Chaptercontroller.Instance.FlushTime = false;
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
