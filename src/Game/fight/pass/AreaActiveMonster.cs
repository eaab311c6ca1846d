/*
 * Makes the object's box a trigger on the enemy-zone layer at Awake; a zombie entering it then
 * gets path finding, an active target collection and the currently controlled hero as target.
 */
using Ashveil.Engine;
using Ashveil.Engine.Physics;

namespace Ashveil;

/// <summary>A zone that wakes every zombie walking in: it finds paths, forgets nothing and hunts the controlled hero.</summary>
public class AreaActiveMonster : Behaviour
{
    BoxCollider? m_Box;

    protected override void Awake()
    {
        m_Box = GetComponent<BoxCollider>();
        if (m_Box == null)
        {
            Log.Error("{0} no BoxCollider", gameObject.name);
            return;
        }
        gameObject.layer = Layers.EnemyZone;
        m_Box.isTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Without a box, Awake stopped before setting layer and trigger, so entries are ignored.
        if (m_Box == null) return;
        var role = other.GetComponentInParent<Role>();
        if (role == null || role.Camp != CampType.Zombie) return;
        if (role.RoleData != null) role.RoleData.m_FindPath = true;
        role.ZombieTargetCollection?.SetActive();
        // Read at each entry; with no controlled hero the zombie is still woken, only without this
        // target.
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero != null) role.ZombieTargetCollection?.SetTarget(TargetType.CtrlHero, hero);
    }
}
