namespace Ashveil;

/// <summary>
/// The values a saved number field can hold in play. A text outside them (a damaged digit, an overwritten
/// field) leaves the field at its default, with a line naming it. On a vector, each component is checked. On an
/// array or list of numbers, each entry: one outside reads as 0 where 0 is in range (flags, abilities, whose place
/// means something), and is dropped from a list where it is not (a list of ids).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SaveRangeAttribute : Attribute
{
    public readonly double Min;
    public readonly double Max;

    public SaveRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }
}

/// <summary>
/// A saved id that names a row of <see cref="RowType"/>'s table (0 or less: none). An id the loaded table lacks is
/// kept, since a later table may have it, and logged once.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SaveRowAttribute : Attribute
{
    public readonly Type RowType;

    public SaveRowAttribute(Type rowType) => RowType = rowType;
}

/// <summary>
/// The most entries a saved list or array holds in play (for a text, the most characters). A longer one keeps its
/// first entries, with a line naming it; a longer text keeps the field's default.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SaveLengthAttribute : Attribute
{
    public readonly int Max;

    public SaveLengthAttribute(int max) => Max = max;
}

/// <summary>
/// A member added to its record after the first builds: a record of an earlier version (see
/// <see cref="DataModuleManager.RecordVersion"/>) may lack it, and then reads the field's default with no word. From
/// <see cref="Version"/> on every record holds it, so one that lacks it is damaged, as for any other member.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SaveSinceAttribute : Attribute
{
    public readonly int Version;

    public SaveSinceAttribute(int version) => Version = version;
}
