using Ashveil.Engine;

namespace Ashveil.Tests.UI;

/// <summary>The HUD's "Menu" in a fight asks before it leaves; this answers as a player would.</summary>
static class ExitQuestion
{
    public static ExitConfirmForm? Shown => Game.UI.GetUIForm(UIFormId.ExitConfirm) as ExitConfirmForm;

    /// <summary>Taps "Menu" and, once the exit question is up, its "Yes" (or "No").</summary>
    public static void LeaveByMenu(HeadlessHost host, bool yes = true)
    {
        new PointerSimulator().Tap("MenuButton");
        Assert.True(host.StepUntil(() => Shown != null, 30), "the exit question did not open");
        host.Step(1);
        Answer(yes);
    }

    public static void Answer(bool yes)
    {
        var button = Shown!.transform.Find(yes ? "Card/Yes" : "Card/No")!.gameObject;
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(button));
    }
}
