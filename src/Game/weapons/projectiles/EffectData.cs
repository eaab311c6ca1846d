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

    // Records of hit and death effects come back here when their effect is shown again.
    static readonly Stack<EffectData> s_Pool = new();
    bool m_Pooled;
    bool m_InPool;
    static readonly RecordRoom s_Room = new();

    EffectData() : base(0, 0) { }

    /// <summary>A template's copies stocked ahead of a fight: records for all of them are made now, as the projectiles' are.</summary>
    public static void Reserve(string template, int count)
        => s_Room.Reserve(s_Pool, template, count, static () => new EffectData { m_Pooled = true, m_InPool = true });

    /// <summary>A record as the first constructor makes it, reused from the pool.</summary>
    public static EffectData Take(int entityId, int typeId, int ownerId)
    {
        if (s_Pool.Count == 0)
        {
            s_Room.MadeOne();
            return new EffectData(entityId, typeId, ownerId) { m_Pooled = true };
        }
        var d = s_Pool.Pop();
        d.m_InPool = false;
        d.m_Id = entityId;
        d.m_TypeId = typeId;
        d.m_Position = System.Numerics.Vector3.Zero;
        d.m_Rotation = System.Numerics.Quaternion.Identity;
        d.m_Data = Game.DataTable?.GetDataTable<DataTable_Effect>()?.GetDataRow(typeId);
        d.OwnerId = ownerId;
        d.BulletCreate = d.SkillCreate = d.PreLoad = false;
        d.BodyNodeId = -1;
        d.RandomAngle = -1;
        return d;
    }

    /// <summary>Hands a pooled record back; records made by a constructor are left to the collector.</summary>
    public static void Release(EffectData? data)
    {
        if (data == null || !data.m_Pooled || data.m_InPool) return;
        data.m_InPool = true;
        data.m_Data = null;
        s_Pool.Push(data);
    }

    /// <summary>An effect a projectile shows: attached, it keeps the record's world position.</summary>
    public EffectData(int entityId, int typeId, int ownerId, bool bulletCreate) : this(entityId, typeId, ownerId)
    {
        BulletCreate = true;
    }
}
