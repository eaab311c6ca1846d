using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// The beepers on the HUD: the small one in the corner and the radio panel, the commands and the guide events
// that reach them, and their buttons.
public partial class MainFightForm
{
    public BeeperBig? m_BigBeeper;
    public BeeperSmall? m_SmallBeeper;

    void OpenBeepers()
    {
        m_SmallBeeper?.Init();
        m_BigBeeper?.Init();
        if (m_SmallBeeper == null) return;
        bool has = HasBeeper();
        m_SmallBeeper.gameObject.SetActive(has);
        if (has) m_SmallBeeper.PlayOut();
    }

    void CloseBeepers()
    {
        m_SmallBeeper?.Release();
        m_BigBeeper?.Release();
    }

    static bool HasBeeper() => Game.DataModule?.GetDataModule<ProcedureDataModule>()?.Data.HasBeeper ?? false;

    /// <summary>
    /// −2 points at the beeper for the helicopter (only while one is held: the spotlight would pick out an empty
    /// corner and the radio has nobody to call with), 0 hands the beeper over, anything else is a small talk.
    /// </summary>
    public void ShowBeeperGuide(int id)
    {
        if (id == -2)
        {
            if (!HasBeeper())
            {
                Log.Info("No beeper is held: the helicopter's guide is not shown.");
                return;
            }
            Game.UI?.OpenUIForm(UIFormId.GuideTipsForm, GuideType.CallPlane);
            return;
        }
        if (id == 0)
        {
            var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
            if (progress == null)
            {
                Log.Error("The beeper was taken with no saved progress; it is not kept.");
                return;
            }
            bool held = progress.Data.HasBeeper;
            progress.Data.HasBeeper = true;
            if (m_SmallBeeper == null)
            {
                Log.Warning("The HUD has no small beeper to show.");
                return;
            }
            m_SmallBeeper.gameObject.SetActive(true);
            // A beeper held already is in its corner: it slides in only when it is new.
            if (!held) m_SmallBeeper.PlayIn();
            return;
        }
        ShowBeeprSmall(id);
    }

    void ShowBeeprSmall(int id)
    {
        if (m_SmallBeeper == null) Log.Warning("Beeper talk {0} has no small beeper on this HUD to play it.", id);
        else m_SmallBeeper.Show(id);
    }

    /// <summary>The small beeper shows where the player owns it and the HUD says so.</summary>
    public void ShowBeeper(bool show)
    {
        if (m_SmallBeeper != null) m_SmallBeeper.gameObject.SetActive(show && HasBeeper());
    }

    void OnGuideEvent(object? sender, Ashveil.Framework.Event.GameEventArgs e)
    {
        if (e is not GuideEventArgs guide) return;
        switch (guide.GuideId)
        {
            case GuideType.CallPlane:
                if (m_BigBeeper == null) Log.Warning("The helicopter guide was touched, but the HUD has no radio panel.");
                else m_BigBeeper.Call();
                break;
            case GuideType.Beeper:
                m_SmallBeeper?.transform.Find("Guide")?.gameObject.SetActive(false);
                break;
        }
    }

    // ---- the radio panel's buttons ----

    public void BeeperClose() => m_BigBeeper?.Close();
    public void BeeperGoCamp() => m_BigBeeper?.GoCamp();
    public void BeeperCloseUserTalk() => m_BigBeeper?.CloseUserTalk();
    public void BeeperShowNextTalk() => m_BigBeeper?.ShowNextTalk();
}
