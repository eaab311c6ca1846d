/*
 * Drives the weapon selector, the two pick-up panels and the wear alarm over the HUD's life.
 * OpenWeaponWidgets puts them in a hidden or initial state and CloseWeaponWidgets undoes whatever
 * is still active. In between, a pickup opens its panel and a null pickup closes it, with
 * PickPanelShown letting only one of the two panels open at a time. The button handlers just
 * forward to widgets that exist.
 */
using Ashveil.Engine;

namespace Ashveil;

// The weapon picker, the weapon and equipment pick-up panels and the wear alarm.
public partial class MainFightForm
{
    public UIWeaponSelector? m_WeaponSelector;
    public UIWeaponPick? m_WeaponPick;
    public UIEquipPick? m_EquipPick;
    public UIEquipAlarm? m_EquipAlarm;

    void OpenWeaponWidgets()
    {
        if (m_WeaponSelector != null && m_WeaponSelector.gameObject.activeSelf) m_WeaponSelector.gameObject.SetActive(false);
        if (m_WeaponPick != null) m_WeaponPick.gameObject.SetActive(false);
        if (m_EquipPick != null) m_EquipPick.gameObject.SetActive(false);
        m_EquipAlarm?.Init();
        var ctrl = Chaptercontroller.Instance.HeroInCtrl;
        if (ctrl?.RoleData != null) RefreshWeapon(ctrl.RoleData.TypeId);
    }

    /// <summary>A HUD closed by anything, a scene change included, gives back the picker's slow hold.</summary>
    void CloseWeaponWidgets()
    {
        // Holding is tested as well as IsShown, because a selector that is held but not shown must
        // also go through OnHide.
        if (m_WeaponSelector != null && (m_WeaponSelector.Holding || m_WeaponSelector.IsShown)) m_WeaponSelector.OnHide();
        if (m_WeaponPick != null && m_WeaponPick.IsShown) m_WeaponPick.OnHide();
        if (m_EquipPick != null && m_EquipPick.IsShown) m_EquipPick.OnHide();
        m_EquipAlarm?.Release();
    }

    void ShowPickWeapon(Pickable? pickup)
    {
        // The weapon control is unlocked before the pickup is looked at, so this happens even when
        // a panel is already open.
        ShowPickWeapon();
        if (pickup != null)
        {
            // A pickup arriving while either panel is up is dropped, not queued; it needs another
            // call after that panel has closed.
            if (!PickPanelShown) m_WeaponPick?.OnShow(pickup);
        }
        else if (m_WeaponPick != null && m_WeaponPick.IsShown) m_WeaponPick.OnHide();
    }

    void ShowPickEquip(Pickable? pickup)
    {
        if (pickup != null)
        {
            if (!PickPanelShown) m_EquipPick?.OnShow(pickup);
        }
        else if (m_EquipPick != null && m_EquipPick.IsShown) m_EquipPick.OnHide();
    }

    bool PickPanelShown => (m_WeaponPick != null && m_WeaponPick.IsShown) || (m_EquipPick != null && m_EquipPick.IsShown);

    void RefreshSelector(HeroData? hero) => m_WeaponSelector?.SetData(hero);

    // ---- buttons ----

    public void OnWeaponPanelClick() => m_CurrentWeapon?.OnClick();

    public void CloseWeaponSelector() => m_WeaponSelector?.CloseBtnClick();

    public void OnWeaponPickTake() => m_WeaponPick?.OnClick();

    public void OnEquipPickTake() => m_EquipPick?.OnClick();

    public void OnEquipAlarmClick() => m_EquipAlarm?.OnClick();
}
