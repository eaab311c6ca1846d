namespace Ashveil;

/// <summary>
/// "Leave the pass?": the game stands still while it asks. Opened with a way out (the HUD's menu button), yes
/// closes and takes it; otherwise yes reports the pass won to the running fight and closes. Without a fight
/// there is nothing to report, and it only closes.
/// </summary>
public class ExitConfirmForm : UGuiForm
{
    public const string Question = "确定 离开关卡 吗？";

    bool m_Holding;
    Action? m_Leave;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Leave = userData as Action;
        if (m_Holding) return;
        m_Holding = true;
        Chaptercontroller.Instance.StopTime();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (m_Holding) Chaptercontroller.Instance.ResumeTime();
        m_Holding = false;
        m_Leave = null;
        base.OnClose(isShutdown, userData);
    }

    public void OnConfirm()
    {
        var leave = m_Leave;
        m_Leave = null;
        if (leave == null) FightGameController.Instance?.MissionSuccess(false);
        Close();
        leave?.Invoke();
    }

    public void OnCancel() => Close();
}
