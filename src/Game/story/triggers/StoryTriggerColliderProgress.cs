/*
 * Turns standing still inside a trigger zone into an armed story. Entry stores the hero in m_Role,
 * and while it is set Update switches him from Idle to Search and adds up m_Counter until it
 * passes m_StandTime. Then the role is let go and Trigger arms the base class, whose Step, run
 * first in Update, counts the delay from the next frame. Leaving the zone clears m_Role and the
 * progress shown.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Arms once the controlled role has stood searching in the zone for the stand time: idle starts the search,
/// moving or being hit breaks it off and the count starts again from 0 the next time the role stands.
/// </summary>
public class StoryTriggerColliderProgress : StoryTrigger
{
    public bool m_CanFire = true;
    public ProgressItem? m_Progress;

    Role? m_Role;
    float m_Counter;
    float m_StandTime;

    public float StandTime => m_StandTime;

    protected override void Awake()
    {
        gameObject.layer = Layers.HeroZone;
        // The zone's record made with it: the hero first walking in is in the middle of a fight.
        ReferencePool.Add<RoleHitColliderEventArgs>(1);
        m_Role = null;
        var row = DataRows.Get<DataTable_GameParam>(BaseStandOpen.StandTimeParam);
        // A failed parse writes 0 to m_StandTime, so the fallback must be set after it.
        if (row == null || !float.TryParse(row.Param, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out m_StandTime))
        {
            m_StandTime = 1f;
            Log.Warning("GameParam row {0} gives no stand time; {1} s is used.", BaseStandOpen.StandTimeParam, m_StandTime);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponentInParent<Role>();
        if (role == null || !role.IsHero) return;
        GameEvents.Fire(gameObject, RoleHitColliderEventArgs.Create(true));
        m_Counter = 0f;
        if (!m_CanFire) role.FireOff();
        m_Role = role;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var role = other.GetComponentInParent<Role>();
        if (role == null || !role.IsHero) return;
        GameEvents.Fire(gameObject, RoleHitColliderEventArgs.Create(false));
        m_Progress?.SetProgress(0f);
        if (!m_CanFire) role.FireOn();
        m_Role = null;
    }

    protected override void Update()
    {
        Step();
        var role = m_Role;
        if (role == null) return;
        // Other states change nothing here: count and bar hold their last values until the next
        // Idle sets both to 0.
        switch (role.CurStateType)
        {
            case RoleStateType.Idle:
                m_Counter = 0f;
                m_Progress?.SetProgress(0f);
                role.m_StateMachine.ChangeState(RoleStateType.Search);
                role.PlayOverrideUpAnim("Normal", 0f);
                role.PlayUpAnim("Normal", 0f, Role.UpBodyLayer);
                role.PlayAllAnim("Search01");
                role.SetDir(AimTools.GetFromToPosAngle(role.CachedTransform.position, transform.position), true);
                break;
            case RoleStateType.Search:
                m_Counter += Time.deltaTime;
                if (m_Counter <= m_StandTime)
                {
                    // With a stand time of 2, a count of 0.5 shows 0.25; the test for 0 avoids
                    // dividing by it.
                    m_Progress?.SetProgress(m_StandTime > 0f ? m_Counter / m_StandTime : 1f);
                    break;
                }
                if (!m_CanFire) role.FireOn();
                role.m_StateMachine.ChangeState(RoleStateType.Idle);
                if (m_Progress != null) m_Progress.gameObject.SetActive(false);
                // Without this, the Idle state set above would start a new search on the next
                // frame.
                m_Role = null;
                Trigger();
                break;
        }
    }

    public override void Aborted()
    {
        // An abort can come while the hero is still in the zone with firing switched off on entry.
        if (!m_CanFire) Chaptercontroller.Instance.HeroInCtrl?.FireOn();
    }
}
