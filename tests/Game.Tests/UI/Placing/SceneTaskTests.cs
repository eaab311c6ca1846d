/*
 * Runs task actions and scene tasks in a bag world and reads the result from the fight HUD, the
 * task records and the problem log. OpenHud loads the missions and opens the HUD; one test leaves
 * it out on purpose to see the action end without it. Scene tasks wait on a story trigger whose
 * flag the tests set by hand, and frames must pass before a change in a task reaches its card or
 * the guide events.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;
using Ashveil.Tests.UI.Bag;

namespace Ashveil.Tests.UI.Placing;

/// <summary>The scene's task cards and task actions against the real HUD and the shipped missions.</summary>
public class SceneTaskTests
{
    /// <summary>
    /// Adds nothing to its base; the tests set m_Triggered themselves in place of playing a story.
    /// </summary>
    sealed class OpeningStory : StoryTrigger { }

    static MainFightForm OpenHud(BagWorld w)
    {
        w.H.S.LoadTable("Mission");
        var hud = w.H.Open<MainFightForm>(UIFormId.MainFightForm);
        w.Frames(2);
        return hud;
    }

    /// <summary>
    /// A path that finds nothing counts as not shown, and an active object under an inactive parent
    /// does too.
    /// </summary>
    static bool Shown(MainFightForm hud, string path) => hud.transform.Find(path)?.gameObject.activeInHierarchy == true;

    [Fact]
    public void A_task_action_starts_a_main_task_or_finishes_one_and_a_finishing_one_is_listed_while_it_lives()
    {
        using var w = new BagWorld();
        var hud = OpenHud(w);

        var over = new GameObject("Over").AddComponent<TrigerBranchTask>();
        // Switched off while its fields are filled in, so that when it is enabled it already
        // carries the task id and the finishing flag by which the HUD lists it.
        over.enabled = false;
        over.TaskID = 1001;
        over.IsOverTask = true;
        over.enabled = true;
        var main = new GameObject("Main").AddComponent<TrigerBranchTask>();
        main.TaskID = 1001;
        Assert.True(hud.IsHaveTriggerOverTask(over));
        Assert.False(hud.IsHaveTriggerOverTask(main));

        // IsOverTask was left false here, so playing makes 1001 the current main task and brings
        // up its card.
        main.Play();
        Assert.Equal(1001, w.H.OpenUI.GetMainTaskID());
        Assert.True(Shown(hud, "Normal/TaskRoot/Root"));
        Assert.True(main.m_Done);

        // The same id played with IsOverTask set ends the task: the current id falls back to 0 and
        // 1001 is recorded as over. The two frames give the action's object time to be destroyed.
        over.Play();
        w.Frames(2);
        Assert.Equal(0, w.H.OpenUI.GetMainTaskID());
        Assert.True(w.H.OpenUI.IsHaveOverTaskID(1001));
        Assert.False(Shown(hud, "Normal/TaskRoot/Root"));
        // Its object went with its last action: no longer listed.
        Assert.True(over.IsDestroyed);
        Assert.False(hud.IsHaveTriggerOverTask(over));
    }

    [Fact]
    public void A_task_action_with_no_hud_logs_and_still_ends()
    {
        using var w = new BagWorld();
        var main = new GameObject("Main").AddComponent<TrigerBranchTask>();
        main.TaskID = 1001;
        main.Play();
        Assert.True(main.m_Done);
        Assert.Contains(w.H.Problems, p => p.Contains("no fight HUD", StringComparison.Ordinal));
        Assert.Equal(0, w.H.OpenUI.GetMainTaskID());
    }

    [Fact]
    public void The_enemies_card_shows_once_its_story_played_even_if_that_story_is_gone_and_hides_when_switched_off()
    {
        using var w = new BagWorld();
        var hud = OpenHud(w);
        var opening = new GameObject("Story_Fight").AddComponent<OpeningStory>();
        var task = new GameObject("Task_ClearYard").AddComponent<SceneTask>();
        task.m_ShowType = SceneTask.eSceneTaskShowType.MonsterCount;
        task.m_TextId = 650;
        task.m_OpenUI = opening;
        w.Frames(3);
        Assert.False(task.m_Show);
        Assert.False(Shown(hud, "Normal/Quest/Type3"));

        opening.m_Triggered = true;
        // No frame runs between setting the flag and destroying the trigger, so the task first
        // updates when the story object is already going. It must still treat the story as played.
        EngineObject.Destroy(opening.gameObject);
        w.Frames(3);
        Assert.True(task.m_Show);
        Assert.True(Shown(hud, "Normal/Quest/Type3"));
        Assert.Same(hud.CurrentTaskCard, hud.transform.Find("Normal/Quest/Type3")!.gameObject);

        task.gameObject.SetActive(false);
        w.Frames(2);
        Assert.False(Shown(hud, "Normal/Quest/Type3"));
    }

    [Fact]
    public void A_guided_task_points_the_arrow_every_frame_and_a_missing_guide_object_is_logged_once()
    {
        using var w = new BagWorld();
        OpenHud(w);
        int targets = 0, hides = 0;
        Game_.Event.Subscribe(MainFightFormEventArgs.EventId, (_, e) =>
        {
            if (e is MainFightFormEventArgs { Type: MainFightFormType.ShowTarget }) targets++;
            if (e is MainFightFormEventArgs { Type: MainFightFormType.HideTarget }) hides++;
        });
        var opening = new GameObject("Opening").AddComponent<OpeningStory>();
        opening.m_Triggered = true;

        var holder = new GameObject("Guided");
        // The holder is inactive while the task is set up, so the task does not run with half its
        // guide fields filled in.
        holder.SetActive(false);
        var guided = holder.AddComponent<SceneTask>();
        guided.m_OpenUI = opening;
        guided.m_OpenGuide = true;
        guided.m_GuideType = 1;
        guided.m_GuideObject = new GameObject("Exit");
        holder.SetActive(true);
        w.Frames(5);
        // Five frames should give about one event each; the range leaves one frame either way for
        // when the task starts and when events are delivered.
        Assert.InRange(targets, 4, 6);

        // This task has no guide object. It runs for five frames, yet the problem log must hold a
        // single matching entry.
        var lost = new GameObject("Lost").AddComponent<SceneTask>();
        lost.m_OpenUI = opening;
        lost.m_OpenGuide = true;
        lost.m_GuideType = 1;
        w.Frames(5);
        Assert.Single(w.H.Problems, p => p.Contains("GuideTsf=null, GuideType == 1", StringComparison.Ordinal));

        holder.SetActive(false);
        w.Frames(2);
        // The count covers the whole test, so neither the running guide nor the task without an
        // object may have raised a hide event.
        Assert.Equal(1, hides);
    }
}
