using Ashveil.Engine;

namespace Ashveil;

/// <summary>The record a weapon is shown with: its row, its owner's manager and mount, and the item behind it.</summary>
public sealed class WeaponData : AccessoryEnityData
{
    public readonly DataTable_Weapon? data;
    public WeaponMgr? m_Mgr;
    public Transform? m_Root;
    public int m_SlotGuid;
    public WeaponItemData? m_WeaponItemData;

    public WeaponData(int entityId, int typeId, int ownerId, CampType ownerCamp) : base(entityId, typeId, ownerId, ownerCamp)
    {
        data = DataRows.Get<DataTable_Weapon>(typeId);
    }
}
