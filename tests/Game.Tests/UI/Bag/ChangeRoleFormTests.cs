/*
 * Drives the hero switch form through one full visit and a second opening. Two heroes are saved
 * and the second one is made the controlled hero, so the form has a choice to show. The test then
 * clicks a hero card and a team card through the form's own handlers, leaves by a simulated tap on
 * Go, and opens the form again. Chaptercontroller's StopHolds is the shared state it watches: 1
 * while the form is open, 0 once it has closed.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Bag;

/// <summary>The hero switch screen: a card per saved hero, the team, and the stop of the clock while open.</summary>
public class ChangeRoleFormTests
{
    [Fact]
    public void Each_saved_hero_gets_a_card_the_controlled_one_in_use_and_Go_closes_with_the_clock_running_again()
    {
        using var w = new BagWorld();
        w.H.S.Resources.Add(AssetUtility.FormPath("ChangeRoleForm"), HudWorld.Shipped("ChangeRoleForm"));
        var player = w.H.Player;
        var other = w.H.S.TablesComponent.GetDataTable<DataTable_Role>()!.First(r => r.Camp == Chaptercontroller.HeroCamp && r.Id != Chaptercontroller.MainHeroId).Id;
        if (player.GetHeroData(Chaptercontroller.MainHeroId) == null) player.GainHero(Chaptercontroller.MainHeroId, false);
        player.GainHero(other, false);
        // Control goes to a hero other than the main one, so a form that marked the main hero by
        // default would fail the InUse check.
        player.heros.CtrlHero = other;

        var form = w.H.Open<ChangeRoleForm>(UIFormId.ChangeRoleForm);
        w.Frames(1);
        var cards = form.HeroCards.ToList();
        Assert.Equal(player.heros.Datas.Select(h => h.Id), cards.Select(c => c.Id));
        Assert.Equal(new[] { other }, cards.Where(c => c.InUse).Select(c => c.Id));
        Assert.Equal(player.heros.Datas.Count.ToString(), form.TeamCount!.text);
        Assert.Equal(new[] { other }, form.TeamCards.Select(t => t.Id));
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);

        form.OnHeroItemOnClick(cards[0]);
        Assert.Equal(new[] { cards[0].Id }, form.HeroCards.Where(c => c.InUse).Select(c => c.Id));
        form.OnTeamItemClick(form.TeamCards.First());
        Assert.Empty(form.TeamCards);

        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(form.GoBtn!.gameObject));
        w.Frames(2);
        Assert.False(HudWorld.IsOpen(UIFormId.ChangeRoleForm));
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);

        // Opening again shows the cards once, not on top of the last opening's.
        form = w.H.Open<ChangeRoleForm>(UIFormId.ChangeRoleForm);
        Assert.Equal(player.heros.Datas.Count, form.HeroCards.Count());
        w.H.Close(form);
    }
}
