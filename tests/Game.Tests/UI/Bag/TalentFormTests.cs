/*
 * Opens the shipped talent choice form in a BagWorld and checks its offers, its icon error and the
 * result of a tap. Each test gets its world from World(), which loads the tables and the template
 * before the form is opened. Offers depend on the engine's random generator, so two tests reseed
 * it before each opening: one gathers offers over many seeds, the other searches for a seed whose
 * offer it can use. Talent counts and stop holds sit in singletons, which the tests read back
 * afterwards.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Bag;

/// <summary>The talent choice: what it offers, what choosing does, and that it never leaves the game stopped.</summary>
public class TalentFormTests
{
    static BagWorld World()
    {
        var w = new BagWorld();
        w.H.S.LoadTable("Talent");
        w.H.S.LoadTable("Buff");
        w.H.S.Resources.Add(AssetUtility.FormPath("TalentChooseForm"), HudWorld.Shipped("TalentChooseForm"));
        // The manager is a singleton, so talents counted in an earlier test would otherwise change
        // what this one is offered.
        GamePlayManager.Instance.Talent.ClearAll();
        return w;
    }

    [Theory]
    [InlineData("", "10001 10002 10003 10004 10007 10010")]
    [InlineData("10002", "10001 10002 10003 10004 10006 10007 10010")]
    [InlineData("10004 10004 10003", "10001 10002 10003 10005 10007 10010")]
    [InlineData("10001 10001 10001 10002 10002 10002 10003 10003 10003 10004 10004 10007 10007 10006 10005", "10010")]
    public void Only_talents_left_whose_prerequisite_was_taken_are_offered_and_the_must_show_one_always_is(string taken, string offered)
    {
        // A repeated id in taken adds that talent again. One 10002 brings 10006 into the offers,
        // while 10004 taken twice drops out of them.
        using var w = World();
        foreach (var id in taken.Split(' ', StringSplitOptions.RemoveEmptyEntries)) GamePlayManager.Instance.Talent.Add(int.Parse(id));
        var seen = new SortedSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            Ashveil.Engine.Core.Random.InitState(seed);
            var form = w.H.Open<TalentChooseForm>(UIFormId.TalentChooseForm);
            var shown = Enumerable.Range(0, TalentChooseForm.Const_Choose_Cnt).Select(form.ShownIn).ToList();
            Assert.Contains(shown, r => r?.Id == form.m_MustShowId);
            // An empty slot would throw here, so each slot has to be filled; in the last case
            // 10010 fills them all.
            foreach (var r in shown) seen.Add(r!.Id);
            w.H.Close(form);
            w.Frames(1);
        }
        // The set iterates in ascending order, so the expected ids must be listed that way.
        Assert.Equal(offered, string.Join(" ", seen));
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }

    [Fact]
    public void A_talent_icon_that_fails_to_load_is_named_by_its_folder_and_icon()
    {
        using var w = World();
        var form = w.H.Open<TalentChooseForm>(UIFormId.TalentChooseForm);
        w.Frames(2);
        var shown = form.ShownIn(0)!;
        Assert.True(w.H.S.Logged(LogLevel.Error, "talent icon path error, Talent/" + shown.TalentIcon), string.Join("\n", w.H.S.LogLines));
        w.H.Close(form);
    }

    [Fact]
    public void Choosing_counts_the_talent_buffs_the_hero_and_outside_a_fight_counts_no_enemies()
    {
        using var w = World();
        // An offer with a talent whose buff lasts (a kind-1 buff of its own row), so the hero visibly keeps it.
        var buffs = w.H.S.TablesComponent.GetDataTable<DataTable_Buff>()!;
        bool Lasting(DataTable_Talent? r) => r != null && buffs.GetDataRow(r.BuffID) is { BuffType: 1 };
        TalentChooseForm form;
        int slot, seed = 0;
        while (true)
        {
            Ashveil.Engine.Core.Random.InitState(seed++);
            form = w.H.Open<TalentChooseForm>(UIFormId.TalentChooseForm);
            // Slots count from 0, so -1 marks no match. On a match the form stays open for the tap
            // below.
            slot = Enumerable.Range(0, TalentChooseForm.Const_Choose_Cnt).FirstOrDefault(i => Lasting(form.ShownIn(i)), -1);
            if (slot >= 0) break;
            w.H.Close(form);
            w.Frames(1);
        }
        w.Frames(1);
        Assert.Equal(0f, Time.timeScale);
        var row = form.ShownIn(slot)!;
        int leftEnemy = 0;
        // Held in a variable so that the same delegate can be unsubscribed.
        EventHandler<Ashveil.Framework.Event.GameEventArgs> count = (_, e) => { if (e is MainFightFormEventArgs { Type: MainFightFormType.LeftEnemy }) leftEnemy++; };
        Game_.Event.Subscribe(MainFightFormEventArgs.EventId, count);
        // Node names count from 1: slot 0 is tapped at Panel/Talent1/IconBG.
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(form.transform.Find($"Panel/Talent{slot + 1}/IconBG")!.gameObject));
        w.Frames(3);
        Game_.Event.Unsubscribe(MainFightFormEventArgs.EventId, count);

        Assert.False(HudWorld.IsOpen(UIFormId.TalentChooseForm));
        Assert.Equal(1, GamePlayManager.Instance.Talent.GetNum(row.Id));
        Assert.True(w.Hero.Buff.HasBuff(row.BuffID));
        Assert.Equal(0, leftEnemy);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(1f, Time.timeScale);
    }
}
