/*
 * Checks when story triggers arm, when they play the action beside them, and when they are removed
 * instead. Triggers are armed by calling Trigger directly, by firing a game event, or by their own
 * look at the clock; steps of the fixture then let them run. DrawnTrigger lets a test fix the
 * chance draw, and CountingStory counts plays. The tests share game-wide state such as the clock,
 * the time scale and the event bus, so the fight and the clock are set before the triggers that
 * depend on them.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Story;

public class StoryTriggerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so every case starts from its
    /// own fixture.
    /// </summary>
    readonly StoryFixture m_S = new();

    public void Dispose() => m_S.Dispose();

    /// <summary>
    /// Puts the trigger and a counting action on the same object, since the trigger plays the
    /// action found there; a test can then tell from Plays whether it did.
    /// </summary>
    static (GameObject Go, T Trigger, CountingStory Action) Make<T>(string name = "Story", bool doneAtOnce = false) where T : StoryTrigger, new()
    {
        var go = new GameObject(name);
        var trigger = go.AddComponent<T>();
        var action = go.AddComponent<CountingStory>();
        action.DoneAtOnce = doneAtOnce;
        return (go, trigger, action);
    }

    /// <summary>
    /// Destruction is tested first, so a removed object counts as removed whatever its flags say.
    /// "played" needs exactly one play and a disabled trigger: an action played twice matches
    /// neither "played" nor "armed" and falls to "waiting", which fails every row that expects
    /// another word.
    /// </summary>
    static string Outcome(GameObject go, StoryTrigger t, CountingStory a)
        => go.IsDestroyed ? "removed" : t.m_Triggered && a.Plays == 1 && !t.enabled ? "played" : t.m_Active && a.Plays == 0 ? "armed" : "waiting";

    /// <summary>Who may play a trigger: the running pass's story groups and the chance draw decide; without a fight it waits armed.</summary>
    [Theory]
    [InlineData("fight", 1001, 1, false, 0, 0, "played")]
    [InlineData("fight", 9999, 1, false, 0, 0, "removed")]    // no such pass: it names no story groups
    [InlineData("fight", 1001, 2, false, 0, 0, "removed")]    // not one of its groups
    [InlineData("none", 0, 1, false, 0, 0, "armed")]
    [InlineData("fight", 1001, 1, true, 0, 0, "played")]      // a chance of 0 still plays on a draw of 0
    [InlineData("fight", 1001, 1, true, 0, 1, "removed")]
    [InlineData("fight", 1001, 1, true, 100, 100, "played")]  // draws include 100
    [InlineData("fight", 1001, 1, true, 50, 51, "removed")]
    public void A_trigger_comes_to_play_as_its_fight_and_its_chance_admit(string where, int pass, int index, bool useRate, int rate, int draw, string expect)
    {
        // In the "none" row no fight begins, so the pass number is ignored and the trigger has
        // nothing to ask for its story groups.
        if (where == "fight") m_S.Fight(pass);
        var (go, t, a) = Make<DrawnTrigger>();
        t.m_StoryIndex = index;
        t.m_UseRate = useRate;
        t.m_Rate = rate;
        // Fixes the draw that would otherwise be random. The trigger plays when the draw is at
        // most the rate: 0 against 0 and 100 against 100 play, while 1 against 0 and 51 against 50
        // remove it.
        t.NextDraw = draw;
        t.Trigger();
        m_S.Step(3);
        Assert.Equal(expect, Outcome(go, t, a));
        // Only a removal by chance must leave this text in the log; the rows removed for their
        // pass or group have useRate false and skip the check.
        if (expect == "removed" && useRate) Assert.True(m_S.Logged("配置概率"));
    }

    [Fact]
    public void Once_per_road_a_second_trigger_of_the_same_name_is_removed_but_in_a_pass_both_play()
    {
        m_S.Fight(1001, road: true);
        var first = Make<DrawnTrigger>("Road_Sign");
        var second = Make<DrawnTrigger>("Road_Sign");
        // Both triggers need m_Only as well as the same object name, as the name is what marks the
        // second as a repeat.
        first.Trigger.m_Only = second.Trigger.m_Only = true;
        first.Trigger.Trigger();
        // The first must have played before the second is triggered, otherwise there would be no
        // earlier play to find.
        m_S.Step(2);
        second.Trigger.Trigger();
        m_S.Step(2);
        Assert.Equal("played", Outcome(first.Go, first.Trigger, first.Action));
        Assert.Equal("removed", Outcome(second.Go, second.Trigger, second.Action));
    }

    [Fact]
    public void Delay_waits_for_game_time_a_closed_child_and_a_by_day_trigger_at_night_wait_armed()
    {
        m_S.Fight(1001);
        var (go, t, a) = Make<DrawnTrigger>();
        t.Trigger();
        // With the time scale at 0 game time stands still, so ten steps must not use up any of the
        // delay.
        Time.timeScale = 0f;
        m_S.Step(10);
        Assert.Equal("armed", Outcome(go, t, a));
        Time.timeScale = 1f;

        var parent = Make<DrawnTrigger>("Parent");
        var child = Make<DrawnTrigger>("Child");
        child.Trigger.m_ParentTrigger = parent.Trigger;
        // A closed child can be armed but not played; it stays so until its parent plays and opens
        // it.
        child.Trigger.m_Closed = true;
        parent.Trigger.m_ChildTrigger = child.Trigger;
        child.Trigger.Trigger();
        m_S.Step(5);
        Assert.Equal("armed", Outcome(child.Go, child.Trigger, child.Action));

        var night = Make<DrawnTrigger>("Night");
        night.Trigger.m_Day = true;
        // Sets the clock to 23:00 of day 1, which is 82800 seconds past the day's start, so the
        // by-day trigger has to wait. The clock stays there for the rest of the test; the other
        // triggers do not set m_Day and play all the same.
        GlobalTime.Instance.CurrentTime = GlobalTime.SecondsPerDay + 23 * 3600;
        night.Trigger.Trigger();
        m_S.Step(5);
        Assert.Equal("armed", Outcome(night.Go, night.Trigger, night.Action));

        // With the 5 and 5 steps above this makes 11 since time began to run again, enough for the
        // first trigger's delay to pass.
        m_S.Step(1);
        Assert.Equal("played", Outcome(go, t, a));
        // Playing the parent opens the child, which was armed long before and so plays without
        // another call to Trigger.
        parent.Trigger.Trigger();
        m_S.Step(3);
        Assert.False(child.Trigger.m_Closed);
        Assert.Equal("played", Outcome(child.Go, child.Trigger, child.Action));
    }

    [Fact]
    public void A_trigger_guarding_a_finished_guide_never_arms_and_playing_saves_the_guide_and_the_story()
    {
        m_S.Fight(1001);
        // The guide has to be saved before the trigger is called, because a finished guide is what
        // stops it from arming.
        m_S.Progress.SaveGuide(GuideType.Melee);
        var done = Make<DrawnTrigger>("Done");
        done.Trigger.m_Guide = GuideType.Melee;
        done.Trigger.Trigger();
        Assert.False(done.Trigger.m_Active);

        // Of type Trigger: it plays no action, but still opens its child, saves its guide and marks its id.
        var mark = Make<DrawnTrigger>("Mark");
        var child = Make<DrawnTrigger>("Child");
        mark.Trigger.m_TriggerType = StoryTrigger.eStoryTrigger.Trigger;
        mark.Trigger.m_Guide = GuideType.Bag;
        mark.Trigger.m_ID = 4242;
        mark.Trigger.m_ChildTrigger = child.Trigger;
        child.Trigger.m_Closed = true;
        mark.Trigger.Trigger();
        m_S.Step(2);
        Assert.True(mark.Trigger.m_Triggered);
        Assert.Equal(0, mark.Action.Plays);
        Assert.False(child.Trigger.m_Closed);
        // HasGuide turns false once a guide has been saved, so false is the sign that playing the
        // trigger stored it.
        Assert.False(m_S.Progress.HasGuide(GuideType.Bag));
        // The id marked here is the one both triggers below carry, so this step has to come first.
        Assert.True(m_S.Progress.GetStoryPassed(4242));

        // A passed story stays off when its scene comes again; an enter-scene one skips that check.
        var again = Make<StoryTriggerMovieOver>("Again");
        again.Trigger.m_ID = 4242;
        // Trigger is never called on this one: the enter-scene kind arms by itself, and reaches
        // "played" although its id has already passed.
        var enter = Make<StoryTriggerEnterScene>("Enter");
        enter.Trigger.m_ID = 4242;
        m_S.Step(3);
        Assert.False(again.Trigger.enabled);
        Assert.Equal("played", Outcome(enter.Go, enter.Trigger, enter.Action));
    }

    static void Fire(object? sender, StoryEventType type) => GameEvents.Fire(sender, StoryEventArgs.Create(type));

    /// <summary>
    /// Each kind arms on its own event from its own sender. A watched object that is gone, or none, never arms:
    /// a destroyed sender must not pass for another destroyed object.
    /// </summary>
    [Theory]
    [InlineData("movie", "any", true)]
    [InlineData("success", "any", true)]
    [InlineData("story", "watched", true)]
    [InlineData("story", "other", false)]
    [InlineData("story", "destroyed-other", false)]
    [InlineData("story", "destroyed-watched", true)]   // its own object, finished and removed before the event came
    [InlineData("story", "none", false)]
    [InlineData("search", "watched", true)]
    [InlineData("search", "other", false)]
    [InlineData("construction", "destroyed-other", false)]
    [InlineData("killall", "any", true)]
    [InlineData("day-begins", "any", true)]
    [InlineData("day-ends", "any", true)]
    [InlineData("day-begins-hears-end", "any", false)]
    [InlineData("sound", "watched", true)]
    [InlineData("sound", "watched-object", false)]   // the container itself makes the sound, not its object
    [InlineData("sound", "other", false)]
    public void A_kind_arms_on_its_event_from_the_object_it_watches(string kind, string sender, bool armed)
    {
        // Both objects exist in every row, so a row changes only which of them is watched, sent or
        // destroyed.
        var watched = new GameObject("Watched");
        var other = new GameObject("Other");
        var go = new GameObject("Trigger");
        StoryTrigger t;
        StoryEventType type;
        // Pairs each kind with the event to be fired. "day-begins-hears-end" deliberately gets the
        // opposite event, "day-ends" leaves m_Begin false, and "killall" is handled by the default
        // branch.
        switch (kind)
        {
            case "movie": t = go.AddComponent<StoryTriggerMovieOver>(); type = StoryEventType.MovieComplete; break;
            case "success": t = go.AddComponent<StoryTriggerMissionSuccess>(); type = StoryEventType.MissionSuccess; break;
            case "story": t = go.AddComponent<StoryTriggerStory>(); ((StoryTriggerStory)t).m_StoryGameObject = sender == "none" ? null : watched; type = StoryEventType.StoryComplete; break;
            case "search": t = go.AddComponent<StoryTriggerSearch>(); ((StoryTriggerSearch)t).m_SearchGameObject = watched; type = StoryEventType.SearchSucc; break;
            case "construction": t = go.AddComponent<StoryTriggerConstrDestoryed>(); ((StoryTriggerConstrDestoryed)t).m_Construction = watched; type = StoryEventType.ConstructionDestoryed; break;
            case "day-begins": t = go.AddComponent<StoryTriggerNewDay>(); ((StoryTriggerNewDay)t).m_Begin = true; type = StoryEventType.NewDayBegin; break;
            case "day-ends": t = go.AddComponent<StoryTriggerNewDay>(); type = StoryEventType.NewDayEnd; break;
            case "day-begins-hears-end": t = go.AddComponent<StoryTriggerNewDay>(); ((StoryTriggerNewDay)t).m_Begin = true; type = StoryEventType.NewDayEnd; break;
            case "sound": t = go.AddComponent<StoryTriggerSearchSound>(); ((StoryTriggerSearchSound)t).m_Object = watched.AddComponent<Searchable>(); type = StoryEventType.SearchSound; break;
            default: t = go.AddComponent<StoryTriggerSkillAllMonster>(); type = StoryEventType.killAllMonster; break;
        }
        // A watched object removed before: the watch still holds the very instance, now destroyed.
        if (sender.StartsWith("destroyed", StringComparison.Ordinal)) EngineObject.DestroyImmediate(watched);
        // "destroyed-other" also matched the prefix above, so by now both objects are gone. The
        // trigger must still tell them apart by instance, as two destroyed objects could otherwise
        // both pass for null.
        if (sender == "destroyed-other") EngineObject.DestroyImmediate(other);
        // "any" and "none" send null. In the "none" row the trigger watches null as well, and null
        // matching null must not arm it.
        object? from = sender switch { "watched" or "destroyed-watched" or "watched-object" => watched, "other" or "destroyed-other" => other, _ => null };
        // The sound kind watches the Searchable component, so the matching sender is the
        // component; "watched-object" keeps sending its GameObject and must fail.
        if (kind == "sound" && sender == "watched") from = watched.GetComponent<Searchable>();
        Fire(from, type);
        m_S.Step(2);
        Assert.Equal(armed, t.m_Active);
    }

    [Fact]
    public void A_sound_trigger_watching_nothing_names_itself_at_every_sound_and_never_arms()
    {
        var room = new GameObject("Cellar");
        var go = new GameObject("Noise");
        // The parent gives the trigger the path Cellar/Noise, which the error has to name.
        go.transform.SetParent(room.transform, false);
        var t = go.AddComponent<StoryTriggerSearchSound>();
        Fire(new GameObject("Box").AddComponent<Searchable>(), StoryEventType.SearchSound);
        // A null sender must not count as a match for the unset object either; with the box's
        // sound this makes the two errors counted below.
        Fire(null, StoryEventType.SearchSound);
        m_S.Step(2);
        Assert.False(t.m_Active);
        Assert.Equal(2, m_S.F.Logs.Count(l => l.Level == LogLevel.Error && l.Text == "Trigger SearchSound object is nil = Cellar/Noise"));
    }

    [Theory]
    [InlineData(2, 8, 59, true)]
    [InlineData(2, 9, 0, true)]      // 09:00:59 still counts: the hour's first minute
    [InlineData(2, 9, 1, false)]
    [InlineData(3, 8, 0, false)]
    public void The_date_kind_arms_on_its_day_up_to_its_hours_first_minute(int day, int hour, int minute, bool armed)
    {
        // A minute of 0 gets 59 extra seconds to reach the last second of that minute: day 2 at 9,
        // 0 becomes 09:00:59 and arms, while 9, 1 is 09:01:00, one second later, and does not. On
        // day 3 the hour is still before 9, but the day has passed.
        GlobalTime.Instance.CurrentTime = day * GlobalTime.SecondsPerDay + hour * 3600 + minute * 60 + (minute == 0 ? 59 : 0);
        var t = new GameObject("Date").AddComponent<StoryTriggerDate>();
        t.m_DayNumber = 2;
        t.m_Hour = 9;
        // No event is fired; the trigger compares the clock by itself, which is why the time is
        // set before it is created.
        m_S.Step(1);
        Assert.Equal(armed, t.m_Active);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(3, true)]
    [InlineData(0, true)]
    public void The_count_kind_arms_once_at_most_its_count_are_left(int left, bool armed)
    {
        var t = new GameObject("Few").AddComponent<StoryTriggerMonsterCount>();
        t.m_MonsterCount = 3;
        // The count of enemies left travels in the event. With a limit of 3, a count of 4 leaves
        // the trigger unarmed, while 3 and 0 arm it.
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.LeftEnemy, left));
        m_S.Step(2);
        Assert.Equal(armed, t.m_Active);
    }

    [Fact]
    public void The_night_kind_arms_at_its_start_by_night_and_when_night_falls()
    {
        // It is already 23:00 when the first trigger starts, so it must arm without hearing any
        // event.
        GlobalTime.Instance.CurrentTime = GlobalTime.SecondsPerDay + 23 * 3600;
        var atNight = new GameObject("Night").AddComponent<StoryTriggerNight>();
        m_S.Step(1);
        Assert.True(atNight.m_Active);
        // The clock goes back to 10:00 before the second trigger is created, so that its start
        // finds daylight.
        GlobalTime.Instance.CurrentTime = GlobalTime.SecondsPerDay + 10 * 3600;
        var byDay = new GameObject("Day").AddComponent<StoryTriggerNight>();
        m_S.Step(1);
        Assert.False(byDay.m_Active);
        // The clock is left at day and only the event is sent, so it is the event that arms the
        // trigger here.
        GameEvents.Fire(this, GlobalTimeChanged.Create(TimeEvent.Night));
        m_S.Step(2);
        Assert.True(byDay.m_Active);
    }
}
