using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// The weapon a role carries: how it gets one, and the HUD's fire lock.
public sealed partial class Role
{
    public const float RangeRingScale = 2f * 1.2f;

    /// <summary>The HUD's fire lock: automatic firing is suspended.</summary>
    public bool m_LockFire;

    /// <summary>
    /// Shows the weapon of an item on this role (heroes and teammates only); no item leaves the role unarmed.
    /// </summary>
    public void AddWeapon(WeaponItemData? item)
    {
        if (item == null)
        {
            m_Weapon.AddWeapon((Weapon?)null);
            return;
        }
        if (Camp != CampType.Hero && Camp != CampType.NPC) return;
        var entities = Game.Entity;
        if (m_RoleData == null || entities == null) return;
        int weaponId = item.WeaponID;
        var row = DataRows.Get<DataTable_Weapon>(weaponId);
        if (row == null)
        {
            Log.Error("Role {0}: weapon item {1} names Weapon row {2}, which does not exist; the role stays unarmed.", Id, item.ItemID, weaponId);
            m_Weapon.AddWeapon((Weapon?)null);
            return;
        }
        m_RoleData.m_UseGun = true;
        var data = new WeaponData(entities.GenerateSerialId(), weaponId, Id, Camp)
        {
            m_Mgr = m_Weapon,
            m_Root = m_Extension?.m_WeaponRoot,
            m_WeaponItemData = item,
            m_SlotGuid = m_Weapon.m_SlotGuid,
        };
        entities.ShowWeapon<Weapon>(data);
        if (m_Range != null)
        {
            m_RangeRadius = row.ShootRange * RangeRingScale;
            m_Range.localScale = new System.Numerics.Vector3(m_RangeRadius, m_RangeRadius, 1);
        }
    }

    /// <summary>The weapon state machine's aiming move animations are in use.</summary>
    public bool WeaponIsMoveT => m_Weapon.CurWeapon?.m_StateMachine?.IsMoveT() ?? false;
}
