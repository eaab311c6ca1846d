/*
 * Checks which fields of the pooled event records are reset on reuse and which keep their old
 * values. Each test sends a record through the event component and the pool, creates another and
 * expects the same instance back. Code that creates a command must therefore set every field its
 * receiver reads, because leftovers of an earlier use can still be there.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.UI;

using Ashveil.Framework.ReferencePool;

/// <summary>The pooled HUD command and bar records: what survives a trip through the pool.</summary>
public class HudCommandTests
{
    /// <summary>
    /// Fires the record, returns it to the pool and hands back the instance the handler saw. The
    /// caller thus holds a record that is already in the pool, which lets it compare the next one
    /// by reference.
    /// </summary>
    static T RoundTrip<T>(EventComponent events, T record) where T : GameEventArgs
    {
        T? seen = null;
        void Handler(object? s, GameEventArgs e) => seen = (T)e;
        events.Subscribe(record.Id, Handler);
        events.FireNow(null, record);
        events.Unsubscribe(record.Id, Handler);
        ReferencePool.Release(record);
        return seen!;
    }

    [Fact]
    public void A_command_keeps_the_values_of_its_last_use_except_the_user_data()
    {
        using var fx = new FormFixture();
        var first = RoundTrip(fx.Events, MainFightFormEventArgs.Create(MainFightFormType.ShowHpUI, 40, 100, new object()));
        // Written while the record lies in the pool, to see whether the next use clears these two
        // fields.
        first.FloatValue = 0.5f;
        first.StringValue = "Hero";
        ReferencePool.Release(MainFightFormEventArgs.Create(MainFightFormType.ShowRole, 7)); // a use in between
        var again = MainFightFormEventArgs.Create(MainFightFormType.HeroHitted);
        Assert.Same(first, again);
        Assert.Equal(MainFightFormType.HeroHitted, again.Type);
        // 7 comes from the use in between, which set only the first number; the 100 below is still
        // from the first use.
        Assert.Equal(7, again.IntValue1);
        Assert.Equal(100, again.IntValue2);
        Assert.Equal(0.5f, again.FloatValue);
        Assert.Equal("Hero", again.StringValue);
        Assert.Null(again.UserData);
        Assert.Equal(MainFightFormEventArgs.EventId, again.Id);
        ReferencePool.Release(again);

        // The pick-up's exit: a string-only create without a string carries no user data.
        var exit = MainFightFormEventArgs.Create(MainFightFormType.ShowPickWeapon, (string?)null);
        // The cast picks the string overload, which writes the null over the "Hero" left from
        // before.
        Assert.Null(exit.UserData);
        Assert.Null(exit.StringValue);
    }

    [Fact]
    public void Bar_updates_set_their_kind_and_keep_every_other_value()
    {
        using var fx = new FormFixture();
        var pos = RoundTrip(fx.Events, HpUiEventArgs.CreateWithPos(12, new Vector3(1, 2, 3)));
        Assert.Equal(HpUI.eTips.HpPosChange, pos.TipsType);
        var endure = HpUiEventArgs.CreateWithIntFloat(999, HpUI.eTips.Endure, 1, 0.25f);
        Assert.Same(pos, endure);
        // The second create sets no position, so the one from the first use is still there.
        Assert.Equal(new Vector3(1, 2, 3), endure.Position);
        Assert.Equal((999, 1, 0.25f), (endure.RoleId, endure.IntValue, endure.FloatValue));
        // Handlers are found by id, so equal ids would pass one kind of record to handlers that
        // cast to the other.
        Assert.NotEqual(MainFightFormEventArgs.EventId, HpUiEventArgs.EventId);
    }
}
