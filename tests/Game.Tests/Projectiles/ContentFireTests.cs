using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework.Event;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Projectiles;

/// <summary>Each shipped weapon that fires without the player's touch, handed to the hero in the first fight with zombies held ahead, puts something in flight.</summary>
public class ContentFireTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Theory]
    [InlineData(101001, 12, 108)]
    [InlineData(101002, 30, 210)]
    [InlineData(101004, 12, 108)]
    [InlineData(103001, 2, 0)]
    [InlineData(103002, 2, 0, 300502, 300503)]
    [InlineData(103003, 1, 9, 300502, 300402, 300404)]
    public void The_weapon_fires_something_that_flies_and_what_it_bursts_into_follows(int weaponId, int clip, int rest, params int[] children)
    {
        m_Rig.EnterFirstFight();
        LaunchRig.KeepOnlyWaves(100101, 100102);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.m_LockFire = true;
        // Its blade ring would cut down the zombies the bomb lures before they set it off.
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        Assert.True(m_Rig.Host.StepUntil(() => FightGameController.Instance?.Waves is { PendingCount: 0 }, 900), m_Rig.AllLogs);
        var zombies = Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>().Where(r => r.IsZombie && r.Visible).ToList();
        for (int i = 0; i < zombies.Count; i++)
        {
            zombies[i].LockAi = true;
            zombies[i].CachedTransform.position = hero.CachedTransform.position + new Vector3(-2 + i, 0, 8);
        }
        hero.AddWeapon(new WeaponItemData(weaponId, 1, clip, rest));
        m_Rig.Host.Step(5);
        Assert.Equal(weaponId, hero.m_Weapon.CurWeapon!.DataTable!.Id);

        var shown = new List<(Bullet Bullet, Vector3 At)>();
        EventHandler<GameEventArgs> onShow = (_, e) =>
        {
            if (e is ShowEntitySuccessEventArgs { Entity.Logic: Bullet b } && b.Data?.OwnerId == hero.Id) shown.Add((b, b.CachedTransform.position));
        };
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        hero.m_LockFire = false;
        int flown = 0;
        bool Flies()
        {
            for (int i = 0; i < shown.Count; i++)
            {
                var (b, at) = shown[i];
                if (b.Available && b.Visible && Vector3.Distance(b.CachedTransform.position, at) > 0.3f) flown = b.Data!.TypeId;
            }
            return flown != 0;
        }
        bool ok = m_Rig.Host.StepUntil(Flies, 60 * 12)
            && m_Rig.Host.StepUntil(() => children.All(c => shown.Exists(s => s.Bullet.Data?.TypeId == c)), 60 * 12);
        Game.Event.Unsubscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        Assert.True(ok, $"target {hero.Target?.Id}, state {hero.m_Weapon.CurWeapon!.m_StateMachine?.GetCurStateType()}, shown: {string.Join(", ", shown.Select(s => s.Bullet.Data?.TypeId))}");
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
