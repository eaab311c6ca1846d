/*
 * Sends the ActiveFakeDeath command to role state machines and then reports done. With m_All set,
 * Play reads the visible roles from the role entity group. Otherwise Awake turns the object's box
 * into a trigger, OnTriggerEnter collects roles as they come in, and Play commands those and
 * empties the list.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Sends roles into their fake death: every role, or those that walked into the object's box.</summary>
public class StoryActiveFakeDeath : BaseStory
{
    public bool m_All;
    public BoxCollider? m_BoxCollider;
    public List<Role>? m_Roles;

    /// <summary>
    /// Scratch list shared between instances; Play clears it after use so that it holds on to no
    /// entities.
    /// </summary>
    static readonly List<Entity> s_Roles = new();

    protected override void Awake()
    {
        if (m_All) return;
        m_BoxCollider = GetComponent<BoxCollider>();
        if (m_BoxCollider == null)
        {
            Log.Error("{0} no BoxCollider", gameObject.name);
            return;
        }
        m_Roles = new List<Role>();
        gameObject.layer = Layers.EnemyZone;
        m_BoxCollider.isTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_Roles == null) return;
        var role = other.GetComponentInParent<Role>();
        // A role stays listed after it leaves the box, until Play clears the list.
        if (role != null) m_Roles.Add(role);
    }

    public override void Play()
    {
        if (m_All)
        {
            var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
            if (group != null)
            {
                group.GetAllEntities(s_Roles);
                foreach (var e in s_Roles) if (e.Logic is Role { Visible: true } r) r.m_StateMachine.Execute(JoystickType.ActiveFakeDeath);
                s_Roles.Clear();
            }
        }
        else if (m_Roles != null)
        {
            // A role may have been destroyed since it walked in, hence the check.
            foreach (var r in m_Roles) if (!r.IsDestroyed) r.m_StateMachine.Execute(JoystickType.ActiveFakeDeath);
            m_Roles.Clear();
        }
        // Without its box it collected nobody: nothing to send, and the story goes on.
        OnComplete();
    }
}
