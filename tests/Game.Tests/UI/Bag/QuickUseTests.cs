using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Bag;

/// <summary>The quick medicine: at full health it only says so; below, it heals, spends a unit at once and counts it.</summary>
public class QuickUseTests
{
    [Theory]
    [InlineData(100, false)]
    [InlineData(99, true)]
    public void Quick_medicine_heals_below_full_health_and_the_last_unit_leaves_the_bag_at_once(int percent, bool used)
    {
        using var w = new BagWorld();
        w.H.S.LoadTable("Buff");
        var toasts = new ToastRecorder();
        using var scope = GameServices.Override(toasts: toasts);
        w.Bag.AddBagItem(301001, 1);
        var data = w.Hero.RoleData!;
        data.MaxHp = 100;
        data.Hp = percent;
        int bandages = w.H.Player.heros.BandageCount;
        var go = new GameObject("Health", rect: true);
        var quick = go.AddComponent<QuickUseItem>();
        quick.item = new ItemData(301001, 1);

        quick.Use();
        Assert.Equal(used ? 0 : 1, w.Bag.GetBag1ItemCount(301001));
        // An emptied stack does not stay behind as a stack of 0 taking one of the bag's places.
        Assert.Equal(used ? 0 : 1, w.Bag.ItemsInBag1.Count);
        Assert.Equal(bandages + (used ? 1 : 0), w.H.Player.heros.BandageCount);
        w.Frames(2);
        Assert.Equal(used, data.Hp > percent);
        Assert.Equal(used ? 1 : 0, toasts.Notices.Count(n => n != QuickUseItem.FullHealthText));
        Assert.Equal(used ? 0 : 1, toasts.Notices.Count(n => n == QuickUseItem.FullHealthText));
    }
}
