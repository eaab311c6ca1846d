using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Story;

/// <summary>The story's dialogues and tasks in the running game, from the launch scene.</summary>
public class StoryInPlayTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    static DialogForm? Form => Game.UI.GetUIForm(UIFormId.DialogForm) as DialogForm;

    const int CampLine = 9801;

    /// <summary>
    /// A stranger walks through the camp saying a line and leaves at its walk's end in the middle of it: its bubble
    /// gives the dialog form back, so a story line said after it shows and lets the hero go again.
    /// </summary>
    [Fact]
    public void A_camp_walker_gone_mid_line_leaves_the_dialog_form_free_for_the_story()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        Until(() => Hero.Visible, 60 * 11, "landing");
        // The strangers' way has a line said late in the walk (after its stop), longer than what is left of it.
        var way = GameObject.Find("Camp_Node/Path_Wanderer")!.GetComponent<SurvivorMovePath>()!.m_Points[0];
        way.m_Dialogs = new List<int> { CampLine };
        way.m_DialogTime = way.m_Position.Count * Role.LogicStep + 1.5f - 0.8f;

        // The next stranger to come in walks with the line.
        var earlier = new HashSet<int>();
        foreach (var e in Game.Entity.GetAllLoadedEntities()) earlier.Add(e.Id);
        Role? copy = null;
        Until(() => (copy = Copy(earlier)) != null, 60 * 40, "a stranger walking in");
        StoryDialog? bubble = null;
        Until(() => (bubble = copy!.m_Dialog as StoryDialog) is { IsPlaying: true } && bubble.FormSerialId is int s && Game.UI.HasUIForm(s), 60 * 25, "the stranger talking");
        int serial = bubble!.FormSerialId!.Value;
        int copyId = copy!.Id;
        Until(() => !Game.Entity.HasEntity(copyId), 60 * 4, "the stranger gone at its walk's end");
        Assert.True(bubble.IsPlaying == false && !Game.UI.HasUIForm(serial), "the gone walker's bubble kept the dialog form");

        var story = new GameObject("Camp talk").AddComponent<StoryDialog>();
        story.m_DialogID = CampLine;
        story.m_Dialogs = new[] { new StoryDialog.stStoryDialog() };
        story.Play();
        // Another walker's bubble may hold the form for its line: the story's line follows it.
        Until(() => Form is { } f && story.FormSerialId is int s && f.UIForm.SerialId == s, 60 * 4, "the story's line shown");
        Assert.Equal(RoleStateType.Story, Hero.CurStateType);
        Until(() => story.IsDestroyed || story.m_Done, 60 * 4, "the story's line over");
        Assert.NotEqual(RoleStateType.Story, Hero.CurStateType);
    }

    /// <summary>The first yard's won story finishes a branch task: placed in the scene before the HUD opens, it is on the HUD's task panel once the fight is up.</summary>
    [Fact]
    public void A_task_placed_in_the_yard_is_on_the_task_panel_of_the_hud_opened_after_it()
    {
        m_Rig.EnterFirstFight();
        var hud = ((ProFight)Game.Procedure.CurrentProcedure!).HudForm!;
        m_Rig.Host.Step(2);
        var won = EngineObject.FindObjectsOfType<TrigerBranchTask>().Where(t => t.IsOverTask && t.gameObject.name == "Story_Won").ToList();
        Assert.NotEmpty(won);
        Assert.All(won, t => Assert.True(hud.IsHaveTriggerOverTask(t), $"task {t.TaskID} of {t.gameObject.name} is not on the panel"));
    }

    static Role? Copy(HashSet<int> earlier)
    {
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (!earlier.Contains(e.Id) && e.Logic is Role { Available: true, m_RandomSurvivor: true } r && r.m_StateMachine.CurState is RoleSurvivorState { m_BaseCfg.name: "Path_Wanderer" })
                return r;
        return null;
    }
}
