/*
 * Tests the life of pooled entities: asking for a show, loading the template, showing, hiding,
 * reuse, expiry, stocking ahead and attaching. Setup registers one template with a test backend
 * and one group with the component; tests then call ShowEntity and step the host, because a first
 * show waits for its load. Small logic classes count their callbacks, which reveals whether an
 * instance was reused or built anew. The number of backend requests tells whether a template was
 * loaded again. Entity ids belong to a show, not to the instance, so a reused body carries a new
 * id.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Framework.Tests.Core;

using Ashveil.Framework.Entity;

/// <summary>
/// Records lifecycle callbacks. The logic stays on its pooled instance, so the counts add up over
/// several shows; just Updates starts again at each show.
/// </summary>
public sealed class CounterLogic : EntityLogic
{
    public int Shows, Hides, Inits, Recycles, Updates;
    public object? LastShowData;
    /// <summary>
    /// Ids are written out as text when the callback runs, because the entity may carry another id
    /// after its next show.
    /// </summary>
    public readonly List<string> Links = new();
    protected override void OnInit(object? u) { base.OnInit(u); Inits++; }
    protected override void OnShow(object? u) { base.OnShow(u); Shows++; LastShowData = u; Updates = 0; }
    protected override void OnHide(bool s, object? u) { Hides++; base.OnHide(s, u); }
    protected override void OnRecycle() { Recycles++; base.OnRecycle(); }
    protected override void OnUpdate(float e, float r) { Updates++; }
    protected override void OnAttached(EntityLogic c, Transform t, object? u) { Links.Add("attached:" + c.Entity.Id); base.OnAttached(c, t, u); }
    protected override void OnAttachTo(EntityLogic p, Transform t, object? u) { Links.Add("attachTo:" + p.Entity.Id); base.OnAttachTo(p, t, u); }
    protected override void OnDetachFrom(EntityLogic p, object? u) { Links.Add("detachFrom:" + p.Entity.Id); base.OnDetachFrom(p, u); }
}

/// <summary>
/// Has no OnUpdate of its own, which makes it the case that the update walk may pass over.
/// </summary>
public sealed class QuietLogic : EntityLogic { }

public class InheritedCounterLogic : EntityLogic
{
    public int Updates;
    protected override void OnUpdate(float e, float r) => Updates++;
}

// Its update comes from its base: it must still be walked.
public sealed class DerivedCounterLogic : InheritedCounterLogic { }

public class EntityTests
{
    /// <summary>
    /// Gives a component with a "Role" group and a "Zombie" template. The Hand child serves as an
    /// attach point and as proof that copies include the template's children.
    /// </summary>
    static EntityComponent Setup(HeadlessHost host, TestBackend backend)
    {
        var go = new GameObject("Entity");
        var ec = go.AddComponent<EntityComponent>();
        ec.AddEntityGroup("Role", 60, 16, 60, 90);
        var proto = new GameObject("Zombie");
        new GameObject("Hand").transform.SetParent(proto.transform, false);
        backend.Add("Assets/Res/Entity/Role/Zombie.prefab", proto);
        return ec;
    }

    [Fact]
    public void A_show_completes_in_a_later_frame_and_fires_success()
    {
        var host = Fx.Host(out var events, out var backend);
        var ec = Setup(host, backend);
        int okId = 0;
        // The event carries the finished entity, so its id can be read inside the handler.
        events.Subscribe(ShowEntitySuccessEventArgs.EventId, (s, e) => okId = ((ShowEntitySuccessEventArgs)e).Entity!.Id);
        ec.ShowEntity(1, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, "data");
        // Before any frame has run, the id counts as loading and not yet as present.
        Assert.True(ec.IsLoadingEntity(1));
        Assert.False(ec.HasEntity(1));
        // Three frames leave room for the load; the test does not fix the exact frame of
        // completion.
        host.Step(3);
        Assert.True(ec.HasEntity(1));
        var logic = (CounterLogic)ec.GetEntity(1)!.Logic;
        Assert.Equal(1, logic.Shows);
        Assert.Equal("data", logic.LastShowData);
        Assert.True(logic.Visible);
        Assert.Equal(1, okId);
    }

    [Fact]
    public void A_hidden_instance_is_reused_and_reset_by_the_next_show()
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        ec.ShowEntity(1, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        host.Step(3);
        var first = ec.GetEntity(1)!;
        // Hiding takes effect at once: the id is gone and the object inactive before another frame
        // runs.
        ec.HideEntity(1);
        Assert.False(ec.HasEntity(1));
        Assert.False(first.gameObject.activeSelf);
        ec.ShowEntity(2, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        // A free instance shows at once, without a new load.
        Assert.True(ec.HasEntity(2));
        Assert.Same(first, ec.GetEntity(2));
        var logic = (CounterLogic)first.Logic;
        // One init against two shows means the logic was kept with its instance, and it was
        // recycled once in between.
        Assert.Equal(1, logic.Inits);
        Assert.Equal(2, logic.Shows);
        Assert.Equal(1, logic.Recycles);
        // A single request shows that the second entity came from the pool and not from another
        // load.
        Assert.Single(backend.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Releasing_the_unused_destroys_idle_instances_but_locked_ones(bool locked)
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        ec.ShowEntity(1, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        host.Step(3);
        var first = ec.GetEntity(1)!;
        // The lock is set while the entity is still shown, so it is in force by the time the
        // instance becomes idle.
        ec.SetInstanceLocked(first, locked);
        ec.HideEntity(1);
        ec.ReleaseUnusedInstances();
        host.Step(1);
        // An engine object converts to false once it has been destroyed, so this reads as "still
        // alive".
        Assert.Equal(locked, (bool)first);
        ec.ShowEntity(2, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        host.Step(3);
        // A locked instance is the one shown again; an unlocked one was let go and loaded anew.
        Assert.Equal(locked, ReferenceEquals(first, ec.GetEntity(2)));
    }

    [Theory]
    [InlineData(0.5f, 4)]   // a wave hidden past the capacity and shown again soon: every instance comes back
    [InlineData(3.5f, 2)]   // left idle past the expire time: the group keeps its capacity and lets the rest go
    public void Instances_hidden_past_the_capacity_are_kept_until_they_expire(float idleSeconds, int reused)
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        // A small group next to "Role": two idle instances stay, and the surplus expires somewhere
        // between the two idle times tested.
        ec.AddEntityGroup("Small", 1, 2, 2, 0);
        var first = new List<Entity>();
        for (int id = 1; id <= 4; id++) ec.ShowEntity(id, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Small", 0, null);
        host.Step(3);
        // The entities are collected before hiding, since their ids cannot be looked up
        // afterwards.
        for (int id = 1; id <= 4; id++) { first.Add(ec.GetEntity(id)!); ec.HideEntity(id); }
        host.StepSeconds(idleSeconds);
        for (int id = 5; id <= 8; id++) ec.ShowEntity(id, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Small", 0, null);
        host.Step(3);
        int same = 0;
        for (int id = 5; id <= 8; id++) if (first.Contains(ec.GetEntity(id)!)) same++;
        Assert.Equal(reused, same);
        // Instances that did not come back must have been destroyed, not left lying idle: 4 - 2 =
        // 2 after the long wait, none after the short one.
        Assert.Equal(4 - reused, first.Count(e => !e));
    }

    [Theory]
    [InlineData(false)]   // asked before the template was ever loaded
    [InlineData(true)]    // asked with the template in memory and one instance already out
    public void Copies_built_ahead_serve_a_burst_of_shows_and_outlive_the_expiry(bool templateInMemory)
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        ec.AddEntityGroup("Small", 1, 2, 2, 0);
        const string zombie = "Assets/Res/Entity/Role/Zombie.prefab";
        if (templateInMemory)
        {
            ec.ShowEntity(1, typeof(CounterLogic), zombie, "Small", 0, null);
            host.Step(3);
        }
        // Five are asked for and four are shown later, so the test passes whether or not an
        // instance already out counts toward the five.
        ec.StockAhead(zombie, "Small", typeof(CounterLogic), 5);
        // A second ask while the template loads, or once it is met, builds nothing more.
        ec.StockAhead(zombie, "Small", typeof(CounterLogic), 5);
        host.Step(3);
        // The return value is 0 once the wanted number exists.
        Assert.Equal(0, ec.StockAhead(zombie, "Small", typeof(CounterLogic), 5));
        // Past the group's capacity and expiry: the copies built ahead are still there.
        host.StepSeconds(3.5f);

        // No frame runs between these shows and the checks, so just copies that are already free
        // can satisfy them.
        for (int id = 10; id < 14; id++) ec.ShowEntity(id, typeof(CounterLogic), zombie, "Small", 0, "burst");
        for (int id = 10; id < 14; id++)
        {
            // A free copy shows at once, initialised once and shown with the burst's data.
            Assert.True(ec.HasEntity(id));
            var logic = (CounterLogic)ec.GetEntity(id)!.Logic;
            Assert.Equal((1, 1, "burst"), (logic.Inits, logic.Shows, logic.LastShowData));
            Assert.NotNull(ec.GetEntity(id)!.transform.Find("Hand"));
        }
        // Stocking and showing share one load, both when the template was in memory and when the
        // first ask had to fetch it.
        Assert.Single(backend.Requests);

        // A level's release lets them go.
        for (int id = 10; id < 14; id++) ec.HideEntity(id);
        // Null in the case where entity 1 was never shown; the last assertion relies on that.
        var kept = ec.GetEntity(1);
        ec.ReleaseUnusedInstances();
        host.Step(1);
        ec.ShowEntity(20, typeof(CounterLogic), zombie, "Small", 0, null);
        // Checked without stepping: had a free copy survived the release, the show would have
        // completed at once.
        Assert.False(ec.HasEntity(20));
        // The release touches idle instances, so an entity still on show stays.
        Assert.Equal(templateInMemory, kept != null && ec.HasEntity(1));
    }

    /// <summary>
    /// Three ways to ask wrongly: an asset the backend does not have, a group that was not added,
    /// and the base EntityLogic given as the logic type. The last value is the text the error must
    /// mention.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/Entity/Role/None.prefab", "Role", typeof(CounterLogic), "None.prefab")]
    [InlineData("Assets/Res/Entity/Role/Zombie.prefab", "NoGroup", typeof(CounterLogic), "NoGroup")]
    [InlineData("Assets/Res/Entity/Role/Zombie.prefab", "Role", typeof(EntityLogic), "EntityLogic")]
    public void Copies_asked_ahead_of_a_missing_asset_group_or_logic_are_logged_and_the_shows_still_work(string asset, string group, Type logic, string named)
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        var errors = new List<string>();
        void OnLog(LogLevel l, string t) { if (l == LogLevel.Error) errors.Add(t); }
        Log.Written += OnLog;
        try
        {
            ec.StockAhead(asset, group, logic, 3);
            host.Step(3);
        }
        finally { Log.Written -= OnLog; }
        Assert.Contains(errors, e => e.Contains(named));
        ec.ShowEntity(1, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        host.Step(3);
        Assert.True(ec.HasEntity(1));
        // Nothing from the failed request may be left behind in the entity count.
        Assert.Equal(1, ec.EntityCount);
    }

    [Fact]
    public void Hiding_while_loading_cancels_the_show()
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        ec.ShowEntity(5, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        // No frame has run since the request, so this hides an id that is still loading.
        ec.HideEntity(5);
        host.Step(3);
        Assert.False(ec.HasEntity(5));
        Assert.False(ec.IsLoadingEntity(5));
    }

    [Theory]
    [InlineData(false)]   // hidden while its template was still loading
    [InlineData(true)]    // hidden in the frame it was asked for, the template in memory but every instance out
    public void A_show_hidden_before_it_completes_leaves_its_instance_free_for_the_next_show(bool templateInMemory)
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        if (templateInMemory)
        {
            // Entity 1 stays on show, so the next request finds the template loaded but no free
            // instance.
            ec.ShowEntity(1, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
            host.Step(3);
        }
        ec.ShowEntity(5, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        ec.HideEntity(5);
        // These frames let the cut-short request finish its work, which must end in a free
        // instance and not in a shown entity.
        host.Step(3);
        Assert.False(ec.HasEntity(5));
        Assert.False(ec.IsLoadingEntity(5));

        ec.ShowEntity(6, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, "six");
        // Present without another frame, so the instance left by show 5 was taken.
        Assert.True(ec.HasEntity(6));
        var logic = (CounterLogic)ec.GetEntity(6)!.Logic;
        // Zero hides and one show mean the logic never heard of the cancelled request: it sees
        // "six" as its first show.
        Assert.Equal((1, 1, 0, "six"), (logic.Inits, logic.Shows, logic.Hides, logic.LastShowData));
        Assert.NotNull(ec.GetEntity(6)!.transform.Find("Hand"));
        Assert.Single(backend.Requests);
    }

    [Fact]
    public void Shows_cut_short_again_and_again_cost_nothing_once_their_instance_is_built()
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        // This entity keeps its own instance busy, so the cycles below cannot borrow it.
        ec.ShowEntity(1, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        host.Step(3);
        int id = 100;
        // Uses a new id each round and hides it in the same frame, then lets one frame pass for
        // any pending work.
        void Cycle()
        {
            ec.ShowEntity(++id, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
            ec.HideEntity(id);
            host.Step(1);
        }
        // The first rounds may build the instance and grow collections; just the rounds after them
        // must be free of allocation.
        for (int i = 0; i < 5; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Cycle();
        // The count covers this thread, and it includes the host's frame as well as the show and
        // hide.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ec.HasEntity(1));
    }

    [Fact]
    public void A_missing_asset_or_group_fails_without_throwing()
    {
        var host = Fx.Host(out var events, out var backend);
        var ec = Setup(host, backend);
        var failed = new List<int>();
        events.Subscribe(ShowEntityFailureEventArgs.EventId, (s, e) => failed.Add(((ShowEntityFailureEventArgs)e).EntityId));
        ec.ShowEntity(1, typeof(CounterLogic), "Assets/Res/Entity/Role/None.prefab", "Role", 90, null);
        ec.ShowEntity(2, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "NoGroup", 90, null);
        host.Step(3);
        // A missing asset is reported through the failure event, whereas a missing group raises no
        // such event for id 2.
        Assert.Equal(new[] { 1 }, failed);
        Assert.Equal(0, ec.EntityCount);
    }

    [Fact]
    public void Attach_and_hide_of_the_parent_hides_the_child_first()
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        ec.ShowEntity(1, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        ec.ShowEntity(2, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        host.Step(3);
        var parent = ec.GetEntity(1)!;
        var child = ec.GetEntity(2)!;
        var hand = parent.transform.Find("Hand")!;
        // The given transform becomes the child's parent, so the child follows the hand and not
        // the parent's root.
        ec.AttachEntity(2, 1, hand);
        Assert.Same(hand, child.transform.parent);
        Assert.Same(parent, ec.GetParentEntity(2));
        // Each side is told once and gets the id of the other.
        Assert.Equal(new[] { "attachTo:1" }, ((CounterLogic)child.Logic).Links);
        Assert.Equal(new[] { "attached:2" }, ((CounterLogic)parent.Logic).Links);
        ec.HideEntity(1);
        // Hiding the parent takes the attached child with it, and the child's logic receives its
        // own hide.
        Assert.False(ec.HasEntity(2));
        Assert.Equal(1, ((CounterLogic)child.Logic).Hides);

        // Later parents (new ids, the same pooled bodies) each hold exactly their own children, and a parent
        // whose two children are hidden with it lets go of both.
        for (int id = 3; id <= 8; id++) ec.ShowEntity(id, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        host.Step(3);
        ec.AttachEntity(4, 3);
        ec.AttachEntity(5, 3);
        ec.AttachEntity(7, 6);
        // Children come back in the order in which they were attached.
        Assert.Equal(new[] { 4, 5 }, ec.GetChildEntities(3).Select(e => e.Id));
        Assert.Equal(new[] { 7 }, ec.GetChildEntities(6).Select(e => e.Id));
        ec.HideEntity(3);
        Assert.False(ec.HasEntity(4) || ec.HasEntity(5));
        ec.ShowEntity(9, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        host.Step(3);
        ec.AttachEntity(9, 8);
        // Ids 3, 4 and 5 left their bodies in the pool. A link that survived their hiding would
        // appear here as an extra child.
        Assert.Equal(new[] { 9 }, ec.GetChildEntities(8).Select(e => e.Id));
        Assert.Equal(new[] { 7 }, ec.GetChildEntities(6).Select(e => e.Id));
        // Asking for the children of a hidden parent gives an empty result, not an exception.
        Assert.Empty(ec.GetChildEntities(3));
    }

    [Fact]
    public void The_snapshot_can_be_walked_while_hiding_and_updates_reach_shown_entities()
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        for (int i = 1; i <= 3; i++) ec.ShowEntity(i, typeof(CounterLogic), "Assets/Res/Entity/Role/Zombie.prefab", "Role", 90, null);
        host.Step(3);
        Assert.True(((CounterLogic)ec.GetEntity(3)!.Logic).Updates > 0);
        // Hiding changes the group's set of entities during the loop, so GetAllEntities has to
        // hand out a snapshot.
        foreach (var e in ec.GetEntityGroup("Role")!.GetAllEntities()) ec.HideEntity(e);
        Assert.Equal(0, ec.EntityCount);
    }

    [Fact]
    public void Entities_without_an_update_of_their_own_are_passed_over_and_inherited_updates_still_run()
    {
        var host = Fx.Host(out _, out var backend);
        var ec = Setup(host, backend);
        const string asset = "Assets/Res/Entity/Role/Zombie.prefab";
        ec.ShowEntity(1, typeof(QuietLogic), asset, "Role", 90, null);
        ec.ShowEntity(2, typeof(DerivedCounterLogic), asset, "Role", 90, null);
        ec.ShowEntity(3, typeof(InheritedCounterLogic), asset, "Role", 90, null);
        host.Step(3);
        Assert.Equal(3, ec.EntityCount);
        host.Step(10);
        // Both logics were asked for in the same frame and stepped together, so the inherited
        // update must run exactly as often as the declared one.
        int derived = ((DerivedCounterLogic)ec.GetEntity(2)!.Logic).Updates, own = ((InheritedCounterLogic)ec.GetEntity(3)!.Logic).Updates;
        Assert.True(derived >= 10, $"{derived} updates");
        Assert.Equal(own, derived);
        // A reused instance shown with another logic takes that logic's walk.
        ec.HideEntity(ec.GetEntity(1)!);
        ec.HideEntity(ec.GetEntity(2)!);
        ec.ShowEntity(4, typeof(DerivedCounterLogic), asset, "Role", 90, null);
        host.Step(12);
        // Of the 12 frames, 3 are left as room for the show to complete.
        Assert.True(((DerivedCounterLogic)ec.GetEntity(4)!.Logic).Updates >= 9);
    }
}
