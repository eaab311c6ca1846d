using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// An item lying in the level. It appears on the falling layer, jumps to its landing point when asked to,
/// and once landed becomes a trigger on the pick-up layer and shows its landed effect. The controlled hero
/// walking over it takes it: bag items go to the bag, consumables are used there and then, weapons and
/// equipment are offered by the HUD's pick panels. A taken pick-up goes back to its pool. Over it a card shows
/// the item's icon, so a player sees what lies there before walking onto it.
/// </summary>
public class Pickable : Behaviour
{
    public const int FallingLayer = 16;
    public const int PickupLayer = 22;
    public const string GlowEffectName = "WeapenEffect";
    public const int GlowLoadPriority = 80;
    public const int UsedOnTheSpotType = 6;
    public const int BuffSubtype = 1;
    public const int AmmunitionSubtype = 3;
    public const int InertItemId = 901001;
    public const int BuffNoticeText = 2006;
    public const string AmmoTipFormat = "<color=white>{0}</color> <color=red>+{1}</color>";
    public const string AmmoNameFormat = "{0} 子弹";

    public Ease m_Ease = Ease.Linear;
    public float m_Time = 0.8f;
    public float m_JumpHight = 2f;
    public GameObject? m_Effect;
    public GameObject? m_showEffect;
    public Text? Name;
    /// <summary>The card over the item showing its bag icon (see <see cref="PickupIcons"/>).</summary>
    public MeshRenderer? m_Icon;

    /// <summary>The stack picked up; a weapon stack for weapons.</summary>
    public ItemData? ItemData;
    public Vector3 To;
    public bool Jump;

    public bool Landed { get; private set; }

    /// <summary>Whether it was taken and waits in its pool.</summary>
    public bool Taken { get; private set; }

    /// <summary>The pool this copy returns to; none for a copy placed in a scene.</summary>
    internal PickupPool.Shelf? m_Shelf;

    /// <summary>Whether the record shown was made for a drop, so that nothing but this copy holds it.</summary>
    internal bool m_OwnsRecord;

    /// <summary>A record nobody else holds, for this copy's next drop.</summary>
    internal ItemData? m_SpareRecord;

    static readonly string[] s_GlowNames = { "eff_guangzhu_green", "eff_guangzhu_blue", "eff_guangzhu_yellow" };

    bool m_Started;
    bool m_GlowLoading;
    // Made once: a method group makes a new delegate at each use, and a pooled copy appears again and again.
    Action? m_OnLanded;

    protected override void Awake()
    {
        m_OnLanded = Land;
        gameObject.layer = FallingLayer;
        if (m_Effect != null) m_Effect.SetActive(false);
    }

    public bool _isWeapon => ItemData is WeaponItemData;
    public bool _isEquip => ItemData?.Table?.ItemType == ItemData.EquipItemType;

    protected override void Start()
    {
        m_Started = true;
        Appear();
    }

    /// <summary>A pooled copy shown again starts over as a new pick-up.</summary>
    protected override void OnEnable()
    {
        if (m_Started) Appear();
    }

    void Appear()
    {
        Taken = false;
        Landed = false;
        gameObject.layer = FallingLayer;
        if (m_Effect != null) m_Effect.SetActive(false);
        if (Jump)
            transform.TweenJump(To, m_JumpHight, 1, m_Time).SetEase(m_Ease).OnComplete(m_OnLanded);
        else
            Land();

        var row = ItemData?.Table;
        if (Name != null && row != null && Game.Localization != null) Name.text = Game.Localization.GetInfoById(row.ItemName);
        if (m_Icon != null) PickupIcons.Show(m_Icon, row);
        if (_isWeapon) ShowGlow(row?.ItemQuality ?? -1);
        else if (m_showEffect != null) m_showEffect.SetActive(false);
    }

    void ShowGlow(int quality)
    {
        if (m_showEffect != null)
        {
            m_showEffect.SetActive(true);
            RefreshEffect(m_showEffect, quality);
            return;
        }
        if (m_GlowLoading) return;
        m_GlowLoading = true;
        // A failed load leaves the weapon without its glow; nothing else depends on it.
        ResourceComponent.Backend.LoadAsset(AssetUtility.EntityPath(GlowEffectName, EntityType.Effect), null, GlowLoadPriority,
            (_, asset, _, _) =>
            {
                m_GlowLoading = false;
                if (this == null || m_showEffect != null) return;
                var glow = ResourceComponent.Backend.Instantiate(asset, transform);
                if (glow == null) return;
                glow.transform.position = transform.position;
                if (!glow.activeSelf) glow.SetActive(true);
                m_showEffect = glow;
                RefreshEffect(glow, _isWeapon ? ItemData?.Table?.ItemQuality ?? -1 : -1);
            },
            (_, _, _) => m_GlowLoading = false, null);
    }

    void Land()
    {
        if (this == null) return;
        Landed = true;
        gameObject.layer = PickupLayer;
        var col = GetComponent<Collider>();
        if (col != null) col.isTrigger = true;
        if (m_Effect != null) m_Effect.SetActive(true);
        if (m_Icon != null && m_Icon.gameObject.activeSelf) PickupIcons.Face(m_Icon.transform);
        if (col != null && !Taken) LyingPickups.Add(this, col);
    }

    /// <summary>Its place among the lying pick-ups, -1 when it is not lying.</summary>
    internal int m_LyingIndex = -1;
    internal Collider? m_Trigger;
    internal float m_WakeRange, m_SleepRange;
    /// <summary>Its trigger is off while the hero is far (see <see cref="LyingPickups"/>).</summary>
    internal bool m_Asleep;

    /// <summary>Shows the glow child of the item's quality: 0 or 1 green, 2 blue, 3 yellow, none otherwise.</summary>
    public static void RefreshEffect(GameObject? glow, int quality)
    {
        if (glow == null) return;
        var names = s_GlowNames;
        foreach (var n in names)
        {
            var c = glow.transform.Find(n);
            if (c != null) c.gameObject.SetActive(false);
        }
        string? show = quality switch { 0 or 1 => names[0], 2 => names[1], 3 => names[2], _ => null };
        if (show == null) return;
        var s = glow.transform.Find(show);
        if (s != null) s.gameObject.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Taken || other.gameObject.layer != Layers.Hero) return;
        var role = other.GetComponent<Role>();
        if (role == null || !role.IsHero) return;
        OnPickup(role);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Taken) return;
        // Whoever left, the HUD puts its panel away; it opens again when the hero comes back.
        if (_isWeapon) Hud(MainFightFormType.ShowPickWeapon, null);
        else if (_isEquip) Hud(MainFightFormType.ShowPickEquip, null);
    }

    void Hud(MainFightFormType type, object? userData)
        => Game.Event?.Fire(this, MainFightFormEventArgs.Create(type, userData));

    /// <summary>The controlled hero takes the item.</summary>
    public void OnPickup(Role hero)
    {
        var data = ItemData;
        if (data == null || Taken) return;
        var row = data.Table;
        if (row != null && row.ItemType == UsedOnTheSpotType)
        {
            if (row.ItemType2 == BuffSubtype) UseBuff(hero, row);
            else if (row.ItemType2 == AmmunitionSubtype) UseAmmunition(hero);
            Recycle();
            return;
        }
        if (_isWeapon)
        {
            Hud(MainFightFormType.ShowPickWeapon, this);
            var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
            if (player != null)
            {
                player.heros.WeaponCount++;
                if (Quellen.TGAnalytics.Initialized)
                    Quellen.TGAnalytics.Track("GetWeapon", new Dictionary<string, object?> { ["Count"] = player.heros.WeaponCount, ["ID"] = data.ItemID });
            }
            return;
        }
        if (_isEquip)
        {
            Hud(MainFightFormType.ShowPickEquip, this);
            return;
        }
        if (data.ItemID == InertItemId) return;

        Hud(MainFightFormType.ShowPickItem, this);
        var inventory = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (inventory == null)
        {
            Log.Error("No inventory module; item {0} stays on the ground.", data.ItemID);
            return;
        }
        // A stack the bag could not take stays on the ground.
        if (!inventory.AddBagItem(data)) return;
        if (row == null)
        {
            Log.Error("Item表没有这个id={0}", data.ItemID);
            return;
        }
        OnPickSuccess();
        GameServices.Hud.Send(this, MainFightFormType.ChangeBagNum);
    }

    void UseBuff(Role hero, DataTable_Item row)
    {
        if (!int.TryParse(row.ItemValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int buffId))
        {
            Log.Error("Item {0} names buff '{1}', which is no buff id; it gives nothing.", row.Id, row.ItemValue);
            return;
        }
        hero.AddBuff(buffId);
        GameServices.Toasts.Notice(GameServices.Texts.GetText(BuffNoticeText));
    }

    void UseAmmunition(Role hero)
    {
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        int typeId = hero.RoleData?.TypeId ?? 0;
        var saved = player?.GetHeroData(typeId);
        if (saved == null)
        {
            Log.Error("No saved hero {0}; the ammunition is wasted.", typeId);
            return;
        }
        AddAmmunition(saved.Weapon1);
        AddAmmunition(saved.Weapon2);
    }

    /// <summary>Tops up one saved weapon by a fifth to a half of its reserve, never past it; returns the amount.</summary>
    public static int AddAmmunition(WeaponItemData? weapon)
    {
        var row = weapon?.WeaponTable;
        if (weapon == null || row == null) return 0;
        float r = Ashveil.Engine.Core.Random.Range(0.2f, 0.5f);
        int amount = Math.Min(row.TotalBullet - weapon.BulletCountAll, (int)(r * row.TotalBullet));
        string name = string.Format(CultureInfo.InvariantCulture, AmmoNameFormat, GameServices.Texts.GetText(weapon.Table?.ItemName ?? 0));
        GameServices.Toasts.Tip(null, string.Format(CultureInfo.InvariantCulture, AmmoTipFormat, name, amount));
        Game.Event?.Fire(null, OnBagDataChangedEventArgs.Create());
        weapon.BulletCountAll += amount;
        return amount;
    }

    /// <summary>The HUD took the item: tell the player and clear it from the level.</summary>
    public void OnPickSuccess()
    {
        var data = ItemData;
        if (data != null) AimTools.ShowGetItemTips(data.ItemID, data.Count, this);
        Recycle();
    }

    /// <summary>Off the level: back to its pool, or destroyed when it has none.</summary>
    public void Recycle()
    {
        if (Taken) return;
        Taken = true;
        transform.KillTweens();
        if (m_showEffect != null) m_showEffect.SetActive(false);
        // A stack the bag stored keeps its record (its state says where it went); one merged or used is free.
        if (m_OwnsRecord && ItemData != null && ItemData.GetType() == typeof(ItemData) && ItemData.State == ItemState.None) m_SpareRecord = ItemData;
        m_OwnsRecord = false;
        if (m_Shelf != null) m_Shelf.Return(this);
        else Destroy(gameObject);
    }

    protected override void OnDisable()
    {
        LyingPickups.Remove(this);
    }

    protected override void OnDestroy()
    {
        LyingPickups.Remove(this);
        transform.KillTweens();
    }
}
