/*
 * Decides what happens to a weapon pick-up. OnShow stores the pick-up, its record and the
 * controlled hero's data, then tries TryTake; if that refuses, ShowCompare fills the sides and
 * switches the panel on. OnClick works from those stored fields, makes the swap and calls OnHide,
 * which empties the panel again. Slot types run from 1 to 3, while the picker's entries count from
 * 0.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The weapon pick-up panel: a weapon for an empty slot of the main hero is taken at once; otherwise the
/// weapon on the ground (left) is compared with the one held in that slot (right), and "take" swaps them.
/// </summary>
public class UIWeaponPick : Behaviour
{
    public const int NotMainHeroText = 2005;
    public const int MeleeSlot = 3;

    public UIWeaponItem? Item;
    public UICurrentWeapon? CurrentWeapon;
    public UIWeaponSelector? Selector;
    public Transform? Left, Right;
    [NonSerialized] public WeaponItemData? pickData;
    [NonSerialized] public WeaponItemData? targetData;
    [NonSerialized] public HeroData? heroData;
    [NonSerialized] public Pickable? pickable;

    public bool IsShown => gameObject.activeSelf;

    static bool MainHeroInControl => Chaptercontroller.Instance.HeroInCtrl?.IsDefaultHero == true;

    public void OnShow(Pickable k)
    {
        pickable = k;
        pickData = k.ItemData as WeaponItemData;
        int type = Chaptercontroller.Instance.HeroInCtrl?.RoleData?.TypeId ?? 0;
        heroData = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(type);
        // A pick-up that carries no weapon record leaves the panel as it was.
        if (pickData == null) return;
        if (!TryTake()) ShowCompare();
    }

    bool TryTake()
    {
        var pick = pickData!;
        var hero = heroData;
        int slotType = pick.WeaponType;
        // Refuses, leaving the choice to the comparison, when there is no hero data, the main hero
        // is not in control, the type has no slot or the slot is taken.
        if (hero == null || !MainHeroInControl || slotType < 1 || slotType > 3 || UIWeaponSelector.SlotWeapon(hero, slotType) != null) return false;
        UIWeaponSelector.SetSlotWeapon(hero, slotType, pick);
        Selector?.SetSlot(slotType, pick);
        pickable?.OnPickSuccess();
        if (slotType == MeleeSlot)
        {
            var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
            if (progress != null && progress.HasGuide(GuideType.Melee)) Game.UI?.OpenUIForm(UIFormId.GuideTipsForm, GuideType.Melee);
        }
        // The new weapon goes into the hands when these are empty (an id of 0 or less) or when it
        // is type 1. With weapon 40 in hand, a type 2 pick only fills its slot.
        if (hero.CurWeaponItemID <= 0 || slotType == 1) MakeCurrent(pick);
        return true;
    }

    /// <summary>
    /// Without a picker the three steps of Equip are done here: the hero, the stored id and the
    /// current weapon panel.
    /// </summary>
    void MakeCurrent(WeaponItemData pick)
    {
        if (Selector != null) Selector.Equip(pick);
        else
        {
            Chaptercontroller.Instance.HeroInCtrl?.AddWeapon(pick);
            if (heroData != null) heroData.CurWeaponItemID = pick.ItemID;
            CurrentWeapon?.SetData(pick);
        }
    }

    void ShowCompare()
    {
        var pick = pickData!;
        if (Item != null)
        {
            Item.SetData(pick);
            Item.gameObject.SetActive(true);
            // Must follow SetData, which turns CanDrag on for a record.
            Item.CanDrag = false;
            Item.OnSelect = null;
            SetRaycast(Item.gameObject, false);
            var use = Item.transform.Find("Use");
            if (use != null) use.gameObject.SetActive(false);
        }
        int slotType = pick.WeaponType;
        targetData = heroData != null ? UIWeaponSelector.SlotWeapon(heroData, slotType) : null;
        bool main = MainHeroInControl;
        SetChild("Panel/Right", main);
        SetChild("Panel/Arrow", main);
        var entry = Selector?.Entry(slotType - 1);
        if (Right != null && entry != null && main)
        {
            // The held weapon is shown on a copy, so the picker keeps its own entry; OnHide
            // destroys the copy.
            var copy = EngineObject.Instantiate(entry.gameObject, Right);
            copy.transform.localPosition = System.Numerics.Vector3.Zero;
            copy.transform.localScale = System.Numerics.Vector3.One;
            var use = copy.transform.Find("Use");
            if (use != null) use.gameObject.SetActive(false);
            var item = copy.GetComponent<UIWeaponItem>();
            if (item != null) { item.SetData(targetData); item.CanDrag = false; item.OnSelect = null; }
            SetRaycast(copy, false);
            copy.SetActive(true);
        }
        gameObject.SetActive(true);
    }

    static void SetRaycast(GameObject go, bool on)
    {
        var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        group.blocksRaycasts = on;
        group.interactable = on;
    }

    void SetChild(string path, bool on)
    {
        var t = transform.Find(path);
        if (t != null) t.gameObject.SetActive(on);
    }

    public void OnClick()
    {
        if (!MainHeroInControl)
        {
            GameServices.Toasts.Notice(GameServices.Texts.GetText(NotMainHeroText));
            return;
        }
        var pick = pickData;
        var hero = heroData;
        if (pick == null || hero == null) { OnHide(); return; }
        int c = hero.CurWeaponItemID;
        var t = targetData;
        // The weapon in hand stays only if it is not the one being replaced. With 40 in hand,
        // replacing 41 keeps 40; replacing 40, or having bare hands (-1), puts the pick in hand.
        bool keepCurrent = c > 0 && (t == null || t.ItemID != c);
        if (!keepCurrent) MakeCurrent(pick);
        if (t != null) UIWeaponSelector.DropBesideHero(t);
        int slotType = pick.WeaponType;
        if (slotType >= 1 && slotType <= 3)
        {
            UIWeaponSelector.SetSlotWeapon(hero, slotType, pick);
            Selector?.SetSlot(slotType, pick);
        }
        // Comes before OnHide, which clears pickable.
        pickable?.OnPickSuccess();
        OnHide();
    }

    public void OnHide()
    {
        if (Item != null)
        {
            Item.Release();
            Item.gameObject.SetActive(false);
        }
        // Counts down so that removing a child cannot shift the ones still to visit.
        if (Right != null)
            for (int i = Right.childCount - 1; i >= 0; i--) EngineObject.Destroy(Right.GetChild(i).gameObject);
        gameObject.SetActive(false);
        pickable = null;
    }
}
