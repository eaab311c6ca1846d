/*
 * Shows one material of a cost as held over needed. Init makes a stack record whose count is the
 * need and starts the icon load; RefreshCount then reads the need back from that record and adds
 * up both stores.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A needed material: its icon and name, and what the player holds (bag and depository) against the need.</summary>
public class RawItem : Behaviour
{
    public ItemObject? ItemObj;
    public Image? Icon;
    public Text? Count;
    public Text? Name;

    public int Need;
    public int Have;
    public int CountInBag;
    public int CountInDepository;

    readonly List<object> m_Assets = new();
    /// <summary>
    /// Last numbers written to the label; -1 makes the first refresh write it even when both are 0.
    /// </summary>
    int m_ShownHave = -1, m_ShownNeed = -1;

    public ItemData? Item => ItemObj?.item;

    public void Init(int id, int need)
    {
        if (ItemObj == null) ItemObj = GetComponent<ItemObject>() ?? gameObject.AddComponent<ItemObject>();
        ItemObj.item = new ItemData(id, need);
        var row = ItemObj.item.Table;
        if (Name != null && row != null) Name.text = GameServices.Texts.GetText(row.ItemName);
        if (row != null) ItemIcons.Load(Icon, AssetUtility.GetIconPath("Bag", row.ItemIcon), m_Assets);
        RefreshCount();
        gameObject.SetActive(true);
    }

    /// <summary>
    /// A missing inventory counts as 0 held. With 2 in the bag, 3 in the depository and a need of
    /// 6, Have is 5 and the label shows a red 5 before /6.
    /// </summary>
    public void RefreshCount()
    {
        var stack = Item;
        var module = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (stack == null) return;
        CountInBag = module?.GetBag1ItemCount(stack.ItemID) ?? 0;
        CountInDepository = module?.GetDepositoryItemCount(stack.ItemID) ?? 0;
        Need = stack.Count;
        Have = CountInBag + CountInDepository;
        if (Count == null || (Have == m_ShownHave && Need == m_ShownNeed)) return;
        m_ShownHave = Have;
        m_ShownNeed = Need;
        Count.text = string.Format(CultureInfo.InvariantCulture, " <color={0}>{1}</color>/{2}", Have < Need ? "red" : "white", Have, Need);
    }

    /// <summary>
    /// Compares the numbers of the last RefreshCount, so refresh first after the stores change.
    /// </summary>
    public bool Enough() => Have >= Need;

    public void Release() => ItemIcons.Release(m_Assets);

    protected override void OnDestroy() => Release();
}
