/*
 * Parses one projectile kind and keeps its values for reading. The static Schema pairs each column
 * with a setter for a private field, and ParseDataRow applies those pairs in order to the row's
 * bytes. Two lists and three strings make the row length vary.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One projectile kind.</summary>
public sealed class DataTable_Bullet : DataRowBase
{
    /// <summary>
    /// The columns up to Type sit at fixed offsets, and FlyParam starts at byte 32. From there
    /// offsets depend on the data: CrossValue is at byte 36 when FlyParam is absent, at 48 when it
    /// has three floats.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Bullet> Schema = new DataRowSchema<DataTable_Bullet>(static (r, v) => r.m_Id = v)
        .Float("AttackPara", static (r, v) => r.m_AttackPara = v)
        .Float("AliveTime", static (r, v) => r.m_AliveTime = v)
        .Float("DamageBeginTime", static (r, v) => r.m_DamageBeginTime = v)
        .Float("DamageEndTime", static (r, v) => r.m_DamageEndTime = v)
        .Float("DamageFrequency", static (r, v) => r.m_DamageFrequency = v)
        .Int("FlyType", static (r, v) => r.m_FlyType = v)
        .Int("Type", static (r, v) => r.m_Type = v)
        .FloatArray("FlyParam", static (r, v) => r.m_FlyParam = v)
        .Int("CrossValue", static (r, v) => r.m_CrossValue = v)
        .Int("HitTimes", static (r, v) => r.m_HitTimes = v)
        .Int("RangeBuff", static (r, v) => r.m_RangeBuff = v)
        .String("HittedBuff1", static (r, v) => r.m_HittedBuff1 = v)
        .String("HittedBuff2", static (r, v) => r.m_HittedBuff2 = v)
        .String("HitEffect", static (r, v) => r.m_HitEffect = v)
        .IntArray("HitSoundID", static (r, v) => r.m_HitSoundID = v);

    int m_Id;
    float m_AttackPara;
    float m_AliveTime;
    float m_DamageBeginTime;
    float m_DamageEndTime;
    float m_DamageFrequency;
    int m_FlyType;
    int m_Type;
    /// <summary>
    /// Null when the count is 0 or less; its length is not checked against FlyType here.
    /// </summary>
    float[]? m_FlyParam;
    int m_CrossValue;
    int m_HitTimes;
    int m_RangeBuff;
    string m_HittedBuff1 = string.Empty;
    string m_HittedBuff2 = string.Empty;
    string m_HitEffect = string.Empty;
    /// <summary>
    /// Last in the row. A count of 3 with only 8 bytes left throws, since 12 are needed.
    /// </summary>
    int[]? m_HitSoundID;

    public override int Id => m_Id;
    public float AttackPara => m_AttackPara;
    public float AliveTime => m_AliveTime;
    public float DamageBeginTime => m_DamageBeginTime;
    public float DamageEndTime => m_DamageEndTime;
    public float DamageFrequency => m_DamageFrequency;
    public int FlyType => m_FlyType;
    public int Type => m_Type;
    public float[]? FlyParam => m_FlyParam;
    public int CrossValue => m_CrossValue;
    public int HitTimes => m_HitTimes;
    public int RangeBuff => m_RangeBuff;
    public string HittedBuff1 => m_HittedBuff1;
    public string HittedBuff2 => m_HittedBuff2;
    public string HitEffect => m_HitEffect;
    public int[]? HitSoundID => m_HitSoundID;

    /// <summary>
    /// Fields are set as they are read, so a throw at HitEffect leaves the earlier columns already
    /// filled; do not use the row after a failure.
    /// </summary>
    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
