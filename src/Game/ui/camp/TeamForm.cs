/*
 * Opening turns the saved heroes into slot data, lets the slots draw themselves, then picks the
 * side panel from the hero under control: equipment for the main hero, abilities for another.
 * Slots are looked up once in OnInit, and their data is rebuilt on each opening. The slots share
 * m_CurItem with the form: they set it while drawing or when tapped, and a tap calls back
 * ShowEquip or ShowInfo. The time hold and the hero-death subscription are taken in OnOpen and
 * given back in OnClose.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The hero team: the main hero and up to eight living teammates, beside the main hero's worn equipment or the
/// selected teammate's abilities. The game stands still while it is open; night or a hero's death closes it.
/// </summary>
public class TeamForm : UGuiForm
{
    public const int Slots = 8;
    public const string MePath = "Team/me", SlotPath = "Team/{0}";

    public TeamFromEquip? m_Equips;
    public TeamFromInfo? m_Info;
    public TeamFromPopup? m_Popup;

    public TeamFormItem? m_CurItem;
    TeamFormItem? m_Me;
    readonly TeamFormItem?[] m_Items = new TeamFormItem?[Slots];
    TimeHold? m_Hold;
    EventHandler<GameEventArgs>? m_OnHeroDead;
    bool m_Subscribed;

    public TeamFormItem? Me => m_Me;
    /// <summary>
    /// Numbers start at 1, matching the child names "Team/1" to "Team/8"; 0 and 9 give null, and so
    /// does a slot that was not found.
    /// </summary>
    public TeamFormItem? Slot(int number) => number >= 1 && number <= Slots ? m_Items[number - 1] : null;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_Me = FindSlot(MePath);
        for (int i = 0; i < Slots; i++)
            m_Items[i] = FindSlot(string.Format(System.Globalization.CultureInfo.InvariantCulture, SlotPath, i + 1));
    }

    TeamFormItem? FindSlot(string path)
    {
        var slot = transform.Find(path)?.gameObject.GetComponent<TeamFormItem>();
        if (slot == null) Log.Warning("The team form has no slot '{0}'.", path);
        else slot.m_Team = this;
        return slot;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Cleared before filling, so a hero that has died or gone since the last opening is not
        // drawn again: OnShow shows a slot without data as empty.
        m_CurItem = null;
        if (m_Me != null) m_Me.m_Data = null;
        foreach (var slot in m_Items) if (slot != null) slot.m_Data = null;

        var heroes = Game.DataModule?.GetDataModule<PlayerDataModule>()?.heros.Datas;
        int next = 0;
        if (heroes != null)
            foreach (var hero in heroes)
            {
                if (hero == null) continue;
                // The main hero has its own slot and is placed before the hit-point check, so it
                // never takes one of the eight.
                if (hero.Id == PlayerDataModule.MainHeroId) { if (m_Me != null) InitHero(m_Me, hero); continue; }
                // The dead use up no slot: if the second of three teammates is dead, the third
                // takes slot 2. A ninth living teammate is left out.
                if (hero.CurHp <= 0 || next >= Slots) continue;
                var slot = m_Items[next++];
                if (slot != null) InitHero(slot, hero);
            }
        m_Me?.OnShow();
        foreach (var slot in m_Items) slot?.OnShow();

        m_Popup?.Close();
        m_Equips?.Init();
        // Without a hero under control this falls back to the main hero, as TeamFormItem.OnShow
        // does, so the marked slot and the panel agree.
        int ctrl = Chaptercontroller.Instance.HeroInCtrl?.RoleData?.TypeId ?? PlayerDataModule.MainHeroId;
        if (ctrl == PlayerDataModule.MainHeroId) ShowEquip();
        else ShowInfo(ctrl);

        // An existing hold is kept, because a second one would overwrite the first and leave
        // nothing to release it by.
        m_Hold ??= Chaptercontroller.Instance.StopTime();
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.HideBottom, 1));
        if (!m_Subscribed && Game.Event != null)
        {
            // The delegate is kept in a field so that OnClose unsubscribes the same one that was
            // subscribed.
            m_OnHeroDead ??= OnHeroDead;
            Game.Event.Subscribe(HeroDeathEventArgs.EventId, m_OnHeroDead);
            m_Subscribed = true;
        }
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (GlobalTime.Instance.InNight()) Close();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        m_Equips?.Release();
        m_Me?.Release();
        foreach (var slot in m_Items) slot?.Release();
        TimeHold.Release(ref m_Hold);
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.HideBottom, 0));
        if (m_Subscribed)
        {
            if (Game.Event != null && m_OnHeroDead != null) Game.Event.Unsubscribe(HeroDeathEventArgs.EventId, m_OnHeroDead);
            m_Subscribed = false;
        }
    }

    protected override void OnDestroy()
    {
        // Covers a form destroyed without being closed, which would otherwise keep its hold on
        // time.
        TimeHold.Release(ref m_Hold);
        base.OnDestroy();
    }

    void OnHeroDead(object? sender, GameEventArgs e) => Close();

    public void InitHero(TeamFormItem slot, HeroData hero)
    {
        var row = hero.Table;
        string weapon = hero.GetCurWeapon()?.WeaponTable?.GunIcon ?? string.Empty;
        // The hit points become a share: 30 of 120 gives 0.25, and a maximum of 0 gives 0 instead
        // of a division by zero. An empty weapon path tells the slot that there is no weapon to
        // draw.
        slot.m_Data = new TeamFormItem.TeamFormItemData
        {
            roleId = hero.Id,
            hp = hero.MaxHp > 0 ? hero.CurHp / (float)hero.MaxHp : 0f,
            name = hero.Name,
            headPath = AssetUtility.GetIconPath("Role", (row?.Icon ?? string.Empty) + SurvivorItem.HeadSuffix),
            weaponPath = weapon.Length > 0 ? AssetUtility.GetIconPath("Gun", weapon) : string.Empty,
        };
    }

    public void ShowEquip()
    {
        if (m_Info != null) m_Info.gameObject.SetActive(false);
        if (m_Equips != null) m_Equips.gameObject.SetActive(true);
    }

    public void ShowInfo(int roleId)
    {
        if (m_Equips != null) m_Equips.gameObject.SetActive(false);
        if (m_Info == null) return;
        m_Info.gameObject.SetActive(true);
        m_Info.SetData(roleId);
    }

    public void ShowPopup(TeamFromEquipItem slot) => m_Popup?.SetData(slot);

    public void OnCloseClick() => Close();
}
