namespace Ashveil.Framework;

/// <summary>Languages the localisation component knows. The game ships English and both Chinese scripts.</summary>
public enum Language
{
    Unspecified = 0,
    English,
    ChineseSimplified,
    ChineseTraditional,
}
