/*
 * Checks the life cycle of pooled event records: created from the pool, fired at once or queued,
 * then released and cleared for reuse. FireNow runs the handlers before it returns and leaves the
 * release to the caller, while Fire holds the record until the next host step and the event system
 * releases it. Handlers subscribe by event id, which is why the ids must differ.
 */
using System.Numerics;
using Ashveil.Framework;

namespace Ashveil.Tests.Modules;

using Ashveil.Framework.ReferencePool;

/// <summary>
/// Gives the test a component of the type that HeroEventArgs accepts.
/// </summary>
public sealed class TestEntity : EntityLogic { }

public class EventRecordTests
{
    [Fact]
    public void PooledRecords_ComeBackCleared()
    {
        using var w = new ModuleWorld();
        var sound = HeroEventArgs.Create(new SoundSource(1, SoundSourceType.Fire, 5, 1, System.Numerics.Vector3.Zero));
        ReferencePool.Release(sound);
        var role = new Ashveil.Engine.Scene.GameObject("role").AddComponent<TestEntity>();
        var hero = HeroEventArgs.Create(role);
        Assert.Same(role, hero.Hero);
        // Getting the same object back is what gives the next checks their meaning: the old sound
        // would still be there if release had not cleared it.
        Assert.Same(sound, hero);
        Assert.Null(hero.Sound);
        Assert.False(hero.IsSound);

        var moved = JoystickEventArgs.Create(JoystickType.Move, new Vector2(3, 4));
        ReferencePool.Release(moved);
        var fire = JoystickEventArgs.Create(JoystickType.FireDown);
        Assert.Same(moved, fire);
        Assert.Equal(Vector2.Zero, fire.Vector);

        var warn = EquipsChangeEvent.Create(EquipsEvnetState.Warning);
        ReferencePool.Release(warn);
        // Reads the record after its release on purpose, to see the state that clearing leaves
        // behind.
        Assert.Equal(EquipsEvnetState.Undefined, warn.EventState);
    }

    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 99)]
    public void CreateBullet_FiredAtOnce_ReturnsWithTheHandlersChoice(bool swap, int expected)
    {
        using var w = new ModuleWorld();
        // The handler answers by writing NewId into the record, and only for role 5, the last
        // argument of Create below. Without a handler NewId keeps the old id, 7.
        if (swap) w.Events.Subscribe(CreateBulletEventArgs.EventId, (_, e) => { if (e is CreateBulletEventArgs b && b.RoleId == 5) b.NewId = 99; });
        var e = CreateBulletEventArgs.Create(7, 1, 2, 5);
        GameEvents.FireNow(null, e);
        Assert.Equal(expected, e.NewId);
        Assert.Equal(7, e.OldId);
        ReferencePool.Release(e);
    }

    [Fact]
    public void EveryRecordClass_HasItsOwnId()
    {
        // A hand-kept list: a new record class is checked only once it is added here.
        int[] ids =
        {
            HeroEventArgs.EventId, JoystickEventArgs.EventId, OrderEventArgs.EventId, CreateBulletEventArgs.EventId,
            CreateBulletCountEventArgs.EventId, ShowBulletEventArgs.EventId, ShowRoleEventArgs.EventId, ShowSignTowerEventArgs.EventId,
            EnemyDeadEventArgs.EventId, EnemyClearEventArgs.EventId, HeroDeathEventArgs.EventId, PassEventArgs.EventId,
            OnBagDataChangedEventArgs.EventId, OnItemWithSkillChangeEventArgs.EventId, EquipsChangeEvent.EventId,
            EquipMakingFinishEventArgs.EventId, RefreshArrowEventArgs.EventId, CreateSoundSourceEventArgs.EventId,
        };
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(EnemyDeadEventArgs.EventId, EnemyDeadEventArgs.Create(1, 2, CampType.Zombie).Id);
    }

    [Fact]
    public void QueuedRecord_IsDeliveredOnTheNextUpdate_AndReleased()
    {
        using var w = new ModuleWorld();
        var seen = new List<int>();
        w.Events.Subscribe(EquipMakingFinishEventArgs.EventId, (_, e) => { if (e is EquipMakingFinishEventArgs m) seen.Add(m.ItemID); });
        GameEvents.Fire(this, EquipMakingFinishEventArgs.Create(703001));
        // Still empty, since Fire only queues; delivery comes with the step below.
        Assert.Empty(seen);
        w.Host.Step();
        Assert.Equal(new[] { 703001 }, seen);
        // A count of zero shows that the queue gave the record back, so the sender must not
        // release it again.
        Assert.Equal(0, ReferencePool.GetUsingCount(typeof(EquipMakingFinishEventArgs)));
    }
}
