using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The main hero's worn equipment in the workshop: slot k shows equipment position k + 1, beside the hero's
/// hit points, attack and defence. On either page a tapped slot offers to take its piece off; the equipment
/// page's panel also follows every change.
/// </summary>
public class WorkshopEquipMakeItem : Behaviour
{
    public List<WorkshopEquipSlot> Items = new();
    public Text? m_Atk;
    public Text? m_Def;
    public Text? m_Hp;
    /// <summary>The panel refills on every equipment change (the workshop refills both after its own take-off).</summary>
    public bool m_FollowChanges;

    WorkshopForm? m_Form;
    EventHandler<GameEventArgs>? m_OnChange;
    bool m_Subscribed;

    public void Init(WorkshopForm form)
    {
        m_Form = form;
        if (m_FollowChanges && !m_Subscribed && Game.Event != null)
        {
            m_OnChange ??= (_, _) => Refill();
            Game.Event.Subscribe(EquipsChangeEvent.EventId, m_OnChange);
            m_Subscribed = true;
        }
        Refill();
    }

    public void Refill()
    {
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        for (int k = 0; k < Items.Count; k++)
            if (Items[k] != null) Items[k].Init(k + 1, player?.PosHasEquip(k + 1), this);
        RefreshInfo();
    }

    /// <summary>The main hero's hit points with equipment, attack and defence.</summary>
    public void RefreshInfo()
    {
        if (Chaptercontroller.Instance.GetDefaultHero() is not Role hero || hero.RoleData == null)
        {
            SetTexts("-", "-", "-");
            return;
        }
        // The hero hears of an equipment change on the next event update; read its figures as they will be.
        hero.ResetSystemProperty();
        SetTexts(hero.RoleData.MaxHp, hero.Atk, hero.Def);
    }

    void SetTexts(object hp, object atk, object def)
    {
        if (m_Hp != null) m_Hp.text = CampTexts.Format(CampTexts.HpFormat, hp);
        if (m_Atk != null) m_Atk.text = CampTexts.Format(CampTexts.AttackFormat, atk);
        if (m_Def != null) m_Def.text = CampTexts.Format(CampTexts.DefenceFormat, def);
    }

    internal void OpenTakeOff(WorkshopEquipSlot slot)
    {
        if (m_Form == null || slot.Data == null) return;
        var record = slot.Data;
        m_Form.ShowPopup(record, record.ItemTable, slot.Icon != null ? slot.Icon.sprite : null, false, () => m_Form.PutOff(record));
    }

    public void Release()
    {
        foreach (var slot in Items) if (slot != null) slot.Release();
        if (m_Subscribed && m_OnChange != null) AimTools.SafeUnsubscribe(EquipsChangeEvent.EventId, m_OnChange);
        m_Subscribed = false;
    }

    protected override void OnDestroy() => Release();
}
