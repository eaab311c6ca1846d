/*
 * Plays single story actions in a HUD world and checks when they report done and what they leave
 * behind. The tests add an action component to a new object, set its fields, call Play, and step
 * frames where the result needs them. xUnit makes a new instance of the class for each test, so no
 * world is shared between them.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Story;

/// <summary>Story actions on the fight's roles and HUD.</summary>
public class StoryRoleActionTests : IDisposable
{
    readonly HudWorld m_W = new();

    public void Dispose() => m_W.Dispose();

    [Fact]
    public void A_scripted_role_played_before_it_has_appeared_is_handed_over_when_it_does_and_speakers_learn_it()
    {
        var go = new GameObject("Survivor");
        go.transform.position = new Vector3(4, 0, 6);
        var talk = new GameObject("Talk").AddComponent<StoryDialog>();
        // The dialog points at the placed object and has no role yet; the last assertion reads the
        // role filled in here once the survivor appears.
        talk.m_Dialogs = new[] { new StoryDialog.stStoryDialog { m_Target = go } };
        // As a scene sets its fields before it wakes.
        go.SetActive(false);
        var role = go.AddComponent<StoryActiveRole>();
        role.m_RoleId = 30001;
        role.m_Ai = false;
        go.SetActive(true);
        role.Play();
        Assert.False(role.m_Done);
        m_W.Frames(5);
        Assert.True(role.m_Done, string.Join(" | ", m_W.S.LogLines.Select(l => l.Text)));
        var shown = Assert.IsType<Role>(role.m_Role);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 6), shown.CachedTransform.position) < 0.5f, shown.CachedTransform.position.ToString());
        // The pattern accepts a role with no AI at all as well as one whose AI is disabled; only
        // an enabled AI fails.
        Assert.False(shown.m_AI is { enabled: true });   // its tree stays off
        Assert.Same(shown, talk.m_Dialogs[0].m_Role);
    }

    [Fact]
    public void The_hud_fades_out_and_back_and_a_fog_blend_of_no_time_lands_at_once()
    {
        var hud = m_W.Open<MainFightForm>(UIFormId.MainFightForm);
        // m_Show keeps its default here, which fades out; the second action sets it to true to
        // come back.
        var fade = new GameObject("Fade").AddComponent<StoryFightUI>();
        fade.Play();
        m_W.Frames(1);
        Assert.Equal(0f, hud.CanvasGroup.alpha);
        Assert.True(fade.m_Done);
        var back = new GameObject("Back").AddComponent<StoryFightUI>();
        back.m_Show = true;
        back.Play();
        m_W.Frames(1);
        Assert.Equal(1f, hud.CanvasGroup.alpha);

        // No duration is set, so one frame must carry the distances from 10 and 40 all the way to
        // 2 and 12.
        var fog = new GameObject("Fog").AddComponent<StoryFogSetting>();
        fog.m_StartDistanceFrom = 10;
        fog.m_EndDistanceFrom = 40;
        fog.m_StartDistanceTo = 2;
        fog.m_EndDistanceTo = 12;
        fog.Play();
        m_W.Frames(1);
        Assert.True(fog.m_Done);
        Assert.True(RenderSettings.fog);
        Assert.Equal(2f, RenderSettings.fogStartDistance);
        Assert.Equal(12f, RenderSettings.fogEndDistance);
    }

    [Fact]
    public void Kinds_that_need_a_fight_or_a_missing_state_do_not_hold_the_story_wrongly()
    {
        var kill = new GameObject("Kill").AddComponent<StoryKillAllMonster>();
        kill.Play();
        Assert.False(kill.m_Done);   // no fight: it waits, as its story expects
        var go = new GameObject("Door");
        var animator = go.AddComponent<Animator>();
        var play = go.AddComponent<StoryPlayAnimator>();
        play.m_Animator = animator;
        // The animator was given no states, so "Open" cannot be found; the action must log that
        // and finish within Play, or the story would wait on it.
        play.m_AnimName = "Open";
        play.Play();
        Assert.True(play.m_Done);
        Assert.Contains(m_W.S.LogLines, l => l.Text.Contains("no state 'Open'", StringComparison.Ordinal));
    }
}
