/*
 * Checks how game services are swapped and what happens when one is absent. Override replaces the
 * entries it is given and returns a scope whose Dispose restores the previous ones, so scopes must
 * close from the inside out. Recorders stand in for the toast and confirm services, and the static
 * helpers in AimTools and Tools are called to see which one they reach.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.Services;

public class GameServicesTests
{
    sealed class NoConfirm : IConfirm
    {
        public readonly List<string> Asked = new();
        public void Show(ConfirmFormInfo info) => Asked.Add(info.InfoStr);
    }

    [Fact]
    public void Overrides_nest_and_each_dispose_puts_back_exactly_what_was_there()
    {
        using var s = new Services();
        var gameToasts = GameServices.Toasts;
        var gameConfirm = GameServices.Confirm;
        var outer = new ToastRecorder();
        var inner = new ToastRecorder();
        var confirm = new NoConfirm();

        using (GameServices.Override(toasts: outer))
        {
            // The inner scope replaces both toasts and confirm, so closing it must restore the
            // outer recorder for one and the game's own service for the other.
            var scope = GameServices.Override(toasts: inner, confirm: confirm);
            AimTools.ShowFightTips(12);
            Tools.ShowConfirm("Leave the camp?", 0, null, null);
            scope.Dispose();
            // Disposing again must change nothing: tip 13 still has to reach the outer recorder.
            scope.Dispose();
            AimTools.ShowFightTips(13);

            Assert.Equal(new[] { 12 }, inner.FightTips);
            Assert.Equal(new[] { 13 }, outer.FightTips);
            Assert.Equal(new[] { "Leave the camp?" }, confirm.Asked);
            Assert.Same(gameConfirm, GameServices.Confirm);
        }
        Assert.Same(gameToasts, GameServices.Toasts);

        // An override left open does not outlive the run.
        GameServices.Override(toasts: outer);
        EngineLoop.Reset();
        Assert.NotSame(outer, GameServices.Toasts);
        Assert.Empty(s.LogLines);
    }

    [Fact]
    public void An_entry_nobody_installed_is_logged_once_by_name_and_does_nothing()
    {
        using var s = new Services();
        var toasts = new ToastRecorder();
        // Installs toasts and nothing else, which leaves Confirm and Hud without a service.
        using (GameServices.Only(new GameServices.Entries { Toasts = toasts }))
        {
            Tools.ShowConfirm("Sleep?", 0, null, null);
            Tools.ShowConfirm("Sleep?", 0, null, null);
            GameServices.Hud.Send(null, MainFightFormType.ChangeTeamMate);
            // A different command to the same absent service adds no second line, because
            // reporting is once per entry and not per call.
            GameServices.Hud.Send(null, MainFightFormType.GetTeamMate);
            AimTools.ShowFightTips(12);
        }
        Assert.Equal(new[]
        {
            (LogLevel.Error, "Wiring fault: game service Confirm (IConfirm) is not installed; its calls do nothing."),
            (LogLevel.Error, "Wiring fault: game service Hud (IHudCommands) is not installed; its calls do nothing."),
        }, s.LogLines);
        Assert.Equal(new[] { 12 }, toasts.FightTips);
    }
}
