/*
 * Holds one skill, with its display text, classification, timings and damage range, and leaves any
 * calculation to the reader.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One skill.</summary>
public sealed class DataTable_Skill : DataRow<DataTable_Skill>
{
    public string Name { get; private set; } = string.Empty;
    public string Describe { get; private set; } = string.Empty;
    public int SkillEntityId { get; private set; }
    public string Icon { get; private set; } = string.Empty;
    public int SkillClass { get; private set; }
    public int SkillQua { get; private set; }
    public bool Repeatable { get; private set; }
    public int SkillType { get; private set; }
    /// <summary>
    /// SkillParam and RangeParam are text that starts empty, so a parser must accept an empty
    /// string.
    /// </summary>
    public string SkillParam { get; private set; } = string.Empty;
    public string RangeParam { get; private set; } = string.Empty;
    /// <summary>
    /// Four separate time values; the row neither adds them up nor derives one from another.
    /// </summary>
    public float SingingTime { get; private set; }
    public float CastTime { get; private set; }
    public float LogicTime { get; private set; }
    public float CoolingTime { get; private set; }
    public bool CanMove { get; private set; }
    public float DamageScale { get; private set; }
    /// <summary>
    /// The lower and upper coefficients are stored as read, without being ordered or clamped.
    /// </summary>
    public float CoefficientMin { get; private set; }
    public float CoefficientMax { get; private set; }
    public int Massincrease { get; private set; }
}
