namespace Ashveil;

/// <summary>What a timed visual effect is shown with: its row, its owner role and how to place it.</summary>
public class EffectData : BaseEntityData
{
    public DataTable_Effect? m_Data;
    public int OwnerId;
    public bool BulletCreate;
    public bool SkillCreate;
    public int BodyNodeId = -1;
    public float RandomAngle = -1;
    public bool PreLoad;

    public EffectData(int entityId, int typeId, int ownerId) : base(entityId, typeId)
    {
        m_Data = Game.DataTable?.GetDataTable<DataTable_Effect>()?.GetDataRow(typeId);
        OwnerId = ownerId;
    }

    /// <summary>An effect a projectile shows: attached, it keeps the record's world position.</summary>
    public EffectData(int entityId, int typeId, int ownerId, bool bulletCreate) : this(entityId, typeId, ownerId)
    {
        BulletCreate = true;
    }
}
