using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Desktop.Tests;

/// <summary>The steps the window scenarios share: running frames until something holds, the first fight entered as a player does, the stick.</summary>
static class WindowFight
{
    public static void RunUntil(DesktopHost host, Func<bool> done, int maxFrames, string what, GameRun run)
    {
        for (int i = 0; i < maxFrames && !done(); i++) host.Frame();
        Assert.True(done(), $"{what} did not happen in {maxFrames} frames.\n" + string.Join("\n", run.Problems));
    }

    /// <summary>From the menu, the "First fight" button tapped, until the fight runs with its hero in control.</summary>
    public static void EnterFirstFight(DesktopHost host, GameRun run)
    {
        RunUntil(host, () => BootTests.Current is ProMenu { MenuForm: not null }, 300, "main menu", run);
        // The yard's opening story has its own scenario; these fights start where it leaves off.
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        BootTests.Tap(((ProMenu)BootTests.Current!).MenuForm!.m_FightButton!);
        RunUntil(host, () => BootTests.Current is ProFight { CurrentGame: not null } && Chaptercontroller.Instance.HeroInCtrl != null, 300, "fight", run);
    }

    public static void Stick(JoystickType type, Vector2 v) => Game.Event.FireNow(null, JoystickEventArgs.Create(type, v));
}
