namespace Ashveil.Framework.Localization;

/// <summary>Languages the localisation component knows. The game ships English, both Chinese scripts and Spanish.</summary>
public enum Language
{
    Unspecified = 0,
    English,
    ChineseSimplified,
    ChineseTraditional,
    Spanish,
}
