using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Story;

/// <summary>Story dialogues on the real dialog form, over a shown hero and the fight HUD.</summary>
public class DialogTests : IDisposable
{
    readonly HudWorld m_W = new();
    readonly Role m_Hero;
    readonly MainFightForm m_Hud;

    /// <summary>Dialogue 9900's rows out of id order; 9901 has none of its own; 811 is the map one.</summary>
    static readonly string[] s_Rows =
    {
        "990012\t9900\t1\t8100205\t1\t\t\t0\t\t0\t0",
        "990010\t9900\t1\t3000101\t1\t\t\t0\t\t0\t0",
        "990011\t9900\t2\t3000102\t1\t\t\t0\t\t0\t0",
        "981101\t811\t1\t3000101\t0.5\t\t\t0\t\t0\t0",
    };

    public DialogTests()
    {
        var shipped = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "Dialog.tsv")).Where(l => l.Length > 0);
        var compiled = Ashveil.TableCompiler.Compiler.Compile("Dialog", string.Join("\n", shipped.Concat(s_Rows)) + "\n");
        Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
        m_W.S.PutTable("Dialog", compiled.Bytes!);
        m_W.S.Resources.Add(AssetUtility.FormPath("DialogForm"), HudWorld.Shipped("DialogForm"));
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 15, -9);
        cam.transform.rotation = Rotation.Euler(60, 0, 0);
        new GameObject("Rig").AddComponent<CameraController>().m_MainCamera = cam.AddComponent<Camera>();
        m_Hud = m_W.Open<MainFightForm>(UIFormId.MainFightForm);
        m_Hero = m_W.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = m_Hero;
        m_W.Frames(2);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        m_W.Dispose();
    }

    StoryDialog Dialog(int id, bool keepFight = false, params StoryDialog.stStoryDialog[] speakers)
    {
        var d = new GameObject("Talk").AddComponent<StoryDialog>();
        d.m_DialogID = id;
        d.m_ShowFightUI = keepFight;
        d.m_Dialogs = speakers.Length > 0 ? speakers : new[] { new StoryDialog.stStoryDialog() };
        return d;
    }

    static DialogForm? Form => Game.UI.GetUIForm(UIFormId.DialogForm) as DialogForm;
    static string? Line => Form?.m_Text?.Shown;

    /// <summary>A line of 1 s stays 1 s of real time whatever the game's time scale and the frame rate; lines go in id order.</summary>
    [Theory]
    [InlineData(30, 0f)]
    [InlineData(60, 0f)]
    [InlineData(60, 1f)]
    public void Lines_stay_their_seconds_of_real_time_in_id_order(int fps, float scale)
    {
        var radio = new GameObject("Radio");
        radio.transform.position = new Vector3(3, 1, 2);
        var d = Dialog(9900, false, new StoryDialog.stStoryDialog(), new StoryDialog.stStoryDialog { m_Target = radio });
        m_W.S.Host.FrameDelta = 1f / fps;
        d.Play();
        m_W.Frames(2);
        Time.timeScale = scale;
        Assert.Equal("Wait for me!", Line);
        Assert.False(m_Hud.Visible);
        Assert.Equal(RoleStateType.Story, m_Hero.CurStateType);
        Assert.True(Form!.m_UpBlack!.gameObject.activeSelf);
        Assert.True(Form.m_Panel!.raycastTarget);
        m_W.Frames(fps - 4);
        Assert.Equal("Wait for me!", Line);
        m_W.Frames(4);
        Assert.Equal("Don't leave me here!", Line);
        m_W.Frames(fps + 2);
        Assert.Equal("Clear the yard!", Line);
        m_W.Frames(fps + 4);
        Assert.True(d.IsDestroyed || d.m_Done);
        Assert.Null(Form);
        Assert.True(m_Hud.Visible);
        Assert.Equal(RoleStateType.Idle, m_Hero.CurStateType);
    }

    [Fact]
    public void A_bubble_over_the_fight_keeps_the_hud_and_the_hero_and_lets_touches_through()
    {
        var d = Dialog(9900, keepFight: true);
        d.m_ShowBlack = false;
        d.Play();
        m_W.Frames(2);
        Assert.True(m_Hud.Visible);
        Assert.NotEqual(RoleStateType.Story, m_Hero.CurStateType);
        Assert.False(Form!.m_Panel!.raycastTarget);
        Assert.False(Form.m_UpBlack!.gameObject.activeSelf);
        // The hero speaks from its head, its bar hidden while it talks and back after.
        Assert.True(d.m_Dialogs[0].m_HideHpUi);
    }

    /// <summary>
    /// A speaker by either edge of the screen keeps its whole bubble in sight, a bubble staying on its target (a
    /// survivor's chatter) too: its line was cut off at the window's right edge.
    /// </summary>
    [Theory]
    [InlineData(-60f, false)]
    [InlineData(-60f, true)]
    [InlineData(60f, false)]
    [InlineData(60f, true)]
    public void A_bubble_by_the_screens_edge_is_pushed_in_whole(float x, bool onTarget)
    {
        var d = Dialog(9900, keepFight: true);
        d.m_OnTarget = onTarget;
        d.m_ShowBlack = false;
        d.Play();
        m_W.Frames(2);
        var form = Form!;
        var far = new GameObject("FarAside");
        far.transform.position = new Vector3(x, 0, 10);
        form.SetTextCustom(far.transform, Vector3.Zero, "Who's on watch tonight? Not me again, I hope.");
        m_W.Frames(1);
        var bg = form.m_Text!.m_BgRect!;
        float left = form.BubblePosition.X - bg.rect.width * bg.pivot.X;
        float width = ((RectTransform)form.transform).rect.width;
        if (x < 0) Assert.InRange(left, -0.01f, 0.01f);
        else Assert.InRange(left + bg.rect.width, width - 0.01f, width + 0.01f);
    }

    /// <summary>
    /// A bubble over the play lies under a screen opened before or after it, whatever the order, so the screen
    /// hides it; a story dialogue with its bars still comes on top of the screen it opens over.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_bubble_lies_under_an_open_screen_and_a_barred_dialogue_over_it(bool bubble, bool screenFirst)
    {
        m_W.S.Resources.Add(AssetUtility.FormPath("LocationTipsForm"), HudWorld.Shipped("LocationTipsForm"));
        // The groups stacked as the launch scene stacks them.
        foreach (var (group, depth) in new[] { ("Default", 1), ("Popup", 2), ("Top", 3) }) Game.UI.GetUIGroup(group)!.Depth = depth;
        UGuiForm? screen = screenFirst ? m_W.Open<LocationTipsForm>(UIFormId.LocationTipsForm) : null;
        var d = Dialog(9900, keepFight: bubble);
        d.m_ShowBlack = !bubble;
        d.m_OnTarget = bubble;
        d.Play();
        m_W.Frames(2);
        screen ??= m_W.Open<LocationTipsForm>(UIFormId.LocationTipsForm);
        m_W.Frames(1);
        var form = Form!;
        Assert.Equal(bubble, form.IsBubble);
        int Lowest(UGuiForm f) => f.GetComponentsInChildren<Canvas>(true).Min(c => c.sortingOrder);
        int Highest(UGuiForm f) => f.GetComponentsInChildren<Canvas>(true).Max(c => c.sortingOrder);
        if (bubble) Assert.True(Highest(form) < Lowest(screen), $"the bubble sorts up to {Highest(form)}, the screen from {Lowest(screen)}");
        else Assert.True(Lowest(form) > Highest(screen), $"the barred dialogue sorts from {Lowest(form)}, the screen up to {Highest(screen)}");
        // Above the HUD all the same.
        Assert.True(Lowest(form) > Highest(m_Hud), $"the dialogue sorts from {Lowest(form)}, under the HUD's {Highest(m_Hud)}");
    }

    [Fact]
    public void A_dialogue_without_lines_is_logged_and_done_holding_nothing()
    {
        var d = Dialog(9901);
        d.Play();
        m_W.Frames(2);
        Assert.Contains(m_W.S.LogLines, l => l.Text.Contains("DialogID = 9901", StringComparison.Ordinal));
        Assert.True(d.m_Done);
        Assert.True(m_Hud.Visible);
        Assert.NotEqual(RoleStateType.Story, m_Hero.CurStateType);
        Assert.Null(Form);
    }

    [Fact]
    public void A_dialogue_whose_form_was_closed_by_someone_else_opens_it_again_with_its_line()
    {
        var d = Dialog(9900);
        d.Play();
        m_W.Frames(2);
        m_W.Close(Form!);
        m_W.Frames(3);
        Assert.NotNull(Form);
        Assert.Equal("Wait for me!", Line);
        Assert.False(m_Hud.Visible);

        // A bubble that takes the form first: the story's line waits until the form is free.
        m_W.Close(Form!);
        var bubble = Dialog(9900, keepFight: true);
        bubble.Play();
        m_W.Frames(2);
        Assert.Same(Form, Game.UI.GetUIForm(UIFormId.DialogForm));
        Assert.Equal(bubble.FormSerialId, Form!.UIForm.SerialId);
        m_W.Frames(60 * 3 + 10);
        Assert.True(bubble.m_Done);
        Assert.NotNull(Form);
        Assert.Equal(d.FormSerialId, Form!.UIForm.SerialId);
    }

    public enum Off { StoryObject, StoryComponent, BubbleRoleHidden }

    /// <summary>
    /// A dialogue cut off in the middle of a line gives the one dialog form back and lets the hero go: the next
    /// story line shows at once and the story goes on to its end.
    /// </summary>
    [Theory]
    [InlineData(Off.StoryObject)]
    [InlineData(Off.StoryComponent)]
    [InlineData(Off.BubbleRoleHidden)]
    public void A_dialogue_switched_off_mid_line_gives_the_form_back(Off off)
    {
        if (off == Off.BubbleRoleHidden)
        {
            var walker = m_W.W.Show(10001, CampType.NPC);
            Assert.NotNull(AimTools.RolePlayDialog(walker, 3000101));
            m_W.Frames(10);
            Assert.Equal("Wait for me!", Line);
            AimTools.HideEntity(walker.Id);
        }
        else
        {
            var cut = Dialog(9900);
            cut.Play();
            m_W.Frames(10);
            Assert.False(m_Hud.Visible);
            if (off == Off.StoryObject) cut.gameObject.SetActive(false);
            else cut.enabled = false;
        }
        m_W.Frames(2);
        Assert.Null(Form);
        Assert.True(m_Hud.Visible);
        Assert.NotEqual(RoleStateType.Story, m_Hero.CurStateType);

        var next = Dialog(9900);
        next.Play();
        m_W.Frames(2);
        Assert.Equal("Wait for me!", Line);
        Assert.Equal(next.FormSerialId, Form!.UIForm.SerialId);
        m_W.Frames(60 * 3 + 10);
        Assert.True(next.IsDestroyed || next.m_Done);
        Assert.True(m_Hud.Visible);
        Assert.Equal(RoleStateType.Idle, m_Hero.CurStateType);
    }

    /// <summary>A line whose speaking role has gone (back to its pool, or destroyed) follows no one, not the hero.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_of_a_speaker_role_gone_follows_no_one(bool destroyed)
    {
        var walker = m_W.W.Show(10001, CampType.NPC, at: new Vector3(4, 0, 3));
        var d = Dialog(9900, false, new StoryDialog.stStoryDialog(), new StoryDialog.stStoryDialog { m_Role = walker });
        d.Play();
        m_W.Frames(10);
        Assert.Equal("Wait for me!", Line);
        if (destroyed) EngineObject.Destroy(walker.gameObject);
        else AimTools.HideEntity(walker.Id);
        m_W.Frames(60);
        Assert.Equal("Don't leave me here!", Line);
        Assert.Null(Form!.m_Tsf);
        m_W.Frames(60 * 2 + 10);
        Assert.True(d.IsDestroyed || d.m_Done);
    }

    [Fact]
    public void Closing_the_map_dialogue_opens_the_location_tips_and_saves_its_guide()
    {
        var map = Dialog(StoryDialog.LocationTipsDialog);
        map.Play();
        m_W.Frames(40);
        Assert.True(map.m_Done);
        Assert.True(HudWorld.IsOpen(UIFormId.LocationTipsForm));
        Assert.False(m_W.Progress.HasGuide(GuideType.FirstCampUi));
    }

    [Fact]
    public void A_speaker_named_by_its_story_object_takes_the_role_handed_over_there()
    {
        var mark = new GameObject("Survivor spot");
        var d = Dialog(9900, false, new StoryDialog.stStoryDialog(), new StoryDialog.stStoryDialog { m_Target = mark });
        var other = new GameObject("Elsewhere");
        Game.Event.FireNow(other, StoryEventArgs.CreateActiveRole(m_Hero));
        Assert.Null(d.m_Dialogs[1].m_Role);
        var e = StoryEventArgs.CreateActiveRole(m_Hero);
        Game.Event.FireNow(mark, e);
        Assert.Same(m_Hero, d.m_Dialogs[1].m_Role);
        Assert.Same(m_Hero, e.ChangeRole);
    }

    [Fact]
    public void A_bubble_over_a_role_says_its_line_and_a_new_one_replaces_it()
    {
        var first = Assert.IsType<StoryDialog>(AimTools.RolePlayDialog(m_Hero, 3000101));
        m_W.Frames(2);
        Assert.Equal("Wait for me!", Line);
        Assert.True(Form!.m_OnTarget);
        Assert.True(m_Hud.Visible);
        var second = Assert.IsType<StoryDialog>(AimTools.RolePlayDialog(m_Hero, 3000102));
        m_W.Frames(3);
        Assert.True(first.IsDestroyed);
        Assert.Equal("Don't leave me here!", Line);
        m_W.Frames(60 * 5 + 5);
        Assert.True(second.m_Done);
        Assert.False(second.gameObject.activeSelf);   // kept for the next bubble to replace
        Assert.Null(Form);
        Assert.Null(AimTools.RolePlayRandomDialog(m_Hero, Array.Empty<int>()));
    }

    /// <summary>A survivor calls again and again: once the form has been met, a replayed line, its bubble and its close make nothing.</summary>
    [Fact]
    public void A_replayed_line_opens_and_closes_the_form_without_allocating()
    {
        var d = Assert.IsType<StoryDialog>(AimTools.RolePlayDialog(m_Hero, 3000101));
        long quietest = long.MaxValue;
        for (int round = 0; round < 6; round++)
        {
            m_W.Frames(60 * 6);
            Assert.False(d.IsPlaying);
            long before = GC.GetAllocatedBytesForCurrentThread();
            d.ReplayDialogById(round % 2 == 0 ? 3000102 : 3000101);
            m_W.Frames(3);
            Assert.Equal(round % 2 == 0 ? "Don't leave me here!" : "Wait for me!", Line);
            if (round >= 3) quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(quietest == 0, $"a replayed line allocated {quietest} bytes");
    }
}
