namespace Ashveil;

/// <summary>The record of an entity that belongs to another one (a weapon to its role).</summary>
public class AccessoryEnityData : BaseEntityData
{
    protected int m_OwnerId;
    protected CampType m_OwnerCamp;

    public AccessoryEnityData(int entityId, int typeId, int ownerId, CampType ownerCamp) : base(entityId, typeId)
    {
        m_OwnerId = ownerId;
        m_OwnerCamp = ownerCamp;
    }

    public int OwnerId => m_OwnerId;
    public CampType OwnerCamp => m_OwnerCamp;
}
