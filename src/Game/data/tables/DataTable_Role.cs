/*
 * Describes one kind of role for heroes, enemies and structures alike, so the same columns serve
 * very different roles and the reader decides which ones apply.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One kind of hero, teammate, survivor, zombie or placeable structure (999 is the main hero, 10000 the proxy of a placed structure).</summary>
public sealed class DataTable_Role : DataRow<DataTable_Role>
{
    public string Name { get; private set; } = string.Empty;
    public int NameID { get; private set; }
    public string Icon { get; private set; } = string.Empty;
    public int Camp { get; private set; }
    public int Hp { get; private set; }
    /// <summary>
    /// HpMin and HpMax are floats beside the whole-number Hp, so combining them with it gives a
    /// float that needs rounding for a whole result.
    /// </summary>
    public float HpMin { get; private set; }
    public float HpMax { get; private set; }
    public int Atk { get; private set; }
    public int Def { get; private set; }
    public float Crit { get; private set; }
    public float Dodge { get; private set; }
    /// <summary>
    /// Text among numeric combat stats, so it must be parsed before use in a calculation.
    /// </summary>
    public string FuKang { get; private set; } = string.Empty;
    public int FTRangeType { get; private set; }
    public float FTRange { get; private set; }
    public TableList<float>? ForgetTime { get; private set; }
    public int CrossValue { get; private set; }
    public int HittedPower { get; private set; }
    public int HittedMove { get; private set; }
    public int AngleSpeed { get; private set; }
    public float Angelpara { get; private set; }
    /// <summary>
    /// Weapon ids and WeaponItemId are two separate lists; an index valid in one need not be valid
    /// in the other.
    /// </summary>
    public TableList<int>? WeaponId { get; private set; }
    public int DeathBulletId { get; private set; }
    public string Ainame { get; private set; } = string.Empty;
    /// <summary>
    /// Turn and FullBody are whole numbers, so they need an explicit comparison and cannot stand as
    /// conditions.
    /// </summary>
    public int Turn { get; private set; }
    public int FullBody { get; private set; }
    public TableList<int>? WeaponItemId { get; private set; }
    /// <summary>
    /// The base speed and its three suffixed variants are independent values; changing Speed does
    /// not scale the others.
    /// </summary>
    public float Speed { get; private set; }
    public float Speed_NT { get; private set; }
    public float Speed_DG { get; private set; }
    public float Speed_Spr { get; private set; }
    /// <summary>
    /// A list of extra values beside the single Dodge stat and the Dodge_CD number; it can be null.
    /// </summary>
    public TableList<float>? Dodge_para { get; private set; }
    public float Dodge_CD { get; private set; }
    public float FootSound { get; private set; }
    public float FootSoundDuration { get; private set; }
    public float FoodSoundInterval { get; private set; }
    public string CampPos { get; private set; } = string.Empty;
    public int Climbrate { get; private set; }
    public int Sliprate { get; private set; }
    public int Dropwhendie { get; private set; }
    public int RespawnEID { get; private set; }
    /// <summary>
    /// A list here, but one whole number in DataTable_Buff and DataTable_HitEffect.
    /// </summary>
    public TableList<int>? DeathEffect { get; private set; }
    public int NPC2HERO { get; private set; }
    public TableList<int>? BirthBuff { get; private set; }
    public TableList<float>? MonsterPara { get; private set; }
    public TableList<string>? NightBirthAnim { get; private set; }
    public TableList<int>? TrashTalk { get; private set; }
    public float TalkPosY { get; private set; }
    /// <summary>
    /// A list, whereas the Ability of DataTable_Equip is one number.
    /// </summary>
    public TableList<int>? Ability { get; private set; }
}
