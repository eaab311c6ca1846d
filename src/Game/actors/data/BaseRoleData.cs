/*
 * Works in two stages: the constructor or RenewRole runs SetUp, which looks up the Role row and
 * copies its fixed values, then RefreshData rolls hit points and computes attack and defence.
 * Until RefreshData succeeds those three stay at zero. Later changes go through the hit-point
 * methods, which keep a rolled base, a current base and a separate system part, and through the
 * speed methods, which rebuild m_Speed from a base and two factors. Without a row, the lookups
 * that read it directly fall back to zero.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A role's live stats for one show, derived from its Role row. Percent columns hold fractions (0.07 is 7 %),
/// and the hit-point range columns are multipliers of Hp in steps of 0.1.
/// </summary>
public class BaseRoleData : TargetableEntityData
{
    protected int m_Atk;
    protected int m_Def;
    protected int m_CrossValue;
    protected int m_Hp;
    protected int m_MaxHp;
    protected int m_Crit;
    protected int m_Dodge;
    protected float m_FindTargetRange;
    protected string m_FuKang = string.Empty;
    protected float m_CirtPara = 2;
    protected float m_PassParaAtk = 1, m_PassParaDef = 1, m_PassParaHp = 1;
    protected int m_WaveId = -1;
    protected bool m_IsInCtrl;
    protected bool m_IsConver;
    public DataTable_Role? Table;
    /// <summary>
    /// The maximum as RefreshData rolled it; later changes to m_MaxHp leave it alone, so percentage
    /// bonuses have a fixed base.
    /// </summary>
    protected int m_SrcMaxHp;
    protected int m_SystemHp;
    protected float m_Speed;
    protected float m_SpeedBase;
    protected float m_SpeedParaAi = 1;
    protected float m_SpeedParaWeapon = 1;

    public BaseRoleData(int entityId, int typeId, CampType camp, bool isInCtrl, bool isConver) : base(entityId, typeId, camp)
    {
        SetUp(typeId, isInCtrl, isConver);
    }

    /// <summary>The record made as new for another show: every field as the constructor leaves it.</summary>
    protected void RenewRole(int entityId, int typeId, CampType camp, bool isInCtrl, bool isConver)
    {
        // Everything is cleared before SetUp because SetUp returns early when the row is missing,
        // and the previous life's stats would otherwise survive.
        RenewTargetable(entityId, typeId, camp);
        m_Atk = m_Def = m_CrossValue = m_Hp = m_MaxHp = m_Crit = m_Dodge = 0;
        m_FindTargetRange = 0;
        m_FuKang = string.Empty;
        m_CirtPara = 2;
        m_PassParaAtk = m_PassParaDef = m_PassParaHp = 1;
        m_WaveId = -1;
        m_IsInCtrl = m_IsConver = false;
        Table = null;
        m_SrcMaxHp = m_SystemHp = 0;
        m_Speed = m_SpeedBase = 0;
        m_SpeedParaAi = m_SpeedParaWeapon = 1;
        SetUp(typeId, isInCtrl, isConver);
    }

    void SetUp(int typeId, bool isInCtrl, bool isConver)
    {
        Table = Game.DataTable?.GetDataTable<DataTable_Role>()?.GetDataRow(typeId);
        if (Table == null)
        {
            Log.Error("没有这个角色id={0}", typeId);
            return;
        }
        m_IsInCtrl = isInCtrl;
        m_IsConver = isConver;
        // Fractions become whole percents, so 0.25 is stored as 25 and anything below one percent
        // is cut off.
        m_Crit = (int)(Table.Crit * 100);
        m_Dodge = (int)(Table.Dodge * 100);
        m_FuKang = Table.FuKang;
        m_Speed = m_SpeedBase = Table.Speed;
        m_SystemHp = 0;
        m_FindTargetRange = Table.FTRange;
    }

    /// <summary>A rolled maximum: Hp × r / 10 with r in [HpMin·10, HpMax·10), HpMax itself only when both are equal.</summary>
    public static int GetMaxHp(DataTable_Role row, float para)
    {
        // With HpMin 0.5, HpMax 1.5, Hp 200 and para 1, r runs from 5 to 14, and a roll of 14
        // gives 280.
        int r = Ashveil.Engine.Core.Random.Range((int)(row.HpMin * 10), (int)(row.HpMax * 10));
        return (int)(r * row.Hp * 0.1f * para);
    }

    /// <summary>Rolls the stats of a new show; false (and logged) for a record without its Role row.</summary>
    public bool RefreshData()
    {
        if (Table == null)
        {
            Log.Error("Role data is invalid.");
            return false;
        }
        m_SrcMaxHp = m_Hp = m_MaxHp = GetMaxHp(Table, m_PassParaHp);
        m_Atk = (int)(m_PassParaAtk * Table.Atk);
        m_Def = (int)(m_PassParaDef * Table.Def);
        m_CrossValue = Table.CrossValue;
        m_SpeedParaAi = 1;
        m_SpeedParaWeapon = 1;
        m_SystemHp = 0;
        return true;
    }

    public int Hp { get => m_Hp; set => m_Hp = Math.Clamp(value, 0, Math.Max(0, MaxHp)); }
    /// <summary>
    /// The getter includes m_SystemHp but the setter writes only the base: set to 100 with a system
    /// part of 20, it reads 120.
    /// </summary>
    public int MaxHp { get => m_MaxHp + m_SystemHp; set => m_MaxHp = value; }
    public int SrcMaxHp => m_SrcMaxHp;

    public void SetMaxHp(int v)
    {
        // Compared with the base, without the system part. A raise is also given to current hit
        // points: from 100 to 130, a role at 40 goes to 70.
        int grown = v - m_MaxHp;
        m_MaxHp = v;
        if (grown > 0) m_Hp += grown;
    }

    public void AddMaxHp(int v)
    {
        m_MaxHp += v;
        if (v > 0) m_Hp += v;
    }

    public int AddMaxHpByPercent(float p)
    {
        // Taken from the rolled maximum, so bonuses do not compound: with 200 rolled, two calls of
        // 0.25 add 50 each.
        int r = (int)(m_SrcMaxHp * p);
        if (r > 0) m_Hp += r;
        m_MaxHp += r;
        return r;
    }

    public void SetSystemHp(int h)
    {
        // Replaces the earlier system part instead of adding to it. A larger one does not heal; a
        // smaller one trims current hit points to the new total.
        m_SystemHp = h;
        if (m_MaxHp + h < m_Hp) m_Hp = m_MaxHp + h;
    }

    /// <summary>
    /// Integer division rounds down, so a living role with 1 of 200 reports 0.
    /// </summary>
    public int GetHpPercent() => MaxHp == 0 ? 0 : m_Hp * 100 / MaxHp;

    float RowSpeed => Table?.Speed ?? 0;

    public void ResetSpeed()
    {
        m_SpeedBase = RowSpeed;
        m_Speed = m_SpeedBase * m_SpeedParaAi * m_SpeedParaWeapon;
    }

    public void Reset2NoTargetSpeed()
    {
        // Drops the weapon's factor but keeps the AI's, whereas ResetSpeed keeps both.
        m_SpeedParaWeapon = 1;
        m_SpeedBase = Table?.Speed_NT ?? 0;
        m_Speed = m_SpeedBase * m_SpeedParaAi;
    }

    public void AiSetSpeedPara(float s)
    {
        m_SpeedParaAi = s;
        m_Speed = m_SpeedBase * m_SpeedParaWeapon * s;
    }

    public void AiResetSpeed()
    {
        m_SpeedParaAi = 1;
        m_Speed = m_SpeedBase * m_SpeedParaWeapon;
    }

    public void WeaponSetSpeed(float factor, float s)
    {
        m_SpeedParaWeapon = factor;
        // The weapon replaces the base too, so later AI factors scale s until a reset restores a
        // row speed.
        m_SpeedBase = s;
        m_Speed = factor * s * m_SpeedParaAi;
    }

    public void WeaponResetSpeed()
    {
        m_SpeedParaWeapon = 1;
        m_SpeedBase = RowSpeed;
        m_Speed = m_SpeedBase * m_SpeedParaAi;
    }

    /// <summary>
    /// Overrides only the result; the next speed method that recomputes from base and factors
    /// discards it.
    /// </summary>
    public void ForceSetSpeed(float s) => m_Speed = s;

    /// <summary>
    /// Takes effect at the next RefreshData. RenewRole puts the factors back to 1, so set them
    /// between the two.
    /// </summary>
    public void SetPassPara(float atk, float def, float hp)
    {
        m_PassParaAtk = atk;
        m_PassParaDef = def;
        m_PassParaHp = hp;
    }

    public void SetCtrl(bool inCtrl) => m_IsInCtrl = inCtrl;

    public string FuKang => m_FuKang;
    public float CirtPara => m_CirtPara;
    public int Dodge => m_Dodge;
    public int Crit => m_Crit;
    public int CrossValue => m_CrossValue;
    public int Def => m_Def;
    public float Speed => m_Speed;
    public int HittedMove => Table?.HittedMove ?? 0;
    public float StepSoundInterval => Table?.FoodSoundInterval ?? 0;
    public float StepSoundRange => Table?.FootSound ?? 0;
    public float StepSoundDuration => Table?.FootSoundDuration ?? 0;
    public int Atk { get => m_Atk; set => m_Atk = value; }
    public int WaveId { get => m_WaveId; set => m_WaveId = value; }
    public float FindTargetRange { get => m_FindTargetRange; set => m_FindTargetRange = value; }
}
