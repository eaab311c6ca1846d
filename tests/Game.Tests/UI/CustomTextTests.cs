using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.UI;

public class CustomTextTests
{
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
}
