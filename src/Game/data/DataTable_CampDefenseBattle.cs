/*
 * Holds the numbers of one camp defence step, read from bytes through a static schema that pairs
 * each column name with a typed setter. ParseDataRow fills the row, and afterwards the getters
 * expose it without further conversion.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One wave step of a camp defence.</summary>
public sealed class DataTable_CampDefenseBattle : DataRowBase
{
    /// <summary>
    /// The lambdas capture nothing and receive the row as r, which lets a single schema object
    /// serve every row of this type.
    /// </summary>
    public static readonly DataRowSchema<DataTable_CampDefenseBattle> Schema = new DataRowSchema<DataTable_CampDefenseBattle>(static (r, v) => r.m_Id = v)
        .Int("Number", static (r, v) => r.m_Number = v)
        .IntArray("Wave", static (r, v) => r.m_Wave = v)
        .Int("TotalMonster", static (r, v) => r.m_TotalMonster = v)
        .Int("WaveTime", static (r, v) => r.m_WaveTime = v)
        .FloatArray("IDS", static (r, v) => r.m_IDS = v)
        .FloatArray("Para", static (r, v) => r.m_Para = v)
        .Float("Mass", static (r, v) => r.m_Mass = v)
        .Float("MoveSpeedPara", static (r, v) => r.m_MoveSpeedPara = v)
        .Float("AnimSpeedPara", static (r, v) => r.m_AnimSpeedPara = v);

    int m_Id;
    int m_Number;
    int[]? m_Wave;
    int m_TotalMonster;
    int m_WaveTime;
    /// <summary>
    /// Stored as floats, unlike the int array in m_Wave, so code that needs whole numbers has to
    /// convert each element.
    /// </summary>
    float[]? m_IDS;
    float[]? m_Para;
    float m_Mass;
    float m_MoveSpeedPara;
    float m_AnimSpeedPara;

    public override int Id => m_Id;
    public int Number => m_Number;
    public int[]? Wave => m_Wave;
    public int TotalMonster => m_TotalMonster;
    public int WaveTime => m_WaveTime;
    public float[]? IDS => m_IDS;
    public float[]? Para => m_Para;
    public float Mass => m_Mass;
    public float MoveSpeedPara => m_MoveSpeedPara;
    public float AnimSpeedPara => m_AnimSpeedPara;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
