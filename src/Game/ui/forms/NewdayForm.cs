using Ashveil.Engine;

namespace Ashveil;

/// <summary>The new-day card. It closes as soon as it opens; what it shows comes with the road.</summary>
public class NewdayForm : UGuiForm
{
    public Text? m_Today, m_LeftDistance;
    public int m_TimerId;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Close();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (m_TimerId != 0 && FightGameController.Instance is FightRunGameController road) road.Timer?.DelTimer(m_TimerId);
        m_TimerId = 0;
        base.OnClose(isShutdown, userData);
    }
}
