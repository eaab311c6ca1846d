/*
 * Keeps the slot in step with the number of medicines in the bag. Start subscribes to bag changes,
 * loads the icon once and calls Refresh, which then runs again on each bag event. Refresh reads
 * the count, shows or hides the parent and updates the ItemData that the entry shares with its
 * QuickUseItem.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The HUD's medicine quick slot: shown while the bag holds medicine, its entry holding the bag's count.</summary>
public class UICurrentHealth : Behaviour
{
    public const int ItemId = MainFightForm.HealthItem;

    public ItemObject? CurrenHealth;
    public GameObject? CurrenHealthParent;

    readonly List<object> m_Assets = new();
    /// <summary>
    /// The delegate is kept so that OnDestroy unsubscribes the same one that Start subscribed.
    /// </summary>
    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnBag;
    bool m_Started;
    bool m_Listening;

    protected override void Start()
    {
        // A repeated Start would load the icon again. m_Listening is tracked apart from this
        // because the subscription is skipped when Game.Event is null.
        if (m_Started) return;
        m_Started = true;
        m_OnBag ??= OnBagChanged;
        if (Game.Event != null && !m_Listening)
        {
            Game.Event.Subscribe(OnBagDataChangedEventArgs.EventId, m_OnBag);
            m_Listening = true;
        }
        var row = DataRows.Get<DataTable_Item>(ItemId);
        var icon = CurrenHealth != null ? CurrenHealth.transform.GetTransformInChildEx("ItemIcon")?.GetComponent<Image>() : null;
        if (row != null && icon != null) ItemIcons.Load(icon, AssetUtility.GetIconPath("Bag", row.ItemIcon), m_Assets);
        Refresh();
    }

    void OnBagChanged(object? sender, Ashveil.Framework.Event.GameEventArgs e) => Refresh();

    public void Refresh()
    {
        var bag = Game.DataModule?.GetDataModule<InventoryDataModule>();
        // A missing module counts as 0, which hides the slot.
        int n = bag?.GetBag1ItemCount(ItemId) ?? 0;
        if (CurrenHealthParent != null && CurrenHealthParent.activeSelf != n > 0) CurrenHealthParent.SetActive(n > 0);
        if (n <= 0 || CurrenHealth == null) return;
        // The entry keeps one record; only its count follows the bag.
        if (CurrenHealth.item == null || CurrenHealth.item.ItemID != ItemId) CurrenHealth.item = new ItemData(ItemId, n);
        else CurrenHealth.item.Count = n;
        var quick = CurrenHealth.GetComponent<QuickUseItem>();
        // This is the same object and not a copy, so a later change of Count reaches the quick-use
        // item too.
        if (quick != null) quick.item = CurrenHealth.item;
    }

    protected override void OnDestroy()
    {
        if (m_Listening && m_OnBag != null) AimTools.SafeUnsubscribe(OnBagDataChangedEventArgs.EventId, m_OnBag);
        m_Listening = false;
        ItemIcons.Release(m_Assets);
    }
}
