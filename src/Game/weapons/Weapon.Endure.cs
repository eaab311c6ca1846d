/*
 * Takes wear off the weapon's item and removes the weapon once it is used up. Fire raises
 * m_CheckEndure, and OnHitOtherRole, subscribed by OnShow, passes the owner's next matching hit to
 * OnEndureChange. At 0 or below, Broken runs at once or after the breaking clip's delay.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// Wear of the weapons of slot 3: once per shot or skill use, at the first role it hits.
public sealed partial class Weapon
{
    public const string BrokenClip = "Broken";
    public const float BrokenDelay = 0.4f;
    public const int BrokenTextId = 2003;

    TimerMgr.TimerFunc? m_OnBrokenDelay;

    void OnHitOtherRole(object? sender, GameEventArgs e)
    {
        if (!m_CheckEndure || e is not RoleOnHittedEventArgs hit || m_Role == null) return;
        if (hit.AtkerId != m_Role.Id) return;
        int rowId = DataTable?.Id ?? 0;
        // A hit counts when it carries the weapon's row id or m_CheckEndureId; the owner's other
        // hits cost no wear.
        if (hit.BoosterId != rowId && hit.BoosterId != m_CheckEndureId) return;
        OnEndureChange();
    }

    public void OnEndureChange()
    {
        // Lowered first, so further roles struck by the same shot cost nothing until Fire raises
        // it again.
        m_CheckEndure = false;
        var item = m_WeaponItemData;
        if (item == null || m_Role == null) return;
        item.Endure -= m_EndureCost;
        FireHpUiNow(HpUI.eTips.Endure, 2, item.Endure);
        if (item.Endure > 0) return;
        // Cleared before the delay, so that Broken can tell whether another weapon was taken up
        // meanwhile; if so, it skips AddWeapon(null).
        if (m_WeaponMgr != null) m_WeaponMgr.m_CurWeapon = null;
        var animator = m_Extension?.m_WeaponAnimator;
        if (animator != null && animator.HasState(0, BrokenClip))
        {
            animator.Play(BrokenClip, 0, 0);
            m_OnBrokenDelay ??= OnBrokenDelay;
            m_Role.m_RenderTimer.AddTimer(1, BrokenDelay, m_OnBrokenDelay);
            return;
        }
        Broken();
    }

    void OnBrokenDelay(float dt, int guid) => Broken();

    public void Broken()
    {
        var owner = m_Role;
        // The weapon may have been hidden during the delay; then nothing is left to do.
        if (owner == null || !Visible) return;
        owner.ClearHardTimer();
        // Both calls need the state machine, which OnHide drops, so they come before the hide.
        // AbortedAll also ends a forced fire, and ChangeWeaponBefore writes the clip back to the
        // item.
        AbortedAll();
        ChangeWeaponBefore();
        if (m_WeaponMgr != null && m_WeaponMgr.m_CurWeapon == null) owner.AddWeapon(null);
        int rowId = DataTable?.Id ?? 0;
        string name = ItemName();
        Game.Entity?.HideEntity(Entity);
        if (Game.Event == null) return;
        var form = MainFightFormEventArgs.Create(MainFightFormType.WeaponSelector, rowId);
        Game.Event.FireNow(this, form);
        ReferencePool.Release(form);
        string format = Game.Localization != null ? Game.Localization.GetInfoById(BrokenTextId) : "{0}";
        string text;
        // A localized text with a stray brace, or one asking for {1}, makes Format throw; it is
        // then shown as it stands.
        try { text = string.Format(format, name); }
        catch (FormatException) { text = format; }
        Game.Event.Fire(this, ToastEventArgs.CreateNotice(text));
    }

    string ItemName()
    {
        var row = m_WeaponItemData?.Table;
        if (row == null || Game.Localization == null) return string.Empty;
        return Game.Localization.GetInfoById(row.ItemName);
    }
}
