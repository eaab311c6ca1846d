/*
 * Loads one buff row from its bytes and exposes it through getters. ParseDataRow delegates to the
 * static Schema, which sets the id and then each column in the order chained below; one Schema
 * serves all rows, while the values live in each row's fields.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One buff.</summary>
public sealed class DataTable_Buff : DataRowBase
{
    /// <summary>
    /// P1 to P5 alternate int and float, both four bytes wide, so swapping their kinds would not
    /// fail but would give wrong values: a stored 1.0 read as an int is 1065353216.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Buff> Schema = new DataRowSchema<DataTable_Buff>(static (r, v) => r.m_Id = v)
        .Int("BuffType", static (r, v) => r.m_BuffType = v)
        .Int("Effect", static (r, v) => r.m_Effect = v)
        .IntArray("BadEffectType", static (r, v) => r.m_BadEffectType = v)
        .Float("Time", static (r, v) => r.m_Time = v)
        .Int("Repeat", static (r, v) => r.m_Repeat = v)
        .Int("P1", static (r, v) => r.m_P1 = v)
        .Float("P2", static (r, v) => r.m_P2 = v)
        .Int("P3", static (r, v) => r.m_P3 = v)
        .Float("P4", static (r, v) => r.m_P4 = v)
        .Int("P5", static (r, v) => r.m_P5 = v)
        .String("P6", static (r, v) => r.m_P6 = v)
        .Int("LoopEffectID", static (r, v) => r.m_LoopEffectID = v)
        .String("BesideBuff", static (r, v) => r.m_BesideBuff = v)
        .Int("DeathEffect", static (r, v) => r.m_DeathEffect = v)
        .Int("Source", static (r, v) => r.m_Source = v);

    int m_Id;
    int m_BuffType;
    int m_Effect;
    /// <summary>
    /// Null if the row lists nothing. The getter returns this same array, so writing to an element
    /// changes the row.
    /// </summary>
    int[]? m_BadEffectType;
    float m_Time;
    int m_Repeat;
    int m_P1;
    float m_P2;
    int m_P3;
    float m_P4;
    int m_P5;
    string m_P6 = string.Empty;
    int m_LoopEffectID;
    string m_BesideBuff = string.Empty;
    int m_DeathEffect;
    int m_Source;

    public override int Id => m_Id;
    public int BuffType => m_BuffType;
    public int Effect => m_Effect;
    public int[]? BadEffectType => m_BadEffectType;
    public float Time => m_Time;
    public int Repeat => m_Repeat;
    public int P1 => m_P1;
    public float P2 => m_P2;
    public int P3 => m_P3;
    public float P4 => m_P4;
    public int P5 => m_P5;
    public string P6 => m_P6;
    public int LoopEffectID => m_LoopEffectID;
    public string BesideBuff => m_BesideBuff;
    public int DeathEffect => m_DeathEffect;
    public int Source => m_Source;

    /// <summary>
    /// Success is always true; damaged bytes surface as an InvalidDataException, not as false.
    /// </summary>
    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
