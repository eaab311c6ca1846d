namespace Ashveil;

/// <summary>
/// The values a saved number field can hold in play. A text outside them (a damaged digit, an overwritten
/// field) leaves the field at its default, with a line naming it. On a vector, each component is checked.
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
