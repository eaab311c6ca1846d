using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A procedure played on the fight HUD (a fight, or the camp, which the same HUD serves): it opens the HUD on
/// entering, starts its controller once the HUD is up, and closes the HUD when it goes.
/// </summary>
public abstract class HudProcedure : ProcedureBase
{
    MainFightForm? m_Hud;
    int? m_HudSerialId;

    public MainFightForm? HudForm => m_Hud;

    /// <summary>Whether the controller of this visit runs already; a HUD that opens again then starts nothing.</summary>
    protected abstract bool Started { get; }

    /// <summary>Starts the controller of this visit, the HUD being up (<see cref="HudForm"/>).</summary>
    protected abstract void StartVisit();

    protected void OpenHud()
    {
        Game.Event.Subscribe(OpenUIFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
        m_HudSerialId = Game.UI.OpenUIForm(UIFormId.MainFightForm);
        // A HUD left open would never report opening; the visit starts on it as it is.
        if (m_HudSerialId == null && Game.UI.GetUIForm(UIFormId.MainFightForm) is MainFightForm open)
        {
            m_HudSerialId = open.UIForm.SerialId;
            HudUp(open);
        }
    }

    void OnOpenUIFormSuccess(object? sender, GameEventArgs e)
    {
        var ne = (OpenUIFormSuccessEventArgs)e;
        if (ne.UIForm == null || !ne.UIForm.gameObject.name.Contains("MainFightForm", StringComparison.Ordinal)) return;
        HudUp(ne.UIForm.Logic as MainFightForm);
    }

    void HudUp(MainFightForm? hud)
    {
        if (Started) return;
        m_Hud = hud;
        StartVisit();
    }

    /// <summary>
    /// Closes the HUD, also while it is still loading: a HUD that opens after its visit is gone would be left up for
    /// good. The HUD's Form row keeps it across scene changes; the next visit opens its own.
    /// </summary>
    protected void CloseHud()
    {
        if (m_HudSerialId is int serial && Game.UI != null && (Game.UI.IsLoadingUIForm(serial) || Game.UI.HasUIForm(serial)))
            Game.UI.CloseUIForm(serial);
        m_HudSerialId = null;
        m_Hud = null;
    }

    /// <summary>The HUD closed and no longer listened for, as the visit leaves.</summary>
    protected void LeaveHud()
    {
        CloseHud();
        AimTools.SafeUnsubscribe(OpenUIFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
    }
}
