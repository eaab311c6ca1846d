/*
 * Plays one scenario from the launch scene into the camp, sets a visible survivor at 97% of the
 * view's width and has it speak twice: over the open camp, then under the assignment board. Waits
 * go through Until, which steps the rig's host until the condition holds and fails with the
 * collected logs when the frames run out. Bubble looks the dialog form up in Game.UI on each use,
 * so it is null while no such form is open.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>
/// A survivor's chatter in the camp, headless from the launch scene: by the window's right edge its bubble stays
/// whole on the screen, and a screen opened over the camp hides it.
/// </summary>
[Trait("Scenario", "CampBubbles")]
public class CampBubbleScenarioTests : IDisposable
{
    const int WatchTalk = 9802;   // "Who's on watch tonight?"
    readonly LaunchRig m_Rig = new();
    readonly PointerSimulator m_Pointer = new();

    public void Dispose()
    {
        // The call is null-conditional because a run can fail before the camp exists; the camp
        // goes first, while the rig still stands.
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    static DialogForm? Bubble => Game.UI.GetUIForm(UIFormId.DialogForm) as DialogForm;

    /// <summary>
    /// Inactive canvases count too. Highest of one form below Lowest of the other means that no
    /// canvas of the first reaches into the second's range; a form with no canvas makes Min throw.
    /// </summary>
    static int Lowest(UGuiForm f) => f.GetComponentsInChildren<Canvas>(true).Min(c => c.sortingOrder);
    static int Highest(UGuiForm f) => f.GetComponentsInChildren<Canvas>(true).Max(c => c.sortingOrder);

    [Fact]
    public void A_survivors_bubble_by_the_right_edge_stays_whole_and_under_an_open_screen()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        m_Rig.Host.Step(2);
        m_Pointer.Tap("CampButton");
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null } && CameraController.Instance != null, 600, "camp");
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        Until(() => hero.Visible && ((ProCamp)Game.Procedure.CurrentProcedure!).HudForm!.Visible, 60 * 11, "landing");
        Role? Walker() => EngineObject.FindObjectsOfType<Role>().FirstOrDefault(r => r.Available && r.Camp == CampType.Survivor && r.Visible);
        Until(() => Walker() != null, 120, "a walker");
        var survivor = Walker()!;

        // Held still by the right edge of the view, on the hero's level, it says its line.
        survivor.SetTimeScale(0f, 9999f);
        var camera = CameraController.Instance!.m_MainCamera!;
        var ray = camera.ViewportPointToRay(new Vector3(0.97f, 0.5f, 0));
        // Solves origin.Y + along * direction.Y = hero's Y for the distance along the ray. With
        // the origin at 10, a direction Y of -0.5 and the hero at 0, along is 20.
        float along = (hero.CachedTransform.position.Y - ray.origin.Y) / ray.direction.Y;
        survivor.CachedTransform.position = ray.origin + ray.direction * along;
        Physics.Teleported(survivor.CachedTransform);
        AimTools.RolePlayDialog(survivor, WatchTalk);
        Until(() => Bubble?.m_Text?.Shown == "Who's on watch tonight?", 30, "the line");
        m_Rig.Host.Step(2);
        var form = Bubble!;
        var seen = camera.WorldToViewportPoint(survivor.CachedTransform.position);
        // Proves the placement held: further in, the bounds below could pass without the edge ever
        // mattering.
        Assert.True(seen.X > 0.9f, $"the survivor stands at {seen} of the view");
        var bg = form.m_Text!.m_BgRect!;
        float width = ((RectTransform)form.transform).rect.width, height = ((RectTransform)form.transform).rect.height;
        // BubblePosition is where the pivot lies, so the pivot's share of the size is taken off to
        // reach the corner. At X 900, width 200 and pivot 0.5, the bubble runs from 800 to 1000.
        float left = form.BubblePosition.X - bg.rect.width * bg.pivot.X, bottom = form.BubblePosition.Y - bg.rect.height * bg.pivot.Y;
        Assert.True(left >= -0.01f && left + bg.rect.width <= width + 0.01f, $"the bubble runs from {left} to {left + bg.rect.width} of {width}");
        Assert.True(bottom >= -0.01f && bottom + bg.rect.height <= height + 0.01f, $"the bubble runs from {bottom} to {bottom + bg.rect.height} of {height}");

        // The assignment board opened over the camp hides the chatter, and the next line keeps under it.
        Game.UI.OpenUIForm(UIFormId.SurvivorDistributionFrom);
        Until(() => Game.UI.GetUIForm(UIFormId.SurvivorDistributionFrom) != null, 120, "the board");
        m_Rig.Host.Step(2);
        var board = (UGuiForm)Game.UI.GetUIForm(UIFormId.SurvivorDistributionFrom)!;
        Assert.True(Highest(form) < Lowest(board), $"the bubble sorts up to {Highest(form)}, the board from {Lowest(board)}");
        AimTools.RolePlayDialog(survivor, WatchTalk);
        Until(() => Bubble?.m_Text?.Shown == "Who's on watch tonight?", 30, "the line again");
        m_Rig.Host.Step(2);
        Assert.True(Highest(Bubble!) < Lowest(board), $"the new bubble sorts up to {Highest(Bubble!)}, the board from {Lowest(board)}");
        // Read last, so an error logged at any step of the run fails the test.
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
