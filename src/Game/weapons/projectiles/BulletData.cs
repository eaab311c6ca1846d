using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// What one projectile is shown with: who fired it, what it counts as for buffs, where and which way it
/// starts, and the attack the struck role turns into damage.
/// </summary>
public class BulletData : BaseEntityData
{
    public bool SkillCreate;
    public DataTable_Bullet? m_Data;
    public Transform? m_BulletPos;
    public int m_StaticAngle;
    public int m_RandomAngle;
    public int RoleAtk;
    public int TargetId;
    public int BoosterId;
    public int SkillGroup;
    public Vector3 m_Offset;
    public Vector3 m_DestPos;
    public float m_CrossValuePara = 1;
    public bool m_WpnRotate;
    public int m_Crit;
    public float m_Angle;
    public Vector3 m_ShootPos;
    public int m_Atk;
    public float m_AtkAddPercent;
    public int m_EffectId;
    public int m_OwnerId;
    /// <summary>A round from a muzzle its owner holds out: the way from inside the owner to the muzzle is the round's too.</summary>
    public bool m_FromMuzzle;

    /// <summary>The child of a bursting projectile: it starts where its parent is, along its parent's heading.</summary>
    public BulletData(int entityId, int typeId, int ownerId, BulletExtension.stHittedBullet entry, Bullet parent) : base(entityId, typeId)
        => InitChild(ownerId, entry, parent);

    /// <summary>The child of a projectile that fires along with it: no turn, no offset, the parent's owner.</summary>
    public BulletData(int entityId, int typeId, int ownerId, Bullet parent) : base(entityId, typeId)
        => InitAlong(ownerId, parent);

    /// <summary>A bursting projectile's child as the first constructor makes it, in a record reused from the pool.</summary>
    public static BulletData ForChild(int entityId, int typeId, int ownerId, BulletExtension.stHittedBullet entry, Bullet parent)
    {
        var d = Reused(entityId, typeId);
        if (d == null) return Made(new BulletData(entityId, typeId, ownerId, entry, parent));
        d.InitChild(ownerId, entry, parent);
        return d;
    }

    /// <summary>A child fired along with its parent as the second constructor makes it, in a record reused from the pool.</summary>
    public static BulletData ForAlong(int entityId, int typeId, int ownerId, Bullet parent)
    {
        var d = Reused(entityId, typeId);
        if (d == null) return Made(new BulletData(entityId, typeId, ownerId, parent));
        d.InitAlong(ownerId, parent);
        return d;
    }

    void InitChild(int ownerId, BulletExtension.stHittedBullet entry, Bullet parent)
    {
        if (!LookUp()) return;
        m_OwnerId = ownerId;
        m_StaticAngle = entry.staticAngle;
        m_RandomAngle = entry.randomAngle;
        m_Offset = entry.offset;
        CopyParent(parent);
        m_Angle = parent.GetAngle();
        CheckBooster("BoosterId id  = 0");
    }

    void InitAlong(int ownerId, Bullet parent)
    {
        if (!LookUp()) return;
        m_OwnerId = parent.Data?.OwnerId ?? ownerId;
        CopyParent(parent);
        CheckBooster("BoosterId id  = 0");
    }

    /// <summary>A skill's projectile: from the caster's facing, with the attack rolled from the skill's row.</summary>
    public BulletData(int entityId, int typeId, int ownerId, SkillLogic.StLogicBullet entry, Vector3 position, Skill skill) : base(entityId, typeId)
        => InitForSkill(ownerId, entry, position, skill);

    /// <summary>A weapon's projectile: as a skill's, with the attack rolled from the weapon's row and the weapon as booster.</summary>
    public BulletData(int entityId, int typeId, int ownerId, SkillLogic.StLogicBullet entry, Vector3 position, Weapon weapon) : base(entityId, typeId)
    {
        if (!LookUp()) return;
        m_OwnerId = ownerId;
        var caster = weapon.Owner;
        FromCaster(caster, entry, position);
        var row = weapon.DataTable;
        SetAttack((row?.DamageScale ?? 1) * (caster?.Atk ?? 0) * RollTenths(row?.CoefficientMin, row?.CoefficientMax) / 10f);
        BoosterId = row?.Id ?? 0;
        SkillGroup = row?.WeaponType ?? 0;
        if (caster?.Target != null) TargetId = caster.Target.Id;
        CheckBooster("BoosterId id  = 0");
    }

    // Records of the fight's steady fire come back here when their bullet is shown again, so a volley
    // costs nothing once the pool is warm.
    static readonly Stack<BulletData> s_Pool = new();
    bool m_Pooled;
    bool m_InPool;
    static readonly RecordRoom s_Room = new();

    BulletData() : base(0, 0) { }

    /// <summary>
    /// A template's copies stocked ahead of a fight: records for all of them are made now, so a volley as big as
    /// the stock takes every record from the pool and hands it back without the pool growing.
    /// </summary>
    public static void Reserve(string template, int count)
        => s_Room.Reserve(s_Pool, template, count, static () => new BulletData { m_Pooled = true, m_InPool = true });

    static BulletData Made(BulletData d)
    {
        d.m_Pooled = true;
        s_Room.MadeOne();
        return d;
    }

    /// <summary>A skill's projectile as constructor 3 makes it, in a record reused from the pool.</summary>
    public static BulletData ForSkill(int entityId, int typeId, int ownerId, SkillLogic.StLogicBullet entry, Vector3 position, Skill skill)
    {
        var d = Reused(entityId, typeId);
        if (d == null) return Made(new BulletData(entityId, typeId, ownerId, entry, position, skill));
        d.InitForSkill(ownerId, entry, position, skill);
        return d;
    }

    /// <summary>A record from the pool, cleared for a new bullet, or null when the pool is empty.</summary>
    static BulletData? Reused(int entityId, int typeId)
    {
        if (s_Pool.Count == 0) return null;
        var d = s_Pool.Pop();
        d.m_InPool = false;
        d.Clear(entityId, typeId);
        return d;
    }

    /// <summary>Hands a pooled record back; records made by a constructor are left to the collector.</summary>
    public static void Release(BulletData? data)
    {
        if (data == null || !data.m_Pooled || data.m_InPool) return;
        data.m_InPool = true;
        data.m_BulletPos = null;
        data.m_Data = null;
        s_Pool.Push(data);
    }

    void Clear(int entityId, int typeId)
    {
        m_Id = entityId;
        m_TypeId = typeId;
        m_Position = Vector3.Zero;
        m_Rotation = Quaternion.Identity;
        SkillCreate = false;
        m_Data = null;
        m_BulletPos = null;
        m_StaticAngle = m_RandomAngle = RoleAtk = TargetId = BoosterId = SkillGroup = 0;
        m_Offset = m_DestPos = m_ShootPos = Vector3.Zero;
        m_CrossValuePara = 1;
        m_WpnRotate = m_FromMuzzle = false;
        m_Crit = m_Atk = m_EffectId = m_OwnerId = 0;
        m_Angle = m_AtkAddPercent = 0;
    }

    void InitForSkill(int ownerId, SkillLogic.StLogicBullet entry, Vector3 position, Skill skill)
    {
        if (!LookUp()) return;
        m_OwnerId = ownerId;
        var caster = skill.Owner;
        FromCaster(caster, entry, position);
        var row = skill.DataTable;
        SetAttack(skill.WeaponDamage * skill.SkillPara * (caster?.Atk ?? 0) * RollTenths(row?.CoefficientMin, row?.CoefficientMax) / 10f);
        BoosterId = row?.Id ?? 0;
        SkillGroup = 0;
        if (caster?.Target != null) TargetId = caster.Target.Id;
        CheckBooster("BoosterId id  = 0");
    }

    // A skill's or a weapon's shot leaves from the caster's facing, offset by its entry, with the caster's bonus and critical chance.
    void FromCaster(Role? caster, SkillLogic.StLogicBullet entry, Vector3 position)
    {
        float face = caster?.FaceAngle ?? 0;
        m_AtkAddPercent = caster?.AtkAddPercent ?? 0;
        ShootPos = position + AimTools.RotationVector3(entry.posOffset, face);
        m_DestPos = m_ShootPos;
        m_Angle = face;
        m_StaticAngle = entry.staticAngle;
        m_RandomAngle = entry.randomAngle;
        m_EffectId = entry.effectId;
        m_Crit = caster?.Crit ?? 0;
    }

    // The row's damage coefficient range, drawn in tenths; a missing row counts as 1.
    static int RollTenths(float? min, float? max)
        => min == null || max == null ? 10 : Ashveil.Engine.Core.Random.Range((int)(min.Value * 10), (int)(max.Value * 10) + 1);

    protected void SetAttack(float v)
    {
        RoleAtk = (int)v;
        m_Atk = (int)(v * m_Data!.AttackPara);
    }

    /// <summary>A role's own projectile (a dying role's blast, a buff's or a trap's): from where the role stands.</summary>
    public BulletData(int entityId, int typeId, Role role, int roleAtk, int boosterId, int skillGroup) : base(entityId, typeId)
        => InitForRole(role, roleAtk, boosterId, skillGroup);

    /// <summary>A role's own projectile as that constructor makes it, in a record reused from the pool.</summary>
    public static BulletData ForRole(int entityId, int typeId, Role role, int roleAtk, int boosterId, int skillGroup)
    {
        var d = Reused(entityId, typeId);
        if (d == null) return Made(new BulletData(entityId, typeId, role, roleAtk, boosterId, skillGroup));
        d.InitForRole(role, roleAtk, boosterId, skillGroup);
        return d;
    }

    void InitForRole(Role role, int roleAtk, int boosterId, int skillGroup)
    {
        if (!LookUp()) return;
        m_OwnerId = role.Id;
        ShootPos = role.CachedTransform.position;
        m_DestPos = m_ShootPos;
        RoleAtk = roleAtk;
        m_Atk = (int)(m_Data!.AttackPara * roleAtk);
        m_AtkAddPercent = role.AtkAddPercent;
        m_Crit = role.Crit;
        BoosterId = boosterId;
        SkillGroup = skillGroup;
        if (role.Target != null) TargetId = role.Target.Id;
        CheckBooster("skill id  = 0");
    }

    bool LookUp()
    {
        m_Data = Game.DataTable?.GetDataTable<DataTable_Bullet>()?.GetDataRow(m_TypeId);
        if (m_Data != null) return true;
        Log.Error("没有这个投射物id={0}", m_TypeId);
        return false;
    }

    void CopyParent(Bullet parent)
    {
        var p = parent.Data;
        if (p != null)
        {
            m_AtkAddPercent = p.m_AtkAddPercent;
            m_Crit = p.m_Crit;
            BoosterId = p.BoosterId;
            SkillGroup = p.SkillGroup;
            TargetId = p.TargetId;
            RoleAtk = p.RoleAtk;
        }
        m_Atk = (int)(m_Data!.AttackPara * RoleAtk);
        ShootPos = parent.CachedTransform.position;
        m_DestPos = m_ShootPos;
    }

    protected void CheckBooster(string message)
    {
        if (BoosterId == 0) Log.Error(message);
    }

    /// <summary>The firing point while it exists, else the stored start.</summary>
    public Vector3 ShootPos
    {
        get => m_BulletPos != null ? m_BulletPos.position : m_ShootPos;
        set
        {
            m_ShootPos = value;
            Position = value;
        }
    }

    public int OwnerId => m_OwnerId;
    public float InitAngle { get => m_Angle; set => m_Angle = value; }
    public int Atk => m_Atk;
    public float AtkAddPercent => m_AtkAddPercent;
    public int EffectId => m_EffectId;
    public int Crit => m_Crit;
}
