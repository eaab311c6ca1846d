using Ashveil.Engine;

namespace Ashveil;

// The role's side of its buffs: adding and removing them, and the stats they change.
public sealed partial class Role
{
    /// <summary>Given on respawn: a short spell in which nothing hurts.</summary>
    public const int RespawnBuffId = 90014;

    /// <summary>The role's buffs; made with the role object and kept for its whole life.</summary>
    public BuffManager Buff => m_Buff ??= new BuffManager(this);

    // Most of a crowd holds no buff: the manager tells the role when it gets one (or an ended one waits to leave),
    // and the role's step passes over it from the step that finds it resting, its memory unread.

    internal void BuffsWoke() => m_BuffsAwake = true;

    void StepBuffs(float step)
    {
        if (m_Buff == null || !m_BuffsAwake) return;
        m_Buff.LogicUpdate(step);
        if (m_Buff.Resting) m_BuffsAwake = false;
    }

    /// <summary>Whether the role is in sight: shown, and its look not scaled away (how a story hides the hero).</summary>
    public bool InSight => Visible && (m_Extension != null ? m_Extension.transform : CachedTransform).localScale != System.Numerics.Vector3.Zero;

    // The looks a buff keeps around the role without being its children (a blade ring) leave sight with it.
    protected override void InternalSetVisible(bool visible)
    {
        base.InternalSetVisible(visible);
        SightChanged();
    }

    /// <summary>Tells the buffs the role came into or went out of sight; whoever scales its look away or back calls it.</summary>
    public void SightChanged() => m_Buff?.OnCarrierSight(InSight);

    public BaseBuff? AddBuff(int buffId) => Buff.Add(buffId);

    /// <summary>A buff brought by a bullet carries the bullet's attack context.</summary>
    public void AddBuffByBullet(int buffId, Bullet bullet)
    {
        if (buffId <= 0) return;
        var buff = Buff.Add(buffId);
        var data = bullet.Data;
        if (buff == null || data == null) return;
        buff.SetBulletInfo(data.BoosterId, data.SkillGroup, data.OwnerId, data.Atk, data.AtkAddPercent);
    }

    public void RemoveBuff(int buffId) => Buff.RemoveById(buffId);
    public void RemoveBuffRefCnt(int buffId) => Buff.RemoveBuffRefCnt(buffId);

    /// <summary>
    /// The skills' damage factor from buffs; 1 without any. A role's own skills are the strikes of its melee
    /// weapons, so the melee bonus is in it.
    /// </summary>
    public float GetSkillPara(int skillId) => Buff.GetSkillPara() * (1 + Buff.GetPropertyPercent(eRolePropertyType.MeleeDamage));

    public bool HasBadEffect(int kind) => Buff.HasBadEffect(kind);

    int Boosted(eRolePropertyType p, int baseValue) =>
        (int)((1 + Buff.GetPropertyPercent(p)) * baseValue + Buff.GetPropertyValue(p));

    public int Atk => Boosted(eRolePropertyType.Atk, m_RoleData?.Atk ?? 0) + m_SystemProperty.Atk;
    public int Def => Boosted(eRolePropertyType.Def, m_RoleData?.Def ?? 0) + m_SystemProperty.Def;
    public int Dodge => (m_RoleData?.Dodge ?? 0) + Buff.GetPropertyIntPercent(eRolePropertyType.Dodge);
    public int Crit => (m_RoleData?.Crit ?? 0) + Buff.GetPropertyIntPercent(eRolePropertyType.Crit);
    public float AtkAddPercent => Buff.GetPropertyPercent(eRolePropertyType.AtkAddPercent);
    public int HittedMove => Boosted(eRolePropertyType.HittedMove, m_RoleData?.Table?.HittedMove ?? 0);
    public int HittedPower => Boosted(eRolePropertyType.HittedPower, m_RoleData?.Table?.HittedPower ?? 0);
    public float DefAddPercent => Buff.GetPropertyPercent(eRolePropertyType.DefAddPercent);
    public bool Protected => Buff.IsProtected;

    /// <summary>
    /// What the role's buffs give a weapon's attack beyond <see cref="Atk"/>: the gun slot's weapons take the gun
    /// bonus. A melee weapon strikes with the role's skills, which take the melee bonus (<see cref="GetSkillPara"/>).
    /// </summary>
    public float WeaponDamageFactor(DataTable_Weapon? row) =>
        row?.WeaponTypeB == WeaponSlotGun ? 1 + Buff.GetPropertyPercent(eRolePropertyType.GunDamage) : 1;

    const int WeaponSlotGun = 1;

    /// <summary>How many times as fast as its own clip the role reloads; never below a tenth.</summary>
    public float ReloadSpeedFactor => MathF.Max(0.1f, 1 + Buff.GetPropertyPercent(eRolePropertyType.ReloadSpeed));

    /// <summary>On every show, after the stats are rolled and before the role takes up its state: the row's default and birth buffs.</summary>
    void ShowBuffs()
    {
        var buff = Buff;
        buff.Reset();
        var data = m_RoleData;
        if (data == null) return;
        for (int i = 0; i < data.DefBuffs.Count; i++) AddBirthBuff(data.DefBuffs[i]);
        var birth = data.Table?.BirthBuff;
        if (birth != null)
            for (int i = 0; i < birth.Count; i++) AddBirthBuff(birth[i]);
    }

    /// <summary>The main hero's saved buffs, last of its set-up.</summary>
    void InitHeroBuff()
    {
        var data = m_RoleData;
        if (data == null || !IsDefaultHero) return;
        var buff = Buff;
        var saved = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(data.TypeId)?.Buffs;
        if (saved == null) return;
        for (int i = 0; i < saved.Count; i++)
        {
            Log.Info("初始化buff {0}", saved[i]);
            buff.Add(saved[i]);
        }
    }

    void AddBirthBuff(int id) => Buff.Add(id)?.SetBulletInfo(Id, 1, Id, Atk, AtkAddPercent);

    /// <summary>Worn equipment's buffs come off and go on again with every recompute.</summary>
    void ResetEquipBuffs(IReadOnlyList<int>? ids)
    {
        // Taking a buff of hit points off and on again moves the current hit points with the maximum; a
        // recompute (every wear warning runs one) must not heal the hero.
        int hp = m_RoleData?.Hp ?? 0;
        Buff.RemoveBySource(1);
        if (ids != null)
            for (int i = 0; i < ids.Count; i++) Buff.Add(ids[i]);
        if (m_RoleData != null) m_RoleData.Hp = hp;
    }
}
