namespace Ashveil;

/// <summary>What a skill entity is shown with: its asset (the base type id), its Skill row and its owner.</summary>
public class SkillData : BaseEntityData
{
    protected int m_OwnerId;
    protected int m_SkillId;

    public SkillData(int entityId, int typeId, int skillId, int ownerId) : base(entityId, typeId)
    {
        m_SkillId = skillId;
        m_OwnerId = ownerId;
    }

    public int OwnerId => m_OwnerId;
    public int SkillId => m_SkillId;
}
