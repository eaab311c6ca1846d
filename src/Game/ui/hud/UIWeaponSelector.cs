/*
 * Lets the player change, drop or put away the hero's weapons. SetData binds the hero's records
 * and the callbacks to the entries. OnShow takes a slow-time hold, refreshes the in-hand marks,
 * subscribes to form openings and fires HideBottom with 1; OnHide gives back the hold and the
 * subscription and fires it with 0. Equip and GoBareHanded keep the hero, the stored
 * CurWeaponItemID and the current weapon panel in step, and the pick-up panel shares Equip and the
 * static slot helpers.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The slot picker opened from the current weapon panel: the three carried weapons and bare hands. While it is
/// open the game runs slowly and the lower controls fade out; any form opening closes it.
/// </summary>
public class UIWeaponSelector : Behaviour
{
    public const int SlotCount = 4;
    /// <summary>
    /// An entry index counted from 0, not to be confused with slot type 3, which is melee and sits
    /// at index 2.
    /// </summary>
    public const int BareHands = 3;

    public UICurrentWeapon? CurrentWeapon;
    public GameObject? CloseBtn;
    public List<Transform> Slots = new();
    [NonSerialized] public HeroData? data;

    TimeHold? m_Slow;
    bool m_Listening;
    /// <summary>
    /// Kept so that unsubscribing passes the same delegate that was subscribed.
    /// </summary>
    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnFormOpened;

    /// <summary>Whether the picker holds its slow hold (from opening until its first close).</summary>
    public bool Holding => m_Slow != null;

    /// <summary>
    /// Gives null for an index outside the list, a missing slot or a slot without a child; only the
    /// first child is looked at.
    /// </summary>
    public UIWeaponItem? Entry(int slot)
    {
        if (slot < 0 || slot >= Slots.Count) return null;
        var t = Slots[slot];
        return t != null && t.childCount > 0 ? t.GetChild(0).GetComponent<UIWeaponItem>() : null;
    }

    public void SetData(HeroData? h)
    {
        data = h;
        if (Slots.Count != SlotCount)
        {
            Log.Error("The weapon picker has {0} slots instead of {1}.", Slots.Count, SlotCount);
            return;
        }
        // Gives back the icons held so far before SetData loads the new ones.
        for (int i = 0; i < SlotCount; i++) Entry(i)?.Release();
        for (int i = 0; i < BareHands; i++)
        {
            var e = Entry(i);
            if (e == null) continue;
            e.OnSelect = Select;
            e.OnDel = Drop;
            e.SetData(SlotWeapon(h, i + 1));
        }
        var bare = Entry(BareHands);
        if (bare != null)
        {
            // SetData(null) hides the icon and name and clears the mark, so the lines that show
            // the bare-hands look must follow it. The entry keeps null data with CanDrag off,
            // which lets even a dragged press select it.
            bare.SetData(null);
            bare.OnSelect = SelectBareHands;
            bare.OnDel = Drop;
            if (bare.Icon != null) bare.Icon.gameObject.SetActive(true);
            if (bare.WeaponName != null) bare.WeaponName.gameObject.SetActive(true);
            if (bare.NullNode != null) bare.NullNode.SetActive(true);
            if (bare.UseNode != null) bare.UseNode.SetActive(h != null && h.CurWeaponItemID < 0);
            bare.CanDrag = false;
        }
    }

    /// <summary>Shows one weapon in the entry of its slot type.</summary>
    public void SetSlot(int slotType, WeaponItemData? r)
    {
        var e = Entry(slotType - 1);
        // Type 4 would reach the bare-hands entry, so the range is checked as well as the entry.
        if (e == null || slotType < 1 || slotType > 3) return;
        e.OnSelect = Select;
        e.OnDel = Drop;
        e.SetData(r);
    }

    public static WeaponItemData? SlotWeapon(HeroData? h, int slotType) => slotType switch
    {
        1 => h?.Weapon1,
        2 => h?.Weapon2,
        3 => h?.Weapon3,
        _ => null,
    };

    public static void SetSlotWeapon(HeroData h, int slotType, WeaponItemData? r)
    {
        switch (slotType)
        {
            case 1: h.Weapon1 = r; break;
            case 2: h.Weapon2 = r; break;
            case 3: h.Weapon3 = r; break;
        }
    }

    public bool IsShown => gameObject.activeSelf;

    public void OnShow()
    {
        if (CloseBtn != null) CloseBtn.SetActive(true);
        gameObject.SetActive(true);
        // Showing an open picker again keeps the hold it has, since OnHide releases only one.
        m_Slow ??= Chaptercontroller.Instance.SlowTime();
        for (int i = 0; i < Slots.Count; i++)
        {
            var e = Entry(i);
            if (e == null) continue;
            // Bare hands have no record for SetUse to compare, so their mark comes from the
            // negative id.
            if (i == BareHands) { if (e.UseNode != null) e.UseNode.SetActive(data != null && data.CurWeaponItemID < 0); }
            else e.SetUse();
        }
        if (!m_Listening && Game.Event != null)
        {
            m_OnFormOpened ??= OnFormOpened;
            Game.Event.Subscribe(OpenUIFormSuccessEventArgs.EventId, m_OnFormOpened);
            m_Listening = true;
        }
        Game.Event?.FireNow(this, MainFightFormEventArgs.Create(MainFightFormType.HideBottom, 1));
    }

    void OnFormOpened(object? sender, Ashveil.Framework.Event.GameEventArgs e)
    {
        // The HUD's own opening, still queued when the picker opens at once, is no other form.
        var opened = (e as OpenUIFormSuccessEventArgs)?.UIForm;
        if (opened != null && transform.IsChildOf(opened.transform)) return;
        OnHide();
    }

    public void CloseBtnClick() => OnHide();

    /// <summary>
    /// May be called when the picker is already closed: the hold and the subscription are given up
    /// once, but the HideBottom event fires on each call.
    /// </summary>
    public void OnHide()
    {
        if (CloseBtn != null) CloseBtn.SetActive(false);
        if (CurrentWeapon != null) CurrentWeapon.gameObject.SetActive(true);
        if (gameObject.activeSelf) gameObject.SetActive(false);
        TimeHold.Release(ref m_Slow);
        if (m_Listening)
        {
            if (m_OnFormOpened != null) AimTools.SafeUnsubscribe(OpenUIFormSuccessEventArgs.EventId, m_OnFormOpened);
            m_Listening = false;
        }
        Game.Event?.FireNow(this, MainFightFormEventArgs.Create(MainFightFormType.HideBottom, 0));
    }

    protected override void OnDestroy()
    {
        // Without this, a picker destroyed while open would leave its hold on game time and its
        // handler subscribed.
        TimeHold.Release(ref m_Slow);
        if (m_Listening && m_OnFormOpened != null) AimTools.SafeUnsubscribe(OpenUIFormSuccessEventArgs.EventId, m_OnFormOpened);
        m_Listening = false;
    }

    static Role? Hero => Chaptercontroller.Instance.HeroInCtrl;

    void Select(WeaponItemData? d, UIWeaponItem entry)
    {
        // Tapping an empty slot leaves the picker open.
        if (d == null) return;
        var shown = CurrentWeapon?.data;
        // Compared by WeaponID: choosing the weapon already shown only closes the picker.
        if (shown == null || shown.WeaponID != d.WeaponID)
        {
            Equip(d);
            // Tracked after Equip, which has just stored the new weapon's id in data.
            if (Quellen.TGAnalytics.Initialized)
                Quellen.TGAnalytics.Track("ChangeWeapon", new Dictionary<string, object?> { ["ID"] = data?.CurWeaponItemID ?? d.ItemID });
        }
        OnHide();
    }

    /// <summary>Puts the weapon in the controlled hero's hands and shows it as current.</summary>
    public void Equip(WeaponItemData d)
    {
        Hero?.AddWeapon(d);
        if (data != null) data.CurWeaponItemID = d.ItemID;
        CurrentWeapon?.SetData(d);
    }

    public void GoBareHanded()
    {
        Hero?.AddWeapon(null);
        // -1 stands for bare hands: the marks test for an id below 0, and Drop and WeaponBroken
        // for one above 0 to find a weapon in hand.
        if (data != null) data.CurWeaponItemID = -1;
        CurrentWeapon?.SetData(null);
    }

    void SelectBareHands(WeaponItemData? d, UIWeaponItem entry)
    {
        GoBareHanded();
        OnHide();
    }

    void Drop(WeaponItemData? d, UIWeaponItem entry)
    {
        if (d == null || data == null) return;
        // The slot is emptied before GetCanuseWeapon is asked for a successor. GoBareHanded runs
        // first so that the hands stay empty if there is none: when 40 is dropped and 41 comes
        // back, the stored id goes from 40 to -1 to 41.
        SetSlotWeapon(data, d.WeaponType, null);
        if (data.CurWeaponItemID > 0 && d.ItemID == data.CurWeaponItemID)
        {
            GoBareHanded();
            var next = data.GetCanuseWeapon();
            if (next != null) Equip(next);
        }
        entry.SetData(null);
        DropBesideHero(d);
        OnHide();
    }

    /// <summary>Lays the record down as a pick-up beside the controlled hero; without a fight it goes to the top of the scene.</summary>
    public static void DropBesideHero(ItemData d)
    {
        var hero = Hero;
        if (hero == null)
        {
            Log.Warning("Item {0} is not dropped: no hero to drop it beside.", d.ItemID);
            return;
        }
        Tools.CreatePickable(hero.transform.position + System.Numerics.Vector3.UnitY * 0.2f, d, true, GameServices.SceneRoot.FightSceneRoot);
    }

    public void WeaponBroken(int weaponId)
    {
        if (CurrentWeapon?.Icon != null) CurrentWeapon.Icon.color = new Color(1, 1, 1, 1);
        // Looked up before the loop empties the slot. Unlike Drop, this takes up no other weapon
        // and lays nothing on the ground.
        var current = data?.GetCurWeapon();
        if (data != null && data.CurWeaponItemID > 0 && current != null && current.WeaponID == weaponId) GoBareHanded();
        for (int i = 0; i < BareHands; i++)
        {
            var e = Entry(i);
            // Stops at the first entry with this WeaponID, so a second one like it would stay.
            if (e?.data == null || e.data.WeaponID != weaponId) continue;
            if (data != null) SetSlotWeapon(data, e.data.WeaponType, null);
            e.SetData(null);
            break;
        }
    }
}
