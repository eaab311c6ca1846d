/*
 * Goes through the role entity group, activates the target collection of visible roles whose data
 * carries m_WaveId, and then reports done.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Wakes the zombies of one wave: they hunt the controlled hero and forget nothing.</summary>
public class StoryActiveMonster : BaseStory
{
    public int m_WaveId;

    static readonly List<Entity> s_Roles = new();

    public override void Play()
    {
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (group != null)
        {
            group.GetAllEntities(s_Roles);
            foreach (var e in s_Roles)
            {
                // A role without data compares null with the wave ID, so it is skipped.
                if (e.Logic is not Role { Visible: true } r || r.RoleData?.WaveId != m_WaveId) continue;
                r.ZombieTargetCollection?.SetActive();
                // With no hero the role is still activated, only without this target.
                if (hero != null) r.ZombieTargetCollection?.SetTarget(TargetType.CtrlHero, hero);
            }
            s_Roles.Clear();
        }
        OnComplete();
    }
}
