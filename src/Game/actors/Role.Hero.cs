using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Attack and defence a role gains from worn equipment, kept apart from its rolled stats.</summary>
public struct RoleSystemProperty
{
    public int Atk;
    public int Def;
}

// The main hero's tie to the player's save: control, worn equipment, and what the aim and path queues ask.
public sealed partial class Role : IAimTarget, IPathCheckTarget
{
    public PlayerDataModule? m_PlayerDataModule;
    public RoleSystemProperty m_SystemProperty;
    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnEquipsChange;
    bool m_EquipsSubscribed;

    public bool CanBeAimed => Visible && !m_Invisible && !m_Death;
    public bool IsPathCheckAlive => !m_Death;
    public void CheckPathFind() => m_StateMachine.CheckPathFind();

    public void SetCtrl(bool b) => m_RoleData?.SetCtrl(b);

    /// <summary>The main hero keeps the player's save, which its equipment is read from.</summary>
    public void InitDefaultHero()
    {
        m_PlayerDataModule = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (m_PlayerDataModule == null) Log.Warning("Role {0}: no player save to read equipment from.", Id);
        SubEquipsChange();
        ResetSystemProperty();
    }

    void SubEquipsChange()
    {
        if (m_EquipsSubscribed || Game.Event == null) return;
        m_OnEquipsChange ??= OnEquipsChange;
        Game.Event.Subscribe(EquipsChangeEvent.EventId, m_OnEquipsChange);
        m_EquipsSubscribed = true;
    }

    void UnsubEquipsChange()
    {
        if (m_EquipsSubscribed && m_OnEquipsChange != null) AimTools.SafeUnsubscribe(EquipsChangeEvent.EventId, m_OnEquipsChange);
        m_EquipsSubscribed = false;
    }

    void OnEquipsChange(object? sender, Ashveil.Framework.Event.GameEventArgs e) => ResetSystemProperty();

    /// <summary>Worn equipment's attack, defence and hit points; only the main hero wears any.</summary>
    public void ResetSystemProperty()
    {
        if (!IsDefaultHero || m_PlayerDataModule == null || m_RoleData == null) return;
        m_SystemProperty.Atk = m_PlayerDataModule.GetEquipAtk();
        m_SystemProperty.Def = m_PlayerDataModule.GetEquipDefense();
        m_RoleData.SetSystemHp(m_PlayerDataModule.GetEquipHp());
        ResetEquipBuffs(m_PlayerDataModule.GetEquipBuff());
        RefreshHpUi();
    }
}
