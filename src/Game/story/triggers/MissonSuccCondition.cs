namespace Ashveil;

/// <summary>A story group read as a mission's success condition.</summary>
public class MissonSuccCondition : Trigger
{
}
