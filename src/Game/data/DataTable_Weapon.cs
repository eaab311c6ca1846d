/*
 * Holds one weapon row as typed, read-only properties over private fields. The static Schema pairs
 * each column name with a setter for one field, and ParseDataRow runs that schema on the instance
 * to fill it. Within this class nothing else writes the fields after their initial values, so a
 * property read before parsing gives 0, an empty string or null. Values are passed on as stored,
 * with no range checks or unit conversion here.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One weapon: its fire condition, slot, ammunition, timing, aim and cost.</summary>
public sealed class DataTable_Weapon : DataRowBase
{
    /// <summary>
    /// The id setter goes to the constructor and has no column name; the other columns are added by
    /// chained calls. A new column needs a call of the matching type here, a field and a property;
    /// without the call the field keeps its initial value. For example, a value v given to the
    /// "ClipBullet" setter lands in m_ClipBullet and is read through ClipBullet.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Weapon> Schema = new DataRowSchema<DataTable_Weapon>(static (r, v) => r.m_Id = v)
        .String("GunIcon", static (r, v) => r.m_GunIcon = v)
        .Int("Type", static (r, v) => r.m_Type = v)
        .Int("WeaponTypeB", static (r, v) => r.m_WeaponTypeB = v)
        .Int("WeaponType", static (r, v) => r.m_WeaponType = v)
        .Int("TotalBullet", static (r, v) => r.m_TotalBullet = v)
        .Int("InitialBullet", static (r, v) => r.m_InitialBullet = v)
        .Int("ClipBullet", static (r, v) => r.m_ClipBullet = v)
        .Int("BulletUI", static (r, v) => r.m_BulletUI = v)
        .Float("AutoReload", static (r, v) => r.m_AutoReload = v)
        .Float("FireTime", static (r, v) => r.m_FireTime = v)
        .Float("LogicTime", static (r, v) => r.m_LogicTime = v)
        .Float("ShootSpeedMin", static (r, v) => r.m_ShootSpeedMin = v)
        .Float("ShootSpeedMax", static (r, v) => r.m_ShootSpeedMax = v)
        .Float("ShootRange", static (r, v) => r.m_ShootRange = v)
        .Int("AngleRange", static (r, v) => r.m_AngleRange = v)
        .Float("DamageScale", static (r, v) => r.m_DamageScale = v)
        .Float("CoefficientMin", static (r, v) => r.m_CoefficientMin = v)
        .Float("CoefficientMax", static (r, v) => r.m_CoefficientMax = v)
        .Float("FireSound", static (r, v) => r.m_FireSound = v)
        .Float("FireSoundDuration", static (r, v) => r.m_FireSoundDuration = v)
        .Int("BulletItem", static (r, v) => r.m_BulletItem = v)
        .FloatArray("Aimpara", static (r, v) => r.m_Aimpara = v)
        .FloatArray("HouZuoLi", static (r, v) => r.m_HouZuoLi = v)
        .Float("Speedpara", static (r, v) => r.m_Speedpara = v)
        .Float("AngleSpeedpara", static (r, v) => r.m_AngleSpeedpara = v)
        .IntArray("BulletCost", static (r, v) => r.m_BulletCost = v)
        .IntArray("BulletCostCon", static (r, v) => r.m_BulletCostCon = v)
        .Int("FireBulletCost", static (r, v) => r.m_FireBulletCost = v)
        .FloatArray("Rotate", static (r, v) => r.m_Rotate = v)
        .FloatArray("Endure", static (r, v) => r.m_Endure = v);

    int m_Id;
    /// <summary>
    /// Starts empty rather than null because the property is non-nullable, unlike the array fields
    /// below.
    /// </summary>
    string m_GunIcon = string.Empty;
    /// <summary>
    /// This and the next two are separate int columns with similar names. Swapping their setters
    /// would still compile, so check name against field when editing.
    /// </summary>
    int m_Type;
    int m_WeaponTypeB;
    int m_WeaponType;
    int m_TotalBullet;
    int m_InitialBullet;
    int m_ClipBullet;
    int m_BulletUI;
    float m_AutoReload;
    float m_FireTime;
    float m_LogicTime;
    float m_ShootSpeedMin;
    float m_ShootSpeedMax;
    float m_ShootRange;
    int m_AngleRange;
    float m_DamageScale;
    float m_CoefficientMin;
    float m_CoefficientMax;
    /// <summary>
    /// A float like its duration, not an int id or a string, so compare and convert it accordingly.
    /// </summary>
    float m_FireSound;
    float m_FireSoundDuration;
    int m_BulletItem;
    float[]? m_Aimpara;
    float[]? m_HouZuoLi;
    float m_Speedpara;
    float m_AngleSpeedpara;
    int[]? m_BulletCost;
    int[]? m_BulletCostCon;
    int m_FireBulletCost;
    float[]? m_Rotate;
    float[]? m_Endure;

    public override int Id => m_Id;
    public string GunIcon => m_GunIcon;
    public int Type => m_Type;
    public int WeaponTypeB => m_WeaponTypeB;
    public int WeaponType => m_WeaponType;
    public int TotalBullet => m_TotalBullet;
    public int InitialBullet => m_InitialBullet;
    public int ClipBullet => m_ClipBullet;
    public int BulletUI => m_BulletUI;
    public float AutoReload => m_AutoReload;
    public float FireTime => m_FireTime;
    public float LogicTime => m_LogicTime;
    public float ShootSpeedMin => m_ShootSpeedMin;
    public float ShootSpeedMax => m_ShootSpeedMax;
    public float ShootRange => m_ShootRange;
    public int AngleRange => m_AngleRange;
    public float DamageScale => m_DamageScale;
    public float CoefficientMin => m_CoefficientMin;
    public float CoefficientMax => m_CoefficientMax;
    public float FireSound => m_FireSound;
    public float FireSoundDuration => m_FireSoundDuration;
    public int BulletItem => m_BulletItem;
    /// <summary>
    /// Hands out the row's own array, not a copy: writing to an element changes what later readers
    /// of this row see. The other array properties behave the same, and all may be null.
    /// </summary>
    public float[]? Aimpara => m_Aimpara;
    public float[]? HouZuoLi => m_HouZuoLi;
    public float Speedpara => m_Speedpara;
    public float AngleSpeedpara => m_AngleSpeedpara;
    public int[]? BulletCost => m_BulletCost;
    public int[]? BulletCostCon => m_BulletCostCon;
    public int FireBulletCost => m_FireBulletCost;
    public float[]? Rotate => m_Rotate;
    public float[]? Endure => m_Endure;

    /// <summary>
    /// Fills this instance in place through the shared schema and returns its result unchanged;
    /// userData is ignored.
    /// </summary>
    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
