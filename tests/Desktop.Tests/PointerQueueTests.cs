/*
 * Queues changes of button 0 through DesktopInput.QueuePointer while no frame is running, then
 * runs frames and checks what game code made of them. The theory records what a component's Update
 * reads from Input; the other test clicks the real menu's fight button and waits for the fight to
 * begin. The window has to be open before anything is queued, and positions go in with y down but
 * are read back with y up.
 */
using System.Numerics;
using Ashveil.Engine;
using Quellen;

namespace Ashveil.Desktop.Tests;

using Ashveil.Engine.Input;

/// <summary>
/// Clicks shorter than a frame, through the window's queue of button events: every press and release the
/// window reported reaches the game, one change a frame, where it happened.
/// </summary>
public class PointerQueueTests
{
    sealed class Clicks : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            var p = Input.mousePosition;
            if (Input.GetMouseButtonDown(0)) Seen.Add($"down {p.X},{p.Y}");
            if (Input.GetMouseButtonUp(0)) Seen.Add($"up {p.X},{p.Y}");
        }
    }

    /// <summary>
    /// In the fourth row the second press changes nothing, so a single down is expected. Heights
    /// flip as 975 - y: 100 becomes 875.
    /// </summary>
    [WindowTheory]
    // Events queued between two frames, as (down?, x, y-down); what the game sees, one change a frame (y up).
    [InlineData("d 40 100, u 40 100", "down 40,875; up 40,875")]
    [InlineData("d 40 100, u 40 100, d 60 200, u 61 200", "down 40,875; up 40,875; down 60,775; up 61,775")]
    [InlineData("d 10 10", "down 10,965")]
    [InlineData("d 5 5, d 5 5, u 5 5", "down 5,970; up 5,970")]
    public void Presses_and_releases_between_frames_each_reach_the_game(string queued, string seen)
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        Assert.True(DesktopInput.EventsHooked, "the window's button events are not queued: a click shorter than a frame is lost");
        var clicks = new GameObject("clicks").AddComponent<Clicks>();
        host.Run(2);
        foreach (var e in queued.Split(", "))
        {
            var part = e.Split(' ');
            DesktopInput.QueuePointer(0, part[0] == "d", new Vector2(float.Parse(part[1]), float.Parse(part[2])));
        }
        // The longest row has four events and needs four frames at one change a frame; eight leave
        // room for an unwanted extra change to show.
        host.Run(8);
        Assert.Equal(seen, string.Join("; ", clicks.Seen));
    }

    [WindowFact]
    public void A_click_shorter_than_a_frame_on_first_fight_starts_the_fight()
    {
        using var run = new GameRun();
        using var host = new DesktopHost { FixedDelta = 1f / 30f };
        host.Open(vsync: false);
        GameBoot.Start(host);
        for (int i = 0; i < 300 && Game.Procedure?.CurrentProcedure is not ProMenu { MenuForm: not null }; i++) host.Frame();
        var menu = Assert.IsType<ProMenu>(Game.Procedure!.CurrentProcedure).MenuForm!;
        host.Run(5);

        var at = PointerSimulator.ScreenPointOf(menu.m_FightButton!.gameObject);
        // The screen point has y up and the queue takes y down, so it is flipped here.
        var window = new Vector2(at.X, Screen.height - at.Y);
        DesktopInput.QueuePointer(0, true, window);
        DesktopInput.QueuePointer(0, false, window);
        for (int i = 0; i < 300 && Game.Procedure.CurrentProcedure is not ProFight; i++) host.Frame();
        Assert.True(Game.Procedure.CurrentProcedure is ProFight, "the click was lost:\n" + string.Join("\n", run.Problems));
    }
}
