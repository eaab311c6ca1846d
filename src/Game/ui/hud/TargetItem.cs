/*
 * Shows one product on a widget that can be initialised repeatedly. Each Init puts a new ItemData
 * into the same ItemObject, rewrites the texts and replaces the icon, whose assets are held in
 * m_Assets until Release or destruction.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A product of a making or composing form: its icon, name and the count made.</summary>
public class TargetItem : Behaviour
{
    public ItemObject? ItemObj;
    public Image? Icon;
    public Text? Name;
    public Text? Count;

    readonly List<object> m_Assets = new();

    public ItemData? Item => ItemObj?.item;

    public void Init(int id, int count)
    {
        // The component is found or added on the first call and kept for later ones.
        if (ItemObj == null) ItemObj = GetComponent<ItemObject>() ?? gameObject.AddComponent<ItemObject>();
        ItemObj.item = new ItemData(id, count);
        if (Count != null) Count.text = count.ToString(CultureInfo.InvariantCulture);
        var row = ItemObj.item.Table;
        if (row == null) Log.Warning("Product {0} has no Item row; it shows no name or icon.", id);
        else
        {
            if (Name != null) Name.text = GameServices.Texts.GetText(row.ItemName);
            // Gives back the previous icon's assets before loading, so repeated calls do not pile
            // them up.
            Release();
            ItemIcons.Load(Icon, AssetUtility.GetIconPath("Bag", row.ItemIcon), m_Assets);
        }
        gameObject.SetActive(true);
    }

    public void Release() => ItemIcons.Release(m_Assets);

    protected override void OnDestroy() => Release();
}
