namespace Ashveil;

// The passive skill panel, opened and closed from its HUD button.
public partial class MainFightForm
{
    public TempInfos? m_TempInfos;

    public void OnPassiveClick()
    {
        if (m_TempInfos == null) Log.Warning("The HUD has no passive skill panel.");
        else m_TempInfos.ActRoot();
    }
}
