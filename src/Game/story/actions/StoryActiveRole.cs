/*
 * Spawns an NPC role in Awake and hands it over when the story asks. Awake requests the entity
 * under a fresh serial ID, and Update polls for that ID and holds the role it finds. Play and the
 * role's appearance can come in either order: m_Wanted remembers an early Play, and whichever
 * comes second leads to HandOver. HandOver undoes the hold, places and arms the role, and ends in
 * OnComplete.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A scripted role: shown parked out of sight when the scene wakes, held in the story state until played, then
/// placed at the action's object, armed as told and handed to the story (speakers learn it). Played before it
/// has appeared, it hands over as soon as it does. Its object going before then takes the role with it.
/// </summary>
public class StoryActiveRole : BaseStory
{
    public static readonly Vector3 ParkPosition = new(-128f, 128f, -128f);

    public int m_RoleId;
    public bool m_UseGun;
    public int m_GunId;
    public bool m_Helper;
    public bool m_Ai = true;

    /// <summary>
    /// Stays 0 when no role was requested, and Update then looks for none.
    /// </summary>
    public int m_EID;
    public Role? m_Role;
    bool m_Wanted;

    protected override void Awake()
    {
        var entities = Game.Entity;
        if (entities == null)
        {
            Log.Warning("Story {0} shows role {1}, but there is no entity component.", gameObject.name, m_RoleId);
            return;
        }
        m_EID = entities.GenerateSerialId();
        var data = new RoleData(m_EID, m_RoleId, CampType.NPC, false, false)
        {
            Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}-{1}", "Hero", m_EID),
            Position = ParkPosition,
            DefActive = false,
        };
        data.m_UseGun = m_UseGun;
        data.SetPassPara(1, 1, 1);
        entities.ShowRole<Role>(data, CampType.NPC);
    }

    protected override void Update()
    {
        if (m_Role == null && m_EID != 0 && Game.Entity?.GetGameEntity(m_EID) is Role role)
        {
            m_Role = role;
            role.m_StateMachine.ChangeState(RoleStateType.Story);
            role.UseGravity(false);
            // Both gravity settings go off here so the role does not fall from its parking place;
            // HandOver restores both.
            role.m_MoveObject.SetGravity(0f);
        }
        if (m_Wanted && m_Role != null) HandOver();
    }

    public override void Play()
    {
        m_Wanted = true;
        if (m_Role != null) HandOver();
    }

    void HandOver()
    {
        // Cleared so that Update does not hand the role over a second time.
        m_Wanted = false;
        var role = m_Role!;
        role.m_StateMachine.ChangeState(RoleStateType.Idle);
        role.UseGravity(true);
        role.m_MoveObject.ResetGravity();
        role.CachedTransform.position = transform.position;
        if (m_Helper) Chaptercontroller.Instance._Helper.Add(m_EID);
        // With m_UseGun and a positive m_GunId the role gets that weapon, loaded from its table
        // row if there is one. With m_UseGun and an ID of 0 neither branch runs and its weapons
        // are left as they are.
        if (m_UseGun && m_GunId > 0)
        {
            var item = new WeaponItemData(m_GunId, 1, 0, 0);
            var row = DataRows.Get<DataTable_Weapon>(item.WeaponID);
            if (row != null)
            {
                item.BulletCount = row.ClipBullet;
                item.BulletCountAll = row.InitialBullet;
            }
            role.AddWeapon(item);
        }
        else if (!m_UseGun) role.AddWeapon(null);
        if (!m_Ai) role.SetLockAi(true);
        OnComplete();
    }

    public override void OnComplete()
    {
        if (m_Role != null)
        {
            // The role is announced before FireMsg, which may destroy this object.
            var e = StoryEventArgs.CreateActiveRole(m_Role);
            GameEvents.FireNow(gameObject, e);
            Ashveil.Framework.ReferencePool.ReferencePool.Release(e);
        }
        FireMsg();
    }

    public override void Aborted()
    {
        if (m_Role == null) return;
        m_Role.m_StateMachine.ChangeState(RoleStateType.Idle);
        m_Role.CachedTransform.position = transform.position;
    }

    protected override void OnDestroy()
    {
        // FireMsg sets m_Done, so a role already handed over outlives this object; one still held
        // is killed.
        if (!m_Done && m_Role != null && !m_Role.IsDeath) m_Role.ForceDeath(3);
    }
}
