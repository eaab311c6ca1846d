/*
 * Turns the bytes of one extra-projectile row into an object with getters only. ParseDataRow
 * passes the row to the shared Schema, whose setters fill the private fields in chain order for
 * the properties to return.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One projectile of a skill's extra projectile set.</summary>
public sealed class DataTable_AddBullet : DataRowBase
{
    /// <summary>
    /// Chain order is byte order, so moving a call shifts the columns after it. With both strings
    /// empty a row takes 4 + 12 + 2 + 8 = 26 bytes.
    /// </summary>
    public static readonly DataRowSchema<DataTable_AddBullet> Schema = new DataRowSchema<DataTable_AddBullet>(static (r, v) => r.m_Id = v)
        .Int("SkillID", static (r, v) => r.m_SkillID = v)
        .Int("BulletNum", static (r, v) => r.m_BulletNum = v)
        .Int("BulletID", static (r, v) => r.m_BulletID = v)
        .String("PosOffset", static (r, v) => r.m_PosOffset = v)
        .String("BeginTime", static (r, v) => r.m_BeginTime = v)
        .Int("StaticAngle", static (r, v) => r.m_StaticAngle = v)
        .Int("RandomAngle", static (r, v) => r.m_RandomAngle = v);

    int m_Id;
    int m_SkillID;
    int m_BulletNum;
    int m_BulletID;
    string m_PosOffset = string.Empty;
    string m_BeginTime = string.Empty;
    int m_StaticAngle;
    int m_RandomAngle;

    public override int Id => m_Id;
    public int SkillID => m_SkillID;
    public int BulletNum => m_BulletNum;
    public int BulletID => m_BulletID;
    public string PosOffset => m_PosOffset;
    public string BeginTime => m_BeginTime;
    public int StaticAngle => m_StaticAngle;
    public int RandomAngle => m_RandomAngle;

    /// <summary>
    /// Returns true or throws; a row that ends early raises InvalidDataException naming the column.
    /// </summary>
    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
