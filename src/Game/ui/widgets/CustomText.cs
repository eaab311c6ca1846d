using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A text that shows a localised text by its Language row id, set in the template.</summary>
public class CustomText : Text
{
    [SerializeField] int m_LanguageId;
    [SerializeField] Language m_Language = Language.English;
    bool isInited;

    public int LanguageId => m_LanguageId;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (isInited) return;
        if (Game.Localization != null) m_Language = Game.Localization.Language;
        SetContent();
        isInited = true;
    }

    /// <summary>Shows the text of the stored id (nothing changes for id 0).</summary>
    public void SetContent()
    {
        if (m_LanguageId <= 0 || Game.Localization == null) return;
        var s = Game.Localization.GetInfoById(m_LanguageId);
        if (string.IsNullOrEmpty(s))
        {
            Log.Error("Language  is Null Id is:" + m_LanguageId);
            return;
        }
        text = s.Replace("\\n", "\n");
    }

    /// <summary>Stores a new id and shows its text.</summary>
    public void SetContent(int languageId)
    {
        m_LanguageId = languageId;
        SetContent();
    }

    /// <summary>The design's font names.</summary>
    public const string ChineseFontName = "HYQiHeiX2-45W", LatinFontName = "AvenirNextCondensedRegular", LatinAltFontName = "SavanaRegular";

    /// <summary>The game's own font file standing for a design font name: the CJK face for Chinese, the Latin one otherwise.</summary>
    public static string GameFontOf(string name) => name switch
    {
        ChineseFontName => "DroidSansFallbackFull",
        LatinFontName or LatinAltFontName => "DejaVuSans",
        _ => name,
    };

    /// <summary>Chinese texts take the Chinese face, every other language the Latin one (English keeps either Latin face).</summary>
    public void SwitchFont(Language deviceLanguage)
    {
        string current = font?.name ?? string.Empty;
        string wanted;
        switch (deviceLanguage)
        {
            case Language.ChineseSimplified:
            case Language.ChineseTraditional:
                wanted = ChineseFontName;
                break;
            case Language.English:
                if (current == GameFontOf(LatinFontName) || current == GameFontOf(LatinAltFontName)) return;
                wanted = LatinFontName;
                break;
            default:
                wanted = LatinFontName;
                break;
        }
        string file = GameFontOf(wanted);
        if (current == file) return;
        var loaded = LoadFontByName(file);
        if (loaded != null) font = loaded;
    }

    public Font? LoadFontByName(string name)
    {
        var f = ResourceLoader.Load<Font>(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Builtin/{0}", name));
        if (f == null) Log.Warning("{0} font can not be loaded!", name);
        return f;
    }
}
