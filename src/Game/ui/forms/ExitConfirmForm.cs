namespace Ashveil;

/// <summary>
/// "Leave the pass?": the game stands still while it asks; yes reports the pass won to the running fight and
/// closes. Without a fight there is nothing to report, and it only closes.
/// </summary>
public class ExitConfirmForm : UGuiForm
{
    public const string Question = "确定 离开关卡 吗？";

    bool m_Holding;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (m_Holding) return;
        m_Holding = true;
        Chaptercontroller.Instance.StopTime();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (m_Holding) Chaptercontroller.Instance.ResumeTime();
        m_Holding = false;
        base.OnClose(isShutdown, userData);
    }

    public void OnConfirm()
    {
        FightGameController.Instance?.MissionSuccess(false);
        Close();
    }

    public void OnCancel() => Close();
}
