namespace Ashveil;

/// <summary>The record of an entity that can be fought: it carries the side it fights for.</summary>
public class TargetableEntityData : BaseEntityData
{
    protected CampType m_Camp;

    public TargetableEntityData(int entityId, int typeId, CampType camp) : base(entityId, typeId)
    {
        m_Camp = camp;
    }

    protected void RenewTargetable(int entityId, int typeId, CampType camp)
    {
        RenewEntity(entityId, typeId);
        m_Camp = camp;
    }

    public CampType Camp => m_Camp;
}
