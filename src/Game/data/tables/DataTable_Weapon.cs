/*
 * Gathers one weapon's settings in a row that other code reads but cannot set. The lists are
 * nullable, so a reader must check them before counting or indexing, while GunIcon starts as an
 * empty string.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One weapon: its fire condition, slot, ammunition, timing, aim and cost.</summary>
public sealed class DataTable_Weapon : DataRow<DataTable_Weapon>
{
    public string GunIcon { get; private set; } = string.Empty;
    /// <summary>
    /// Type, WeaponTypeB and WeaponType are three separate numbers, so a comparison written for one
    /// does not hold for another.
    /// </summary>
    public int Type { get; private set; }
    public int WeaponTypeB { get; private set; }
    public int WeaponType { get; private set; }
    public int TotalBullet { get; private set; }
    public int InitialBullet { get; private set; }
    public int ClipBullet { get; private set; }
    public int BulletUI { get; private set; }
    /// <summary>
    /// A float rather than a flag, so it cannot be tested as a bool.
    /// </summary>
    public float AutoReload { get; private set; }
    public float FireTime { get; private set; }
    public float LogicTime { get; private set; }
    public float ShootSpeedMin { get; private set; }
    public float ShootSpeedMax { get; private set; }
    public float ShootRange { get; private set; }
    public int AngleRange { get; private set; }
    public float DamageScale { get; private set; }
    public float CoefficientMin { get; private set; }
    public float CoefficientMax { get; private set; }
    /// <summary>
    /// Numeric, unlike the string AssetName of a Sound row.
    /// </summary>
    public float FireSound { get; private set; }
    public float FireSoundDuration { get; private set; }
    public int BulletItem { get; private set; }
    public TableList<float>? Aimpara { get; private set; }
    public TableList<float>? HouZuoLi { get; private set; }
    public float Speedpara { get; private set; }
    public float AngleSpeedpara { get; private set; }
    /// <summary>
    /// Separate from the single integer FireBulletCost; either can change without the other.
    /// </summary>
    public TableList<int>? BulletCost { get; private set; }
    public TableList<int>? BulletCostCon { get; private set; }
    public int FireBulletCost { get; private set; }
    public TableList<float>? Rotate { get; private set; }
    public TableList<float>? Endure { get; private set; }
}
