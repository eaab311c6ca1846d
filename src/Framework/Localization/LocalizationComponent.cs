using Ashveil.Engine;

namespace Ashveil.Framework.Localization;

/// <summary>The current language among the language list.</summary>
public sealed class LocalizationComponent : GameFrameworkComponent
{
    [SerializeField] Language m_Language = Language.English;

    public Language Language
    {
        get => m_Language;
        set
        {
            if (value == Language.Unspecified) value = SystemLanguage;
            m_Language = value;
        }
    }

    /// <summary>The language of the machine, mapped onto the list (English when nothing fits).</summary>
    public Language SystemLanguage
    {
        get
        {
            var name = System.Globalization.CultureInfo.CurrentUICulture.Name;
            if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
                return name.Contains("TW", StringComparison.OrdinalIgnoreCase) || name.Contains("HK", StringComparison.OrdinalIgnoreCase) || name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                    ? Language.ChineseTraditional : Language.ChineseSimplified;
            if (name.StartsWith("es", StringComparison.OrdinalIgnoreCase)) return Language.Spanish;
            return Language.English;
        }
    }

    /// <summary>The languages the game offers, in order.</summary>
    public static readonly Language[] LanguageList = { Language.English, Language.ChineseTraditional, Language.ChineseSimplified, Language.Spanish };

    /// <summary>Parses a language name of the list; false for anything else.</summary>
    public static bool TryParseLanguage(string? text, out Language language)
    {
        language = Language.Unspecified;
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (var l in LanguageList)
            if (string.Equals(l.ToString(), text.Trim(), StringComparison.Ordinal)) { language = l; return true; }
        return false;
    }
}
