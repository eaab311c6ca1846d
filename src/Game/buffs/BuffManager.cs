using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The buffable role properties. The last three are percent entries read by the role's fighting alone: the
/// damage of its guns, of its melee strikes (its skills) and how fast it reloads.
/// </summary>
public enum eRolePropertyType
{
    MaxHp = 1, Atk = 2, Def = 3, Speed = 4, HittedMove = 5, HittedPull = 6, AtkAddPercent = 7,
    DefAddPercent = 8, Crit = 9, Dodge = 10, HittedPower = 11, Mass = 12,
    GunDamage = 13, MeleeDamage = 14, ReloadSpeed = 15,
}

/// <summary>
/// One per role, for the role object's whole life: turns Buff rows into buff objects (one per buff type),
/// ticks them in the role's fixed step and holds what they feed back: property bonuses, resistance,
/// protection and invisibility counters.
/// </summary>
public sealed class BuffManager
{
    public enum eBuffType
    {
        RoleProperty = 1, SubHp = 2, AddHp = 3, ConverZombieRandom = 4, HoldOn2 = 5, HitRoleAddHp = 6,
        CreateHelper = 7, SlowEnemySpeed = 8, AtkMoreEnemy = 9, MoreHelper = 10, HelperEvolution = 11,
        HitRoleAddHpByMaxHp = 12, DeathAddHp = 13, NextHelperNum = 14, HittedBullet = 15, Burnning = 16,
        AddMaxCntBuff = 17, SkillPara = 18, CreateBullet = 19, ChangeBuffId = 20, BulletDamage = 21, Ice = 22,
        Slow = 23, HittedAddEnemyBuff = 24, IceDeathCreateBullet = 25, Surround = 26, UseSkillCreateBullet = 27,
        AnimBuff = 28, Palsy = 29, ModifyBulletBuffInfo = 30, ModifyBulletId = 31, BulletNum = 32,
        ModifySkill = 33, BulletInfo = 34, UseSkillCreateBullet2 = 35, EnemyDeathCreateBullet = 36,
        UseSkillCreateBullet3 = 37, ClearSkillCDBuff = 38, Protect = 39, HittedCreateBullet = 40,
        SurroundPlus = 41, Invisible = 42, Reverse = 43, ForbidenFire = 44, Regeneration = 45,
    }

    const int PropertyCount = 16;
    /// <summary>Seconds an invisible role stays in view before it fades out.</summary>
    public const float InvisibleFadeDelay = 0.5f;

    readonly Role m_Role;
    int m_Protected;
    readonly Dictionary<int, float> m_FukangTime = new();
    readonly SafeDictionary<BaseBuff> m_Buffs = new(8);
    // The buff each type answers with now: the table still holds an ended one until its next update.
    readonly Dictionary<int, BaseBuff> m_Live = new(8);
    readonly float[] m_RoleP_Value = new float[PropertyCount];
    readonly float[] m_RoleP_Percent = new float[PropertyCount];
    readonly int[] m_RoleP_IntPercent = new int[PropertyCount];
    int m_InvisibleCnt;
    readonly Dictionary<int, int> m_FukangRandom = new();
    // Iterations over the live buffs (waiting insertions included, so a recompute in the same step finds what
    // the last one added) walk a copy, since buffs end buffs from inside these calls.
    readonly List<BaseBuff> m_Scratch = new(8);
    // Ended buffs of kinds that can be revived wait here to leave the table, then go to the free objects every
    // role shares: a zombie's first burn takes the one a dead zombie's burn left. Sized up front, since every
    // role's first death would otherwise grow them.
    readonly List<BaseBuff> m_Ended = new(4);
    static readonly Dictionary<int, Stack<BaseBuff>> s_Free = new();
    const int FreePerType = 64;

    static BuffManager() => EngineLoop.Resetting += () => s_Free.Clear();
    readonly TimerMgr.TimerFunc m_OnInvisibleFade;
    /// <summary>Draws 0..99 for the resistance roll; tests may fix it.</summary>
    public Func<int> DefenseDraw = () => Ashveil.Engine.Core.Random.Range(0, 100);
    /// <summary>Draws 0..99 for the reactive kinds' chances; tests may fix it.</summary>
    public Func<int> ChanceDraw = () => Ashveil.Engine.Core.Random.Range(0, 100);

    public BuffManager(Role role)
    {
        m_Role = role;
        m_OnInvisibleFade = OnInvisibleFade;
    }

    public Role Role => m_Role;
    public int ProtectedCount => m_Protected;
    public int InvisibleCount => m_InvisibleCnt;
    public bool IsProtected => m_Protected > 0;

    public void Reset()
    {
        m_Protected = 0;
        m_InvisibleCnt = 0;
        // Buffs the role's hide ended stay in the table until now: the next life may set them up again.
        if (m_Hidden)
            foreach (var kv in m_Buffs.Data)
                if (kv.Value.CanRevive) Free(kv.Value);
        m_Hidden = false;
        m_Buffs.Reset();
        m_Live.Clear();
        SpareEnded(m_Ended.Count);
        Array.Clear(m_RoleP_Value);
        Array.Clear(m_RoleP_Percent);
        Array.Clear(m_RoleP_IntPercent);
        m_FukangRandom.Clear();
        m_FukangTime.Clear();
        ParseFukang(m_Role.RoleData?.FuKang, m_Role.RoleData?.TypeId ?? 0, m_FukangRandom, m_FukangTime);
    }

    // Parsed once per text, so a damaged record is reported once, not at every show of its role.
    static readonly Dictionary<string, (int Type, int Chance, float Time)[]> s_Fukang = new();

    /// <summary>Records "type,chance,reduction" separated by ";"; a bad record is skipped with one error naming the row.</summary>
    public static void ParseFukang(string? text, int roleId, Dictionary<int, int> chance, Dictionary<int, float> time)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        if (!s_Fukang.TryGetValue(text, out var records))
        {
            var list = new List<(int, int, float)>();
            foreach (var record in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var f = record.Split(',', StringSplitOptions.TrimEntries);
                if (f.Length != 3
                    || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type)
                    || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int random)
                    || !float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float reduce)
                    || !float.IsFinite(reduce))
                {
                    Log.Error("Role {0}: resistance record '{1}' is not 'type,chance,percent': skipped.", roleId, record);
                    continue;
                }
                list.Add((type, random, reduce / 100f));
            }
            records = list.ToArray();
            s_Fukang[text] = records;
        }
        foreach (var r in records)
        {
            chance[r.Type] = r.Chance;
            time[r.Type] = r.Time;
        }
    }

    public void LogicUpdate(float dt)
    {
        int ended = m_Ended.Count;
        m_Buffs.LogicUpdate(dt);
        if (ended > 0) SpareEnded(ended);
    }

    /// <summary>No buff live or waiting, none ended waiting to leave: an update would do nothing until the next add.</summary>
    public bool Resting => m_Buffs.IsIdle && m_Ended.Count == 0;

    // The first n ended buffs have left the table: the update applied their removal, or the table was emptied.
    void SpareEnded(int n)
    {
        for (int i = 0; i < n; i++) Free(m_Ended[i]);
        m_Ended.RemoveRange(0, n);
    }

    static void Free(BaseBuff buff)
    {
        if (!s_Free.TryGetValue(buff.GetBuffType(), out var free)) s_Free[buff.GetBuffType()] = free = new Stack<BaseBuff>(16);
        // The same object twice would be handed to two roles.
        if (free.Count >= FreePerType || free.Contains(buff)) return;
        buff.Unbind();
        free.Push(buff);
    }

    /// <summary>Free objects of a buff type waiting to be set up again (for tests).</summary>
    public static int FreeCount(int type) => s_Free.TryGetValue(type, out var free) ? free.Count : 0;

    BaseBuff? Revived(DataTable_Buff row)
    {
        if (!s_Free.TryGetValue(row.BuffType, out var free) || free.Count == 0) return null;
        var buff = free.Pop();
        buff.Revive(this, row);
        return buff;
    }

    static DataTable_Buff? Row(int id) => Game.DataTable?.GetDataTable<DataTable_Buff>()?.GetDataRow(id);

    DataTable_Buff? RowOrLog(int id)
    {
        var row = Row(id);
        if (row == null) Log.Error("Excel buff do not get this id = {0}", id);
        return row;
    }

    public int GetChangeId(int id) => GamePlayManager.Instance.BuffChangeIds.TryGetValue(id, out int to) ? to : id;

    public BaseBuff? Add(int buffId)
    {
        int id = GetChangeId(buffId);
        var row = RowOrLog(id);
        if (row == null) return null;
        if (row.Effect == 2 && Defense(row)) return null;
        var buff = GetBuff(row.BuffType);
        if (buff == null)
        {
            switch ((eBuffType)row.BuffType)
            {
                case eBuffType.SubHp:
                    m_Role.AddHp(-CalcBuffHp(row), row.DeathEffect, null, -1);
                    return null;
                case eBuffType.AddHp:
                    m_Role.AddHp(CalcBuffHp(row), row.DeathEffect, null, -1);
                    return null;
                case eBuffType.ChangeBuffId:
                    GamePlayManager.Instance.BuffChangeIds[row.P1] = row.P3;
                    return null;
                case eBuffType.HoldOn2:
                    return null;
            }
            buff = Revived(row) ?? Create(row);
            if (buff == null)
            {
                Log.Error("not such buff type = {0}, buffid = {1}", row.BuffType, row.Id);
                return null;
            }
            buff.OnShow();
            m_Buffs.Add(row.BuffType, buff);
            m_Role.BuffsWoke();
            m_Live[row.BuffType] = buff;
        }
        else if (row.BuffType is (int)eBuffType.SubHp or (int)eBuffType.AddHp or (int)eBuffType.ChangeBuffId or (int)eBuffType.HoldOn2)
            return null;
        buff.Add(row);
        return buff;
    }

    BaseBuff? Create(DataTable_Buff row) => (eBuffType)row.BuffType switch
    {
        eBuffType.RoleProperty => new RolePropertyBuff(this, row),
        eBuffType.SlowEnemySpeed => new SlowEnemySpeedBuff(this, row),
        eBuffType.Burnning => new BurnningBuff(this, row),
        eBuffType.BulletDamage => new BulletDamageBuff(this, row),
        eBuffType.Ice => new IceBuff(this, row),
        eBuffType.Slow => new SlowBuff(this, row),
        eBuffType.AnimBuff => new AnimBuff(this, row),
        eBuffType.Palsy => new PalsyBuff(this, row),
        eBuffType.ClearSkillCDBuff => new ClearSkillCDBuff(this, row),
        eBuffType.Protect => new ProtectBuff(this, row),
        eBuffType.Invisible => new InvisibleBuff(this, row),
        eBuffType.Reverse => new ReverseBuff(this, row),
        eBuffType.ForbidenFire => new ForbidenFireBuff(this, row),
        eBuffType.SkillPara => new SkillParaBuff(this, row),
        eBuffType.HitRoleAddHp => new HitRoleAddHpBuff(this, row),
        eBuffType.HittedAddEnemyBuff => new HittedAddEnemyBuff(this, row),
        eBuffType.HitRoleAddHpByMaxHp => new HitRoleAddHpBuffByMaxHp(this, row),
        eBuffType.ModifyBulletBuffInfo => new ModifyBulletBuffInfoBuff(this, row),
        eBuffType.ModifyBulletId => new ModifyBulletIdBuff(this, row),
        eBuffType.BulletNum => new BulletNumBuff(this, row),
        eBuffType.ModifySkill => new ModifySkillBuff(this, row),
        eBuffType.BulletInfo => new BulletInfoBuff(this, row),
        eBuffType.Surround => new SurroundBuff(this, row),
        eBuffType.SurroundPlus => new SurroundBuffPlus(this, row),
        eBuffType.CreateBullet => new CreateBulletBuff(this, row),
        eBuffType.UseSkillCreateBullet => new UseSkillCreateBulletBuff(this, row),
        eBuffType.UseSkillCreateBullet2 => new UseSkillCreateBullet2Buff(this, row),
        eBuffType.UseSkillCreateBullet3 => new UseSkillCreateBullet3Buff(this, row),
        eBuffType.HittedBullet => new HittedBulletBuff(this, row),
        eBuffType.IceDeathCreateBullet => new IceDeathCreateBulletBuff(this, row),
        eBuffType.EnemyDeathCreateBullet => new EnemyDeathCreateBullet(this, row),
        eBuffType.HittedCreateBullet => new HittedCreateBulletBuff(this, row),
        eBuffType.Regeneration => new RegenerationBuff(this, row),
        _ => null,
    };

    /// <summary>The live buff of a type (a pending insertion counts; a pending removal does not).</summary>
    public BaseBuff? GetBuff(int type) => m_Live.TryGetValue(type, out var b) ? b : null;

    public bool HasBuff(int buffId)
    {
        int id = GetChangeId(buffId);
        var row = RowOrLog(id);
        if (row == null) return false;
        var buff = GetBuff(row.BuffType);
        return buff != null && buff.HasBuff(id);
    }

    public void RemoveByType(int type)
    {
        var buff = GetBuff(type);
        if (buff == null) return;
        // Removed first: a hide that adds or removes buffs must not find this one live any more.
        m_Live.Remove(type);
        m_Buffs.Remove(type);
        buff.IsLive = false;
        buff.OnHide();
        if (buff.CanRevive)
        {
            m_Ended.Add(buff);
            m_Role.BuffsWoke();
        }
    }

    /// <summary>Ends only this object: another object of the type added meanwhile stays.</summary>
    internal void RemoveBuff(BaseBuff buff)
    {
        var type = buff.GetBuffType();
        if (GetBuff(type) == buff) RemoveByType(type);
    }

    public void RemoveById(int buffId)
    {
        int id = GetChangeId(buffId);
        var row = RowOrLog(id);
        if (row == null) return;
        GetBuff(row.BuffType)?.RemoveById(id);
    }

    public void RemoveBuffRefCnt(int buffId)
    {
        int id = GetChangeId(buffId);
        var row = RowOrLog(id);
        if (row == null) return;
        GetBuff(row.BuffType)?.RemoveBuffRefCnt(id);
    }

    List<BaseBuff> Snapshot()
    {
        m_Scratch.Clear();
        foreach (var kv in m_Live) m_Scratch.Add(kv.Value);
        return m_Scratch;
    }

    public void RemoveConfict(int badType)
    {
        var list = Snapshot();
        for (int i = 0; i < list.Count; i++)
            if (list[i].HasBadEffect(badType)) RemoveBuff(list[i]);
        list.Clear();
    }

    public void RemoveBySource(int src)
    {
        var list = Snapshot();
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetSource() == src) RemoveBuff(list[i]);
        list.Clear();
    }

    public bool HasBadEffect(int badType)
    {
        foreach (var kv in m_Live)
            if (kv.Value.HasBadEffect(badType)) return true;
        return false;
    }

    /// <summary>
    /// The buffs merged into the table: what these passes reach. A buff added from inside one of them (a
    /// companion, a dying buff's heir) joins at the next update, so no pass meets what it caused itself.
    /// </summary>
    List<BaseBuff> MergedSnapshot()
    {
        m_Scratch.Clear();
        foreach (var kv in m_Buffs.Data) m_Scratch.Add(kv.Value);
        return m_Scratch;
    }

    /// <summary>The carrier came into or went out of sight. Bullets' looks only change, so the live table is walked as it is.</summary>
    public void OnCarrierSight(bool seen)
    {
        foreach (var kv in m_Live) kv.Value.OnCarrierSight(seen);
    }

    public void OnDeath() { var l = MergedSnapshot(); for (int i = 0; i < l.Count; i++) l[i].OnDeath(); l.Clear(); }
    public void ChapterReset() { var l = MergedSnapshot(); for (int i = 0; i < l.Count; i++) l[i].ChapterReset(); l.Clear(); }
    public void OnHide()
    {
        var l = MergedSnapshot();
        for (int i = 0; i < l.Count; i++) l[i].OnHide();
        l.Clear();
        m_Hidden = true;
    }

    bool m_Hidden;
    public void StartSkill(int skillId, int skillGroup) { var l = MergedSnapshot(); for (int i = 0; i < l.Count; i++) l[i].StartSkill(skillId, skillGroup); l.Clear(); }
    public void StopSkill() { var l = MergedSnapshot(); for (int i = 0; i < l.Count; i++) l[i].StopSkill(); l.Clear(); }

    /// <summary>True when the bad buff is resisted.</summary>
    public bool Defense(DataTable_Buff row)
    {
        var types = row.BadEffectType;
        if (types == null || types.Count == 0) return false;
        int best = -1;
        for (int i = 0; i < types.Count; i++)
            if (m_FukangRandom.TryGetValue(types[i], out int c) && c > best) best = c;
        if (best < 0) return false;
        return DefenseDraw() < best;
    }

    /// <summary>The largest duration reduction stored for any of the types, or null when none is stored.</summary>
    public float? FukangTime(HashSet<int> types)
    {
        float? r = null;
        foreach (var t in types)
            if (m_FukangTime.TryGetValue(t, out float v) && (r == null || v > r)) r = v;
        return r;
    }

    public int CalcBuffHp(DataTable_Buff row) => (int)(row.P2 + row.P1 / 100f * (m_Role.RoleData?.MaxHp ?? 0));

    static bool Valid(eRolePropertyType p) => (int)p > 0 && (int)p < PropertyCount;

    public float GetPropertyValue(eRolePropertyType p) => Valid(p) ? m_RoleP_Value[(int)p] : 0;
    public float GetPropertyPercent(eRolePropertyType p) => Valid(p) ? m_RoleP_Percent[(int)p] : 0;
    public int GetPropertyIntPercent(eRolePropertyType p) => Valid(p) ? m_RoleP_IntPercent[(int)p] : 0;

    /// <summary>
    /// A flat bonus. Mass goes to the body; hit points grow the maximum. A negative hit-point amount takes the
    /// maximum back only when asked (<paramref name="takeBackHp"/>): worn equipment gives its hit points back on
    /// every recompute, other hit-point bonuses stay.
    /// </summary>
    public void AddPropertyValue(eRolePropertyType p, float value, bool takeBackHp = false)
    {
        if (!Valid(p)) return;
        if (p == eRolePropertyType.Mass)
        {
            m_Role.m_Extension?.AddMass(value);
            return;
        }
        if (p == eRolePropertyType.MaxHp)
        {
            var data = m_Role.RoleData;
            int v = (int)value;
            if (data == null || (v <= 0 && !takeBackHp) || v == 0) return;
            data.AddMaxHp(v);
            if (v < 0) data.Hp = data.Hp;
            m_Role.RefreshHpUi();
            return;
        }
        m_RoleP_Value[(int)p] += value;
        if (p == eRolePropertyType.Speed) OnBuffSlowSpeed();
    }

    /// <summary>A fractional bonus in percent; for hit points returns those added to the maximum.</summary>
    public int AddPropertyPercent(eRolePropertyType p, float percent, bool takeBackHp = false)
    {
        if (!Valid(p)) return 0;
        float amount = percent / 100f;
        if (p == eRolePropertyType.MaxHp)
        {
            var data = m_Role.RoleData;
            if (data == null || (amount <= 0 && !takeBackHp) || amount == 0) return 0;
            int added = data.AddMaxHpByPercent(amount);
            if (added < 0) data.Hp = data.Hp;
            m_Role.RefreshHpUi();
            return added;
        }
        m_RoleP_Percent[(int)p] += amount;
        if (p == eRolePropertyType.Speed) OnBuffSlowSpeed();
        return 0;
    }

    public void AddPropertyIntPercent(eRolePropertyType p, int value)
    {
        if (Valid(p)) m_RoleP_IntPercent[(int)p] += value;
    }

    /// <summary>The role's own speed factor from its Speed bonuses.</summary>
    public float OwnSpeedFactor()
    {
        float flat = m_RoleP_Value[(int)eRolePropertyType.Speed];
        float pct = m_RoleP_Percent[(int)eRolePropertyType.Speed];
        float speed = m_Role.RoleData?.Speed ?? 0;
        float rel = speed > 0 ? flat / speed : 0;
        return 1 + rel + pct;
    }

    public void OnBuffSlowSpeed()
    {
        float f = OwnSpeedFactor();
        m_Role.m_MoveObject.OnBuffSlowSpeed(f);
        if (f - 1 > 0) m_Role.OnRoleAnimatorTimeScale();
    }

    public void ChangeProtected(int delta)
    {
        m_Protected += delta;
        if (m_Protected < 0) m_Protected = 0;
    }

    public void SetInvisible(bool has)
    {
        if (has)
        {
            m_InvisibleCnt++;
            if (m_InvisibleCnt != 1) return;
            m_Role.SetInvisibleEffect(true);
            m_Role.PlayUpAnim("Invisible_Start", 0, 1);
            ChangeProtected(1);
            // On the frame clock: a frozen role still fades out.
            m_Role.m_RenderTimer.AddTimer(1, InvisibleFadeDelay, m_OnInvisibleFade);
        }
        else
        {
            if (m_InvisibleCnt <= 0) return;
            m_InvisibleCnt--;
            if (m_InvisibleCnt != 0) return;
            m_Role.gameObject.SetActive(true);
            m_Role.SetInvisibleEffect(false);
            m_Role.PlayUpAnim("Invisible_Stop", 0, 1);
            ChangeProtected(-1);
        }
    }

    void OnInvisibleFade(float dt, int guid)
    {
        if (m_InvisibleCnt > 0) m_Role.gameObject.SetActive(false);
    }

    public float GetSkillPara() => GetBuff((int)eBuffType.SkillPara) is SkillParaBuff b ? b.GetSkillPara() : 1;

    ModifySkillBuff? ModifySkill => GetBuff((int)eBuffType.ModifySkill) as ModifySkillBuff;
    public float GetCoolingPercnt(int skillId, int skillGroup) => ModifySkill?.GetPercnt(skillId, skillGroup, 1) ?? 0;
    public float GetCoolingValue(int skillId, int skillGroup) => ModifySkill?.GetValue(skillId, skillGroup, 1) ?? 0;
    public float GetSingingPercnt(int skillId, int skillGroup) => ModifySkill?.GetPercnt(skillId, skillGroup, 2) ?? 0;
    public float GetSingingValue(int skillId, int skillGroup) => ModifySkill?.GetValue(skillId, skillGroup, 2) ?? 0;
    public float GetCastPercnt(int skillId, int skillGroup) => ModifySkill?.GetPercnt(skillId, skillGroup, 3) ?? 0;
    public float GetCastValue(int skillId, int skillGroup) => ModifySkill?.GetValue(skillId, skillGroup, 3) ?? 0;
}
