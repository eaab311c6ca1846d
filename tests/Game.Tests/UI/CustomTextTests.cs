/*
 * Checks how a CustomText label fills itself from a text id when it is enabled, and which font
 * SwitchFont gives it for a language. The fixture supplies the built Language table and the
 * localization component that the lookup reads.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.UI;

public class CustomTextTests
{
    /// <summary>
    /// The object stays inactive until the id is stored, and the template text is written again
    /// after SetContent. Any other text at the end therefore comes from enabling the label.
    /// </summary>
    static CustomText Make(FormFixture fx, int id, string templateText)
    {
        var go = new GameObject("Label", rect: true);
        go.SetActive(false);
        var t = go.AddComponent<CustomText>();
        t.text = templateText;
        t.SetContent(id);           // stores the id; shown when it is first enabled
        t.text = templateText;
        go.SetActive(true);
        return t;
    }

    [Theory]
    [InlineData(Language.English, "The bag is full.")]
    [InlineData(Language.ChineseSimplified, "背包已满。")]
    [InlineData(Language.ChineseTraditional, "背包已滿。")]
    public void A_text_id_shows_its_row_in_the_current_language(Language language, string expected)
    {
        using var fx = new FormFixture();
        GameEntry.GetComponent<LocalizationComponent>()!.Language = language;
        Assert.Equal(expected, Make(fx, 9000012, "template").text);
    }

    [Fact]
    public void Id_0_keeps_the_template_text()
    {
        using var fx = new FormFixture();
        Assert.Equal("template", Make(fx, 0, "template").text);
    }

    [Theory]
    [InlineData(Language.ChineseSimplified, null, "DroidSansFallbackFull")]
    [InlineData(Language.ChineseTraditional, "DejaVuSans", "DroidSansFallbackFull")]
    [InlineData(Language.English, "DejaVuSans", "DejaVuSans")]
    [InlineData(Language.English, "DroidSansFallbackFull", "DejaVuSans")]
    [InlineData(Language.Spanish, null, "DejaVuSans")]
    public void The_device_language_picks_the_games_chinese_or_latin_face(Language language, string? before, string expected)
    {
        using var fx = new FormFixture();
        string root = ResourceLoader.Root;
        // Fonts are loaded from the test output's Assets folder here; the finally block puts the
        // fixture's root back even when an assertion fails.
        ResourceLoader.Root = Path.Combine(AppContext.BaseDirectory, "Assets");
        try
        {
            var t = new GameObject("Label", rect: true).AddComponent<CustomText>();
            // A null start leaves the new label's font untouched, so the switch is also tried
            // without a face chosen beforehand.
            if (before != null) t.font = t.LoadFontByName(before);
            t.SwitchFont(language);
            Assert.Equal(expected, t.font?.name);
        }
        finally { ResourceLoader.Root = root; }
    }
}
