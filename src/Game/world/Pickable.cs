using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// An item lying in the level. It appears on the falling layer, jumps to its landing point when asked to,
/// and once landed becomes a trigger on the pick-up layer and shows its landed effect.
/// </summary>
public class Pickable : Behaviour
{
    public const int FallingLayer = 16;
    public const int PickupLayer = 22;
    public const string GlowEffectName = "WeapenEffect";
    public const int GlowLoadPriority = 80;

    public Ease m_Ease = Ease.Linear;
    public float m_Time = 0.8f;
    public float m_JumpHight = 2f;
    public GameObject? m_Effect;
    public GameObject? m_showEffect;
    public Text? Name;

    /// <summary>The stack picked up; a weapon stack for weapons.</summary>
    public ItemData? ItemData;
    public Vector3 To;
    public bool Jump;

    public bool Landed { get; private set; }

    static readonly string[] s_GlowNames = { "eff_guangzhu_green", "eff_guangzhu_blue", "eff_guangzhu_yellow" };

    protected override void Awake()
    {
        gameObject.layer = FallingLayer;
        if (m_Effect != null) m_Effect.SetActive(false);
    }

    public bool _isWeapon => ItemData is WeaponItemData;
    public bool _isEquip => ItemData?.Table?.ItemType == ItemData.EquipItemType;

    protected override void Start()
    {
        if (Jump)
            transform.TweenJump(To, m_JumpHight, 1, m_Time).SetEase(m_Ease).OnComplete(Land);
        else
            Land();

        var row = ItemData?.Table;
        if (Name != null && row != null && Game.Localization != null) Name.text = Game.Localization.GetInfoById(row.ItemName);
        if (_isWeapon) ShowGlow(row?.ItemQuality ?? -1);
    }

    void ShowGlow(int quality)
    {
        if (m_showEffect != null)
        {
            RefreshEffect(m_showEffect, quality);
            return;
        }
        // A failed load leaves the weapon without its glow; nothing else depends on it.
        ResourceComponent.Backend.LoadAsset(AssetUtility.EntityPath(GlowEffectName, EntityType.Effect), null, GlowLoadPriority,
            (_, asset, _, _) =>
            {
                if (this == null || m_showEffect != null) return;
                var glow = ResourceComponent.Backend.Instantiate(asset, transform);
                if (glow == null) return;
                glow.transform.position = transform.position;
                if (!glow.activeSelf) glow.SetActive(true);
                m_showEffect = glow;
                RefreshEffect(glow, quality);
            },
            (_, _, _) => { }, null);
    }

    void Land()
    {
        if (this == null) return;
        Landed = true;
        gameObject.layer = PickupLayer;
        var col = GetComponent<Collider>();
        if (col != null) col.isTrigger = true;
        if (m_Effect != null) m_Effect.SetActive(true);
    }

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

    protected override void OnDestroy()
    {
        transform.KillTweens();
    }
}
