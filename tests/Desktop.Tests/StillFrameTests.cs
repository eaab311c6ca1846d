using Ashveil.Engine;
using Xunit.Abstractions;

namespace Ashveil.Desktop.Tests;

/// <summary>
/// A menu nobody touches stops being drawn again, without allocating, and the next change on screen (a
/// press on a button, a text) is drawn at once.
/// </summary>
public class StillFrameTests
{
    readonly ITestOutputHelper m_Out;
    public StillFrameTests(ITestOutputHelper output) => m_Out = output;

    /// <summary>Runs frames until <paramref name="frames"/> in a row were left undrawn; false if that never happens.</summary>
    static bool Settle(DesktopHost host, int frames, int maxFrames)
    {
        int still = 0;
        for (int i = 0; i < maxFrames && still < frames; i++)
        {
            long drawn = host.DrawnFrames;
            host.Frame();
            still = host.DrawnFrames == drawn ? still + 1 : 0;
        }
        return still >= frames;
    }

    /// <summary>Frames drawn among the next <paramref name="frames"/>.</summary>
    static long DrawnIn(DesktopHost host, int frames)
    {
        long drawn = host.DrawnFrames;
        host.Run(frames);
        return host.DrawnFrames - drawn;
    }

    [WindowFact]
    public void A_still_menu_stops_drawing_and_draws_again_when_a_press_or_a_text_changes_it()
    {
        using var run = new GameRun();
        using var host = new DesktopHost { FixedDelta = 1f / 60f, PollInput = false };
        host.Open(vsync: false);
        // Long enough that a slow machine's frames never reach the forced redraw.
        host.RedrawInterval = TimeSpan.FromHours(1);
        GameBoot.Start(host);
        for (int i = 0; i < 300 && Game.Procedure?.CurrentProcedure is not ProMenu { MenuForm: not null }; i++) host.Frame();
        var menu = Assert.IsType<ProMenu>(Game.Procedure!.CurrentProcedure);
        var form = Assert.IsType<MainMenuForm>(menu.MenuForm);
        InputFeed.SetMousePosition(new System.Numerics.Vector2(1, 1));

        host.SkipUnchangedFrames = true;
        Assert.True(Settle(host, 60, 900), "the still menu kept drawing");
        long allocated = host.AllocatedByInputAndEngine + host.AllocatedByDrawing;
        Assert.Equal(0, DrawnIn(host, 120));
        Assert.Equal(0, host.AllocatedByInputAndEngine + host.AllocatedByDrawing - allocated);

        // A press on a button changes its tint; let go away from it, so it does not start a fight.
        var button = form.m_FightButton!;
        InputFeed.SetMousePosition(PointerSimulator.ScreenPointOf(button.gameObject));
        host.Run(2);
        InputFeed.SetMouseButton(0, true);
        Assert.True(DrawnIn(host, 3) > 0, "pressing a button was not drawn");
        Assert.True(Settle(host, 30, 600), "the menu kept drawing with the button held");
        InputFeed.SetMousePosition(new System.Numerics.Vector2(1, 1));
        InputFeed.SetMouseButton(0, false);
        Assert.True(DrawnIn(host, 3) > 0, "letting go of a button was not drawn");
        Assert.True(Settle(host, 30, 600), "the menu kept drawing after the press");
        Assert.IsType<ProMenu>(Game.Procedure.CurrentProcedure);

        var text = form.gameObject.GetComponentInChildren<Text>()!;
        text.text += "!";
        Assert.True(DrawnIn(host, 2) > 0, $"the changed text of '{text.name}' was not drawn");
        Assert.True(Settle(host, 30, 600), "the menu kept drawing after the text change");

        // The 3D scene counts as much as the UI: a moved camera, a recoloured mesh.
        var camera = Camera.main!;
        camera.transform.position += new System.Numerics.Vector3(0, 0.05f, 0);
        Assert.True(DrawnIn(host, 2) > 0, "the moved camera was not drawn");
        Assert.True(Settle(host, 30, 600), "the menu kept drawing after the camera moved");
        var material = Ashveil.Engine.Rendering.RenderSnapshot.Current.Meshes[0].Material;
        material.color = new Color(0.9f, 0.1f, 0.1f, 1f);
        Assert.True(DrawnIn(host, 2) > 0, $"the recoloured '{material.name}' was not drawn");
        Assert.True(Settle(host, 30, 600), "the menu kept drawing after the recolouring");

        // A frame that captures its picture always draws, and the forced redraw brings back a covered window.
        long before = host.DrawnFrames;
        host.CaptureFrame();
        Assert.Equal(before + 1, host.DrawnFrames);
        host.RedrawInterval = TimeSpan.Zero;
        Assert.Equal(3, DrawnIn(host, 3));
        m_Out.WriteLine($"drawn {host.DrawnFrames}, left standing {host.SkippedFrames}");
        Assert.DoesNotContain(run.Problems, p => p.StartsWith("[Error]", StringComparison.Ordinal));
    }
}
