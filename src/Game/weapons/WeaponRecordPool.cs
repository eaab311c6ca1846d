using System.Numerics;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A weapon's bullet record, reused once the bullet it was shown with is gone, so steady firing allocates nothing.
/// </summary>
public sealed class WeaponBulletData : BulletData
{
    /// <summary>attack: the shot's rolled attack before truncation; the damage is taken from it, not from its whole part.</summary>
    public WeaponBulletData(int entityId, int typeId, Role owner, float attack, int boosterId, int skillGroup)
        : base(entityId, typeId, owner, (int)attack, boosterId, skillGroup)
    {
        if (m_Data != null) SetAttack(attack);
    }

    /// <summary>Sets every field as a new record of that weapon's projectile would have it.</summary>
    public bool Reuse(int entityId, int typeId, Role owner, float attack, int boosterId, int skillGroup)
    {
        m_Id = entityId;
        m_TypeId = typeId;
        m_Data = Game.DataTable?.GetDataTable<DataTable_Bullet>()?.GetDataRow(typeId);
        if (m_Data == null) return false;
        SkillCreate = false;
        m_BulletPos = null;
        m_StaticAngle = m_RandomAngle = 0;
        m_Offset = Vector3.Zero;
        m_CrossValuePara = 1;
        m_WpnRotate = m_FromMuzzle = false;
        m_Angle = 0;
        m_EffectId = 0;
        Rotation = Quaternion.Identity;
        m_OwnerId = owner.Id;
        ShootPos = owner.CachedTransform.position;
        m_DestPos = m_ShootPos;
        SetAttack(attack);
        m_AtkAddPercent = owner.AtkAddPercent;
        m_Crit = owner.Crit;
        BoosterId = boosterId;
        SkillGroup = skillGroup;
        TargetId = owner.Target?.Id ?? 0;
        CheckBooster("BoosterId id  = 0");
        return true;
    }
}

/// <summary>A weapon's effect record, reused once its effect is gone.</summary>
public sealed class WeaponEffectData : EffectData
{
    public WeaponEffectData(int entityId, int typeId, int ownerId) : base(entityId, typeId, ownerId) { }

    public void Reuse(int entityId, int typeId, int ownerId)
    {
        m_Id = entityId;
        m_TypeId = typeId;
        m_Data = Game.DataTable?.GetDataTable<DataTable_Effect>()?.GetDataRow(typeId);
        OwnerId = ownerId;
        BulletCreate = SkillCreate = PreLoad = false;
        BodyNodeId = -1;
        RandomAngle = -1;
        Position = Vector3.Zero;
        Rotation = Quaternion.Identity;
    }
}

/// <summary>Records whose entity no longer exists (neither shown nor loading) are handed out again.</summary>
public static class WeaponRecordPool
{
    static readonly List<WeaponBulletData> s_Bullets = new();
    static readonly List<WeaponEffectData> s_Effects = new();

    static WeaponRecordPool()
    {
        EngineLoop.Resetting += () =>
        {
            s_Bullets.Clear();
            s_Effects.Clear();
        };
    }

    static bool Free(EntityComponent entities, int id) => !entities.HasEntity(id) && !entities.IsLoadingEntity(id);

    public static WeaponBulletData? Bullet(EntityComponent entities, int typeId, Role owner, float attack, int boosterId, int skillGroup)
    {
        int id = entities.GenerateSerialId();
        for (int i = 0; i < s_Bullets.Count; i++)
        {
            var d = s_Bullets[i];
            if (!Free(entities, d.Id)) continue;
            return d.Reuse(id, typeId, owner, attack, boosterId, skillGroup) ? d : null;
        }
        var made = new WeaponBulletData(id, typeId, owner, attack, boosterId, skillGroup);
        if (made.m_Data == null) return null;
        s_Bullets.Add(made);
        return made;
    }

    public static WeaponEffectData Effect(EntityComponent entities, int typeId, int ownerId)
    {
        int id = entities.GenerateSerialId();
        for (int i = 0; i < s_Effects.Count; i++)
        {
            var d = s_Effects[i];
            if (!Free(entities, d.Id)) continue;
            d.Reuse(id, typeId, ownerId);
            return d;
        }
        var made = new WeaponEffectData(id, typeId, ownerId);
        s_Effects.Add(made);
        return made;
    }
}
