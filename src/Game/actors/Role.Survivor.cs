using System.Collections;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// A survivor on the road is rescued by the controlled hero's touch: the player gains the hero it becomes, and
// the survivor leaves a little later.
public sealed partial class Role
{
    public const float RescueLeaveDelay = 3f;

    /// <summary>Set when a survivor is rescued; the road's survivor list lets go of a survivor carrying it.</summary>
    public bool m_DeleteMark;

    void CheckRescue(Collision collision)
    {
        if (Camp != CampType.Survivor || m_Death || collision.gameObject.layer != Layers.Hero) return;
        var hero = collision.gameObject.GetComponent<Role>();
        if (hero == null || !ReferenceEquals(Chaptercontroller.Instance.HeroInCtrl, hero)) return;
        UseCollider(false);
        StartCoroutine(CorDelayHideSurvivor());
        var row = m_RoleData?.Table;
        if (row != null) Game.DataModule?.GetDataModule<PlayerDataModule>()?.GainRole(row.NPC2HERO);
    }

    public IEnumerator CorDelayHideSurvivor()
    {
        m_DeleteMark = true;
        var row = m_RoleData?.Table;
        // Its thanks are the second line of its talk; speech bubbles are not drawn yet.
        if (row != null && (row.TrashTalk == null || row.TrashTalk.Count < 2))
            RowWarnings.Once("TrashTalk", row.Id, "Role {0} has {1} TrashTalk lines, two are needed: no thanks.", row.Id, row.TrashTalk?.Count ?? 0);
        yield return new WaitForSeconds(RescueLeaveDelay);
        UseCollider(true);
        OnDead(null);
    }
}
