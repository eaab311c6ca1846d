/*
 * Loads the stats, durability, crafting needs and other settings of a piece of equipment. One
 * static schema turns the row bytes into typed fields, and the getters return them without
 * computing anything, so any combination of stats is worked out by the caller.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One piece of equipment.</summary>
public sealed class DataTable_Equip : DataRowBase
{
    /// <summary>
    /// Adding a column takes a private field, a line here that writes it, and a getter. The names
    /// are string literals, so renaming a property does not rename its column.
    /// </summary>
    public static readonly DataRowSchema<DataTable_Equip> Schema = new DataRowSchema<DataTable_Equip>(static (r, v) => r.m_Id = v)
        .Int("Pos", static (r, v) => r.m_Pos = v)
        .Int("Color", static (r, v) => r.m_Color = v)
        .FloatArray("EndureMax", static (r, v) => r.m_EndureMax = v)
        .FloatArray("EndureExpend", static (r, v) => r.m_EndureExpend = v)
        .Int("ItemExpend", static (r, v) => r.m_ItemExpend = v)
        .Int("Atk", static (r, v) => r.m_Atk = v)
        .Int("Defense", static (r, v) => r.m_Defense = v)
        .Int("HP", static (r, v) => r.m_HP = v)
        .Int("Buff", static (r, v) => r.m_Buff = v)
        .String("Aaa", static (r, v) => r.m_Aaa = v)
        .IntArray("Need", static (r, v) => r.m_Need = v)
        .Int("Ability", static (r, v) => r.m_Ability = v)
        .Int("Level", static (r, v) => r.m_Level = v)
        .Float("MakeTime", static (r, v) => r.m_MakeTime = v)
        .Int("IsMakable", static (r, v) => r.m_IsMakable = v);

    int m_Id;
    int m_Pos;
    int m_Color;
    /// <summary>
    /// An array, not one number, as is m_EndureExpend. Nothing here makes the two equally long, so
    /// a shared index has to be checked against both.
    /// </summary>
    float[]? m_EndureMax;
    float[]? m_EndureExpend;
    int m_ItemExpend;
    int m_Atk;
    int m_Defense;
    int m_HP;
    int m_Buff;
    string m_Aaa = string.Empty;
    int[]? m_Need;
    int m_Ability;
    int m_Level;
    float m_MakeTime;
    /// <summary>
    /// An int rather than a bool, so callers must compare it with a number; it is 0 before a parse.
    /// </summary>
    int m_IsMakable;

    public override int Id => m_Id;
    public int Pos => m_Pos;
    public int Color => m_Color;
    public float[]? EndureMax => m_EndureMax;
    public float[]? EndureExpend => m_EndureExpend;
    public int ItemExpend => m_ItemExpend;
    public int Atk => m_Atk;
    public int Defense => m_Defense;
    public int HP => m_HP;
    public int Buff => m_Buff;
    public string Aaa => m_Aaa;
    public int[]? Need => m_Need;
    public int Ability => m_Ability;
    public int Level => m_Level;
    public float MakeTime => m_MakeTime;
    public int IsMakable => m_IsMakable;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
