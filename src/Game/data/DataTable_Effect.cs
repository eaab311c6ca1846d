/*
 * Describes how long an effect lives and how it is placed, loaded from bytes through one static
 * schema and read through getters.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One timed visual effect.</summary>
public sealed class DataTable_Effect : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Effect> Schema = new DataRowSchema<DataTable_Effect>(static (r, v) => r.m_Id = v)
        .Float("AliveTime", static (r, v) => r.m_AliveTime = v)
        .Bool("OnBody", static (r, v) => r.m_OnBody = v)
        .Bool("OnlyPos", static (r, v) => r.m_OnlyPos = v)
        .Int("BodyNode", static (r, v) => r.m_BodyNode = v)
        .FloatArray("OffsetAngle", static (r, v) => r.m_OffsetAngle = v);

    int m_Id;
    float m_AliveTime;
    /// <summary>
    /// Independent of m_OnlyPos: both start false, and no rule here prevents both from being true.
    /// </summary>
    bool m_OnBody;
    bool m_OnlyPos;
    int m_BodyNode;
    /// <summary>
    /// Null before a parse, and its length is not checked here, so a reader must test both before
    /// taking elements by index.
    /// </summary>
    float[]? m_OffsetAngle;

    public override int Id => m_Id;
    public float AliveTime => m_AliveTime;
    public bool OnBody => m_OnBody;
    public bool OnlyPos => m_OnlyPos;
    public int BodyNode => m_BodyNode;
    public float[]? OffsetAngle => m_OffsetAngle;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
