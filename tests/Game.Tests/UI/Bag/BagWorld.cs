using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Bag;

/// <summary>Records the pick-ups made instead of building them.</summary>
sealed class PickupRecorder : IPickupFactory
{
    public readonly List<PickupRequest> Made = new();
    public void Create(in PickupRequest request) => Made.Add(request);
}

/// <summary>Answers every confirm dialog at once, the way the test says.</summary>
sealed class ConfirmAnswer : IConfirm
{
    public bool Yes;
    public readonly List<string> Asked = new();
    public void Show(ConfirmFormInfo info)
    {
        Asked.Add(info.InfoStr ?? "");
        if (Yes) info.OnYesClick?.Invoke();
        else info.OnNoClick?.Invoke();
    }
}

/// <summary>The HUD world with the Item table, the bag forms' templates, a controlled hero and recorded pick-ups and dialogs.</summary>
sealed class BagWorld : IDisposable
{
    public readonly HudWorld H;
    public readonly PickupRecorder Pickups = new();
    public readonly ConfirmAnswer Confirm = new();
    readonly GameServices.Scope m_Scope;
    public readonly Role Hero;
    int m_BagEvents;
    readonly EventHandler<Ashveil.Framework.Event.GameEventArgs> m_Count;

    public BagWorld()
    {
        H = new HudWorld();
        H.S.LoadTable("Item");
        foreach (var name in new[] { "InventoryForm", "InventoryForm_Camp" })
            H.S.Resources.Add(AssetUtility.FormPath(name), HudWorld.Shipped(name));
        m_Scope = GameServices.Override(confirm: Confirm, pickups: Pickups);
        Hero = H.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = Hero;
        Bag.ItemsInBag1.Clear();
        Bag.ItemsInDepository.Clear();
        m_Count = (_, _) => m_BagEvents++;
        Game_.Event.Subscribe(OnBagDataChangedEventArgs.EventId, m_Count);
    }

    public InventoryDataModule Bag => H.Bag;

    public int BagEvents { get { H.Frames(1); return m_BagEvents; } }

    /// <summary>Puts stacks straight into a store, as "id:count" items, in the order given.</summary>
    public static void Fill(List<ItemData> store, ItemState state, string stacks)
    {
        foreach (var s in stacks.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = s.Split(':');
            store.Add(new ItemData(int.Parse(p[0]), int.Parse(p[1])) { State = state });
        }
    }

    public static string Show(IEnumerable<ItemData> stacks) => string.Join(" ", stacks.Select(s => $"{s.ItemID}:{s.Count}"));

    public InventoryForm OpenBag() => H.Open<InventoryForm>(UIFormId.InventoryForm, false);

    public InventoryForm OpenCamp() => H.Open<InventoryForm>(UIFormId.InventoryForm_Camp, true);

    /// <summary>The stacks of a panel's slots, in slot order.</summary>
    public static string Slots(ItemPanel panel)
    {
        var shown = new List<ItemData>();
        for (int i = 0; i < panel.SlotCount; i++)
            if (panel.WidgetAt(i)?.item is { } s) shown.Add(s);
        return Show(shown);
    }

    public void Frames(int n) => H.Frames(n);

    public void Dispose()
    {
        Game_.Event.Unsubscribe(OnBagDataChangedEventArgs.EventId, m_Count);
        m_Scope.Dispose();
        H.Dispose();
    }
}
