namespace Ashveil;

/// <summary>
/// "Leave the pass?": the game stands still while it asks. Opened with a way out (the HUD's menu button), yes
/// closes and takes it; otherwise yes reports the pass won to the running fight and closes. Without a fight
/// there is nothing to report, and it only closes.
/// </summary>
public class ExitConfirmForm : UGuiForm
{
    public const string Question = "确定 离开关卡 吗？";

    TimeHold? m_Hold;
    Action? m_Leave;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Leave = userData as Action;
        m_Hold ??= Chaptercontroller.Instance.StopTime();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        TimeHold.Release(ref m_Hold);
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
