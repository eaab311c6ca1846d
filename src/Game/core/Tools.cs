namespace Ashveil;

/// <summary>General game helpers; split by concern over several files.</summary>
public static partial class Tools
{
}
