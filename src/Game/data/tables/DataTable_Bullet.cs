/*
 * Describes one projectile kind through its timing, flight and hit values, which are stored as
 * read and not checked against one another.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One projectile kind.</summary>
public sealed class DataTable_Bullet : DataRow<DataTable_Bullet>
{
    public float AttackPara { get; private set; }
    public float AliveTime { get; private set; }
    public float DamageBeginTime { get; private set; }
    public float DamageEndTime { get; private set; }
    public float DamageFrequency { get; private set; }
    public int FlyType { get; private set; }
    public int Type { get; private set; }
    public TableList<float>? FlyParam { get; private set; }
    public int CrossValue { get; private set; }
    public int HitTimes { get; private set; }
    public int RangeBuff { get; private set; }
    /// <summary>
    /// These two are text while RangeBuff is a number, so code that handles RangeBuff cannot take
    /// them without parsing.
    /// </summary>
    public string HittedBuff1 { get; private set; } = string.Empty;
    public string HittedBuff2 { get; private set; } = string.Empty;
    public string HitEffect { get; private set; } = string.Empty;
    /// <summary>
    /// A list that can be null, unlike the single HitEffect text.
    /// </summary>
    public TableList<int>? HitSoundID { get; private set; }
}
