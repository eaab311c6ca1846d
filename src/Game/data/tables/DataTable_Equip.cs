/*
 * Holds the stats, wear and crafting values of one piece of equipment.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One piece of equipment.</summary>
public sealed class DataTable_Equip : DataRow<DataTable_Equip>
{
    public int Pos { get; private set; }
    public int Color { get; private set; }
    /// <summary>
    /// Endurance limits and costs are lists, not single numbers, so pick an entry and allow for
    /// null.
    /// </summary>
    public TableList<float>? EndureMax { get; private set; }
    public TableList<float>? EndureExpend { get; private set; }
    public int ItemExpend { get; private set; }
    public int Atk { get; private set; }
    public int Defense { get; private set; }
    public int HP { get; private set; }
    public int Buff { get; private set; }
    public string Aaa { get; private set; } = string.Empty;
    public TableList<int>? Need { get; private set; }
    public int Ability { get; private set; }
    public int Level { get; private set; }
    public float MakeTime { get; private set; }
    /// <summary>
    /// A whole number, not a bool like the flags of some other tables, so it must be compared
    /// explicitly.
    /// </summary>
    public int IsMakable { get; private set; }
}
