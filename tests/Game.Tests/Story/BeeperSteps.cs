using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Story;

/// <summary>What a player does with the beeper in the first yard, by the pointer, shared by the story scenarios.</summary>
static class BeeperSteps
{
    public static GuideTipsForm? Guide => Game.UI.GetUIForm(UIFormId.GuideTipsForm) as GuideTipsForm;

    static MainFightForm Hud => (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;

    public static void Tap(this LaunchRig rig, GameObject target)
    {
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(target));
        rig.Host.Step(2);
    }

    /// <summary>Waits for the guide, then for its finger, and taps its root.</summary>
    public static GuideTipsForm TouchGuideRoot(this LaunchRig rig, GuideType guide, int frames)
    {
        Assert.True(rig.Host.StepUntil(() => Guide is { } g && g.Id == guide && g.m_Finger!.gameObject.activeSelf, frames), rig.AllLogs);
        var form = Guide!;
        rig.Tap(form.Current!.gameObject);
        return form;
    }

    /// <summary>Taps the radio panel's button once it shows.</summary>
    public static void TapWhenShown(this LaunchRig rig, Func<BeeperBig, GameObject?> button, int frames = 60 * 10)
    {
        var big = Hud.m_BigBeeper!;
        Assert.True(rig.Host.StepUntil(() => button(big) is { activeInHierarchy: true }, frames), rig.AllLogs);
        rig.Tap(button(big)!);
    }

    /// <summary>The helicopter guide on the beeper, its call talk, the chosen answer, and the panel closed.</summary>
    public static BeeperBig AnswerTheCall(this LaunchRig rig, bool callHelicopter)
    {
        rig.TouchGuideRoot(GuideType.CallPlane, 60 * 10);
        var big = Hud.m_BigBeeper!;
        Assert.True(big.IsOpen, rig.AllLogs);
        Assert.Equal(BeeperBig.CallTalk, big.m_BeeperId);
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        rig.TapWhenShown(b => b.m_NpcTalkBtn);
        rig.TapWhenShown(b => callHelicopter ? b.m_UserTalkBtn1 : b.m_UserTalkBtn2);
        if (callHelicopter)
        {
            // Nowhere to land in a pass: the camp says so and waits for a touch.
            Assert.Equal(BeeperBig.NoRoadTalk, big.m_BeeperId);
            rig.TapWhenShown(b => b.m_NpcTalkBtn);
        }
        Assert.True(rig.Host.StepUntil(() => !big.m_Talking, 60 * 10), rig.AllLogs);
        rig.Tap(big.m_BeeperNode!.transform.Find("Close")!.gameObject);
        Assert.True(rig.Host.StepUntil(() => !big.IsOpen, 60), rig.AllLogs);
        return big;
    }
}
