/*
 * Draws one weapon record and reports taps on it through OnSelect. SetData stores the record,
 * paints the parts that stay fixed, then calls RefreshCounts and SetUse. Update repeats only
 * RefreshCounts, so rounds and durability follow the record, while the in-hand mark changes only
 * when SetUse is called. The pointer methods share the drag flag to tell a tap from a drag.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// One weapon entry of the slot picker and the pick-up panel: the weapon's look, name, rounds or durability,
/// and whether it is the one in hand. A tap (not a drag) selects it.
/// </summary>
public class UIWeaponItem : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public bool CanDrag;
    public UICurrentWeapon? CurrentWeapon;
    public UIWeaponSelector? Selector;
    public Image? Icon;
    public Text? WeaponName;
    public Text? BulletCount;
    public GameObject? UseNode, NullNode;
    public Image? Property;
    public Image? Endure;
    [NonSerialized] public Action<WeaponItemData?, UIWeaponItem>? OnSelect, OnDel;
    public Color Break = new(1, 0, 0, 1);
    public Color Normal = new(0, 0, 1, 1);
    [NonSerialized] public WeaponItemData? data;
    /// <summary>
    /// Handed to ItemIcons.Load with the icon and given back by Release, on destroy at the latest.
    /// </summary>
    public readonly List<object> cache = new();
    [NonSerialized] public bool drag;

    int m_Rounds = int.MinValue;

    public void SetData(WeaponItemData? r)
    {
        data = r;
        CanDrag = r != null;
        if (NullNode != null) NullNode.SetActive(r == null);
        if (Property != null) Property.gameObject.SetActive(r != null);
        var item = r?.Table;
        if (r != null)
        {
            var row = r.WeaponTable;
            if (Icon != null)
            {
                Icon.gameObject.SetActive(true);
                if (row != null) ItemIcons.Load(Icon, AssetUtility.GetIconPath("Gun", row.GunIcon), cache);
            }
            Color color = Tools.GetQualityColor(item?.ItemQuality ?? 0);
            if (WeaponName != null)
            {
                WeaponName.gameObject.SetActive(true);
                WeaponName.text = item != null ? GameServices.Texts.GetText(item.ItemName) : string.Empty;
                WeaponName.color = color;
            }
            if (Property != null) Property.color = color;
        }
        else
        {
            if (Icon != null) Icon.gameObject.SetActive(false);
            if (WeaponName != null) WeaponName.gameObject.SetActive(false);
        }
        // Forgets the last count, so RefreshCounts writes the text afresh for the new record.
        m_Rounds = int.MinValue;
        RefreshCounts();
        SetUse();
    }

    protected override void Update() => RefreshCounts();

    void RefreshCounts()
    {
        if (BulletCount == null) return;
        var rounds = Parent(BulletCount.gameObject);
        // The switched node is two levels above the durability bar but one above the rounds text;
        // Parent returns the object itself at the top of the tree.
        var endure = Endure != null ? Parent(Parent(Endure.gameObject)) : null;
        var r = data;
        if (r == null)
        {
            Show(rounds, false);
            Show(endure, false);
            return;
        }
        // Type 3 is melee, which shows durability in place of rounds.
        bool melee = r.WeaponType == 3;
        if (Endure != null)
        {
            Show(endure, melee);
            Endure.fillAmount = r.Endure;
            Endure.color = r.Endure < UICurrentWeapon.BreakLevel ? Break : Normal;
        }
        Show(rounds, !melee);
        if (melee) return;
        // Both counts are shown as one sum, 12 and 90 as 102, and the text is rebuilt only when
        // the sum moves.
        int n = r.BulletCount + r.BulletCountAll;
        if (n == m_Rounds) return;
        m_Rounds = n;
        BulletCount.text = n.ToString(CultureInfo.InvariantCulture);
    }

    static GameObject Parent(GameObject go) => go.transform.parent != null ? go.transform.parent.gameObject : go;

    static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    /// <summary>Marks the entry when it holds the weapon the current weapon panel shows.</summary>
    public void SetUse()
    {
        var shown = CurrentWeapon?.data;
        Show(UseNode, data != null && shown != null && shown.ItemID == data.ItemID);
    }

    public void Release() => ItemIcons.Release(cache);

    public void OnClick() => OnSelect?.Invoke(data, this);

    public void OnPointerDown(PointerEventData eventData) => drag = false;

    public void OnDrag(PointerEventData eventData) => drag = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        // A filled, draggable entry is selected only if no drag came since the press. One that
        // cannot be dragged responds only when empty, as the bare-hands entry does, so a filled
        // entry with CanDrag cleared ignores taps.
        if (CanDrag ? !drag : data == null) OnSelect?.Invoke(data, this);
    }

    protected override void OnDestroy() => Release();
}
