using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The next-day card: yesterday turning into today, then, when the day has tips, a second page with them. It
/// closes itself five seconds after its last page; closing removes every wait it started, so a wait of one
/// card never closes a later one.
/// </summary>
public class NextdayForm : UGuiForm
{
    public const uint PageMilliseconds = 5000;

    public Text? m_Yesterday, m_Today;
    public Text? m_Street_CN, m_Street_EN_Up, m_Street_EN_Down;
    public GameObject? m_SecondNode;
    public Text? m_SecondInof1, m_SecondInof2, m_SecondInof3;
    public float m_CurTime;
    public uint timer1, timer2;

    Action? m_OnSecondPage, m_OnEnd;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_OnSecondPage ??= ShowSecondPage;
        m_OnEnd ??= End;
        long d = GameServices.Clock.CurrentDay;
        if (m_Yesterday != null) m_Yesterday.text = (d - 1).ToString(CultureInfo.InvariantCulture);
        if (m_Today != null) m_Today.text = d.ToString(CultureInfo.InvariantCulture);
        if (m_SecondNode != null) m_SecondNode.SetActive(false);
        var row = DataRows.Get<DataTable_Day>((int)d);
        string t1 = row?.StrongTips1 ?? string.Empty, t2 = row?.StrongTips2 ?? string.Empty, t3 = row?.StrongTips3 ?? string.Empty;
        if (t1.Length == 0 && t2.Length == 0 && t3.Length == 0)
        {
            timer2 = TimerHeap.AddTimer(PageMilliseconds, 0, m_OnEnd);
            return;
        }
        if (m_SecondInof1 != null) m_SecondInof1.text = t1;
        if (m_SecondInof2 != null) m_SecondInof2.text = t2;
        if (m_SecondInof3 != null) m_SecondInof3.text = t3;
        timer1 = TimerHeap.AddTimer(PageMilliseconds, 0, m_OnSecondPage);
    }

    void ShowSecondPage()
    {
        timer1 = 0;
        if (m_SecondNode != null) m_SecondNode.SetActive(true);
        timer2 = TimerHeap.AddTimer(PageMilliseconds, 0, m_OnEnd ??= End);
    }

    void End()
    {
        timer2 = 0;
        Close();
    }

    public bool SecondPageShown => m_SecondNode != null && m_SecondNode.activeSelf;

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (timer1 != 0) TimerHeap.DelTimer(timer1);
        if (timer2 != 0) TimerHeap.DelTimer(timer2);
        timer1 = timer2 = 0;
        base.OnClose(isShutdown, userData);
    }
}
