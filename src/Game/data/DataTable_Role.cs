/*
 * Gathers the settings of one role kind in a single flat row, from health, attack and movement to
 * weapons, sounds, buffs and talk. The static Schema lists the columns and the setter for each;
 * ParseDataRow runs it against this instance, and the properties give read access to the private
 * fields. Special roles go through the same path as ordinary ones, so any different treatment
 * belongs to the code that reads the Id. Values are stored as delivered, without range checks or
 * links to other tables.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One kind of hero, teammate, survivor, zombie or placeable structure (999 is the main hero, 10000 the proxy of a placed structure).</summary>
public sealed class DataTable_Role : DataRowBase
{
    /// <summary>
    /// A column takes three matching pieces: an entry here, a private field and a property. The
    /// method called sets the type the setter receives, so Int, Float and the array forms must
    /// agree with the field. Two columns of the same type with their setters swapped would still
    /// compile and silently exchange values, for example Atk and Def.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Role> Schema = new DataRowSchema<DataTable_Role>(static (r, v) => r.m_Id = v)
        .String("Name", static (r, v) => r.m_Name = v)
        .Int("NameID", static (r, v) => r.m_NameID = v)
        .String("Icon", static (r, v) => r.m_Icon = v)
        .Int("Camp", static (r, v) => r.m_Camp = v)
        .Int("Hp", static (r, v) => r.m_Hp = v)
        .Float("HpMin", static (r, v) => r.m_HpMin = v)
        .Float("HpMax", static (r, v) => r.m_HpMax = v)
        .Int("Atk", static (r, v) => r.m_Atk = v)
        .Int("Def", static (r, v) => r.m_Def = v)
        .Float("Crit", static (r, v) => r.m_Crit = v)
        .Float("Dodge", static (r, v) => r.m_Dodge = v)
        .String("FuKang", static (r, v) => r.m_FuKang = v)
        .Int("FTRangeType", static (r, v) => r.m_FTRangeType = v)
        .Float("FTRange", static (r, v) => r.m_FTRange = v)
        .FloatArray("ForgetTime", static (r, v) => r.m_ForgetTime = v)
        .Int("CrossValue", static (r, v) => r.m_CrossValue = v)
        .Int("HittedPower", static (r, v) => r.m_HittedPower = v)
        .Int("HittedMove", static (r, v) => r.m_HittedMove = v)
        .Int("AngleSpeed", static (r, v) => r.m_AngleSpeed = v)
        .Float("Angelpara", static (r, v) => r.m_Angelpara = v)
        .IntArray("WeaponId", static (r, v) => r.m_WeaponId = v)
        .Int("DeathBulletId", static (r, v) => r.m_DeathBulletId = v)
        .String("Ainame", static (r, v) => r.m_Ainame = v)
        .Int("Turn", static (r, v) => r.m_Turn = v)
        .Int("FullBody", static (r, v) => r.m_FullBody = v)
        .IntArray("WeaponItemId", static (r, v) => r.m_WeaponItemId = v)
        .Float("Speed", static (r, v) => r.m_Speed = v)
        .Float("Speed_NT", static (r, v) => r.m_Speed_NT = v)
        .Float("Speed_DG", static (r, v) => r.m_Speed_DG = v)
        .Float("Speed_Spr", static (r, v) => r.m_Speed_Spr = v)
        .FloatArray("Dodge_para", static (r, v) => r.m_Dodge_para = v)
        .Float("Dodge_CD", static (r, v) => r.m_Dodge_CD = v)
        .Float("FootSound", static (r, v) => r.m_FootSound = v)
        .Float("FootSoundDuration", static (r, v) => r.m_FootSoundDuration = v)
        .Float("FoodSoundInterval", static (r, v) => r.m_FoodSoundInterval = v)
        .String("CampPos", static (r, v) => r.m_CampPos = v)
        .Int("Climbrate", static (r, v) => r.m_Climbrate = v)
        .Int("Sliprate", static (r, v) => r.m_Sliprate = v)
        .Int("Dropwhendie", static (r, v) => r.m_Dropwhendie = v)
        .Int("RespawnEID", static (r, v) => r.m_RespawnEID = v)
        .IntArray("DeathEffect", static (r, v) => r.m_DeathEffect = v)
        .Int("NPC2HERO", static (r, v) => r.m_NPC2HERO = v)
        .IntArray("BirthBuff", static (r, v) => r.m_BirthBuff = v)
        .FloatArray("MonsterPara", static (r, v) => r.m_MonsterPara = v)
        .StringArray("NightBirthAnim", static (r, v) => r.m_NightBirthAnim = v)
        .IntArray("TrashTalk", static (r, v) => r.m_TrashTalk = v)
        .Float("TalkPosY", static (r, v) => r.m_TalkPosY = v)
        .IntArray("Ability", static (r, v) => r.m_Ability = v);

    int m_Id;
    /// <summary>
    /// Name is text and NameID a separate number; neither is derived from the other here, so a
    /// change to one leaves the other as it was.
    /// </summary>
    string m_Name = string.Empty;
    int m_NameID;
    string m_Icon = string.Empty;
    int m_Camp;
    int m_Hp;
    /// <summary>
    /// HpMin and HpMax are floats while Hp is an integer, so mixing them gives a float result. No
    /// step here orders the two or applies them to Hp.
    /// </summary>
    float m_HpMin;
    float m_HpMax;
    int m_Atk;
    int m_Def;
    float m_Crit;
    float m_Dodge;
    string m_FuKang = string.Empty;
    int m_FTRangeType;
    float m_FTRange;
    /// <summary>
    /// An array, though its name reads like a single time; it is null until set, and its length is
    /// not checked here.
    /// </summary>
    float[]? m_ForgetTime;
    int m_CrossValue;
    int m_HittedPower;
    int m_HittedMove;
    int m_AngleSpeed;
    float m_Angelpara;
    /// <summary>
    /// WeaponId and WeaponItemId are independent arrays, and either may be null. Equal lengths are
    /// not enforced, so using one index for both needs a bounds check on each.
    /// </summary>
    int[]? m_WeaponId;
    int m_DeathBulletId;
    string m_Ainame = string.Empty;
    /// <summary>
    /// Turn and FullBody are integers, not booleans, so a reader has to compare them with a number;
    /// both start at 0.
    /// </summary>
    int m_Turn;
    int m_FullBody;
    int[]? m_WeaponItemId;
    /// <summary>
    /// The four speeds are stored side by side and none is computed from another, so scaling Speed
    /// alone does not change the other three.
    /// </summary>
    float m_Speed;
    float m_Speed_NT;
    float m_Speed_DG;
    float m_Speed_Spr;
    /// <summary>
    /// Dodge_para is an array, whereas Dodge and Dodge_CD are single floats; only the array can be
    /// null.
    /// </summary>
    float[]? m_Dodge_para;
    float m_Dodge_CD;
    float m_FootSound;
    float m_FootSoundDuration;
    /// <summary>
    /// The spelling differs from FootSound and FootSoundDuration, and the column string uses the
    /// same spelling as the field. Renaming the C# members does not change that string, which is a
    /// separate literal in the schema.
    /// </summary>
    float m_FoodSoundInterval;
    string m_CampPos = string.Empty;
    int m_Climbrate;
    int m_Sliprate;
    int m_Dropwhendie;
    int m_RespawnEID;
    int[]? m_DeathEffect;
    int m_NPC2HERO;
    /// <summary>
    /// BirthBuff, MonsterPara, NightBirthAnim, TrashTalk and Ability are handed out as the stored
    /// array itself. A caller that writes to an element changes this row for every other reader, so
    /// copy the array before altering it.
    /// </summary>
    int[]? m_BirthBuff;
    float[]? m_MonsterPara;
    string[]? m_NightBirthAnim;
    int[]? m_TrashTalk;
    float m_TalkPosY;
    int[]? m_Ability;

    public override int Id => m_Id;
    public string Name => m_Name;
    public int NameID => m_NameID;
    public string Icon => m_Icon;
    public int Camp => m_Camp;
    public int Hp => m_Hp;
    public float HpMin => m_HpMin;
    public float HpMax => m_HpMax;
    public int Atk => m_Atk;
    public int Def => m_Def;
    public float Crit => m_Crit;
    public float Dodge => m_Dodge;
    public string FuKang => m_FuKang;
    public int FTRangeType => m_FTRangeType;
    public float FTRange => m_FTRange;
    public float[]? ForgetTime => m_ForgetTime;
    public int CrossValue => m_CrossValue;
    public int HittedPower => m_HittedPower;
    public int HittedMove => m_HittedMove;
    public int AngleSpeed => m_AngleSpeed;
    public float Angelpara => m_Angelpara;
    public int[]? WeaponId => m_WeaponId;
    public int DeathBulletId => m_DeathBulletId;
    public string Ainame => m_Ainame;
    public int Turn => m_Turn;
    public int FullBody => m_FullBody;
    public int[]? WeaponItemId => m_WeaponItemId;
    public float Speed => m_Speed;
    public float Speed_NT => m_Speed_NT;
    public float Speed_DG => m_Speed_DG;
    public float Speed_Spr => m_Speed_Spr;
    public float[]? Dodge_para => m_Dodge_para;
    public float Dodge_CD => m_Dodge_CD;
    public float FootSound => m_FootSound;
    public float FootSoundDuration => m_FootSoundDuration;
    public float FoodSoundInterval => m_FoodSoundInterval;
    public string CampPos => m_CampPos;
    public int Climbrate => m_Climbrate;
    public int Sliprate => m_Sliprate;
    public int Dropwhendie => m_Dropwhendie;
    public int RespawnEID => m_RespawnEID;
    public int[]? DeathEffect => m_DeathEffect;
    public int NPC2HERO => m_NPC2HERO;
    public int[]? BirthBuff => m_BirthBuff;
    public float[]? MonsterPara => m_MonsterPara;
    public string[]? NightBirthAnim => m_NightBirthAnim;
    public int[]? TrashTalk => m_TrashTalk;
    public float TalkPosY => m_TalkPosY;
    public int[]? Ability => m_Ability;

    /// <summary>
    /// userData is not used, and the result is whatever the schema returns, so a caller should look
    /// at the return value before relying on the row.
    /// </summary>
    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
