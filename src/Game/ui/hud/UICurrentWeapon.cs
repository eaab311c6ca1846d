/*
 * SetData is the way in: it stores the weapon, swaps the icon, writes the name and resets the
 * rounds and the durability bar. After that the two readings are kept up differently. Rounds are
 * polled from data in every Update, while durability arrives through HpUiEventArgs and OnBar.
 * Start makes that subscription and OnDestroy ends it.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The current weapon panel: the weapon's look, its name in its quality colour, and its rounds (or, for a
/// weapon that wears out, its durability). Texts are written only when what they show changes.
/// </summary>
public class UICurrentWeapon : Behaviour
{
    /// <summary>
    /// Fill below which the bar takes the Break colour; a value of exactly 0.2 still shows Normal.
    /// </summary>
    public const float BreakLevel = 0.2f;

    public UIWeaponSelector? Selector;
    public Image? Icon, Null, Shu;
    public Text? WeaponName;
    public Text? BulletCount;
    public GameObject? EndureNode;
    public Image? EndureFill;
    public Color Break = new(1, 0, 0, 1);
    public Color Normal = new(0, 0, 1, 1);
    public WeaponItemData? data;
    public readonly List<object> cache = new();

    /// <summary>
    /// The total last written to BulletCount; int.MinValue means nothing has been written for this
    /// weapon yet.
    /// </summary>
    int m_Rounds = int.MinValue;
    string m_NoneText = "None";

    /// <summary>
    /// Null empties the panel: the Null image replaces the icon, the name becomes m_NoneText and
    /// the durability bar is hidden.
    /// </summary>
    public void SetData(WeaponItemData? r)
    {
        data = r;
        if (Icon != null) Icon.gameObject.SetActive(r != null);
        if (Null != null) Null.gameObject.SetActive(r == null);
        var gun = r?.WeaponTable;
        // The previous weapon's icon is given back even when the new one has no gun row to load
        // from.
        Release();
        if (Icon != null && gun != null) ItemIcons.Load(Icon, AssetUtility.GetIconPath("Gun", gun.GunIcon), cache);
        var item = r?.Table;
        Color color = Tools.GetQualityColor(item?.ItemQuality ?? 0);
        if (WeaponName != null)
        {
            WeaponName.text = item != null ? GameServices.Texts.GetText(item.ItemName) : m_NoneText;
            WeaponName.color = color;
        }
        if (Shu != null) Shu.color = color;
        // Forgetting the old total forces a write, even if the new weapon happens to hold the same
        // number of rounds.
        m_Rounds = int.MinValue;
        RefreshRounds();
        // WeaponType 3 is the kind that shows durability. RefreshRounds hides the rounds for the
        // same type, so the two readings are not shown together.
        if (r != null && r.WeaponType == 3) ChangeEndure(1, r.Endure);
        else ChangeEndure(0, 0);
    }

    /// <summary>Opens the slot picker in place of the panel.</summary>
    public void OnClick()
    {
        // Returning here keeps the panel visible when there is no picker to take its place.
        if (Selector == null) return;
        Selector.OnShow();
        gameObject.SetActive(false);
    }

    protected override void Update() => RefreshRounds();

    void RefreshRounds()
    {
        var r = data;
        if (r == null || BulletCount == null) return;
        // The text's parent is switched when there is one, so whatever stands beside the number
        // goes with it.
        var rounds = BulletCount.transform.parent != null ? BulletCount.transform.parent.gameObject : BulletCount.gameObject;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        // Rounds are hidden for a weapon without an item row, for WeaponType 3 and while the
        // controlled hero is dead. Having no controlled hero does not hide them.
        bool show = r.Table != null && !(hero != null && hero.m_Death) && r.WeaponType != 3;
        if (rounds.activeSelf != show) rounds.SetActive(show);
        if (!show) return;
        // Both counts are shown as one sum: 12 and 90 give "102".
        int n = r.BulletCount + r.BulletCountAll;
        if (n == m_Rounds) return;
        m_Rounds = n;
        BulletCount.text = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gives back the loaded icons.</summary>
    public void Release() => ItemIcons.Release(cache);

    bool m_Listening;
    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnBar;

    protected override void Start()
    {
        if (m_Listening || Game.Event == null) return;
        m_OnBar ??= OnBar;
        Game.Event.Subscribe(HpUiEventArgs.EventId, m_OnBar);
        m_Listening = true;
    }

    /// <summary>Only the main hero's weapon wears the panel's durability bar down.</summary>
    void OnBar(object? sender, Ashveil.Framework.Event.GameEventArgs e)
    {
        if (e is not HpUiEventArgs bar || bar.TipsType != HpUI.eTips.Endure) return;
        // A Role as sender must itself be the default hero and match the event's RoleId. For other
        // senders the id is compared with the default hero's instead.
        bool main = sender is Role role
            ? role.IsDefaultHero && role.Id == bar.RoleId
            : Chaptercontroller.Instance.GetDefaultHero() is Role hero && hero.Id == bar.RoleId;
        if (!main) return;
        // For this tip type IntValue carries the mode and FloatValue the fill, as ChangeEndure
        // expects.
        ChangeEndure(bar.IntValue, bar.FloatValue);
    }

    protected override void OnDestroy()
    {
        Release();
        if (m_Listening && m_OnBar != null) AimTools.SafeUnsubscribe(HpUiEventArgs.EventId, m_OnBar);
        m_Listening = false;
    }

    /// <summary>Mode 0 hides the durability bar, 1 shows and sets it, 2 only sets it.</summary>
    public void ChangeEndure(int mode, float value)
    {
        if (EndureNode == null || EndureFill == null) return;
        if (mode == 0)
        {
            EndureNode.SetActive(false);
            return;
        }
        if (mode == 1) EndureNode.SetActive(true);
        // Reached by modes 1 and 2 alike. A value of 0.15 gives a 15% fill in the Break colour.
        EndureFill.fillAmount = value;
        EndureFill.color = value < BreakLevel ? Break : Normal;
    }
}
