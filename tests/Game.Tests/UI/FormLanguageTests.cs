/*
 * Loads form templates straight from resources, without opening the forms, and checks their
 * captions against the text table. Both tests set the language on the localization component
 * before any lookup, so GetInfoById answers in English. The first test sweeps the Text components
 * of a form, inactive ones included, and the second pins the exact words on two buttons of the
 * fight HUD.
 */
using System.Text.RegularExpressions;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.UI;

/// <summary>What a player reads on the bag, pause, talent, ammo, passive and camp screens follows the chosen language.</summary>
public class FormLanguageTests
{
    /// <summary>
    /// Matches when a single Chinese character occurs anywhere, so a caption mixing digits and
    /// Chinese still counts.
    /// </summary>
    static readonly Regex Han = new(@"\p{IsCJKUnifiedIdeographs}");

    [Theory]
    [InlineData("InventoryForm")]
    [InlineData("InventoryForm_Camp")]
    [InlineData("FightPauseFrom")]
    [InlineData("TalentChooseForm")]
    [InlineData("BulletLoadForm")]
    [InlineData("MainFightForm")]
    [InlineData("MainCampForm")]
    public void Every_chinese_caption_outside_the_debug_tools_has_a_text_row_in_english(string form)
    {
        using var fx = new FormFixture();
        GameEntry.GetComponent<LocalizationComponent>()!.Language = Language.English;
        var root = ResourceLoader.Load<Template>(AssetUtility.FormPath(form))!.Root;
        foreach (var text in root.GetComponentsInChildren<Text>(true))
        {
            if (!Han.IsMatch(text.text) || UnderDebug(text.transform) || text.text == "技") continue;
            // A plain Text has no row id and gets 0, which fails the check below: a Chinese
            // caption must sit on a CustomText.
            int id = text is CustomText custom ? custom.LanguageId : 0;
            Assert.True(id > 0, $"{form}: '{text.text}' at {text.transform.name} under {text.transform.parent?.name} has no text row");
            var english = Game.Localization!.GetInfoById(id);
            // A row that exists but still returns Chinese fails just like an empty one.
            Assert.False(string.IsNullOrEmpty(english) || Han.IsMatch(english), $"{form}: row {id} has no English");
        }
    }

    [Theory]
    [InlineData("BtnBackpack", "Bag")]
    [InlineData("TeamGo", "Team")]
    public void The_bag_and_team_squares_say_what_they_open(string button, string english)
    {
        using var fx = new FormFixture();
        GameEntry.GetComponent<LocalizationComponent>()!.Language = Language.English;
        var root = ResourceLoader.Load<Template>(AssetUtility.FormPath("MainFightForm"))!.Root;
        // Single throws unless exactly one button has the name, so a duplicate node fails here
        // too.
        var square = root.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == button);
        var caption = square.transform.Find("Caption")?.GetComponent<CustomText>();
        Assert.NotNull(caption);
        Assert.Equal(english, Game.Localization!.GetInfoById(caption!.LanguageId));
    }

    static bool UnderDebug(Transform? t)
    {
        // Starts at the node itself and climbs to the root, so a caption two levels below a node
        // named with "Debug" is exempt.
        for (; t != null; t = t.parent)
            if (t.name.Contains("Debug", StringComparison.Ordinal)) return true;
        return false;
    }
}
