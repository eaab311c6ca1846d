using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The HUD's quick medicine: shows the bag's count of its item and uses one unit per press. At full health it
/// only says so and spends nothing; the spent unit leaves the saved bag at once (an emptied stack with it).
/// </summary>
public class QuickUseItem : Behaviour, IPointerDownHandler
{
    public const string FullHealthText = "满血 ！";
    public const int UsedTextId = 2006;

    public ItemData? item;
    public Text? text;

    int m_Shown = int.MinValue;

    protected override void Start()
    {
        item ??= GetComponent<ItemObject>()?.item;
        if (text == null && transform.childCount > 2 && transform.GetChild(2).childCount > 0)
            text = transform.GetChild(2).GetChild(0).GetComponent<Text>();
    }

    protected override void Update()
    {
        if (text == null || item == null || item.Count == m_Shown) return;
        m_Shown = item.Count;
        text.text = item.Count.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPointerDown(PointerEventData eventData) => Use();

    public void Use()
    {
        var row = item?.Table;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var bag = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (item == null || row == null || hero == null || bag == null) return;
        if (bag.GetBag1ItemCount(item.ItemID) <= 0) return;
        if (hero.GetHpPercent() >= 100)
        {
            GameServices.Toasts.Notice(FullHealthText);
            return;
        }
        if (int.TryParse(row.ItemValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int buff)) hero.AddBuff(buff);
        else Log.Warning("Item {0} heals nothing: ItemValue '{1}' is no buff id.", row.Id, row.ItemValue);
        GameServices.Toasts.Notice(GameServices.Texts.GetText(UsedTextId));
        bag.ConsumeBagItem(item.ItemID, 1);
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (player == null) return;
        player.heros.BandageCount++;
        if (Quellen.TGAnalytics.Initialized)
            Quellen.TGAnalytics.Track("UseBandage", new Dictionary<string, object?> { ["Count"] = player.heros.BandageCount });
    }

    public void SetSelected(bool selected) { }

    public void ConsumeIt() { }
}
