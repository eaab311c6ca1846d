using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The confirm dialog: one layout node per <see cref="ConfirmFormType"/>. Game time stands still while it is
/// open. A button runs its callback (if any) while the dialog is still open, then closes it.
/// </summary>
public class ConfirmForm : UGuiForm
{
    public GameObject? m_YesNoNode;
    public GameObject? m_YesNode;
    public GameObject? m_ThreeNode;
    public Text? m_InfoYesNo;
    public Text? m_InfoYes;
    public Text? m_InfoThree;
    public Text? m_OnOneButtonText;
    public Text? m_OnTwoButtonText;
    public Text? m_OnThreeButtonText;

    ConfirmFormInfo? info;
    TimeHold? m_Hold;

    public ConfirmFormInfo? Info => info;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        info = userData as ConfirmFormInfo;
        if (info == null)
        {
            // Every caller passes an info; without one the dialog offers a plain dismiss.
            Log.Warning("ConfirmForm opened without a ConfirmFormInfo.");
            info = new ConfirmFormInfo { Type = ConfirmFormType.Yes };
        }
        switch (info.Type)
        {
            case ConfirmFormType.YesNo:
                Show(m_YesNoNode, m_YesNode, m_ThreeNode);
                SetText(m_InfoYesNo, info.InfoStr);
                break;
            case ConfirmFormType.Yes:
                Show(m_YesNode, m_YesNoNode, m_ThreeNode);
                SetText(m_InfoYes, info.InfoStr);
                break;
            case ConfirmFormType.Three:
                Show(m_ThreeNode, m_YesNoNode, m_YesNode);
                SetText(m_InfoThree, info.InfoStr);
                SetText(m_OnOneButtonText, info.BtnOneText);
                SetText(m_OnTwoButtonText, info.BtnTwoText);
                SetText(m_OnThreeButtonText, info.BtnThreeText);
                break;
        }
        m_Hold ??= Chaptercontroller.Instance.StopTime();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        TimeHold.Release(ref m_Hold);
        info = null;
        base.OnClose(isShutdown, userData);
    }

    static void Show(GameObject? on, GameObject? off1, GameObject? off2)
    {
        if (on != null) on.SetActive(true);
        if (off1 != null) off1.SetActive(false);
        if (off2 != null) off2.SetActive(false);
    }

    static void SetText(Text? t, string? s)
    {
        if (t != null) t.text = s ?? string.Empty;
    }

    public void OnYes() => Click(info?.OnYesClick);
    public void OnNo() => Click(info?.OnNoClick);
    public void One() => Click(info?.OnOneClick);
    public void Two() => Click(info?.OnTwoClick);
    public void Three() => Click(info?.OnThreeClick);

    void Click(Action? callback)
    {
        if (info == null) return; // already closed: a second tap in the same frame
        try { callback?.Invoke(); }
        catch (Exception e) { Log.Error("ConfirmForm callback threw: {0}", e); }
        // A callback that closed the dialog itself has released the hold already.
        if (info != null) Close();
    }
}
