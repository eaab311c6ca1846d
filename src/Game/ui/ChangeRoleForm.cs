using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The hero switch screen over the camp. While it is open the game clock stands still; the hero and team
/// cards come with the camp's hero team, and Go closes the screen.
/// </summary>
public class ChangeRoleForm : UGuiForm
{
    public Text? Day;
    public Text? TeamCount;
    public Button? GoBtn;

    bool m_Holding;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Chaptercontroller.Instance.StopTime();
        m_Holding = true;
        if (Day != null) Day.text = string.Format(CultureInfo.InvariantCulture, "Day{0}", GlobalTime.Instance.CurentTimeDay);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (!m_Holding) return;
        m_Holding = false;
        Chaptercontroller.Instance.ResumeTime();
    }

    /// <summary>Bound to the Go button.</summary>
    public void OnGo() => Close();
}
